/*
 * Decides whether an ID token from a sign-in provider proves a claimed social identity, and
 * answers with a verdict that names the failed check. The constructor sets up each configured
 * provider once, with its discovery address, audiences and validation rules. CheckAsync then finds
 * the provider by login type, lets its ProviderKeys validate the token against the published keys,
 * and last compares the token's subject with the claimed identity. Both providers share one
 * HttpClient, which lives until Dispose.
 */
using Microsoft.Extensions.Logging;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Protocols;
using Microsoft.IdentityModel.Protocols.OpenIdConnect;
using Microsoft.IdentityModel.Tokens;
using Zelquist.Core.online.protocol;

namespace Zelquist.Server.Identity;

/// <summary>What checking a provider's ID token came to; anything but <see cref="Valid"/> names the check that failed.</summary>
public enum TokenVerdict
{
    Valid,
    /// <summary>
    /// Also what IdentityVerifier reports when it was built without social binding.
    /// </summary>
    NoProvider,
    Malformed,
    /// <summary>
    /// Says nothing about the token itself: the keys to check it with could not be had.
    /// </summary>
    KeysUnavailable,
    BadSignature,
    WrongIssuer,
    WrongAudience,
    /// <summary>
    /// Covers a token that carries no expiry time as well.
    /// </summary>
    Expired,
    NotYetValid,
    /// <summary>
    /// The token passed validation, but its subject is missing or does not match the claimed
    /// identity.
    /// </summary>
    WrongSubject,
    Invalid,
}

/// <summary>
/// Checks sign-in providers' ID tokens: signature against the keys the provider publishes (<see cref="ProviderKeys"/>),
/// issuer, audience, lifetime, and that the token's subject is the claimed identity.
/// </summary>
public sealed class ProviderTokens : IDisposable
{
    /// <summary>The least time between two fetches that tokens with unknown keys ask for.</summary>
    public static readonly TimeSpan RefreshInterval = TimeSpan.FromMinutes(5);

    /// <summary>
    /// Only public-key signatures are listed, so a token signed with a shared secret (HMAC) is not
    /// accepted.
    /// </summary>
    private static readonly string[] SigningAlgorithms =
    [
        SecurityAlgorithms.RsaSha256, SecurityAlgorithms.RsaSha384, SecurityAlgorithms.RsaSha512,
        SecurityAlgorithms.RsaSsaPssSha256, SecurityAlgorithms.EcdsaSha256, SecurityAlgorithms.EcdsaSha384,
    ];

    /// <summary>
    /// Filled only during construction and just read afterwards, so concurrent checks need no lock.
    /// A login type without an entry gets NoProvider.
    /// </summary>
    private readonly Dictionary<string, ProviderKeys> providers = new(StringComparer.Ordinal);
    private readonly JsonWebTokenHandler handler = new();
    private readonly HttpClient http;
    private readonly TimeSpan clockSkew;
    private readonly TimeProvider clock;

    public ProviderTokens(IdentityOptions options, ILogger<ProviderTokens> logger, TimeProvider? clock = null)
    {
        this.clock = clock ?? TimeProvider.System;
        // A provider that does not answer holds up only the sign-in that waits for its keys.
        http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        // A negative setting counts as 0. With the default of 60, a token that expired 30 seconds
        // ago still passes.
        clockSkew = TimeSpan.FromSeconds(Math.Max(0, options.ClockSkewSeconds));
        Add(LoginTypes.FBLogin, options.Providers.FBLogin, options.AllowHttpOnLoopback, logger);
        Add(LoginTypes.AppleLogin, options.Providers.AppleLogin, options.AllowHttpOnLoopback, logger);
    }

    /// <summary>Whether ID tokens of this login type can be checked at all.</summary>
    public bool Accepts(string loginType) => providers.ContainsKey(loginType);

