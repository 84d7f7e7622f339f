using System.Net.WebSockets;
using System.Text;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Runtime;

namespace Zelquist.online;

/// <summary>
/// Owns the one WebSocket connection to the game server. Everything is per app and static; the instance only
/// keeps the object alive across screens. This part holds the fields and the sending side: a message offered
/// while the connection is not open is dropped.
/// </summary>
public sealed class SocketHandler : Behaviour
{
    private static readonly AppSlot<SocketHandler?> instanceSlot = new((SocketHandler?)null);
    private static readonly AppSlot<ConnectionSlot> connectionSlot = new(() => new ConnectionSlot());

    /// <summary>How long a send may hold the main thread before it is given up.</summary>
    public static readonly TimeSpan SendTimeout = TimeSpan.FromSeconds(5);

    public static SocketHandler? instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    internal static ConnectionSlot connection => connectionSlot.Value;

    public static SocketState socketState { get => connection.socketState; set => connection.socketState = value; }

    public static string host { get => connection.host; set => connection.host = value ?? ""; }

    public static int port { get => connection.port; set => connection.port = value; }

    /// <summary>The current connection object, or none.</summary>
    public static ClientWebSocket? socket { get => connection.socket; set => connection.socket = value; }

    /// <summary>Received messages other than keep-alive answers, oldest first. Lock it for every access.</summary>
    public static List<string> messageList => connection.messageList;

    /// <summary>The "Data" texts of received "Pong" messages, oldest first. Lock it for every access.</summary>
    public static List<string> PingPongList => connection.PingPongList;

    protected override void Awake()
    {
        instance ??= this;
    }

    protected override void Start()
    {
        socketState = SocketState.killed;
    }

    /// <summary>Sends one text frame while the connection is open (just connected or connected); otherwise drops it.</summary>
    public static void SendString(string message)
    {
        var slot = connection;
        var state = slot.socketState;
        if (state != SocketState.Connected && state != SocketState.JustConnected) return;
        var ws = slot.socket;
        if (ws == null || ws.State != WebSocketState.Open) return;
        try
        {
            using var timeout = new CancellationTokenSource(SendTimeout);
            ws.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, timeout.Token)
                .GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            // The close handler reports the loss; the message is lost, as any message sent while closing.
            AppLog.Line("send failed: " + e.Message);
        }
    }

    /// <summary>Clears the received messages and closes the socket; the close handler then changes the state.</summary>
    public static void Disconnecetd()
    {
        var slot = connection;
        lock (slot.messageList) slot.messageList.Clear();
        CloseQuietly(slot.socket);
    }

    private static void CloseQuietly(ClientWebSocket? ws)
    {
        if (ws == null) return;
        try
        {
            // Never wait for the closing handshake on the main thread.
            _ = ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None)
                .ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or InvalidOperationException)
        {
            AppLog.Line("close failed: " + e.Message);
        }
    }
}
