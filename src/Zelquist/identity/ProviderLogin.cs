using Duende.IdentityModel.Client;
using Duende.IdentityModel.OidcClient;
using Duende.IdentityModel.OidcClient.Browser;
using Microsoft.IdentityModel.JsonWebTokens;

namespace Zelquist.identity;

/// <summary>
/// One provider's native-app login: authorization code with PKCE through the browser and a loopback redirect on
/// 127.0.0.1, the ID token validated by <see cref="IdTokenValidator"/>; and the silent renewal with a refresh
/// token. Runs off the main thread; the callers hand the outcome back to it.
/// </summary>
public sealed class ProviderLogin
{
    private readonly ProviderSettings provider;
    private readonly SignInSettings settings;
    private readonly IAuthorizationOpener opener;
    private readonly TimeProvider clock;
    private readonly string scope;

    public ProviderLogin(ProviderSettings provider, SignInSettings settings, IAuthorizationOpener opener, TimeProvider clock,
        string scope)
    {
        this.provider = provider;
        this.settings = settings;
        this.opener = opener;
        this.clock = clock;
        this.scope = scope;
    }

    /// <summary>Set up, and its authority is an address the settings allow.</summary>
    public bool usable => provider.configured && settings.AddressAllowed(provider.authority);

    public async Task<SignInOutcome> LoginAsync(CancellationToken cancel)
    {
        if (!usable) return SignInOutcome.Failed("not configured");
        using var redirect = new LoopbackRedirect();
        var client = new OidcClient(Options(redirect.redirectUri, new AuthorizationBrowser(redirect, opener, settings.loginTimeout)));
        try
        {
            var result = await client.LoginAsync(new LoginRequest(), cancel);
            if (result.IsError)
                return SignInOutcome.Failed(result.Error ?? "error", cancelled: result.Error is "UserCancel" or "access_denied");
            var granted = result.TokenResponse?.Scope is { Length: > 0 } said
                ? said.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                : scope.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var claims = SignInOutcome.ClaimsOf(result.User);
            return new SignInOutcome
            {
                ok = true,
                subject = claims.GetValueOrDefault("sub", ""),
                accessToken = result.AccessToken ?? "",
                idToken = result.IdentityToken ?? "",
                refreshToken = result.RefreshToken ?? "",
                idTokenExpires = Expiry(result.IdentityToken),
                grantedScopes = granted,
                claims = claims,
            };
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException
                                      or IOException or System.Net.Sockets.SocketException)
        {
            return SignInOutcome.Failed(e.GetType().Name);
        }
    }

    /// <summary>
    /// Renews a stored login without a browser. The refreshed ID token must be valid and name the same subject;
    /// a provider that sends none keeps the stored subject.
    /// </summary>
    public async Task<SignInOutcome> RenewAsync(string refreshToken, string subject, CancellationToken cancel)
    {
        if (!usable) return SignInOutcome.Failed("not configured");
        if (string.IsNullOrEmpty(refreshToken)) return SignInOutcome.Failed("no stored login");
        var client = new OidcClient(Options("http://127.0.0.1/", new RefusingBrowser()));
        try
        {
            var result = await client.RefreshTokenAsync(refreshToken, cancellationToken: cancel);
            if (result.IsError) return SignInOutcome.Failed(result.Error ?? "error");
            var claims = new Dictionary<string, string>(StringComparer.Ordinal);
            if (!string.IsNullOrEmpty(result.IdentityToken))
            {
                var validated = await new IdTokenValidator(clock, Skew).ValidateAsync(result.IdentityToken, client.Options, cancel);
                if (validated.IsError) return SignInOutcome.Failed(validated.Error ?? "invalid");
                claims = SignInOutcome.ClaimsOf(validated.User);
                if (claims.GetValueOrDefault("sub") != subject) return SignInOutcome.Failed("another user");
            }
            claims.TryAdd("sub", subject);
            return new SignInOutcome
            {
                ok = true,
                subject = subject,
                accessToken = result.AccessToken ?? "",
                idToken = result.IdentityToken ?? "",
                refreshToken = string.IsNullOrEmpty(result.RefreshToken) ? refreshToken : result.RefreshToken,
                idTokenExpires = Expiry(result.IdentityToken),
                grantedScopes = scope.Split(' ', StringSplitOptions.RemoveEmptyEntries),
                claims = claims,
            };
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException
                                      or IOException or System.Net.Sockets.SocketException)
        {
            return SignInOutcome.Failed(e.GetType().Name);
        }
    }

    /// <summary>How far the app's clock and the provider's may disagree about a token's times.</summary>
    public static readonly TimeSpan Skew = TimeSpan.FromMinutes(1);

    private OidcClientOptions Options(string redirectUri, IBrowser browser)
    {
        var options = new OidcClientOptions
        {
            Authority = provider.authority,
            ClientId = provider.clientId,
            Scope = scope,
            RedirectUri = redirectUri,
            Browser = browser,
            LoadProfile = false,
            ClockSkew = Skew,
            DisablePushedAuthorization = true,
            IdentityTokenValidator = new IdTokenValidator(clock, Skew),
        };
        options.Policy.Discovery.RequireHttps = !settings.allowHttpOnLoopback;
        options.Policy.Discovery.AllowHttpOnLoopback = settings.allowHttpOnLoopback;
        return options;
    }

    private static DateTimeOffset Expiry(string? idToken)
    {
        if (string.IsNullOrEmpty(idToken)) return DateTimeOffset.MinValue;
        try
        {
            return new JsonWebToken(idToken).ValidTo is var to && to > DateTime.MinValue ? new DateTimeOffset(to, TimeSpan.Zero) : DateTimeOffset.MinValue;
        }
        catch (ArgumentException)
        {
            return DateTimeOffset.MinValue;
        }
    }

    // A renewal never shows a page.
    private sealed class RefusingBrowser : IBrowser
    {
        public Task<BrowserResult> InvokeAsync(BrowserOptions options, CancellationToken cancellationToken = default) =>
            Task.FromResult(new BrowserResult { ResultType = BrowserResultType.UnknownError, Error = "no browser during a renewal" });
    }
}
