using System.Net;
using System.Net.Sockets;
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
        return ValueTask.FromResult<IConnectionListener>(NativeAccept.Available
            ? new NativeListener(socket, connections, gate, refusals)
            : new Listener(socket, connections, gate, refusals));
    }

    /// <summary>Accepts on its own thread with <see cref="NativeAccept"/>; admitted sockets queue for Kestrel.</summary>
    private sealed class NativeListener : IConnectionListener
    {
        private readonly Socket socket;
        private readonly SocketConnectionContextFactory connections;
        private readonly SocketGate gate;
        private readonly RefusalLog refusals;
        private readonly NativeAccept accept;
        private readonly System.Threading.Channels.Channel<ConnectionContext> admitted =
            System.Threading.Channels.Channel.CreateUnbounded<ConnectionContext>(new() { SingleWriter = true });

        public NativeListener(Socket socket, SocketConnectionContextFactory connections, SocketGate gate, RefusalLog refusals)
        {
            this.socket = socket;
            this.connections = connections;
            this.gate = gate;
            this.refusals = refusals;
            EndPoint = socket.LocalEndPoint!;
            accept = new NativeAccept(socket.SafeHandle);
            new Thread(Run) { IsBackground = true, Name = "Zelquist accept " + EndPoint }.Start();
        }

        public EndPoint EndPoint { get; }

        private void Run()
        {
            try
            {
                while (true)
                {
                    int descriptor = accept.Next(out var peer);
                    if (descriptor < 0) return;
                    IPAddress? counted = null;
                    if (peer is not null && gate.TryOpen(peer, out counted) is var refusal && refusal != Refusal.None)
                    {
                        refusals.Refused(peer, refusal);
                        NativeAccept.Refuse(descriptor);
                        continue;
                    }
                    var accepted = new Socket(new SafeSocketHandle(descriptor, ownsHandle: true)) { NoDelay = true };
                    var connection = connections.Create(accepted);
                    var ticket = new GateTicket(gate, counted);
                    connection.Features.Set(ticket);
                    if (counted is not null) connection.ConnectionClosed.Register(ticket.Release);
                    admitted.Writer.TryWrite(connection);
                }
            }
            finally
            {
                admitted.Writer.TryComplete();
            }
        }

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            try
            {
                while (await admitted.Reader.WaitToReadAsync(cancellationToken))
                {
                    if (admitted.Reader.TryRead(out var connection)) return connection;
                }
            }
            catch (OperationCanceledException) { }
            return null;
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default)
        {
            accept.Wake();
            return ValueTask.CompletedTask;
        }

        public ValueTask DisposeAsync()
        {
            accept.Wake();
            socket.Dispose();
            while (admitted.Reader.TryRead(out var waiting)) waiting.Abort();
            connections.Dispose();
            return ValueTask.CompletedTask;
        }
    }

    private sealed class Listener(Socket socket, SocketConnectionContextFactory connections, SocketGate gate, RefusalLog refusals) : IConnectionListener
    {
        private static readonly LingerOption Reset = new(true, 0);

        public EndPoint EndPoint => socket.LocalEndPoint!;

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            while (true)
            {
                Socket accepted;
                try
                {
                    accepted = await socket.AcceptAsync(cancellationToken);
                }
                catch (Exception e) when (e is ObjectDisposedException or OperationCanceledException
                                              || e is SocketException { SocketErrorCode: SocketError.OperationAborted or SocketError.Interrupted })
                {
                    return null;
                }
                catch (SocketException)
                {
                    // The peer gave up before it was accepted; take the next one.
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
                accepted.NoDelay = true;
                var connection = connections.Create(accepted);
                var ticket = new GateTicket(gate, counted);
                connection.Features.Set(ticket);
                if (counted is not null) connection.ConnectionClosed.Register(ticket.Release);
                return connection;
            }
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default)
        {
            socket.Dispose();
            return ValueTask.CompletedTask;
        }

        public ValueTask DisposeAsync()
        {
            socket.Dispose();
            connections.Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
