using System.Collections.Concurrent;
using Zelquist.Server.Storage;

namespace Zelquist.Server.Identity;

/// <summary>
/// Proves a claimed identity: the first token seen for an identity is kept (as a salted hash) and from then
/// on only that token opens it.
/// </summary>
public sealed class IdentityVerifier(IGameStore store)
{
    private readonly ConcurrentDictionary<string, StoredToken> known = new(StringComparer.Ordinal);

    public async Task<bool> VerifyAsync(string identity, string token, CancellationToken cancel = default)
    {
        if (!IdentityRules.IsValidIdentity(identity) || !IdentityRules.IsValidToken(token)) return false;
        if (!known.TryGetValue(identity, out var stored))
        {
            stored = await store.GetTokenAsync(identity, cancel)
                ?? await store.AddTokenIfAbsentAsync(TokenHasher.Create(identity, token), cancel);
            known[identity] = stored;
        }
        return TokenHasher.Matches(stored, token);
    }

    /// <summary>Forgets the identity, after its data was wiped out.</summary>
    public void Forget(string identity) => known.TryRemove(identity, out _);
}