    public async Task<TokenVerdict> CheckAsync(string loginType, string claimedId, string idToken, CancellationToken cancel = default)
    {
        if (!providers.TryGetValue(loginType, out var provider)) return TokenVerdict.NoProvider;
        if (!handler.CanReadToken(idToken)) return TokenVerdict.Malformed;
        // A call already cancelled ends in an exception here, not in a verdict about the token.
        cancel.ThrowIfCancellationRequested();
        TokenValidationResult result;
        try
        {
            result = await provider.ValidateAsync(handler, idToken, cancel);
        }
        catch (InvalidOperationException)
        {
            // Thrown when the provider's configuration cannot be fetched; failed token checks come
            // back in the result instead.
            return TokenVerdict.KeysUnavailable;
        }
        if (!result.IsValid) return VerdictOf(result.Exception);
        var subject = (result.SecurityToken as JsonWebToken)?.Subject;
        // An empty subject is refused before the rule for the login type is asked.
        return !string.IsNullOrEmpty(subject) && SubjectRule.Matches(loginType, claimedId, subject) ? TokenVerdict.Valid : TokenVerdict.WrongSubject;
    }

    private void Add(string loginType, ProviderOptions options, bool allowHttpOnLoopback, ILogger logger)
    {
        // An empty authority means the provider is not configured and is skipped silently; one
        // that is set but unusable, or has no audiences, is skipped with a warning.
        if (options.Authority.Length == 0) return;
        var audiences = options.AudienceList;
        if (!IdentityRules.IsAcceptedAuthority(options.Authority, allowHttpOnLoopback, out var authority) || audiences.Count == 0)
        {
            logger.LogWarning("Provider for {LoginType} left out: its authority must be https (http only on loopback when allowed) and it needs audiences", loginType);
            return;
        }
        // AbsoluteUri ends a bare host with a slash, which the provider's tokens may lack, so the
        // issuer is accepted below both as written here and without trailing slashes.
        var issuer = authority.AbsoluteUri;
        var discovery = issuer.TrimEnd('/') + "/.well-known/openid-configuration";
        // Plain http gets this far only for an authority accepted on loopback, so https stays
        // required for the others.
        var retriever = new HttpDocumentRetriever(http) { RequireHttps = authority.Scheme == Uri.UriSchemeHttps };
        // ProviderKeys calls this lambda whenever it holds a new configuration, so the signing
        // keys change while the other rules stay fixed.
        providers[loginType] = new ProviderKeys(discovery, retriever, keys => new TokenValidationParameters
        {
            IssuerSigningKeys = keys,
            ValidIssuers = [issuer, issuer.TrimEnd('/')],
            ValidAudiences = audiences,
            ValidAlgorithms = SigningAlgorithms,
            ValidateIssuer = true,
            ValidateAudience = true,
            ValidateLifetime = true,
            ValidateIssuerSigningKey = true,
            RequireSignedTokens = true,
            RequireExpirationTime = true,
            ClockSkew = clockSkew,
        }, clock);
        logger.LogInformation("Provider for {LoginType}: {Issuer}, {Audiences} audience(s)", loginType, issuer, audiences.Count);
    }

    /// <summary>
    /// The first matching arm wins, so specific exceptions must stay above their base types, such
    /// as ArgumentException and InvalidOperationException. A null or unlisted failure becomes
    /// Invalid.
    /// </summary>
    private static TokenVerdict VerdictOf(Exception? failure) => failure switch
    {
        SecurityTokenExpiredException => TokenVerdict.Expired,
        SecurityTokenNoExpirationException => TokenVerdict.Expired,
        SecurityTokenNotYetValidException => TokenVerdict.NotYetValid,
        SecurityTokenInvalidAudienceException => TokenVerdict.WrongAudience,
        SecurityTokenInvalidIssuerException => TokenVerdict.WrongIssuer,
        SecurityTokenSignatureKeyNotFoundException or SecurityTokenInvalidSignatureException
            or SecurityTokenInvalidAlgorithmException => TokenVerdict.BadSignature,
        SecurityTokenMalformedException or ArgumentException => TokenVerdict.Malformed,
        InvalidOperationException or HttpRequestException or IOException => TokenVerdict.KeysUnavailable,
        _ => TokenVerdict.Invalid,
    };

    public void Dispose() => http.Dispose();
}
