using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.engine.screen;
using Zelquist.gamescreen;
using Zelquist.settings;

namespace Zelquist.online;

/// <summary>Watching a running room without a seat, the room's own notes, and the rematch after a game.</summary>
public sealed partial class MultiplayerHandler
{
    public const string WatchNeedsRoomText = "Please Input Room ID";

    /// <summary>Asks to watch the running room <paramref name="key"/>; its first state opens the game screen.</summary>
    public void SendWatch(string key)
    {
        key = (key ?? "").Trim();
        if (key.Length == 0)
        {
            GameManager.ShowToast(WatchNeedsRoomText);
            return;
        }
        if (SocketHandler.socketState != SocketState.Connected)
        {
            GameManager.ShowToast(Zelquist.menu.MainMenu.NoServerText);
            return;
        }
        FireBaseManager.LogEvent("Sending_Watch", "", "");
        OnlineRoom.watching = key;
        Send(new ToServer.Watch(key, Identity().Id));
    }

    /// <summary>Accepts the rematch of the ended room <paramref name="key"/>, or takes the acceptance back.</summary>
    public void SendRematch(string key, bool accept) => Send(new ToServer.Rematch(key ?? "", accept));

    public void WatchRefusedReceived(ToClient.WatchRefused refused)
    {
        if (refused.key != OnlineRoom.watching) return;
        OnlineRoom.watching = "";
        GameManager.ShowToast(OnlineRoom.RefusalText(refused.reason));
    }

    public void RoomInfoReceived(ToClient.RoomInfo info)
    {
        OnlineRoom.info = info;
        if (OnGame()) GameControllerUIHandler.instance?.ShowRoomInfo();
    }

    public void RematchReceived(ToClient.Rematch offer)
    {
        if (!offer.open && offer.room.Length > 0) OnlineRoom.rematchRoom = offer.room;
        if (OnGame()) GameControllerUIHandler.instance?.ShowRematch(offer);
    }

    // The first state of the watched room on the menu: the game screen as an observer, seated nowhere.
    private bool StartWatching(Game received)
    {
        if (!OnlineRoom.isWatching || received.key != OnlineRoom.watching) return false;
        if (received.currentState is GameState.Creating or GameState.Gameover) return false;
        GameController.myTurnForOnline = 0;
        StartOnlineGame(received, seated: false);
        return true;
    }

    // A state of the room a settled rematch named: that game replaces the ended one on the game screen.
    private bool StartRematch(Game received)
    {
        if (OnlineRoom.rematchRoom.Length == 0 || received.key != OnlineRoom.rematchRoom) return false;
        OnlineRoom.rematchRoom = "";
        GameManager.roomName = received.key ?? "";
        StartOnlineGame(received, seated: true);
        return true;
    }
}
