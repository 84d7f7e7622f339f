/*
 * Answers an authorization request with a sign-in, a denial or the login page. Handle takes its
 * decision from PageAnswer when the request carries a page answer, and otherwise from the
 * provider's pending login choice. An Ask decision renders LoginPage, whose form posts the same
 * request back here, so one login may pass through Handle several times. SignIn and Deny hand
 * their result to OpenIddict, which writes the response to the client.
 */
using Microsoft.AspNetCore;
using Microsoft.AspNetCore.Authentication;
using OpenIddict.Abstractions;
using OpenIddict.Server.AspNetCore;
using Zelquist.StandInProvider.Users;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace Zelquist.StandInProvider.Oidc;

/// <summary>
/// The authorization step: the test's next-login choice decides at once, or the login page asks a person.
/// The page posts the request back here with its answer in the "zq_" fields.
/// </summary>
internal static class AuthorizeEndpoint
{
    public const string ActionField = "zq_action";
    public const string SubjectField = "zq_subject";
    public const string NameField = "zq_name";
    public const string ShareEmailField = "zq_share_email";

    public static IResult Handle(HttpContext http, ProviderContext provider)
    {
        var request = http.GetOpenIddictServerRequest()
            ?? throw new InvalidOperationException("The authorization request was not found.");

        // Either field marks an answer, because a browser posts only the pressed button: Sign in
        // and Cancel carry the action, a known user's button carries the subject. Take is not
        // called for a page answer, so that answer leaves the pending choice alone.
        var fromPage = request.GetParameter(ActionField) is not null || request.GetParameter(SubjectField) is not null;
        var decision = fromPage ? PageAnswer(request, provider.Users) : provider.Login.Take();
        switch (decision.Kind)
        {
            case LoginChoice.Kind.Cancel:
                return Deny();
            case LoginChoice.Kind.SignIn:
                // The user must be in the book before the code goes out, because TokenEndpoint
                // looks the subject up there and refuses one it cannot find.
                provider.Users.Put(decision.User!);
                return SignIn(request, decision.User!);
            default:
                var page = LoginPage.Render(provider.Flavour, request, provider.Users.All);
                return Results.Content(page, "text/html; charset=utf-8");
        }
    }

    /// <summary>What a person chose on the login page; asking again when the choice is incomplete.</summary>
    private static LoginChoice.Decision PageAnswer(OpenIddictRequest request, UserBook users)
    {
        var action = (string?)request.GetParameter(ActionField);
        if (action == "cancel") return new(LoginChoice.Kind.Cancel, null);
        var picked = users.Find((string?)request.GetParameter(SubjectField));
        // A known user wins over typed text, since the name field is posted along with whichever
        // button was pressed.
        if (picked is not null) return new(LoginChoice.Kind.SignIn, picked);
        var typed = (string?)request.GetParameter(NameField);
        if (action == "signin" && !string.IsNullOrWhiteSpace(typed))
        {
            // A ticked checkbox without a value attribute posts "on"; an unticked one posts
            // nothing, which gives false.
            var shareEmail = (string?)request.GetParameter(ShareEmailField) == "on";
            return new(LoginChoice.Kind.SignIn, users.ForTypedName(typed, shareEmail));
        }
        // A blank name or an unknown subject ends here, and Handle shows the page again.
        return new(LoginChoice.Kind.Ask, null);
    }

    private static IResult SignIn(OpenIddictRequest request, StandInUser user)
    {
        // The principal holds only the subject and granted scopes; name and e-mail are filled in
        // when the code is redeemed.
        var principal = PrincipalBuilder.ForAuthorization(user, ScopeGrant.For(request.GetScopes(), user));
        return Results.SignIn(principal, authenticationScheme: OpenIddictServerAspNetCoreDefaults.AuthenticationScheme);
    }

    private static IResult Deny()
    {
        var properties = new AuthenticationProperties(new Dictionary<string, string?>
        {
            [OpenIddictServerAspNetCoreConstants.Properties.Error] = Errors.AccessDenied,
            [OpenIddictServerAspNetCoreConstants.Properties.ErrorDescription] = "The user cancelled the login.",
        });
        return Results.Forbid(properties, [OpenIddictServerAspNetCoreDefaults.AuthenticationScheme]);
    }
}
