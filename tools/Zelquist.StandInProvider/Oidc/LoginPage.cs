/*
 * Builds the login page as one HTML string, without scripts or outside resources. Render writes
 * the request's parameters as hidden fields, then the controls whose names AuthorizeEndpoint reads
 * back. The form has no action attribute, so the browser posts to the address the page came from,
 * where PageAnswer interprets the pressed button. Text from the request or a user goes through
 * Encode before it is appended.
 */
using System.Net;
using System.Text;
using OpenIddict.Abstractions;

namespace Zelquist.StandInProvider.Oidc;

/// <summary>
/// The small page a person signs in on: one button per known user, a name field with Sign in, and Cancel.
/// Every parameter of the authorization request rides along in hidden fields.
/// </summary>
internal static class LoginPage
{
    public static string Render(ProviderFlavour flavour, OpenIddictRequest request, IReadOnlyList<StandInUser> users)
    {
        var title = flavour == ProviderFlavour.Social ? "Stand-in social network" : "Stand-in Apple sign-in";
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>").Append(Encode(title))
            .Append("</title><style>body{font-family:sans-serif;max-width:28em;margin:2em auto}")
            .Append("button{display:block;width:100%;margin:.3em 0;padding:.6em;font-size:1em}")
            .Append("input[type=text]{width:100%;padding:.5em;font-size:1em;box-sizing:border-box}</style></head><body>")
            .Append("<h1>").Append(Encode(title)).Append("</h1>")
            .Append("<p>Client <b>").Append(Encode(request.ClientId ?? "")).Append("</b> asks for: ")
            .Append(Encode(request.Scope ?? "")).Append("</p>")
            .Append("<form method=\"post\">");
        // OpenIddict reads a POST request's parameters from the form body, not from the query
        // string, so without these fields the posted request would lack its client_id,
        // redirect_uri and PKCE challenge.
        foreach (var parameter in request.GetParameters())
        {
            // When the page is shown again, the request still holds the previous answer. Copying
            // it would post an old zq_action or zq_subject beside the new one.
            if (parameter.Key.StartsWith("zq_", StringComparison.Ordinal)) continue;
            html.Append("<input type=\"hidden\" name=\"").Append(Encode(parameter.Key)).Append("\" value=\"")
                .Append(Encode((string?)parameter.Value ?? "")).Append("\">");
        }
        // The name field and its Sign in button come first: Enter in the field presses the first button.
        html.Append("<p><label>A new user's name<br><input type=\"text\" name=\"").Append(AuthorizeEndpoint.NameField)
            .Append("\" placeholder=\"First Last\"></label></p>")
            .Append("<p><label><input type=\"checkbox\" name=\"").Append(AuthorizeEndpoint.ShareEmailField)
            .Append("\" checked> share the e-mail address</label></p>")
            .Append("<button type=\"submit\" name=\"").Append(AuthorizeEndpoint.ActionField).Append("\" value=\"signin\">Sign in</button>");
        if (users.Count > 0) html.Append("<p>Or a known user:</p>");
        // The button's value is the subject, which PageAnswer looks up; the name and e-mail are
        // only its label. These buttons send no action, so the subject alone has to identify the
        // choice.
        foreach (var user in users)
        {
            html.Append("<button type=\"submit\" name=\"").Append(AuthorizeEndpoint.SubjectField).Append("\" value=\"")
                .Append(Encode(user.Subject)).Append("\">Sign in as ").Append(Encode(user.Name))
                .Append(user.Email is null ? " (no e-mail)" : " (" + Encode(user.Email) + ")").Append("</button>");
        }
        html.Append("<p></p><button type=\"submit\" name=\"").Append(AuthorizeEndpoint.ActionField).Append("\" value=\"cancel\">Cancel</button>")
            .Append("</form></body></html>");
        return html.ToString();
    }

    /// <summary>
    /// HtmlEncode also escapes double quotes, which the attribute values above depend on: a quote
    /// in a state parameter would otherwise end its value early.
    /// </summary>
    private static string Encode(string text) => WebUtility.HtmlEncode(text);
}
