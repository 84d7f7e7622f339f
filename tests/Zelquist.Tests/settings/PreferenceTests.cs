/*
 * Exercises the typed preference properties of GameManager against an in-memory store. One table
 * pairs a property name with its store key and with delegates that read and write it, and the
 * theories look properties up there by name. They cover defaults on a fresh store, the rule
 * applied on reading, the raw value left by writing, and reading back from a second app. The
 * properties act on the current app, so a test has to enter an app's scope before it calls a
 * delegate.
 */
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Services;
using Zelquist.settings;

namespace Zelquist.Tests.settings;

public class PreferenceTests
{
    /// <summary>A typed property with its key: read it, write it, and what the store holds.</summary>
    public sealed record Property(string name, string key, bool isText, Func<object> get, Action<object> set)
    {
        /// <summary>
        /// The name alone identifies the property; the record's generated text would also print the
        /// delegates.
        /// </summary>
        public override string ToString() => name;
    }

    /// <summary>
    /// The value travels boxed as object, and unboxing needs the exact type: table rows for these
    /// properties must hold an int, as a long would throw InvalidCastException.
    /// </summary>
    private static Property Int(string name, string key, Func<int> get, Action<int> set) =>
        new(name, key, false, () => get(), v => set((int)v));

    private static Property Str(string name, string key, Func<string> get, Action<string> set) =>
        new(name, key, true, () => get(), v => set((string)v));

    /// <summary>
    /// Keyed by property name, which can differ from the store key: myFbId is kept under FBID and
    /// vibrationStatus under vibration. A repeated name makes ToDictionary throw. The delegates
    /// touch GameManager only when invoked, so building this table needs no current app.
    /// </summary>
    private static readonly Dictionary<string, Property> properties = new Property[]
    {
        Int("vibrationStatus", "vibration", () => GameManager.vibrationStatus, v => GameManager.vibrationStatus = v),
        Str("ShakeEffect", "shakeEffect", () => GameManager.ShakeEffect, v => GameManager.ShakeEffect = v),
        Str("myCountry", "myCountry", () => GameManager.myCountry, v => GameManager.myCountry = v),
        Int("myAvatar", "myAvatar", () => GameManager.myAvatar, v => GameManager.myAvatar = v),
        Int("myColor", "myColor", () => GameManager.myColor, v => GameManager.myColor = v),
        Str("myUserAuthID", "myUserAuthID", () => GameManager.myUserAuthID, v => GameManager.myUserAuthID = v),
        Str("myAppleUserID", "myAppleUserID", () => GameManager.myAppleUserID, v => GameManager.myAppleUserID = v),
        Str("myFbId", "FBID", () => GameManager.myFbId, v => GameManager.myFbId = v),
        Int("AppleLoggedIn", "isApple", () => GameManager.AppleLoggedIn, v => GameManager.AppleLoggedIn = v),
        Str("playerName", "playerName", () => GameManager.playerName, v => GameManager.playerName = v),
        Int("FBLoggedIn", "isFB", () => GameManager.FBLoggedIn, v => GameManager.FBLoggedIn = v),
        Int("GameOpenedCount", "GameOpenedCount", () => GameManager.GameOpenedCount, v => GameManager.GameOpenedCount = v),
    }.ToDictionary(p => p.name);

    // A bare app: the typed properties need only the current app's store.
    private static (App app, MemoryKeyValueStore store) FreshApp()
    {
        // The concrete store is handed back beside the app so that tests can inspect raw keys
        // without going through the properties they are testing.
        var services = AppServices.InMemory();
        return (new App(services), (MemoryKeyValueStore)services.store);
    }

    public static TheoryData<string, object> FreshDefaults => new()
    {
        { "vibrationStatus", 0 },
        { "ShakeEffect", "1" },
        { "myCountry", "World" },
        { "myAvatar", 0 },
        { "myColor", 1 },
        { "myUserAuthID", "" },
        { "myAppleUserID", "" },
        { "myFbId", "" },
        { "AppleLoggedIn", 0 },
        { "playerName", "" },
        { "FBLoggedIn", 0 },
        { "GameOpenedCount", 0 },
    };

    [Theory]
    [MemberData(nameof(FreshDefaults))]
    public void A_fresh_store_reads_the_default_of_each_property(string name, object expected)
    {
        var (app, store) = FreshApp();
        using var scope = app.Enter();
        Assert.Equal(expected, properties[name].get());
        // Checked after the read, so a getter that saved its default on first use would fail here.
        Assert.False(store.HasKey(properties[name].key), "reading must not write");
    }

