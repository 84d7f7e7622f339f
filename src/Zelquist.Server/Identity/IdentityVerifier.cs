using Zelquist.Server.Storage;

namespace Zelquist.Server.Identity;

/// <summary>What a proof of identity came to.</summary>
public enum Proof
{
    Proven,
    /// <summary>No token, or not the token the identity was first seen with.</summary>
    NotProven,
    /// <summary>An identity never seen before, refused: this connection or address brought too many.</summary>
    TooManyNew,
}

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

    public async Task<bool> VerifyAsync(string identity, string token, CancellationToken cancel = default) =>
        await ProveAsync(identity, token, null, cancel) == Proof.Proven;

    /// <summary>
    /// Checks the token; an identity never seen before is taken on with this token, unless
    /// <paramref name="mayAdd"/> says no (too many new identities from this connection or address).
    /// </summary>
    public async Task<Proof> ProveAsync(string identity, string token, Func<bool>? mayAdd, CancellationToken cancel = default)
    {
        if (!IdentityRules.IsValidIdentity(identity) || !IdentityRules.IsValidToken(token)) return Proof.NotProven;
        if (!known.TryGet(identity, out var stored))
        {
            var found = await store.GetTokenAsync(identity, cancel);
            if (found is null)
            {
                if (mayAdd is not null && !mayAdd()) return Proof.TooManyNew;
                found = await store.AddTokenIfAbsentAsync(TokenHasher.Create(identity, token), cancel);
            }
            stored = found;
            known.Put(stored);
        }
        return TokenHasher.Matches(stored, token) ? Proof.Proven : Proof.NotProven;
    }

    /// <summary>
    /// Drops the identity from memory after its data was wiped out; its token hash stays in the store, so the
    /// next proof is checked against the same token.
    /// </summary>
    public void Forget(string identity) => known.Remove(identity);
}
