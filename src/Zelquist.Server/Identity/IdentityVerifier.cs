using Zelquist.Server.Storage;

namespace Zelquist.Server.Identity;

/// <summary>
/// Proves a claimed identity: the first token seen for an identity is kept (as a salted hash) and from then
/// on only that token opens it, a wiped-out identity included. A store that fails is an exception for the
/// caller, never a wrong token.
/// </summary>
public sealed class IdentityVerifier(IGameStore store, int cacheSize = IdentityVerifier.DefaultCacheSize)
{
    public const int DefaultCacheSize = 100_000;

    private readonly TokenCache known = new(cacheSize);

    /// <summary>Token hashes held in memory.</summary>
    public int CachedCount => known.Count;

    public async Task<bool> VerifyAsync(string identity, string token, CancellationToken cancel = default)
    {
        if (!IdentityRules.IsValidIdentity(identity) || !IdentityRules.IsValidToken(token)) return false;
        if (!known.TryGet(identity, out var stored))
        {
            stored = await store.GetTokenAsync(identity, cancel)
                ?? await store.AddTokenIfAbsentAsync(TokenHasher.Create(identity, token), cancel);
            known.Put(stored);
        }
        return TokenHasher.Matches(stored, token);
    }

    /// <summary>
    /// Drops the identity from memory after its data was wiped out; its token hash stays in the store, so the
    /// next proof is checked against the same token.
    /// </summary>
    public void Forget(string identity) => known.Remove(identity);
}
