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
        return ValueTask.FromResult<IConnectionListener>(new Listener(socket, connections, gate, refusals));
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
