using Zelquist.Core.online.protocol;
using Zelquist.Server.Storage;

namespace Zelquist.Server.Identity;

/// <summary>What a proof of identity came to.</summary>
public enum Proof
{
    Proven,
    /// <summary>No token, not the token the identity was first seen with, or no bound install of a social identity.</summary>
    NotProven,
    /// <summary>An identity never seen before, refused: this connection or address brought too many.</summary>
    TooManyNew,
}

/// <summary>A proof and, when it failed, which check failed (for the log; it never holds a token).</summary>
public readonly record struct ProofOutcome(Proof Proof, string Failure)
{
    public static readonly ProofOutcome Proven = new(Proof.Proven, "");
    public static readonly ProofOutcome TooManyNew = new(Proof.TooManyNew, "too many new identities");
    public static ProofOutcome NotProven(string failure) => new(Proof.NotProven, failure);
}

/// <summary>
/// What a client claims: an identity, its install's token, the login type it says it took and, after a social
/// sign-in, the provider's ID token.
/// </summary>
public sealed record IdentityClaim(string Identity, string Token, string LoginType = "", string IdToken = "");

/// <summary>
/// Proves a claimed identity. A device identity keeps the first install token seen for it (as a salted hash) and
/// from then on only that token opens it, a wiped-out identity included. A social identity is proven by a valid ID
/// token of its provider, which binds the install, or by an install bound before. A store that fails is an
/// exception for the caller, never a wrong token.
/// </summary>
/// <param name="known">The proofs held in memory, so a known identity costs no store read.</param>
public sealed class IdentityVerifier(IGameStore store, TokenCache known, SocialBinding? social = null)
{
    public const int DefaultCacheSize = 100_000;

    public IdentityVerifier(IGameStore store, int cacheSize = DefaultCacheSize, SocialBinding? social = null)
        : this(store, new TokenCache(cacheSize), social)
    {
    }

    public async Task<bool> VerifyAsync(string identity, string token, CancellationToken cancel = default) =>
        await ProveAsync(identity, token, null, cancel) == Proof.Proven;

    /// <summary>A claim without a login type: the proof the identity's kind asks for.</summary>
    public async Task<Proof> ProveAsync(string identity, string token, Func<bool>? mayAdd, CancellationToken cancel = default) =>
        (await ProveAsync(new IdentityClaim(identity, token), mayAdd, cancel)).Proof;

    /// <summary>
    /// Checks the claim; a device identity never seen before is taken on with this token, unless
    /// <paramref name="mayAdd"/> says no (too many new identities from this connection or address).
    /// </summary>
    public async Task<ProofOutcome> ProveAsync(IdentityClaim claim, Func<bool>? mayAdd, CancellationToken cancel = default)
    {
        if (!IdentityRules.IsValidIdentity(claim.Identity)) return ProofOutcome.NotProven("not a valid identity");
        if (!IdentityRules.IsValidToken(claim.Token)) return ProofOutcome.NotProven("no valid install token");
        bool claimsSocial = SubjectRule.IsSocial(claim.LoginType);
        string providerFailure = "";
        if (claimsSocial && claim.IdToken.Length > 0)
        {
            var verdict = social is null ? TokenVerdict.NoProvider : await social.Tokens.CheckAsync(claim.LoginType, claim.Identity, claim.IdToken, cancel);
            if (verdict == TokenVerdict.Valid) return await BindAsync(claim, mayAdd, cancel);
            providerFailure = $"ID token refused ({verdict}); ";
        }

        var (record, fromCache) = await RecordAsync(claim.Identity, cancel);
        if (record is null)
        {
            if (claimsSocial) return ProofOutcome.NotProven(providerFailure + "a social identity never bound needs the provider's ID token");
            if (mayAdd is not null && !mayAdd()) return ProofOutcome.TooManyNew;
            await store.AddTokenIfAbsentAsync(TokenHasher.Create(claim.Identity, claim.Token), cancel);
            record = await store.GetIdentityAsync(claim.Identity, cancel);
            if (record is null) return ProofOutcome.NotProven("the identity could not be stored");
            known.Put(record);
        }
        var outcome = await CheckAsync(record, claim, claimsSocial, cancel);
        // Another connection may have bound an install since this copy was cached.
        if (outcome.Proof != Proof.Proven && fromCache && await store.GetIdentityAsync(claim.Identity, cancel) is { } fresh)
        {
            known.Put(fresh);
            outcome = await CheckAsync(fresh, claim, claimsSocial, cancel);
        }
        return outcome.Proof == Proof.Proven ? outcome : ProofOutcome.NotProven(providerFailure + outcome.Failure);
    }

