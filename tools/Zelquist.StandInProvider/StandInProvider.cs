using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Zelquist.StandInProvider.Graph;
using Zelquist.StandInProvider.Oidc;
using Zelquist.StandInProvider.Signing;

namespace Zelquist.StandInProvider;

/// <summary>
/// One stand-in sign-in provider: an OpenID Connect issuer on plain http on 127.0.0.1 (discovery, keys,
/// authorization with PKCE S256, tokens, user info) plus the social network's graph and pictures. For tests
/// and for trying sign-in on one machine; it never ships.
/// </summary>
public sealed class StandInProvider : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ProviderContext provider;

    private StandInProvider(WebApplication app, ProviderContext provider, Uri issuer)
    {
        this.app = app;
        this.provider = provider;
        Issuer = issuer;
    }

    /// <summary>Starts an instance and returns once it answers.</summary>
    public static async Task<StandInProvider> StartAsync(StandInOptions options, CancellationToken cancel = default)
    {
        if (options.ClientIds.Count == 0) throw new ArgumentException("At least one client id is needed.", nameof(options));
        var provider = new ProviderContext(options);
        // A fixed port names the issuer before the first request can arrive; port 0 learns it just after binding.
        if (options.Port != 0) provider.Issuer = IssuerAt(options.Port);
        var app = ProviderApp.Build(provider);
        try
        {
            await app.StartAsync(cancel);
            var port = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
                .Addresses.First()).Port;
            var issuer = IssuerAt(port);
            provider.Issuer = issuer;
            return new StandInProvider(app, provider, issuer);
        }
        catch
        {
            await app.DisposeAsync();
            provider.Keys.Dispose();
            throw;
        }
    }

    private static Uri IssuerAt(int port) => new($"http://{IPAddress.Loopback}:{port}/");

    /// <summary>
    /// The issuer, always with a trailing slash: "http://127.0.0.1:PORT/". Its <see cref="Uri.AbsoluteUri"/> is
    /// exactly the "issuer" of discovery and the "iss" of every token; discovery is under
    /// "{Issuer}.well-known/openid-configuration".
    /// </summary>
    public Uri Issuer { get; }

    /// <summary>The graph's base address without a trailing slash: "http://127.0.0.1:PORT/graph".</summary>
    public Uri GraphBase => new(Issuer, GraphEndpoints.GraphPath.TrimStart('/'));

    /// <summary>The first registered client id.</summary>
    public string ClientId => provider.Options.ClientIds[0];

    /// <summary>Which provider this instance stands in for.</summary>
    public ProviderFlavour Flavour => provider.Flavour;

    /// <summary>Adds a user, or replaces the user with the same subject.</summary>
    public void AddUser(StandInUser user) => provider.Users.Put(user);

    /// <summary>The next authorization signs this user in at once (and adds the user); the one after asks again.</summary>
    public StandInUser NextLoginUser { set => provider.Login.SignIn(value); }

    /// <summary>The next authorization redirects back with error=access_denied; the one after asks again.</summary>
    public void CancelNextLogin() => provider.Login.Cancel();

    /// <summary>Authorizations show the login page, where a person picks or names a user (the default).</summary>
    public void AskOnLogin() => provider.Login.Ask();

    /// <summary>Every refresh token issued to the subject so far is refused from now on (invalid_grant).</summary>
    public void RevokeRefreshTokens(string subject) => provider.Revocations.Revoke(subject);

    /// <summary>
    /// An ID token signed with the published key: "iss" = <see cref="Issuer"/>, "sub", "aud", "iat", "nbf" and
    /// "exp" = now + lifetime (a negative lifetime gives an expired token). <paramref name="claims"/> are added
    /// and win over the standard ones (so a test can set a wrong "iss" or a "nonce").
    /// </summary>
    public string MintIdToken(string subject, string audience, TimeSpan lifetime, IReadOnlyDictionary<string, string>? claims = null) =>
        TokenMinter.IdToken(Issuer.AbsoluteUri, provider.Keys.Published, subject, audience, lifetime, claims, DateTime.UtcNow);

    /// <summary>
    /// Like <see cref="MintIdToken"/>, but signed with a key the key set does not publish, under the published
    /// key's id: only the signature tells it apart.
    /// </summary>
    public string MintForgedIdToken(string subject, string audience, TimeSpan lifetime) =>
        TokenMinter.IdToken(Issuer.AbsoluteUri, provider.Keys.Forged, subject, audience, lifetime, null, DateTime.UtcNow);

    /// <summary>
    /// How many requests reached an endpoint path, e.g. "/connect/token", "/graph/me", "/graph/{id}/picture",
    /// "/pictures/{id}" or "/.well-known/jwks".
    /// </summary>
    public int RequestCount(string endpoint) => provider.Requests.Of(endpoint);

    /// <summary>Stops the listener; tokens it issued stay signed by a key nobody publishes any more.</summary>
    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        provider.Keys.Dispose();
    }
}
