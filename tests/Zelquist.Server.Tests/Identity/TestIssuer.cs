using System.Security.Claims;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Zelquist.Server.Tests.Identity;

/// <summary>
/// A small OpenID Connect issuer on loopback: a discovery document and its published keys (JWKS) over real HTTP,
/// and ID tokens signed with those keys (or with one it never publishes). Counts the key fetches.
/// </summary>
public sealed class TestIssuer : IAsyncDisposable
{
    public const string ClientId = "zelquist-desktop";

    private readonly WebApplication app;
    private readonly List<RsaSecurityKey> published = [];
    private readonly RsaSecurityKey unpublished = NewKey("never-published");
    private readonly JsonWebTokenHandler handler = new();
    private int keyFetches;

    private TestIssuer(WebApplication app, Uri issuer)
    {
        this.app = app;
        Issuer = issuer;
    }

    /// <summary>What the tokens' "iss" and the discovery document's "issuer" say, without a trailing slash.</summary>
    public Uri Issuer { get; }

    public string Authority => Issuer.AbsoluteUri.TrimEnd('/');

    public int KeyFetches => Volatile.Read(ref keyFetches);

    public static async Task<TestIssuer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        TestIssuer? issuer = null;
        app.MapGet("/.well-known/openid-configuration", () => Results.Json(new Dictionary<string, object>
        {
            ["issuer"] = issuer!.Authority,
            ["jwks_uri"] = issuer.Authority + "/keys",
            ["authorization_endpoint"] = issuer.Authority + "/authorize",
            ["token_endpoint"] = issuer.Authority + "/token",
            ["response_types_supported"] = new[] { "code" },
            ["subject_types_supported"] = new[] { "public" },
            ["id_token_signing_alg_values_supported"] = new[] { "RS256" },
        }));
        app.MapGet("/keys", () =>
        {
            Interlocked.Increment(ref issuer!.keyFetches);
            lock (issuer.published)
            {
                var keys = issuer.published.Select(k => JsonWebKeyConverter.ConvertFromRSASecurityKey(k)).Select(j => new Dictionary<string, string>
                {
                    ["kty"] = j.Kty, ["use"] = "sig", ["alg"] = "RS256", ["kid"] = j.Kid, ["n"] = j.N, ["e"] = j.E,
                });
                return Results.Json(new { keys = keys.ToList() });
            }
        });
        await app.StartAsync();
        var address = new Uri(app.Urls.First());
        issuer = new TestIssuer(app, address);
        issuer.Rotate();
        return issuer;
    }

    /// <summary>Starts signing with a new key, published beside the old ones.</summary>
    public void Rotate()
    {
        lock (published) published.Add(NewKey("key-" + (published.Count + 1)));
    }

    public string MintIdToken(string subject, string audience = ClientId, TimeSpan? lifetime = null, string? issuer = null)
    {
        RsaSecurityKey key;
        lock (published) key = published[^1];
        return Mint(key, subject, audience, lifetime ?? TimeSpan.FromMinutes(20), issuer ?? Authority);
    }

    /// <summary>A token that looks right but is signed with a key this issuer never published.</summary>
    public string MintForgedIdToken(string subject, string audience = ClientId) =>
        Mint(unpublished, subject, audience, TimeSpan.FromMinutes(20), Authority);

    private string Mint(RsaSecurityKey key, string subject, string audience, TimeSpan lifetime, string issuer)
    {
        var now = DateTime.UtcNow;
        // An expired token was issued well before it expired, and beyond the server's clock skew.
        var issued = lifetime > TimeSpan.Zero ? now : now + lifetime - TimeSpan.FromMinutes(20);
        return handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = issuer,
            Audience = audience,
            Subject = new ClaimsIdentity([new Claim("sub", subject), new Claim("name", "Test User")]),
            IssuedAt = issued,
            NotBefore = issued,
            Expires = now + lifetime,
            SigningCredentials = new SigningCredentials(key, SecurityAlgorithms.RsaSha256),
        });
    }

    private static RsaSecurityKey NewKey(string id) => new(RSA.Create(2048)) { KeyId = id + "-" + Guid.NewGuid().ToString("N")[..8] };

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
