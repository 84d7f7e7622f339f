/*
 * Runs IdentityVerifier over a real SQLite store in a temporary folder, to check that its cache
 * and the stored tokens give the same answers. xUnit creates the class anew for each test and
 * calls InitializeAsync before it and DisposeAsync after it, so no identity carries over. The
 * verifier remembers proofs, which is why a wipeout in the store is followed by Forget. The cache
 * tests hand in a small TokenCache to watch its size and what it drops.
 */
using Microsoft.Data.Sqlite;
using Zelquist.Server.Identity;
using Zelquist.Server.Storage;
using Zelquist.Server.Tests.Storage;

namespace Zelquist.Server.Tests.Identity;

public sealed class IdentityVerifierTests : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("zelquist-verifier-").FullName;
    private IGameStore store = null!;

    private string DatabasePath => Path.Combine(folder, "zelquist.db");

    public async Task InitializeAsync()
    {
        store = new SqliteGameStore(DatabasePath, TimeSpan.FromSeconds(1));
        await store.InitializeAsync();
    }

    public async Task DisposeAsync()
    {
        await store.DisposeAsync();
        // A database file that is still held makes the delete fail; a leftover folder should not
        // fail the test.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public async Task After_a_wipeout_only_the_same_token_opens_the_identity_again()
    {
        var verifier = new IdentityVerifier(store);
        Assert.True(await verifier.VerifyAsync("device-0001", "install-secret"));
        await store.SaveProfileAsync("device-0001", "Me", null);
        await store.WipeOutAsync("device-0001");
        // Drops what the verifier remembers, so its next answer has to come from the store.
        verifier.Forget("device-0001");

        Assert.Null(await store.GetProfileAsync("device-0001"));
        // Both the old verifier and a new one are asked, the stranger first: if the wipeout had
        // freed the identity, the stranger's token would claim it and the first assertion would
        // fail.
        foreach (var fresh in new[] { verifier, new IdentityVerifier(store) })
        {
            Assert.False(await fresh.VerifyAsync("device-0001", "stranger-secret"));
            Assert.True(await fresh.VerifyAsync("device-0001", "install-secret"));
        }
    }

    [Fact]
    public async Task A_social_identity_is_proven_by_any_bound_install_the_cache_included_until_it_is_forgotten()
    {
        const string id = "10234567890123";
        var verifier = new IdentityVerifier(store);
        foreach (var install in new[] { "laptop", "desktop" })
        {
            // Each install gets its own salted hash under the same id, so a proof must match one
            // of several bindings and not a single token.
            var hashed = TokenHasher.Create(id, install);
            await store.BindInstallAsync(new StoredBinding(id, hashed.Salt, hashed.Hash, DateTimeOffset.UtcNow, DateTimeOffset.UtcNow), 20);
            // The laptop's proof is cached before the desktop is bound; the desktop is still found.
            Assert.True(await verifier.VerifyAsync(id, install));
        }
        // Finding the desktop must not have cost the laptop its proof.
        Assert.True(await verifier.VerifyAsync(id, "laptop"));
        Assert.False(await verifier.VerifyAsync(id, "stranger"));
        var claimed = await verifier.ProveAsync(new IdentityClaim(id, "laptop", Zelquist.Core.online.protocol.LoginTypes.FBLogin), null);
        Assert.Equal(Proof.Proven, claimed.Proof);

        await store.WipeOutAsync(id);
        verifier.Forget(id);
        var refused = await verifier.ProveAsync(new IdentityClaim(id, "laptop", Zelquist.Core.online.protocol.LoginTypes.FBLogin), null);
        Assert.Equal(Proof.NotProven, refused.Proof);
        // The text is compared word for word, so rewording the failure means changing it here too.
        Assert.Equal("not one of the identity's bound installs", refused.Failure);
        // A device claim of the tombstone does not take it either.
        Assert.False(await verifier.VerifyAsync(id, "guest"));
    }

    [Fact]
    public async Task The_cache_keeps_a_bounded_number_of_identities_and_one_it_dropped_is_still_checked()
    {
        var cache = new TokenCache(3);
        var verifier = new IdentityVerifier(store, cache);
        // Ten identities pass through a cache of three, so device-0000 has been dropped by the
        // end.
        for (int i = 0; i < 10; i++) Assert.True(await verifier.VerifyAsync($"device-{i:D4}", $"secret-{i}"));
        Assert.Equal(3, cache.Count);
        // With device-0000 gone from the cache, the verifier must read the store; taking the
        // identity for a new one would let this wrong token claim it.
        Assert.False(await verifier.VerifyAsync("device-0000", "secret-9"));
        Assert.True(await verifier.VerifyAsync("device-0000", "secret-0"));
        Assert.Equal(3, cache.Count);
    }

    [Fact]
    public void The_least_recently_used_token_leaves_the_cache_first()
    {
        var cache = new TokenCache(2);
        cache.Put(StoredIdentity.Device(TokenHasher.Create("device-000a", "a")));
        cache.Put(StoredIdentity.Device(TokenHasher.Create("device-000b", "b")));
        // This lookup is a step of the test and not just a check: it makes a the more recently
        // used, so adding c to the full cache of two pushes out b.
        Assert.True(cache.TryGet("device-000a", out _));
        cache.Put(StoredIdentity.Device(TokenHasher.Create("device-000c", "c")));
        Assert.True(cache.TryGet("device-000a", out _));
        Assert.False(cache.TryGet("device-000b", out _));
        Assert.True(cache.TryGet("device-000c", out _));
    }

    [Fact]
    public async Task A_store_that_fails_while_verifying_is_an_error_for_the_caller_not_a_wrong_token()
    {
        var cache = new TokenCache(IdentityVerifier.DefaultCacheSize);
        var verifier = new IdentityVerifier(store, cache);
        // While the lock is held the store cannot serve the verifier. The exception must reach the
        // caller, because false would read as a wrong token.
        await using (await SqliteLock.TakeAsync(DatabasePath))
        {
            await Assert.ThrowsAsync<SqliteException>(() => verifier.VerifyAsync("device-0001", "install-secret"));
        }
        // The failed attempt leaves nothing in the cache, so once the lock is released the same
        // token is accepted.
        Assert.Equal(0, cache.Count);
        Assert.True(await verifier.VerifyAsync("device-0001", "install-secret"));
    }
}