    [Fact]
    public void The_defaults_table_covers_every_property()
    {
        // Both lists are sorted and compared whole, so a property added to the table without a
        // default row, or listed twice there, fails this test.
        Assert.Equal(properties.Keys.Order(), FreshDefaults.Select(row => (string)row[0]).Order());
    }

    /// <summary>
    /// Shows which reads substitute a default for a stored value. A stored 0 in myColor reads as 1
    /// while -3 passes through, and empty text in ShakeEffect or myCountry reads as "1" or "World".
    /// Other text such as "yes" comes back as it is.
    /// </summary>
    public static TheoryData<string, object, object> StoredValues => new()
    {
        // name, value stored under the key, value the property reads
        { "myColor", 0, 1 },
        { "myColor", 1, 1 },
        { "myColor", 5, 5 },
        { "myColor", -3, -3 },
        { "ShakeEffect", "", "1" },
        { "ShakeEffect", "1", "1" },
        { "ShakeEffect", "0", "0" },
        { "ShakeEffect", "yes", "yes" },
        { "myCountry", "", "World" },
        { "myCountry", "Portugal", "Portugal" },
        { "vibrationStatus", 2, 2 },
        { "myAvatar", 7, 7 },
        { "myUserAuthID", "abc", "abc" },
        { "myAppleUserID", "apple.1", "apple.1" },
        { "myFbId", "1234", "1234" },
        { "AppleLoggedIn", 1, 1 },
        { "playerName", "Ana", "Ana" },
        { "FBLoggedIn", 1, 1 },
        { "GameOpenedCount", 41, 41 },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void Each_property_reads_its_own_key_with_its_rule(string name, object stored, object expected)
    {
        var (app, store) = FreshApp();
        using var scope = app.Enter();
        var p = properties[name];
        // Written straight to the store, bypassing the setter, so that only the getter's rule is
        // under test.
        if (p.isText) store.SetString(p.key, (string)stored);
        else store.SetInt(p.key, (int)stored);
        Assert.Equal(expected, p.get());
    }

    /// <summary>
    /// Includes 0 for myColor and empty text for ShakeEffect and myCountry, values the getters
    /// replace with a default. The setter must still store them untouched.
    /// </summary>
    public static TheoryData<string, object> Writes => new()
    {
        { "myColor", 0 },
        { "myColor", 4 },
        { "ShakeEffect", "" },
        { "ShakeEffect", "0" },
        { "myCountry", "" },
        { "myCountry", "Japan" },
        { "vibrationStatus", 1 },
        { "myAvatar", 3 },
        { "myUserAuthID", "dev-1" },
        { "myAppleUserID", "a" },
        { "myFbId", "f" },
        { "AppleLoggedIn", 1 },
        { "playerName", "Guest_12" },
        { "FBLoggedIn", 1 },
        { "GameOpenedCount", 9 },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_setter_writes_the_value_unchanged_under_its_key(string name, object value)
    {
        var (app, store) = FreshApp();
        using var scope = app.Enter();
        var p = properties[name];
        p.set(value);
        // The fallbacks differ from the values in the table, so a setter that wrote nothing, or
        // wrote under another key, cannot pass by matching a default.
        object raw = p.isText ? store.GetString(p.key, "<absent>") : store.GetInt(p.key, int.MinValue);
        Assert.Equal(value, raw);
        // The store began empty, so any other key found here must come from this one setter call.
        foreach (var other in properties.Values.Where(o => o.key != p.key))
            Assert.False(store.HasKey(other.key), $"{name} also wrote {other.key}");
    }

    [Fact]
    public void A_new_process_on_the_same_store_reads_the_values_back()
    {
        // Both apps are built on the same services. The first scope is closed before the second
        // app is entered, so the values can reach it only through what those services hold.
        var services = AppServices.InMemory();
        using (new App(services).Enter())
        {
            GameManager.myColor = 3;
            GameManager.ShakeEffect = "0";
            GameManager.playerName = "Rui";
        }
        using (new App(services).Enter())
        {
            Assert.Equal(3, GameManager.myColor);
            Assert.Equal("0", GameManager.ShakeEffect);
            Assert.Equal("Rui", GameManager.playerName);
        }
    }
}