    /// <summary>
    /// Drops the identity from memory after its data was wiped out; its identity row stays in the store, so the next
    /// proof is checked against the same token (or, for a social identity, needs a provider's ID token again).
    /// </summary>
    public void Forget(string identity) => known.Remove(identity);

    private async Task<ProofOutcome> CheckAsync(StoredIdentity record, IdentityClaim claim, bool claimsSocial, CancellationToken cancel)
    {
        if (record.IsSocial)
        {
            var binding = record.Bindings.FirstOrDefault(b => TokenHasher.Matches(b.Token, claim.Token));
            if (binding is null) return ProofOutcome.NotProven("not one of the identity's bound installs");
            await TouchAsync(record, binding, cancel);
            return ProofOutcome.Proven;
        }
        if (claimsSocial) return ProofOutcome.NotProven("a device identity: a social sign-in binds it only with the provider's ID token");
        return record.DeviceToken is { } device && TokenHasher.Matches(device, claim.Token)
            ? ProofOutcome.Proven
            : ProofOutcome.NotProven("not the install token the identity was first seen with");
    }

    private async Task<ProofOutcome> BindAsync(IdentityClaim claim, Func<bool>? mayAdd, CancellationToken cancel)
    {
        var (record, _) = await RecordAsync(claim.Identity, cancel);
        if (record is null && mayAdd is not null && !mayAdd()) return ProofOutcome.TooManyNew;
        if (record is { IsSocial: true } && record.Bindings.FirstOrDefault(b => TokenHasher.Matches(b.Token, claim.Token)) is { } bound)
        {
            await TouchAsync(record, bound, cancel);
            return ProofOutcome.Proven;
        }
        var token = TokenHasher.Create(claim.Identity, claim.Token);
        var now = social!.Clock.GetUtcNow();
        known.Put(await store.BindInstallAsync(new StoredBinding(claim.Identity, token.Salt, token.Hash, now, now), social.MaxBoundInstalls, cancel));
        return ProofOutcome.Proven;
    }

    // The last-seen time is written at most once per TouchInterval, so a reconnecting install costs no write each time.
    private async Task TouchAsync(StoredIdentity record, StoredBinding binding, CancellationToken cancel)
    {
        if (social is null) return;
        var now = social.Clock.GetUtcNow();
        if (now - binding.LastSeen < SocialBinding.TouchInterval) return;
        await store.TouchBindingAsync(record.Id, binding.Salt, now, cancel);
        known.Put(record with { Bindings = record.Bindings.Select(b => ReferenceEquals(b, binding) ? b with { LastSeen = now } : b).ToList() });
    }

    private async Task<(StoredIdentity? Record, bool FromCache)> RecordAsync(string identity, CancellationToken cancel)
    {
        if (known.TryGet(identity, out var cached)) return (cached, true);
        var stored = await store.GetIdentityAsync(identity, cancel);
        if (stored is not null) known.Put(stored);
        return (stored, false);
    }
}

/// <summary>What binding installs to social identities needs: the providers' token checks, a clock and the cap.</summary>
public sealed record SocialBinding(ProviderTokens Tokens, TimeProvider Clock, int MaxBoundInstalls)
{
    public static readonly TimeSpan TouchInterval = TimeSpan.FromHours(1);
}
