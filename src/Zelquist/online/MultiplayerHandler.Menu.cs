/*
 * Turns the server's states and notices into what the player sees, mostly on the menu. A state
 * runs through Onstate: on the game screen it starts a rematch or refreshes the board, on the menu
 * it fills the searching panel and then shows the lobby, starts the game or reports its end. Lobby
 * and StartOnlineGame both record the player's own seat in GameController.myTurnForOnline, which
 * the colouring, the creator check and the buddy flags rely on. The notices log an event, and on
 * the menu they close the searching panel and show a toast.
 */
using System.Collections;
using System.Globalization;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.state_json;
using Zelquist.Core.online.protocol;
using Zelquist.engine.screen;
using Zelquist.gamescreen;
using Zelquist.menu;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.online;

/// <summary>The reactions to the server's states, profiles and notices, on the menu and on the game screen.</summary>
public sealed partial class MultiplayerHandler
{
    /// <summary>Seconds between closing the searching panel and opening the online resume panel.</summary>
    public const float ResumePanelDelay = 0.35f;

    /// <summary>A game state: the lobby, the game's start or end on the menu; a refresh on the game screen.</summary>
    public void Onstate(ToClient.State message)
    {
        if (!GameStateJson.TryGetGame(message.GameJson, out var received))
        {
            AppLog.Line("state dropped: not a game state");
            return;
        }
        // Taken out, changed and written back, so that only the privacy changes here.
        // OnFirstResponse and SendStart read it from gameProperties when they next ask the server
        // for a room.
        var setup = GameManager.gameProperties;
        setup.isPrivate = received.isPrivate;
        GameManager.gameProperties = setup;
        AppLog.Line("is? " + (received.isPrivate ? "True" : "False"));
        if (OnGame())
        {
            // The rematch is tried first, since its state opens another game; only a state it does
            // not take refreshes the running one. The false and empty text mean that no play
            // accompanies the state, unlike the call in StatePass.
            if (StartRematch(received)) return;
            if (GameController.instance is not { } controller) return;
            controller.ReceiveState(received, false, "");
            return;
        }
        if (!OnMenu() || MainMenu.instance is not { } menu) return;
        if (StartWatching(received)) return;
        var players = received.players ?? new List<PlayerData>();
        // Kept because OnFirstResponse passes this name to RoomToJoin when it asks for a room.
        GameManager.roomName = received.key ?? "";
        if (menu.RoomNameText != null) menu.RoomNameText.text = "Room ID : " + GameManager.roomName;
        menu.initializePlayerDataOnSearching(received.totalPlayer);
        if (menu.LeaveOnSearchingButton != null) menu.LeaveOnSearchingButton.interactable = true;
        menu.EnableLinkShareButton();
        menu.FillPlayerDataOnSearching(players);
        switch (received.currentState)
        {
            // Any state not listed here leaves just the refreshed searching panel.
            case GameState.Ready or GameState.Created:
                StartOnlineGame(received);
                break;
            case GameState.Creating:
                Lobby(menu, received);
                break;
            case GameState.Gameover:
                menu.CloseSearchingPanel();
                GameManager.ShowToast("The Game Is Over");
                menu.StopOpeningSearchingPanel();
                break;
        }
    }

    /// <summary>
    /// Checks the seats, finds the own one, colours the players and loads the game screen, in that
    /// order. With seated false nobody is looked up as the own player, so myTurnForOnline and
    /// OnlineRoom.watching stay as they were.
    /// </summary>
    private void StartOnlineGame(Game received, bool seated = true)
    {
        var colours = GameManager.instance?.colorList ?? new List<Color>();
        var sprites = GameManager.instance?.ballSpriteList ?? new List<Sprite>();
        var players = received.players;
        for (var n = 1; n < players.Count; n++)
        {
            var seat = players[n].muTurn;
            // Every seat is checked before anything is changed, so a dropped state leaves no
            // half-coloured game. With 4 colours, seats 1 to 4 pass, while seat 0 or 5 drops the
            // state and the menu stays.
            if (seat < 1 || seat > colours.Count)
            {
                AppLog.Line($"starting state dropped: seat {seat} has no colour (1..{colours.Count})");
                return;
            }
        }
        var me = seated ? GameManager.myUserAuthID : null;
        if (seated) OnlineRoom.watching = "";
        // The own seat must be known before the next loop, because ColourOf takes it for every
        // player, including those listed ahead of the own entry.
        for (var n = 1; n < players.Count; n++)
            if (players[n].uid == me) GameController.myTurnForOnline = players[n].muTurn;
        for (var n = 1; n < players.Count; n++)
        {
            var p = players[n];
            var colour = SeatColouring.ColourOf(p.muTurn, p.uid == me, GameManager.myColor, GameController.myTurnForOnline, colours.Count);
            // Colours count from 1 and the lists from 0: colour 3 reads index 2. A missing sprite
            // becomes null instead of failing the start.
            p.color = colours[colour - 1];
            p.ballSprite = colour - 1 < sprites.Count ? sprites[colour - 1] : null;
            players[n] = p;
        }
        // Stored before the screen changes; a later rejoin takes its board size, player total and
        // privacy from here.
        GameManager.gameProperties = received;
        runtime.LoadScreen(ScreenNames.Game);
    }

