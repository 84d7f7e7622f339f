/*
 * Runs the install-binding side of the game store against SQLite and PostgreSQL: binding,
 * touching, dropping at a cap, wiping out, and opening a database with an older schema. Each test
 * opens a StoreScope for its kind, works through the scope's store and reads the identity back to
 * check it. Stored tokens are salted hashes, so a plain token is checked through
 * TokenHasher.Matches, for bindings by way of Proves. The tests pass their own times, so the order
 * in which installs were last seen is fixed and does not hang on the clock.
 */
using Zelquist.Server.Identity;
using Zelquist.Server.Storage;

namespace Zelquist.Server.Tests.Storage;

/// <summary>Install bindings of social identities, beside the device identities' first tokens.</summary>
public class BindingStoreTests
{
    private static readonly DateTimeOffset Noon = new(2026, 3, 14, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Both timestamps start at the same instant, so until a binding is touched it ranks by the
    /// moment it was bound.
    /// </summary>
    private static StoredBinding Binding(string identity, string installToken, DateTimeOffset at)
    {
        var hashed = TokenHasher.Create(identity, installToken);
        return new StoredBinding(identity, hashed.Salt, hashed.Hash, at, at);
    }

    /// <summary>
    /// Looks at the bindings alone: a token held as the identity's DeviceToken gives false here and
    /// needs its own check.
    /// </summary>
    private static bool Proves(StoredIdentity identity, string installToken) =>
        identity.Bindings.Any(b => TokenHasher.Matches(b.Token, installToken));

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Binding_installs_makes_the_identity_social_drops_a_squatters_token_and_keeps_the_most_recently_seen(string kind)
    {
        await using var scope = await StoreScope.CreateAsync(kind);
        var store = scope.Store;
        // The id starts as a device identity even though it is all digits: the bind is what makes
        // it social, not the shape of the id.
        const string id = "10234567890123";
        await store.AddTokenIfAbsentAsync(TokenHasher.Create(id, "squatter"));
        Assert.False((await store.GetIdentityAsync(id))!.IsSocial);

        var first = await store.BindInstallAsync(Binding(id, "laptop", Noon), keepAtMost: 3);
        Assert.True(first.IsSocial);
        Assert.Null(first.DeviceToken);
        Assert.True(Proves(first, "laptop"));
        Assert.False(Proves(first, "squatter"));
        // A social identity must still yield a token row here, but one that the squatter's token
        // no longer matches.
        Assert.False(TokenHasher.Matches((await store.GetTokenAsync(id))!, "squatter"));

        await store.BindInstallAsync(Binding(id, "desktop", Noon.AddMinutes(1)), keepAtMost: 3);
        await store.BindInstallAsync(Binding(id, "tablet", Noon.AddMinutes(2)), keepAtMost: 3);
        // The laptop comes back later than the others; the desktop is the one unseen for longest when a fourth arrives.
        var laptop = (await store.GetIdentityAsync(id))!.Bindings.Single(b => TokenHasher.Matches(b.Token, "laptop"));
        // The salt picks out which binding to touch. Last seen is now desktop 12:01, tablet 12:02,
        // laptop 12:03, so the phone at 12:04 pushes out the desktop. By time of binding the
        // laptop, bound at 12:00, would have gone instead.
        await store.TouchBindingAsync(id, laptop.Salt, Noon.AddMinutes(3));
        var four = await store.BindInstallAsync(Binding(id, "phone", Noon.AddMinutes(4)), keepAtMost: 3);
        Assert.Equal(3, four.Bindings.Count);
        Assert.True(Proves(four, "laptop") && Proves(four, "tablet") && Proves(four, "phone"));
        Assert.False(Proves(four, "desktop"));
        // Binding the phone must leave the laptop's touched time as it was.
        Assert.Equal(Noon.AddMinutes(3), four.Bindings.Single(b => TokenHasher.Matches(b.Token, "laptop")).LastSeen);

        // A device identity never has bindings, and one never seen is null.
        await store.AddTokenIfAbsentAsync(TokenHasher.Create("device-0001", "guest"));
        var guest = await store.GetIdentityAsync("device-0001");
        Assert.True(guest is { IsSocial: false, Bindings.Count: 0 } && TokenHasher.Matches(guest.DeviceToken!, "guest"));
        Assert.Null(await store.GetIdentityAsync("nobody-0001"));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_wipe_out_drops_the_bindings_and_keeps_the_social_tombstone(string kind)
    {
        await using var scope = await StoreScope.CreateAsync(kind);
        var store = scope.Store;
        const string id = "10234567890123";
        // A cap of 20 is far from reached, so a missing binding can only come from the wipe-out.
        await store.BindInstallAsync(Binding(id, "laptop", Noon), keepAtMost: 20);
        await store.SaveProfileAsync(id, "Ann", null);
        await store.WipeOutAsync(id);

        var tombstone = await store.GetIdentityAsync(id);
        Assert.True(tombstone is { IsSocial: true, Bindings.Count: 0 });
        // A device claim cannot take the tombstone over.
        var claimed = await store.AddTokenIfAbsentAsync(TokenHasher.Create(id, "stranger"));
        // The call returns the token that stands in the store, not the one offered, so a refused
        // claim shows as a failed match.
        Assert.False(TokenHasher.Matches(claimed, "stranger"));
        Assert.True((await store.GetIdentityAsync(id))!.IsSocial);

        // The same install may bind again after the wipe-out. That revives the binding but not the
        // profile, which stays null until it is saved anew.
        var back = await store.BindInstallAsync(Binding(id, "laptop", Noon.AddDays(1)), keepAtMost: 20);
        Assert.True(Proves(back, "laptop"));
        Assert.Null(await store.GetProfileAsync(id));
        var reopened = await scope.ReopenAsync();
        Assert.True(Proves((await reopened.GetIdentityAsync(id))!, "laptop"));
    }

    /// <summary>The identities table as the server wrote it before social identities, with one guest in it.</summary>
    private static string[] EarlierSchema(StoredToken guest) =>
    [
        "CREATE TABLE profiles (id TEXT PRIMARY KEY, name TEXT NOT NULL, push_token TEXT NOT NULL, wins INTEGER NOT NULL, " +
        "losses INTEGER NOT NULL, ranked_wins INTEGER NOT NULL DEFAULT 0)",
        "CREATE TABLE identities (id TEXT PRIMARY KEY, salt TEXT NOT NULL, token_hash TEXT NOT NULL)",
        $"INSERT INTO identities VALUES ('{guest.Id}', '{Convert.ToHexString(guest.Salt)}', '{Convert.ToHexString(guest.Hash)}')",
        "INSERT INTO profiles VALUES ('device-0001', 'Old', '', 2, 1, 2)",
    ];

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task An_earlier_database_opens_with_its_identities_as_device_ones_and_takes_bindings(string kind)
    {
        // The older identities table has just an id, a salt and a hash, the last two as hex text.
        // Opening it must keep that row usable as a device identity and make room for bindings.
        await using var scope = await StoreScope.CreateAsync(kind, EarlierSchema(TokenHasher.Create("device-0001", "old-install")));
        var store = scope.Store;
        var guest = await store.GetIdentityAsync("device-0001");
        Assert.True(guest is { IsSocial: false } && TokenHasher.Matches(guest.DeviceToken!, "old-install"));
        Assert.Equal(2, (await store.GetProfileAsync("device-0001"))!.Wins);
        Assert.True(await new IdentityVerifier(store).VerifyAsync("device-0001", "old-install"));

        var bound = await store.BindInstallAsync(Binding("10234567890123", "laptop", Noon), keepAtMost: 20);
        Assert.True(Proves(bound, "laptop"));
        // This opening meets a schema already brought up to date, and must leave both kinds of
        // identity as they were.
        var reopened = await scope.ReopenAsync();
        Assert.False((await reopened.GetIdentityAsync("device-0001"))!.IsSocial);
        Assert.True((await reopened.GetIdentityAsync("10234567890123"))!.IsSocial);
    }
}
