/*
 * Guards the separation of state between app instances, although GameManager exposes that state
 * through static members. A table lists shared fields with their empty values, and a filler gives
 * them other values; tests then compare two live apps, or two successive runs on one store.
 * Further tests cover remote configuration written from another thread and the colour, orb and
 * avatar lists. Reads and writes go through a TestGame, which makes its own app the current one
 * for the call.
 */
using System.Text.Json.Nodes;
using Zelquist.adverts;
using Zelquist.Core.engine.game;
using Zelquist.online;
using Zelquist.Platform.Services;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.Tests.settings;

public class SharedStateTests
{
    /// <summary>Every process-wide field with its empty value, read in the current app.</summary>
    private static readonly (string name, Func<object?> read, object? empty)[] fields =
    [
        ("FCMToken", () => GameManager.FCMToken, ""),
        ("myDeviceID", () => GameManager.myDeviceID, ""),
        ("myEmail", () => GameManager.myEmail, ""),
        ("isOnline", () => GameManager.isOnline, false),
        ("isAdsAllowed", () => GameManager.isAdsAllowed, false),
        ("isCreator", () => GameManager.isCreator, false),
        ("myBuddies", () => GameManager.myBuddies.Count, 0),
        ("myFbPicLink", () => GameManager.myFbPicLink, ""),
        ("myTexture", () => GameManager.myTexture, null),
        ("inviteLinkRecived", () => GameManager.inviteLinkRecived, ""),
        ("isComingThroughDynamicLink", () => GameManager.isComingThroughDynamicLink, false),
        ("roomName", () => GameManager.roomName, ""),
        ("currentVersionCode", () => GameManager.currentVersionCode, 0),
        ("latestVersionCode", () => GameManager.latestVersionCode, 0),
        ("isForceUpdateAvailable", () => GameManager.isForceUpdateAvailable, false),
        ("isUpdateAvailable", () => GameManager.isUpdateAvailable, false),
        ("multiplayerLink", () => GameManager.multiplayerLink, ""),
        ("multiplayerLinkPort", () => GameManager.multiplayerLinkPort, 0),
        ("feedbackLink", () => GameManager.feedbackLink, ""),
        ("GeneratedDynamicLink", () => GameManager.GeneratedDynamicLink, ""),
        ("serverRelease", () => GameManager.serverRelease, ""),
        ("GetUserDataRecievd", () => GameManager.GetUserDataRecievd, false),
        ("serverIsUp", () => GameManager.serverIsUp, false),
        ("leaderboardData", () => GameManager.leaderboardData, null),
        ("WinCount", () => GameManager.WinCount, 0),
        ("LoseCount", () => GameManager.LoseCount, 0),
        ("gameProperties.totalPlayer", () => GameManager.gameProperties.totalPlayer, 0),
        ("gameProperties.players", () => GameManager.gameProperties.players.Count, 0),
    ];

    /// <summary>
    /// Must stay in step with the fields table: a field listed there but left at its empty value
    /// here fails the "was not kept in its own app" check, unless it is excluded as written at
    /// start-up.
    /// </summary>
    private static void FillEverything()
    {
        GameManager.FCMToken = "tok";
        GameManager.myDeviceID = "dev";
        GameManager.myEmail = "a@b.c";
        GameManager.isOnline = true;
        GameManager.isAdsAllowed = true;
        GameManager.isCreator = true;
        // Adds to the existing list instead of assigning a new one, so a list instance shared
        // between apps would show up as a leak.
        GameManager.myBuddies.Add(new Dictionary<string, string> { ["BuddyId"] = "b1" });
        GameManager.myFbPicLink = "http://pic";
        GameManager.myTexture = new Sprite("avatars/3");
        GameManager.inviteLinkRecived = "room9";
        GameManager.isComingThroughDynamicLink = true;
        GameManager.roomName = "room9";
        GameManager.currentVersionCode = 7;
        GameManager.latestVersionCode = 8;
        GameManager.isForceUpdateAvailable = true;
        GameManager.isUpdateAvailable = true;
        GameManager.multiplayerLink = "host";
        GameManager.multiplayerLinkPort = 5000;
        GameManager.feedbackLink = "http://fb";
        GameManager.GeneratedDynamicLink = "http://l";
        GameManager.serverRelease = "r1";
        GameManager.GetUserDataRecievd = true;
        GameManager.serverIsUp = true;
        GameManager.leaderboardData = new JsonObject { ["AllTime"] = new JsonObject() };
        GameManager.WinCount = 3;
        GameManager.LoseCount = 4;
        // Two players make both the totalPlayer row and the players count row differ from 0.
        GameManager.gameProperties = Game.NewLocal(mapSizeEnum.size_6X9, [new PlayerData(), new PlayerData()]);
    }

