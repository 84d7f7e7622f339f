/*
 * Each test builds a menu host, lets the app handle one server message or one remote
 * configuration, and then reads panels, labels, the toast or static state back through the host.
 * Messages go in with Inject.Frames, which only files them in the received list, so a test must
 * run at least one host frame before it looks at the result. Where the reply matters, a
 * LoopbackSocketServer is connected first and its received frames are checked. The last two tests
 * inject nothing: they start the host online with a configuration and move its clock to see
 * whether a connection is tried.
 */
using System.Text.Json;
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.online;
using Zelquist.settings;
using Zelquist.Tests.engine.screen;
using Zelquist.Tests.menu;

namespace Zelquist.Tests.online;

/// <summary>The reactions to single server messages on the menu, with a real socket catching what they send.</summary>
public class HandlerTests
{
    /// <summary>
    /// The full type name is needed because this method's own name hides the Toast class here. The
    /// read goes through the host like the other reads of app state, and it fails if no toast
    /// instance exists yet.
    /// </summary>
    private static string Toast(MenuHost m) => m.host.Read(() => Zelquist.settings.Toast.instance!.messageText.text);

    /// <summary>
    /// The search panel closes in the frame that handles the message, while the resume panel waits
    /// on the clock: still closed after 0.3 s, open after 0.4 s. The delay may therefore change
    /// only within that window. Data is a string holding JSON, not a nested object.
    /// </summary>
    [Fact]
    public void A_resume_on_the_menu_closes_the_search_and_offers_the_resume_panel_a_moment_later()
    {
        using var m = MenuFixtures.BareMenu();
        m.Do(x => x.OpenSearchingPanel());
        m.Settle();
        m.Do(_ => Inject.Frames("{\"Procedure\":\"resume\",\"Data\":\"{}\"}"));
        m.host.Frames(1);
        Assert.False(m.Read(x => x.isSearchingPanelOpen));
        m.host.Advance(0.3f);
        Assert.False(m.Read(x => x.isResumePanelOpem));
        m.host.Advance(0.1f);
        Assert.True(m.Read(x => x.isResumePanelOpem));
    }

    [Fact]
    public void A_game_over_state_in_the_lobby_closes_it_with_a_toast()
    {
        using var m = MenuFixtures.BareMenu();
        m.Do(x => x.OpenSearchingPanel());
        m.Settle();
        // An ordinary two-player game in which only the state is changed, so the closing and the
        // toast can come from nothing but Gameover.
        var over = GameScreenHost.Online(2);
        over.currentState = GameState.Gameover;
        m.Do(_ => Inject.Frames(Inject.State(over)));
        m.host.Frames(1);
        Assert.Equal("The Game Is Over", Toast(m));
        Assert.False(m.Read(x => x.isSearchingPanelOpen));
    }

