namespace Zelquist.StandInProvider;

/// <summary>
/// A user the provider can sign in. A user without an e-mail address denies the "email" permission: it is not
/// granted, and neither the ID token nor the graph's /me carries an e-mail.
/// </summary>
/// <param name="Subject">The provider's user id: the ID token's "sub" and the graph's "id".</param>
/// <param name="FirstName">The graph's "first_name" and the ID token's "given_name".</param>
/// <param name="LastName">The graph's "last_name" and the ID token's "family_name".</param>
/// <param name="Email">The e-mail address, or null for a user who denies the "email" permission.</param>
/// <param name="Picture">How the user's picture answers.</param>
/// <param name="PictureDelay">How long a <see cref="PictureBehaviour.TooSlow"/> picture waits before it answers.</param>
public sealed record StandInUser(string Subject, string FirstName, string LastName, string? Email,
    PictureBehaviour Picture = PictureBehaviour.Good, TimeSpan PictureDelay = default)
{
    /// <summary>The display name: first name, a space, last name (trimmed when one is empty).</summary>
    public string Name => $"{FirstName} {LastName}".Trim();
}

/// <summary>How a user's picture address answers.</summary>
public enum PictureBehaviour
{
    /// <summary>A 240 x 240 PNG: a coloured circle with the user's initials.</summary>
    Good,

    /// <summary>A text/html page instead of an image.</summary>
    NotAnImage,

    /// <summary>About 6 MB labelled image/png: the PNG followed by padding.</summary>
    TooLarge,

    /// <summary>The good PNG, after the user's <see cref="StandInUser.PictureDelay"/>.</summary>
    TooSlow,
}
