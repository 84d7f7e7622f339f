using System.Net.WebSockets;
using Zelquist.Core.online.protocol;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Runtime;

namespace Zelquist.online;

/// <summary>
/// Owns the one WebSocket connection to the game server. Everything is per app and static; the instance only
/// keeps the object alive across screens. Connecting, receiving and sending run on the connection's own tasks
/// (<see cref="ServerConnection"/>); the main thread only changes the state and hands frames over.
/// </summary>
public sealed class SocketHandler : Behaviour
{
    private static readonly AppSlot<SocketHandler?> instanceSlot = new((SocketHandler?)null);
    private static readonly AppSlot<ConnectionSlot> connectionSlot = new(() => new ConnectionSlot());

    public static SocketHandler? instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    internal static ConnectionSlot connection => connectionSlot.Value;

    public static SocketState socketState { get => connection.socketState; set => connection.socketState = value; }

    public static string host { get => connection.host; set => connection.host = value ?? ""; }

    public static int port { get => connection.port; set => connection.port = value; }

    /// <summary>Connect with TLS ("wss://"): every host that is not this machine.</summary>
    public static bool secure { get => connection.secure; set => connection.secure = value; }

    /// <summary>The number of the current connection attempt; reports of older attempts are dropped.</summary>
    public static int attempt => connection.attempt;

    /// <summary>
    /// The current connection object, or none. Setting an open client adopts it as the current connection
    /// (tests and tools that open the socket themselves).
    /// </summary>
    public static ClientWebSocket? socket
    {
        get => connection.connection?.socket;
        set
        {
            var slot = connection;
            if (value == null)
            {
                slot.connection?.Dispose();
                slot.connection = null;
                return;
            }
            slot.app ??= App.CurrentOrNull;
            slot.Replace(value).Adopt();
        }
    }

    /// <summary>Received messages other than keep-alive answers, oldest first. Lock it for every access.</summary>
    public static List<Inbound> messageList => connection.messageList;

    /// <summary>The ids of received "Pong" messages, oldest first. Lock it for every access.</summary>
    public static List<int> PingPongList => connection.PingPongList;

    /// <summary>How the server closed the last connection (status and reason), or nulls.</summary>
    public static (int? status, string? reason) lastClose => connection.lastClose;

    protected override void Awake()
    {
        instance ??= this;
        connection.app = runtime;
    }

    protected override void Start()
    {
        socketState = SocketState.killed;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        connection.connection?.Dispose();
        connection.connection = null;
    }

    /// <summary>Starts an attempt to <paramref name="hostname"/>:<paramref name="portNum"/>.</summary>
    public static void Connect(string hostname, int portNum)
    {
        socketState = SocketState.Connecting;
        host = hostname;
        port = portNum;
        InitiateConnection2();
    }

    /// <summary>A new client for the stored address; the previous one is disposed, never reused.</summary>
    public static void InitiateConnection2()
    {
        var slot = connection;
        slot.app ??= App.CurrentOrNull;
        slot.lastClose = (null, null);
        var address = new Uri((slot.secure ? "wss://" : "ws://") + slot.host + ":" + slot.port + Protocol.Path);
        slot.Replace(new ClientWebSocket()).Start(address);
    }

    /// <summary>Hands one text frame to the connection's writer while it is open; otherwise drops it. Never waits.</summary>
    public static void SendString(string message)
    {
        var slot = connection;
        var state = slot.socketState;
        if (state != SocketState.Connected && state != SocketState.JustConnected) return;
        if (slot.connection is not { } open || !open.Send(message)) AppLog.Line("frame dropped: the connection is closing");
    }

    /// <summary>
    /// The watchdog's forced disconnect: clears the received messages and closes the socket, aborting it within
    /// 1 s; the close report then changes the state.
    /// </summary>
    public static void Disconnecetd()
    {
        var slot = connection;
        lock (slot.messageList) slot.messageList.Clear();
        slot.connection?.Close();
    }

    /// <summary>Closes an open connection; in any other state the attempt is left to run.</summary>
    public static void DisconnectSocket(bool tryReconnecting)
    {
        var state = socketState;
        if (state != SocketState.JustConnected && state != SocketState.Connected) return;
        connection.connection?.Close();
    }
}
