using System.Collections;
using Zelquist.Core.online.protocol;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Runtime;

namespace Zelquist.online;

/// <summary>
/// The process-wide driver of online play on the main thread. This part holds the instance, the per-frame pump
/// and the keep-alive; connecting is in MultiplayerHandler.Connection.cs, the dispatch of received messages in
/// .Dispatch.cs, their reactions in .Menu.cs and .Game.cs, and every client message in .Sending.cs.
/// </summary>
public sealed partial class MultiplayerHandler : Behaviour
{
    private static readonly AppSlot<MultiplayerHandler?> instanceSlot = new((MultiplayerHandler?)null);
    private static readonly AppSlot<int> timestampIdSlot = new(0);

    /// <summary>Seconds a ping waits for its answer before the connection is dropped.</summary>
    public const float PongTimeoutSeconds = 7f;

    /// <summary>Seconds from an answered ping to the next one.</summary>
    public const float PingIntervalSeconds = 5f;

    public static MultiplayerHandler? instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    /// <summary>The id of the ping whose answer is awaited; changing it disarms a running watchdog.</summary>
    public static int timestampId { get => timestampIdSlot.Value; set => timestampIdSlot.Value = value; }

    /// <summary>The running ping watchdog, if any.</summary>
    public Sequence? pingWatchdog { get; private set; }

    /// <summary>Backlog dispatches run so far (the pump runs at most one a frame).</summary>
    public int dispatchPasses { get; private set; }

    protected override void Awake()
    {
        instance ??= this;
    }

    /// <summary>The pump: keep-alive answers and one message (or one backlog), then the state changes.</summary>
    protected override void Update(float dt)
    {
        if (SocketHandler.socketState != SocketState.killed)
        {
            int? pong = null;
            lock (SocketHandler.PingPongList)
                if (SocketHandler.PingPongList.Count > 0) pong = SocketHandler.PingPongList[^1];
            if (pong.HasValue) RecivedPong(pong.Value);
            bool any;
            lock (SocketHandler.messageList) any = SocketHandler.messageList.Count > 0;
            if (any) CommonReceiver1();
        }
        var state = SocketHandler.socketState;
        if (state == SocketState.Disconnected) OnDisconnect();
        else if (state == SocketState.JustConnected) OnConnected();
        else if (state == SocketState.CoundNotConnect) OnCouldNotConnect();
    }

    /// <summary>Sends a ping with a fresh id and arms the watchdog for it.</summary>
    public void Ping()
    {
        timestampId = runtime.random.Range(Protocol.PingIdMin, Protocol.PingIdLimit);
        Send(new ToServer.Ping(timestampId));
        pingWatchdog = StartSequence(WaitSeconds(PongTimeoutSeconds, timestampId));
    }

    /// <summary>The watchdog: drops the connection when the awaited ping is still unanswered after <paramref name="sec"/>.</summary>
    public IEnumerator WaitSeconds(float sec, int timestamp)
    {
        yield return Wait.Seconds(sec);
        var state = SocketHandler.socketState;
        if (timestamp != timestampId || state == SocketState.killed || state == SocketState.Disconnected) yield break;
        FireBaseManager.LogEvent("Disconnected_Due_To_No_Pong", "", "");
        AppLog.Line("Disconncting due to no PONG . . . . . . ");
        MakeDisconnect();
    }

    public void MakeDisconnect() => SocketHandler.Disconnecetd();

    /// <summary>A keep-alive answer: the next ping 5 s later. Every waiting answer is then discarded.</summary>
    public void RecivedPong(int id)
    {
        var state = SocketHandler.socketState;
        if (state is SocketState.Connected or SocketState.JustConnected)
        {
            timestampId = id + 1;
            CancelPinging();
            Invoke(nameof(Ping), PingIntervalSeconds);
        }
        lock (SocketHandler.PingPongList) SocketHandler.PingPongList.Clear();
    }

    /// <summary>Cancels every scheduled ping and stops the watchdog.</summary>
    public void CancelPinging()
    {
        CancelInvoke(nameof(Ping));
        StopSequence(pingWatchdog);
        pingWatchdog = null;
    }
}
