using Zelquist.Platform.Runtime;

namespace Zelquist.online;

/// <summary>
/// One app's connection state. The socket threads keep a reference to it (they cannot reach the app's slots), so
/// the state is a single volatile store and each received list has its own lock. Reports of an attempt other
/// than the current one are dropped, so a replaced client can never overwrite the new attempt's state.
/// </summary>
internal sealed class ConnectionSlot : IConnectionEvents
{
    private int state = (int)SocketState.killed;
    private int currentAttempt;

    public SocketState socketState
    {
        get => (SocketState)Volatile.Read(ref state);
        set => Volatile.Write(ref state, (int)value);
    }

    public string host = "localhost";
    public int port = 8888;
    public bool secure;
    public ServerConnection? connection;
    public App? app;
    public readonly List<Inbound> messageList = new();
    public readonly List<int> PingPongList = new();

    /// <summary>The close status and reason of the last connection the server closed, or null.</summary>
    public (int? status, string? reason) lastClose;

    public int attempt => Volatile.Read(ref currentAttempt);

    /// <summary>Replaces the current connection (disposing it) by a new one of a fresh attempt number.</summary>
    public ServerConnection Replace(System.Net.WebSockets.ClientWebSocket socket)
    {
        var number = Interlocked.Increment(ref currentAttempt);
        var previous = connection;
        connection = new ServerConnection(number, socket, this);
        previous?.Dispose();
        lock (messageList) messageList.Clear();
        return connection;
    }

    private bool Current(int number) => number == Volatile.Read(ref currentAttempt);

    public void Opened(int number)
    {
        if (Current(number)) socketState = SocketState.JustConnected;
    }

    public void Failed(int number, string error)
    {
        if (!Current(number)) return;
        Log("ERROR RECEIVED : " + error);
        lock (messageList) messageList.Clear();
        socketState = SocketState.CoundNotConnect;
    }

    public void Closed(int number, int? status, string? reason)
    {
        if (!Current(number)) return;
        lock (messageList) messageList.Clear();
        lastClose = (status, reason);
        var wasConnected = socketState == SocketState.Connected;
        if (wasConnected && app is { } a)
            a.mainThread.Post(() =>
            {
                if (a.activeScreenName == ScreenNames.Menu)
                    settings.GameManager.ShowToast("You got disconnected, please check your network");
            });
        socketState = SocketState.Disconnected;
    }

    public void Received(int number, Inbound message)
    {
        if (!Current(number)) return;
        lock (messageList) messageList.Add(message);
    }

    public void Pong(int number, int id)
    {
        if (!Current(number)) return;
        lock (PingPongList) PingPongList.Add(id);
    }

    /// <summary>Log lines of the socket threads go through the main thread, so they land in the app's log.</summary>
    public void Log(string line)
    {
        if (app is { } a) a.mainThread.Post(() => AppLog.Line(line));
        else AppLog.Line(line);
    }
}
