using System.Collections.Concurrent;

namespace Zelquist.StandInProvider.Users;

/// <summary>The users an instance can sign in, and which of them have signed in before.</summary>
internal sealed class UserBook
{
    private readonly ConcurrentDictionary<string, StandInUser> users = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, bool> signedInBefore = new(StringComparer.Ordinal);
    private readonly ProviderFlavour flavour;

    public UserBook(ProviderFlavour flavour) => this.flavour = flavour;

    public void Put(StandInUser user) => users[user.Subject] = user;

    public StandInUser? Find(string? subject) =>
        subject is not null && users.TryGetValue(subject, out var user) ? user : null;

    public IReadOnlyList<StandInUser> All => users.Values.OrderBy(u => u.Name, StringComparer.Ordinal).ToList();

    /// <summary>The user a person typed a name for on the login page; the same name gives the same user.</summary>
    public StandInUser ForTypedName(string typedName, bool shareEmail)
    {
        var (first, last) = SplitName(typedName);
        var subject = SubjectMaker.ForName(flavour, typedName.Trim());
        var email = shareEmail ? EmailFor(first, last) : null;
        var user = new StandInUser(subject, first, last, email);
        Put(user);
        return user;
    }

    /// <summary>True the first time a subject signs in to this instance.</summary>
    public bool MarkSignedIn(string subject) => signedInBefore.TryAdd(subject, true);

    private static (string first, string last) SplitName(string typedName)
    {
        var name = typedName.Trim();
        var space = name.IndexOf(' ');
        return space < 0 ? (name, "") : (name[..space], name[(space + 1)..].Trim());
    }

    private static string EmailFor(string first, string last)
    {
        var local = string.Join('.', new[] { first, last }.Where(p => p.Length > 0))
            .ToLowerInvariant().Replace(' ', '.');
        return $"{local}@standin.test";
    }
}
