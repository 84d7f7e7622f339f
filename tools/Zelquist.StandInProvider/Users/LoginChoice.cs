namespace Zelquist.StandInProvider.Users;

/// <summary>What the next authorization does: sign a given user in, cancel, or ask on the login page.</summary>
internal sealed class LoginChoice
{
    public enum Kind { Ask, SignIn, Cancel }

    public readonly record struct Decision(Kind Kind, StandInUser? User);

    private readonly Lock gate = new();
    private Decision next = new(Kind.Ask, null);

    public void SignIn(StandInUser user)
    {
        lock (gate) next = new(Kind.SignIn, user);
    }

    public void Cancel()
    {
        lock (gate) next = new(Kind.Cancel, null);
    }

    public void Ask()
    {
        lock (gate) next = new(Kind.Ask, null);
    }

    /// <summary>The decision for this authorization. A sign-in or a cancel is used once; asking stays.</summary>
    public Decision Take()
    {
        lock (gate)
        {
            var decision = next;
            next = new(Kind.Ask, null);
            return decision;
        }
    }
}
