using Zelquist.Core.engine.game;
using Zelquist.Core.engine.state_json;
using Zelquist.Core.online.protocol;
using Zelquist.engine.screen;

namespace Zelquist.online;

/// <summary>
/// What the pump does with the received messages: one message alone is handled by its procedure; a backlog first
/// takes the room's notes, then runs the three passes (notices, state catch-up, the oldest message). A notice
/// reacts at most once, however many frames its backlog takes to drain.
/// </summary>
public sealed partial class MultiplayerHandler
{
    private static readonly HashSet<string> noticeProcedures =
    [
        Procedures.timeout, Procedures.ServerMismatch, Procedures.NoPrevGameActive, Procedures.LateToJoin,
        Procedures.SendCantStartNewGameToSocket,
    ];

    /// <summary>Handles the oldest received message, or one pass over the whole backlog.</summary>
    public void CommonReceiver1()
    {
        var list = SocketHandler.messageList;
        List<Inbound> backlog;
        lock (list)
        {
            if (list.Count == 0) return;
            if (list.Count == 1)
            {
                var single = list[0];
                list.RemoveAt(0);
                if (!single.seen) Dispatch(single, noticesToo: true);
                return;
            }
            backlog = list.ToList();
        }
        dispatchPasses++;
        DispatchBacklog(backlog);
    }

    private void DispatchBacklog(List<Inbound> backlog)
    {
        RoomNotesPass(backlog);
        if (NoticePass(backlog))
        {
            ClearReceived();
            return;
        }
        if (StatePass(backlog)) return;
        Inbound oldest;
        lock (SocketHandler.messageList)
        {
            if (SocketHandler.messageList.Count == 0) return;
            oldest = SocketHandler.messageList[0];
            SocketHandler.messageList.RemoveAt(0);
        }
        Dispatch(oldest, noticesToo: false);
    }

    // Before the passes, oldest first: the room's notes (its watchers and preview, a watch refused, a rematch offer)
    // are not part of the game's state, so the newest state must not drop them; a settled rematch names the room
    // whose state follows it in the same backlog.
    private void RoomNotesPass(List<Inbound> backlog)
    {
        foreach (var m in backlog)
        {
            if (m.seen || !RoomNote(m.message)) continue;
            m.seen = true;
        }
    }

    // True when the message was a room note, which it then handled.
    private bool RoomNote(ToClient.Message? message)
    {
        switch (message)
        {
            case ToClient.RoomInfo info: RoomInfoReceived(info); return true;
            case ToClient.WatchRefused refused: WatchRefusedReceived(refused); return true;
            case ToClient.Rematch offer: RematchReceived(offer); return true;
            default: return false;
        }
    }

    // Pass 1, newest first. True when a notice ends the dispatch (the list is then emptied).
    private bool NoticePass(List<Inbound> backlog)
    {
        var timeoutSeen = false;
        for (var i = backlog.Count - 1; i >= 0; i--)
        {
            var m = backlog[i];
            if (m.seen) continue;
            switch (m.procedure)
            {
                case Procedures.timeout:
                    m.seen = true;
                    if (timeoutSeen) break;
                    timeoutSeen = true;
                    TimeOutRecived();
                    break;
                case Procedures.ServerMismatch:
                    m.seen = true;
                    ServerMismatch();
                    break;
                case Procedures.LateToJoin when OnMenu():
                    m.seen = true;
                    LateToJoin();
                    return true;
                case Procedures.NoPrevGameActive when OnMenu() || OnGame():
                    m.seen = true;
                    NoPrevGameActive();
                    return true;
                case Procedures.SendCantStartNewGameToSocket when OnMenu():
                    m.seen = true;
                    SendCantStartNewGameToSocket();
                    return true;
            }
        }
        return false;
    }

    // Pass 2, newest first: the newest state replaces everything before it. True when it ended the dispatch.
    private bool StatePass(List<Inbound> backlog)
    {
        ToClient.Play? newestPlay = null;
        for (var i = backlog.Count - 1; i >= 0; i--)
        {
            var m = backlog[i];
            if (m.procedure == Procedures.play && newestPlay == null) newestPlay = m.message as ToClient.Play;
            if (m.procedure != Procedures.state) continue;
            ClearReceived();
            if (m.message is not ToClient.State state)
            {
                AppLog.Line("state dropped: unreadable");
                return true;
            }
            if (newestPlay != null && OnGame() && GameController.instance is { } controller)
            {
                if (!GameStateJson.TryGetGame(state.GameJson, out var game))
                {
                    AppLog.Line("state dropped: not a game state");
                    return true;
                }
                // The first state of a rematch's room starts that game; the plays before it were the old room's.
                if (game.key.Length > 0 && game.key == OnlineRoom.rematchRoom) Onstate(state);
                else controller.ReceiveState(game, true, PlayText(newestPlay));
                return true;
            }
            // Elsewhere the plays after the state are dropped: the next state carries their board anyway.
            Onstate(state);
            return true;
        }
        return false;
    }

    private static string PlayText(ToClient.Play play) =>
        "{\"player\":" + play.player + ",\"Row\":" + play.Row + ",\"Column\":" + play.Column + "}";

    private static void ClearReceived()
    {
        lock (SocketHandler.messageList) SocketHandler.messageList.Clear();
    }

    /// <summary>One message by its procedure; notices only when <paramref name="noticesToo"/> (pass 1 saw them otherwise).</summary>
    private void Dispatch(Inbound m, bool noticesToo)
    {
        // A room note taken before the passes is not dispatched a second time as the oldest message.
        if (m.seen && !noticeProcedures.Contains(m.procedure)) return;
        if (RoomNote(m.message)) return;
        if (noticeProcedures.Contains(m.procedure))
        {
            if (!noticesToo) return;
            m.seen = true;
            switch (m.procedure)
            {
                case Procedures.timeout: TimeOutRecived(); break;
                case Procedures.ServerMismatch: ServerMismatch(); break;
                case Procedures.NoPrevGameActive: NoPrevGameActive(); break;
                case Procedures.LateToJoin: LateToJoin(); break;
                case Procedures.SendCantStartNewGameToSocket: SendCantStartNewGameToSocket(); break;
            }
            return;
        }
        switch (m.message)
        {
            case ToClient.First: SendMyProfile(); break;
            case ToClient.ProfileUpdate: SendMyProfile(); break;
            case ToClient.ResponseRequestSent: ResponseRequestSent(); break;
            case ToClient.Profile profile: UserProfileReceived(profile); break;
            case ToClient.Leaderboard board: LeaderboardReceived(board); break;
            case ToClient.State state: Onstate(state); break;
            case ToClient.Play play: RecivedPlay(play); break;
            case ToClient.Resume: RecivedResume(); break;
            case ToClient.Chat chat: RecivedChat(chat); break;
            case ToClient.Emoji emoji: ReceivedEmoji(emoji); break;
            case ToClient.Timer timer:
                if (OnGame()) GameController.instance?.RecievedTimer(timer.Seconds);
                break;
            case null when m.procedure.Length > 0 && IsKnown(m.procedure):
                AppLog.Line(m.procedure + " dropped: its payload cannot be read");
                break;
        }
    }

    private static bool IsKnown(string procedure) => procedure is Procedures.state or Procedures.play or Procedures.profile
        or Procedures.leaderboard or Procedures.chat or Procedures.emoji or Procedures.resume or Procedures.timer
        or Procedures.roomInfo or Procedures.watchRefused or Procedures.rematch;
}
