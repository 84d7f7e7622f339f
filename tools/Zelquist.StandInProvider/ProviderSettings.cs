/*
 * Formats the printed settings as plain text. Describe writes one Section per instance, and
 * Section writes its aligned rows through Line, all into one shared StringBuilder. Addresses and
 * client ids are read from the instances, while the scopes are the constants here.
 */
using System.Text;

namespace Zelquist.StandInProvider;

/// <summary>
/// The settings the app and the game server need to use two running instances, printed under the names the
/// README gives them (Issuer, ClientId, GraphBase, AllowHttpOnLoopback, Scope).
/// </summary>
internal static class ProviderSettings
{
    /// <summary>
    /// Scopes must also appear in ScopeGrant.Known, or the grant drops them; offline_access is what
    /// asks for a refresh token.
    /// </summary>
    public const string SocialScope = "openid public_profile email offline_access";
    public const string AppleScope = "openid email profile offline_access";

    public static string Describe(StandInProvider social, StandInProvider apple)
    {
        var text = new StringBuilder();
        text.AppendLine("Stand-in sign-in providers (for trying sign-in on this machine; never shipped)");
        Section(text, "Social network", social, SocialScope);
        Section(text, "Apple", apple, AppleScope);
        text.AppendLine();
        text.Append("Each sign-in shows a page where you pick a user, type a new name, or cancel.");
        return text.ToString();
    }

    private static void Section(StringBuilder text, string title, StandInProvider provider, string scope)
    {
        text.AppendLine();
        text.AppendLine(title);
        Line(text, "Issuer", provider.Issuer.AbsoluteUri);
        Line(text, "ClientId", provider.ClientId);
        // Depends on the instance's flavour, not on the section it is printed in.
        if (provider.Flavour == ProviderFlavour.Social) Line(text, "GraphBase", provider.GraphBase.AbsoluteUri);
        Line(text, "AllowHttpOnLoopback", "true");
        Line(text, "Scope", scope);
        // Relies on the issuer ending in a slash, as the AbsoluteUri of a bare host and port does.
        Line(text, "(discovery)", provider.Issuer.AbsoluteUri + ".well-known/openid-configuration");
    }

    /// <summary>
    /// The longest name, AllowHttpOnLoopback, has 19 characters, so 21 leaves two spaces before its
    /// value.
    /// </summary>
    private static void Line(StringBuilder text, string name, string value) =>
        text.Append("  ").Append(name.PadRight(21)).AppendLine(value);
}