    [Fact]
    public void A_starting_state_with_a_seat_beyond_the_colours_is_dropped_and_the_menu_stays()
    {
        using var m = MenuFixtures.BareMenu();
        var start = GameScreenHost.Online(2);
        var odd = start.players[2];
        // Seat 12 lies past the colours a seat can have. The changed player is then put back into
        // the list, which makes the edit count whether the element is a value or a reference.
        odd.muTurn = 12;
        start.players[2] = odd;
        m.Do(_ => Inject.Frames(Inject.State(start)));
        m.host.Frames(3);
        Assert.Equal(ScreenNames.Menu, m.host.Read(() => m.host.app.activeScreenName));
        // Staying on the menu would also be seen if the frame had never been handled, so the log
        // must show that a state was dropped. Either of the two wordings will do.
        Assert.Contains(m.host.Read(() => AppLog.recent), l => l.StartsWith("state dropped", StringComparison.Ordinal)
                                                               || l.StartsWith("starting state dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_starting_state_takes_the_menu_to_the_game_with_the_local_player_in_the_chosen_colour()
    {
        using var m = MenuFixtures.BareMenu();
        m.host.Run(() =>
        {
            // The user id decides the seat and myColor the colour: uid3 plays seat 3 and asks for
            // colour 1.
            GameManager.myUserAuthID = "uid3";
            GameManager.myColor = 1;
        });
        m.Do(_ => Inject.Frames(Inject.State(GameScreenHost.Online(4))));
        m.host.Frames(3);
        Assert.Equal(ScreenNames.Game, m.host.Read(() => m.host.app.activeScreenName));
        Assert.Equal(3, m.host.Read(() => Zelquist.engine.screen.GameController.myTurnForOnline));
        var colours = m.host.Read(() => GameManager.instance!.colorList.ToList());
        // Seats start at index 1, hence the Skip, and IndexOf plus 1 gives colour numbers from 1.
        // Seat 3 takes colour 1 and seat 1, which would have had it, gets colour 3 in exchange.
        // Seats 2 and 4 keep their own, giving 3, 2, 1, 4.
        var seats = m.host.Read(() => GameManager.gameProperties.players.Skip(1).Select(p => colours.IndexOf(p.color) + 1).ToArray());
        Assert.Equal(new[] { 3, 2, 1, 4 }, seats);
    }

    [Fact]
    public void First_sends_the_profile_and_a_player_without_a_name_gets_a_guest_name_first()
    {
        using var server = new LoopbackSocketServer();
        var store = new Platform.Services.MemoryKeyValueStore();
        store.SetInt(PrefKeys.RateUsDone, 1);
        using var m = new MenuHost(store, firstScreen: ScreenNames.Menu);
        m.host.Frames(2);
        // Cleared only after two frames have run, so that the handler meets a player with no name
        // whatever start-up did before.
        m.host.Run(() => GameManager.playerName = "");
        server.ConnectApp(m.host);
        m.Do(_ => Inject.Frames(new ToClient.First().ToFrame()));
        m.host.Frames(1);
        var profile = JsonDocument.Parse(Assert.Single(server.Received(1))).RootElement.GetProperty("Data");
        // The guest name is set on the client, yet the profile frame carries no Name property. A
        // change that begins to send the generated name breaks this line.
        Assert.False(profile.TryGetProperty("Name", out _));
        var name = m.host.Read(() => GameManager.playerName);
        Assert.Matches("^Guest_[0-9]{1,4}$", name);
        Assert.Equal("Hi, " + name, m.Read(x => x.playerProfileName!.text));
    }

    [Fact]
    public void A_confirmed_buddy_answer_says_so_and_asks_for_the_profile_again()
    {
        using var server = new LoopbackSocketServer();
        using var m = MenuFixtures.BareMenu();
        server.ConnectApp(m.host);
        m.Do(_ => Inject.Frames(new ToClient.ResponseRequestSent().ToFrame()));
        m.host.Frames(1);
        Assert.Equal("Response Sent", Toast(m));
        // Single holds the reaction to one request: a second profile request or another frame
        // among those received would fail here.
        Assert.Contains("\"Procedure\":\"profile\"", Assert.Single(server.Received(1)));
    }

    [Fact]
    public void A_profile_answer_fills_the_record_and_the_active_player_labels()
    {
        using var m = MenuFixtures.BareMenu();
        var profile = new ToClient.Profile(7, 3, [new BuddyEntry("b1", BuddyEntry.Received, "-", "Buddy One")], "");
        m.Do(_ => Inject.Frames(profile.ToFrame()));
        m.host.Frames(1);
        Assert.Equal("Wins : 7", m.Read(x => x.Wintext!.text));
        Assert.Equal("Losses : 3", m.Read(x => x.Losetext!.text));
        // Only the shape of the label is checked, because the test does not set the number of
        // players itself.
        Assert.Matches("^Active Players - [0-9]+$", m.Read(x => x.onlinePlayerCount!.text));
        Assert.Equal("b1", m.host.Read(() => GameManager.myBuddies.Single()["BuddyId"]));
        Assert.True(m.host.Read(() => GameManager.GetUserDataRecievd));
    }

    [Fact]
    public void A_forced_update_opens_its_panel_and_stops_connecting()
    {
        // The entry is filed under the key for the running version code, so it applies to whatever
        // build is tested. Its value is a JSON string inside JSON, which is why the inner quotes
        // are escaped twice.
        var config = "{\"" + RemoteConfigEntry.KeyFor(Zelquist.menu.Loader.GetVersionCode()) +
                     "\": \"{\\\"latestVersionCode\\\": 9, \\\"forceUpdate\\\": 1, \\\"multiplayerLink\\\": \\\"127.0.0.1\\\", \\\"multiplayerPort\\\": 9, \\\"serverIsUp\\\": true}\"}";
        using var m = new MenuHost(MenuFixtures.NamedPlayer(), firstScreen: ScreenNames.Menu, remoteConfig: config,
            adjust: o => o with { online = true, fetchConfiguration = false });
        m.host.Frames(2);
        m.host.Advance(2f);
        Assert.True(m.Read(x => x.isForceUpdateOpen));
        Assert.Equal(0, m.host.Read(() => MultiplayerHandler.instance!.attemptsStarted));
        // A further 10 s rules out a late retry as well as a first attempt: the forced update has
        // to hold for as long as the panel is up.
        m.host.Advance(10f);
        Assert.Equal(0, m.host.Read(() => MultiplayerHandler.instance!.attemptsStarted));
    }

    [Fact]
    public void A_server_marked_down_is_tried_again_every_5_seconds()
    {
        var config = "{\"" + RemoteConfigEntry.KeyFor(Zelquist.menu.Loader.GetVersionCode()) +
                     "\": \"{\\\"latestVersionCode\\\": 1, \\\"multiplayerLink\\\": \\\"127.0.0.1\\\", \\\"multiplayerPort\\\": 9, \\\"serverIsUp\\\": false}\"}";
        using var m = new MenuHost(MenuFixtures.NamedPlayer(), firstScreen: ScreenNames.Menu, remoteConfig: config,
            adjust: o => o with { online = true, fetchConfiguration = false });
        m.host.Frames(2);
        // Counts the exact log line, so rewording that message in the app makes the count 0.
        var evaluations = () => m.host.Read(() => AppLog.recent.Count(l => l == "server marked down"));
        // With a 0.2 s wait and a 5 s pause, evaluations fall at about 0.2, 5.4 and 10.6 s. The
        // checks come at 0.3, 5.55 and 10.75 s, each shortly after one of them, so a pause that is
        // clearly longer or shorter shows up as a wrong count.
        m.host.Advance(0.3f);
        Assert.Equal(1, evaluations());
        // Each evaluation waits 0.2 s for the configuration, then the next attempt comes 5 s later.
        m.host.Advance(5.25f);
        Assert.Equal(2, evaluations());
        m.host.Advance(5.2f);
        Assert.Equal(3, evaluations());
        // Looking at the configuration again is not a connection attempt, so the counter stays at
        // 0 through all three evaluations.
        Assert.Equal(0, m.host.Read(() => MultiplayerHandler.instance!.attemptsStarted));
    }
}
