using System.Collections;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Runtime;

namespace Zelquist.online;

/// <summary>
/// The process-wide driver of online play on the main thread. This part holds the instance and the keep-alive
/// ping; every client message is built in MultiplayerHandler.Sending.cs.
/// </summary>
public sealed partial class MultiplayerHandler : Behaviour
{
    private static readonly AppSlot<MultiplayerHandler?> instanceSlot = new((MultiplayerHandler?)null);
    private static readonly AppSlot<int> timestampIdSlot = new(0);

    /// <summary>Seconds a ping waits for its answer before the connection is dropped.</summary>
    public const float PongTimeoutSeconds = 7f;

    public static MultiplayerHandler? instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    /// <summary>The id of the ping whose answer is awaited; changing it disarms a running watchdog.</summary>
    public static int timestampId { get => timestampIdSlot.Value; set => timestampIdSlot.Value = value; }

    /// <summary>The running ping watchdog, if any.</summary>
    public Sequence? pingWatchdog { get; private set; }

    protected override void Awake()
    {
        instance ??= this;
    }

    /// <summary>Sends a ping with a fresh id and arms the watchdog for it.</summary>
    public void Ping()
    {
        timestampId = runtime.random.Range(Core.online.protocol.Protocol.PingIdMin, Core.online.protocol.Protocol.PingIdLimit);
        Send(new Core.online.protocol.ToServer.Ping(timestampId));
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

    /// <summary>Cancels every scheduled ping and stops the watchdog.</summary>
    public void CancelPinging()
    {
        CancelInvoke(nameof(Ping));
        StopSequence(pingWatchdog);
        pingWatchdog = null;
    }
}
