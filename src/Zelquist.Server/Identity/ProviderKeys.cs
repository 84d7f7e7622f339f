using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Protocols;
using Microsoft.IdentityModel.Protocols.OpenIdConnect;
using Microsoft.IdentityModel.Tokens;

namespace Zelquist.Server.Identity;

/// <summary>
/// One provider's published keys, read from its discovery document and kept by a configuration manager (which
/// fetches them again on its own every 12 hours). A token signed with a key not held fetches them at once, at most
/// once per <see cref="ProviderTokens.RefreshInterval"/>, so a provider's new key is taken from its first token on
/// and a stream of tokens naming unknown keys costs one fetch.
/// </summary>
internal sealed class ProviderKeys(string discovery, IDocumentRetriever retriever,
    Func<ICollection<SecurityKey>, TokenValidationParameters> parametersFor, TimeProvider clock)
{
    private readonly SemaphoreSlim refreshing = new(1, 1);
    private ConfigurationManager<OpenIdConnectConfiguration> manager = Manager(discovery, retriever);
    private Held? held;
    private DateTimeOffset? lastForced;

    private sealed record Held(OpenIdConnectConfiguration Configuration, TokenValidationParameters Parameters);

    /// <summary>The token checked against the keys; a provider out of reach is an InvalidOperationException.</summary>
    public async Task<TokenValidationResult> ValidateAsync(JsonWebTokenHandler handler, string token, CancellationToken cancel)
    {
        var asked = Volatile.Read(ref manager);
        var result = await handler.ValidateTokenAsync(token, await ParametersAsync(asked, cancel));
        if (result.IsValid || result.Exception is not SecurityTokenSignatureKeyNotFoundException) return result;
        await refreshing.WaitAsync(cancel);
        try
        {
            // Another token may have fetched the new keys meanwhile; then they are simply used.
            if (ReferenceEquals(asked, manager))
            {
                var now = clock.GetUtcNow();
                if (lastForced is { } at && now - at < ProviderTokens.RefreshInterval) return result;
                lastForced = now;
                var fresh = Manager(discovery, retriever);
                try
                {
                    await fresh.GetConfigurationAsync(cancel);
                }
                catch (InvalidOperationException)
                {
                    return result;
                }
                Volatile.Write(ref manager, fresh);
            }
        }
        finally
        {
            refreshing.Release();
        }
        return await handler.ValidateTokenAsync(token, await ParametersAsync(Volatile.Read(ref manager), cancel));
    }

    private async Task<TokenValidationParameters> ParametersAsync(ConfigurationManager<OpenIdConnectConfiguration> keys, CancellationToken cancel)
    {
        var configuration = await keys.GetConfigurationAsync(cancel);
        var current = Volatile.Read(ref held);
        if (current is null || !ReferenceEquals(current.Configuration, configuration))
        {
            current = new Held(configuration, parametersFor(configuration.SigningKeys));
            Volatile.Write(ref held, current);
        }
        return current.Parameters;
    }

    private static ConfigurationManager<OpenIdConnectConfiguration> Manager(string discovery, IDocumentRetriever retriever) =>
        new(discovery, new OpenIdConnectConfigurationRetriever(), retriever);
}
