using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging;

namespace Zelquist.Server.Edge;

/// <summary>
/// A socket's place in the gate, given back once when the connection ends: by the connection middleware, or when the
/// socket closes if Kestrel turned the connection away before the middleware ran (at its connection maximum).
/// </summary>
public sealed class GateTicket(SocketGate gate, IPAddress? counted)
{
    private int released;

    public void Release()
    {
        if (Interlocked.Exchange(ref released, 1) == 0) gate.Close(counted);
    }
}

/// <summary>
/// Kestrel's listeners, with the socket gate checked as each socket is accepted: a refused one is reset there and
/// then, before Kestrel builds a connection (pipes, buffers, a thread-pool hop) for it. Under a flood of tens of
/// thousands of sockets a second that is the difference between allocating 100 MB/s, with the young collections
/// that stall every game, and almost nothing.
/// </summary>
public sealed class GatedListenerFactory(SocketGate gate, RefusalLog refusals, ILoggerFactory loggers)
    : IConnectionListenerFactory, IConnectionListenerFactorySelector
{
    private const int Backlog = 4096;

    public bool CanBind(EndPoint endpoint) => endpoint is IPEndPoint;

    public ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default)
    {
        var address = (IPEndPoint)endpoint;
        var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            if (address.Address.Equals(IPAddress.IPv6Any)) socket.DualMode = true;
            socket.Bind(address);
            socket.Listen(Backlog);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            socket.Dispose();
            throw new AddressInUseException(e.Message, e);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        var connections = new SocketConnectionContextFactory(new SocketConnectionFactoryOptions(), loggers.CreateLogger<GatedListenerFactory>());
        return ValueTask.FromResult<IConnectionListener>(new Listener(socket, connections, gate, refusals));
    }

    /// <summary>
    /// One thread of its own per listener accepts every socket with a blocking accept and refuses the unwanted ones
    /// there, so a flood of refusals never queues behind, or in front of, the games' work on the thread pool;
    /// the admitted sockets wait in a short queue for Kestrel.
    /// </summary>
    private sealed class Listener : IConnectionListener
    {
        private static readonly LingerOption Reset = new(true, 0);
        private readonly Socket socket;
        private readonly SocketConnectionContextFactory connections;
        private readonly SocketGate gate;
        private readonly RefusalLog refusals;
        private readonly Channel<(Socket Socket, IPAddress? Counted)> admitted =
            Channel.CreateBounded<(Socket, IPAddress?)>(new BoundedChannelOptions(Backlog) { SingleWriter = true });
        private volatile bool closed;

        public Listener(Socket socket, SocketConnectionContextFactory connections, SocketGate gate, RefusalLog refusals)
        {
            this.socket = socket;
            this.connections = connections;
            this.gate = gate;
            this.refusals = refusals;
            EndPoint = socket.LocalEndPoint!;
            // Named after the port alone: Linux keeps 15 characters of a thread's name.
            new Thread(AcceptLoop) { IsBackground = true, Name = $"accept:{((IPEndPoint)EndPoint).Port}" }.Start();
        }

        public EndPoint EndPoint { get; }

        private void AcceptLoop()
        {
            while (!closed)
            {
                Socket accepted;
                try
                {
                    accepted = socket.Accept();
                }
                catch (Exception e) when (e is ObjectDisposedException || closed)
                {
                    break;
                }
                catch (SocketException e)
                {
                    // A peer that gave up in the queue: take the next one. Out of descriptors: pause, do not spin.
                    if (e.SocketErrorCode is not (SocketError.ConnectionAborted or SocketError.Interrupted)) Thread.Sleep(10);
                    continue;
                }
                if (accepted.RemoteEndPoint is not IPEndPoint peer)
                {
                    accepted.Dispose();
                    continue;
                }
                var refusal = gate.TryOpen(peer.Address, out var counted);
                if (refusal != Refusal.None)
                {
                    refusals.Refused(peer.Address, refusal);
                    // A reset leaves no TIME_WAIT behind on the server for a socket it never wanted.
                    accepted.LingerState = Reset;
                    accepted.Dispose();
                    continue;
                }
                // Kestrel takes them as fast as it can; a full queue holds this thread, and the kernel's backlog, back.
                while (!admitted.Writer.TryWrite((accepted, counted)))
                {
                    if (closed) { accepted.Dispose(); break; }
                    Thread.Sleep(1);
                }
            }
            admitted.Writer.TryComplete();
        }

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            try
            {
                while (await admitted.Reader.WaitToReadAsync(cancellationToken))
                {
                    if (!admitted.Reader.TryRead(out var next)) continue;
                    next.Socket.NoDelay = true;
                    var connection = connections.Create(next.Socket);
                    var ticket = new GateTicket(gate, next.Counted);
                    connection.Features.Set(ticket);
                    if (next.Counted is not null) connection.ConnectionClosed.Register(ticket.Release);
                    return connection;
                }
            }
            catch (OperationCanceledException)
            {
            }
            return null;
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default)
        {
            Close();
            return ValueTask.CompletedTask;
        }

        public ValueTask DisposeAsync()
        {
            Close();
            connections.Dispose();
            return ValueTask.CompletedTask;
        }

        private void Close()
        {
            closed = true;
            socket.Dispose();
            while (admitted.Reader.TryRead(out var left)) left.Socket.Dispose();
        }
    }
}