    // The start-up screen fills these in every run (device identifier, the player's picture, the version code).
    private static readonly HashSet<string> WrittenAtStartUp = ["myDeviceID", "myTexture", "currentVersionCode"];

    [Fact]
    public void Every_field_starts_empty()
    {
        // No frame is run here, so the start-up screen has not yet written its fields and the
        // whole table can be checked, including the three names the other tests leave out.
        using var game = new TestGame();
        foreach (var (name, read, empty) in fields)
            Assert.True(Equals(empty, game.Read(read)), $"{name} is {game.Read(read)}");
    }

    [Fact]
    public void Two_app_instances_in_one_test_keep_separate_state()
    {
        // Different identifiers let the test tell whose value each app holds, even for a field
        // that start-up fills in both.
        using var a = new TestGame(device: new FakeDevice { deviceUniqueIdentifier = "11111111111111111111111111111111" });
        using var b = new TestGame(device: new FakeDevice { deviceUniqueIdentifier = "22222222222222222222222222222222" });
        // Both start-ups run before the filling. In the other order, start-up in the first app
        // would replace the "dev" identifier that is checked further down.
        a.host.Frames();
        b.host.Frames();
        a.Run(FillEverything);

        // Fields written at start-up are non-empty in both apps, so comparing them with the empty
        // value would prove nothing; myDeviceID gets its own check after the loop.
        foreach (var (name, read, empty) in fields.Where(f => !WrittenAtStartUp.Contains(f.name)))
        {
            Assert.True(Equals(empty, b.Read(read)), $"{name} leaked into the other app");
            Assert.False(Equals(empty, a.Read(read)), $"{name} was not kept in its own app");
        }
        Assert.Equal("dev", a.Read(() => GameManager.myDeviceID));
        Assert.Equal("22222222222222222222222222222222", b.Read(() => GameManager.myDeviceID));

        // Laid out in pairs, with the first app's object at an even index and the second app's
        // right after it. The loop below steps by two and relies on this order.
        var instances = new object?[]
        {
            a.Read(() => GameManager.instance), b.Read(() => GameManager.instance),
            a.Read(() => AudioController.instance), b.Read(() => AudioController.instance),
            a.Read(() => Toast.instance), b.Read(() => Toast.instance),
            a.Read(() => FireBaseManager.instance), b.Read(() => FireBaseManager.instance),
            a.Read(() => AdsManager.instance), b.Read(() => AdsManager.instance),
        };
        // Comes before the pair check because NotSame would also pass when one of the two
        // instances were null.
        Assert.All(instances, Assert.NotNull);
        for (var i = 0; i < instances.Length; i += 2) Assert.NotSame(instances[i], instances[i + 1]);
        Assert.Same(a.app, a.Read(() => GameManager.instance!.app));

        // Stored values are the apps' own too.
        a.Run(() => GameManager.myColor = 5);
        // The second app never stored a colour, so it still reads the default of 1 and not the 5
        // written by the first.
        Assert.Equal(1, b.Read(() => GameManager.myColor));
    }

