using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Zelquist.Server.Edge;

/// <summary>
/// The first step of every listener: a socket over its address's limits is closed before a byte of TLS or HTTP is
/// read, so an attacker's sockets cost an accept and a close and nothing more.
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
        var refusal = gate.TryOpen(peer.Address, out var counted);
        if (refusal != Refusal.None)
        {
            refusals.Refused(peer.Address, refusal);
            connection.Abort(new ConnectionAbortedException(refusal.ToString()));
            return;
        }
        try
        {
            await next(connection);
        }
        finally
        {
            gate.Close(counted);
        }
    };
}
