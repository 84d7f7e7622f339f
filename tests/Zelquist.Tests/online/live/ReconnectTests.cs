/*
 * Plays out two losses of connection with apps running against a real server. In one the server
 * stays up and a client drops out of a running two-player game; in the other the server itself
 * stops and a new one takes its port. Both tests note the state before the loss, wait for the
 * visible sign of it, and compare the state after the client has come back.
 */
using Zelquist.engine.screen;
using Zelquist.gamescreen;
using Zelquist.look;
using Zelquist.menu;
using Zelquist.online;
using Zelquist.settings;

namespace Zelquist.Tests.online.live;

/// <summary>Losing the connection to the real server, and coming back.</summary>
public class ReconnectTests
{
    /// <summary>
    /// The order of the checks matters: gameSetupComplete is compared through a null-conditional
    /// access, so a missing controller ends the expression before instance.game is read.
    /// </summary>
    private static bool OnGameReady() =>
        Zelquist.Platform.Runtime.App.Current.activeScreenName == ScreenNames.Game && GameController.instance?.gameSetupComplete == true
        && GameController.instance.game.currentState == Core.engine.game.GameState.Ready;

    [Fact]
    public async Task A_client_whose_socket_is_cut_mid_game_comes_back_to_its_seat_and_board()
    {
        await using var server = await LiveGameServer.StartAsync(lobbySeconds: 1);
        using var a = new OnlineApp(server.Config(), "Alice");
        using var b = new OnlineApp(server.Config(), "Bob");
        a.Connected();
        b.Connected();
        foreach (var app in new[] { a, b })
        {
            app.m.Do(x => x.OpenMultiplayerPanel());
            app.m.Settle();
            app.Tap("Scalar/Panels/multiplayerPanel/Card/Play");
            app.Until(() => MainMenu.instance!.isSearchingPanelOpen, "the searching panel");
        }
        a.Until(OnGameReady, "Alice's game");
        b.Until(OnGameReady, "Bob's game");
        var seat = a.m.host.Read(() => GameController.myTurnForOnline);
        var key = a.m.host.Read(() => GameController.instance!.game.key);
        // Read before the cut, so that the larger value afterwards shows that coming back took a
        // new connection attempt.
        var attempt = a.m.host.Read(() => SocketHandler.attempt);

        // The loss is raised inside Alice's client while the server and Bob keep running, so there
        // is still a game to return to.
        a.m.host.Run(SocketHandler.Disconnecetd);
        a.Until(() => GameControllerUIHandler.instance!.isreconnectingPanelOpen, "the reconnecting overlay");
        Assert.Equal(1, a.m.Count("Reconnecting_Panel_Opened"));
        a.Until(() => !GameControllerUIHandler.instance!.isreconnectingPanelOpen, "a state closes the overlay");
        Assert.True(a.m.host.Read(() => SocketHandler.attempt) > attempt);
        Assert.Equal(seat, a.m.host.Read(() => GameController.myTurnForOnline));
        Assert.Equal(key, a.m.host.Read(() => GameController.instance!.game.key));
        Assert.Equal(ScreenNames.Game, a.screen);
        Assert.Null(a.m.host.Read(() => GameControllerUIHandler.instance!.reconnectCountdown));
    }

    [Fact]
    public async Task After_the_server_goes_away_the_menu_says_so_and_connects_again_when_it_is_back()
    {
        var first = await LiveGameServer.StartAsync();
        var port = first.port;
        // The configuration is fixed here for the whole test, which is why the second server has
        // to start on this same port.
        using var a = new OnlineApp(LiveGameServer.ConfigFor("127.0.0.1", port), "Alice");
        a.Connected();
        Assert.Equal(1, a.m.Count("Connected"));
        await first.DisposeAsync();
        a.Until(() => SocketHandler.socketState != SocketState.Connected, "the loss is seen");
        a.Until(() => Toast.instance!.messageText.text == "You got disconnected, please check your network", "the toast");
        Assert.Equal(Look.Offline, a.m.Read(x => x.OnlineMarker!.color));

        await using var second = await LiveGameServer.StartAsync(port: port);
        a.Connected();
        // One event for the first connection and one for the return; a higher count would mean
        // that the menu announced the same connection twice.
        Assert.Equal(2, a.m.Count("Connected"));
        Assert.Equal(Look.Online, a.m.Read(x => x.OnlineMarker!.color));
    }
}