    [Fact]
    public void A_new_run_on_the_same_store_starts_with_empty_shared_state_but_keeps_preferences()
    {
        // Created outside both games and passed to each, so it is the one thing the second run
        // takes over from the first.
        var store = new MemoryKeyValueStore();
        // The block disposes the first game before the second is built, so the two runs follow one
        // another as separate launches would.
        using (var first = new TestGame(store: store))
        {
            first.host.Frames();
            first.Run(() =>
            {
                FillEverything();
                GameManager.playerName = "Kept";
            });
        }
        using var second = new TestGame(store: store);
        second.host.Frames();
        Assert.Equal("Kept", second.Read(() => GameManager.playerName));
        // The store does carry over, so a shared field that was saved to it and loaded again at
        // start-up would be caught here.
        foreach (var (name, read, empty) in fields.Where(f => !WrittenAtStartUp.Contains(f.name)))
            Assert.True(Equals(empty, second.Read(read)), $"{name} survived the restart");
    }

    [Fact]
    public async Task Remote_configuration_values_written_on_another_thread_are_seen_by_the_main_thread()
    {
        using var game = new TestGame();
        // The object is fetched while the app is current, because the worker thread below uses it
        // directly without entering the app.
        var config = game.Read(() => GameManager.remoteConfig);
        // Awaiting the task means the writes are complete before the reads start; the test is
        // about visibility across threads, not about racing writes.
        await Task.Run(() =>
        {
            config.multiplayerLink = "play.zelquist.example";
            config.multiplayerLinkPort = 8443;
            config.serverIsUp = true;
            config.isAdsAllowed = true;
        });
        Assert.Equal("play.zelquist.example", game.Read(() => GameManager.multiplayerLink));
        Assert.Equal(8443, game.Read(() => GameManager.multiplayerLinkPort));
        Assert.True(game.Read(() => GameManager.serverIsUp));
        Assert.True(game.Read(() => GameManager.isAdsAllowed));
    }

    [Fact]
    public void The_lists_hold_eight_colours_and_orbs_in_number_order()
    {
        // Registered out of order and with two-digit numbers on purpose. Sorting the names as text
        // would put orbs/10 before orbs/2 and avatars/11 before avatars/2.
        using var game = new TestGame(prepare: s =>
        {
            var r = (MemoryResources)s.resources;
            foreach (var n in new[] { 10, 2, 1, 9, 3, 4, 5, 6, 7, 8 }) r.Add("orbs/" + n);
            foreach (var n in new[] { 1, 0, 11, 2 }) r.Add("avatars/" + n);
        });
        var gm = game.Read(() => GameManager.instance!);
        Assert.Equal(8, gm.colorList.Count);
        // Counting distinct entries catches a colour that appears twice, which the plain count
        // above would miss.
        Assert.Equal(8, gm.colorList.Distinct().Count());
        Assert.Equal(Enumerable.Range(1, 10).Select(n => "orbs/" + n), gm.ballSpriteList.Select(s => s.name));
        Assert.Equal(new[] { "avatars/0", "avatars/1", "avatars/2", "avatars/11" }, gm.AvatarList.Select(s => s.name));
        // AvatarAt takes a position in the sorted list, not the number in the name: position 3
        // holds avatars/11. Position 99 lies beyond the four entries and falls back to the first
        // avatar.
        Assert.Equal("avatars/11", gm.AvatarAt(3)!.name);
        Assert.Equal("avatars/0", gm.AvatarAt(99)!.name);
    }

    [Fact]
    public void Without_art_the_lists_still_hold_eight_placeholders()
    {
        using var game = new TestGame();
        var gm = game.Read(() => GameManager.instance!);
        // Placeholder names follow the numbering of real art: orbs count from 1 to 8, avatars from
        // 0 to 7.
        Assert.Equal(Enumerable.Range(1, 8).Select(n => "orbs/" + n), gm.ballSpriteList.Select(s => s.name));
        Assert.Equal(Enumerable.Range(0, 8).Select(n => "avatars/" + n), gm.AvatarList.Select(s => s.name));
    }
}
