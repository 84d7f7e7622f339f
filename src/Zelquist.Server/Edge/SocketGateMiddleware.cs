using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Zelquist.Server.Edge;

/// <summary>
/// The first step of every listener: a socket over its address's limits is closed before a byte of TLS or HTTP is
/// read. Sockets from the gated listener were checked at accept and carry their ticket; this hands it back when the
/// connection ends (and checks any socket that came another way).
/// </summary>
public sealed class SocketGateMiddleware(SocketGate gate, RefusalLog refusals)
{
    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        if (connection.RemoteEndPoint is not IPEndPoint peer)
        {
            await next(connection);
            return;
        }
        var ticket = connection.Features.Get<GateTicket>();
        if (ticket is null)
        {
            var refusal = gate.TryOpen(peer.Address, out var counted);
            if (refusal != Refusal.None)
            {
                refusals.Refused(peer.Address, refusal);
                connection.Abort(new ConnectionAbortedException(refusal.ToString()));
                return;
            }
            ticket = new GateTicket(gate, counted);
        }
        try
        {
            await next(connection);
        }
        finally
        {
            ticket.Release();
        }
    };
}
