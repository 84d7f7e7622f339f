using System.Net;
using System.Threading.Channels;
using Zelquist.Core.online.protocol;

namespace Zelquist.Server.Connections;

/// <summary>
/// What one connection has proven (the identity it speaks for now, and every identity it proved), what it
/// said in its last "did", and its messages waiting to be handled, in the order they came.
/// </summary>
public sealed class ClientSession
{
    private readonly HashSet<string> proven = new(StringComparer.Ordinal);
    private readonly Channel<ToServer.Message> pending;
    private volatile string? identity;
    private volatile bool closed;

    public ClientSession(ClientConnection connection, RateLimiter rateLimiter, IPAddress? address = null, int pendingLimit = 256)
    {
        Connection = connection;
        RateLimiter = rateLimiter;
        Address = address;
        pending = Channel.CreateBounded<ToServer.Message>(new BoundedChannelOptions(Math.Max(1, pendingLimit))
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
            // Never on the receiving thread: a handler that blocks (a store that does not really go async) must
            // not stop that connection's pings from being read.
            AllowSynchronousContinuations = false,
        });
    }

    public ClientConnection Connection { get; }
    public RateLimiter RateLimiter { get; }

    /// <summary>The client's address (after trusted proxies), for per-address limits; null when unknown.</summary>
    public IPAddress? Address { get; }

    /// <summary>The identity bound now, or null before the first "profile" or "did".</summary>
    public string? Identity => identity;

    /// <summary>The "serverRelease" of this connection's last "did"; "start" is checked against it.</summary>
    public string? Release { get; set; }

    /// <summary>Identities this connection brought that the server had never seen.</summary>
    public int NewIdentities { get; set; }

    /// <summary>True once the socket has closed; a handler still running must not seat this connection.</summary>
    public bool IsClosed => closed;

    public void Bind(string id)
    {
        identity = id;
        lock (proven) proven.Add(id);
    }

    public bool HasProven(string id)
    {
        lock (proven) return proven.Contains(id);
    }

    // Messages queued or being handled; read by the receiving thread, which is the only one that adds.
    private int unfinished;

    /// <summary>True when every earlier message of this connection has been handled.</summary>
    public bool IsIdle => Volatile.Read(ref unfinished) == 0;

    /// <summary>Queues a message behind the ones still being handled; false when too many wait.</summary>
    public bool TryQueue(ToServer.Message message)
    {
        Interlocked.Increment(ref unfinished);
        if (pending.Writer.TryWrite(message)) return true;
        Interlocked.Decrement(ref unfinished);
        return false;
    }

    /// <summary>Handles the queued messages one at a time, in order, until the connection closes.</summary>
    public async Task HandleQueuedAsync(Func<ToServer.Message, Task> handle)
    {
        await foreach (var message in pending.Reader.ReadAllAsync())
        {
            try
            {
                if (!closed) await handle(message);
            }
            finally
            {
                Interlocked.Decrement(ref unfinished);
            }
        }
    }

    /// <summary>The socket is gone: nothing more is handled for it.</summary>
    public void Close()
    {
        closed = true;
        pending.Writer.TryComplete();
    }
}