    private static void Lobby(MainMenu menu, Game received)
    {
        menu.ArrangeSearchingPanelForPrivate(received.isPrivate);
        var players = received.players;
        for (var n = 1; n < players.Count; n++)
        {
            // An own entry with seat 0 has no seat yet, so the earlier value is kept.
            if (players[n].uid != GameManager.myUserAuthID || players[n].muTurn == 0) continue;
            GameController.myTurnForOnline = players[n].muTurn;
            if (GameController.myTurnForOnline == 1)
                FireBaseManager.LogEvent(received.isPrivate ? "Starting_Game_Online_Private" : "Starting_Game_Online_Public",
                    "Players", received.totalPlayer.ToString(CultureInfo.InvariantCulture));
        }
        if (received.isPrivate)
        {
            // Seat 1 is the one who may start a private game. The others read the first player's
            // name up to its first space: "Ann Lee" gives "Ann Will Start The Game".
            var creator = GameController.myTurnForOnline == 1;
            if (menu.StartGameOnSearchingButton != null) menu.StartGameOnSearchingButton.interactable = creator;
            var first = players.Count > 1 ? (players[1].name ?? "") : "";
            var space = first.IndexOf(' ');
            if (space >= 0) first = first[..space];
            if (menu.willStartGameText != null)
                menu.willStartGameText.text = creator ? "You Can Start The Game" : first + " Will Start The Game";
        }
        menu.ShowLoding(received.SecondsForWaiting, received.TotalWaitingTime);
    }

    /// <summary>"resume": the menu offers the online resume panel; the game screen continues the game at once.</summary>
    public void RecivedResume()
    {
        if (OnMenu() && MainMenu.instance is { } menu)
        {
            menu.CloseSearchingPanel();
            StartSequence(OpenResumePanel());
        }
        else if (OnGame())
        {
            // True asks to continue the game in progress; no panel is offered here.
            SendStart(true);
        }
    }

    public IEnumerator OpenResumePanel()
    {
        yield return Wait.Seconds(ResumePanelDelay);
        // The screen is checked again because the player may have left the menu during the delay.
        if (OnMenu()) MainMenu.instance?.OpenResumePanel();
    }

    public void TimeOutRecived()
    {
        FireBaseManager.LogEvent("Could_Not_Find_Player", "", "");
        if (!OnMenu() || MainMenu.instance is not { } menu) return;
        menu.CloseSearchingPanel();
        GameManager.ShowToast("Could not find any player");
    }

    /// <summary>
    /// Unlike the notices that end the dispatch, this one lets the rest of a backlog go on after
    /// it.
    /// </summary>
    public void ServerMismatch()
    {
        FireBaseManager.LogEvent("ServerMismatch", "", "");
        if (!OnMenu() || MainMenu.instance is not { } menu) return;
        menu.CloseSearchingPanel();
        GameManager.ShowToast("Seems that you are using unmatched version to play multiplayer game. Try updating the game");
        menu.StopOpeningSearchingPanel();
    }

    public void NoPrevGameActive()
    {
        FireBaseManager.LogEvent("NoPrevGameActive", "", "");
        // The game screen has its own panel for this, so it is served first and gets no toast.
        if (OnGame())
        {
            GameControllerUIHandler.instance?.OpenNoActiveGame();
            return;
        }
        if (!OnMenu() || MainMenu.instance is not { } menu) return;
        menu.CloseSearchingPanel();
        menu.StopOpeningSearchingPanel();
        GameManager.ShowToast("Game not found. Check if you and inviter are on same version of the app. Or this game could already be over.");
    }

    /// <summary>
    /// In a backlog this runs only on the menu and empties the list; a message that arrives alone
    /// gets here on any screen, where the event is still logged.
    /// </summary>
    public void LateToJoin()
    {
        FireBaseManager.LogEvent("LateToJoin", "", "");
        if (!OnMenu() || MainMenu.instance is not { } menu) return;
        menu.CloseSearchingPanel();
        GameManager.ShowToast("Your are late. Seems this game is already started");
        menu.StopOpeningSearchingPanel();
    }

    public void SendCantStartNewGameToSocket()
    {
        FireBaseManager.LogEvent("SendCantStartNewGameToSocket", "", "");
        if (!OnMenu() || MainMenu.instance is not { } menu) return;
        GameManager.ShowToast("Cant start new game! Your previous game is still seraching for friends. Join that game or wait for few seconds.");
        menu.CloseSearchingPanel();
        menu.StopOpeningSearchingPanel();
        // Only a creator is offered the resume panel, after the delay that follows closing the
        // searching panel.
        if (GameManager.isCreator) StartSequence(OpenResumePanel());
    }

    public void ResponseRequestSent()
    {
        AppLog.Line("response sent");
        GameManager.ShowToast("Response Sent");
        // Announces the player again, just as Dispatch does for First and ProfileUpdate.
        SendMyProfile();
    }

    public void LeaderboardReceived(ToClient.Leaderboard board)
    {
        if (OnMenu()) MainMenu.instance?.LeaderboardDataReveced(board);
    }
}
