/*
 * Relays bytes between test connections and one target, and can break and restore that link on
 * demand. AcceptAsync pairs each inbound connection with an outbound one and starts a pump for
 * each direction. CutAsync stops accepting and resets the open pairs; Restore listens again on the
 * same port and is meant to follow a completed cut, because the port must be free by then.
 */
using System.Net;
using System.Net.Sockets;

namespace Zelquist.Server.Tests.Cluster;

/// <summary>
/// A TCP relay to one server (a store, here), on loopback unless told otherwise, which the test can cut: every
/// connection through it is reset and new ones are refused until it is restored on the same port.
/// </summary>
public sealed class CuttableProxy : IAsyncDisposable
{
    private readonly IPEndPoint target;
    private readonly IPAddress listenOn;
    /// <summary>
    /// Holds both ends of every pair and is shared by the accept loop and CutAsync, so access goes
    /// through its lock. Pairs that ended by themselves stay listed until the next cut, which is
    /// why the cut has to cope with disposed clients.
    /// </summary>
    private readonly List<TcpClient> open = new();
    private TcpListener listener;
    private CancellationTokenSource running = new();
    private Task accepting;

    public CuttableProxy(IPEndPoint target, IPAddress? listenOn = null)
    {
        this.target = target;
        this.listenOn = listenOn ?? IPAddress.Loopback;
        // Port 0 lets the system choose a free port. The number is read back after Start and kept,
        // so clients can find the relay at the same address after a restore.
        listener = new TcpListener(this.listenOn, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        accepting = AcceptAsync(listener, running.Token);
    }

    public int Port { get; }

    public string Address => $"{listenOn}:{Port}";

    public async Task CutAsync()
    {
        running.Cancel();
        listener.Stop();
        // Waiting for the accept loop to end first means no new pair can be added after the list
        // is closed and cleared.
        await accepting;
        lock (open)
        {
            foreach (var client in open)
            {
                // A reset, as a lost route looks to the far end once it notices.
                try { client.Client?.LingerState = new LingerOption(true, 0); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
                client.Dispose();
            }
            open.Clear();
        }
    }

    public void Restore()
    {
        // A cancelled source cannot be reset, so the new accept loop gets a fresh one.
        running = new CancellationTokenSource();
        listener = new TcpListener(listenOn, Port);
        listener.Start();
        accepting = AcceptAsync(listener, running.Token);
    }

    private async Task AcceptAsync(TcpListener from, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient inbound;
            try { inbound = await from.AcceptTcpClientAsync(stop); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            var outbound = new TcpClient();
            try { await outbound.ConnectAsync(target, stop); }
            catch (Exception e) when (e is OperationCanceledException or SocketException)
            {
                // An unreachable target costs only this connection. The loop goes on, and ends at
                // its condition if the failure came from a cut.
                inbound.Dispose();
                outbound.Dispose();
                continue;
            }
            lock (open) open.AddRange([inbound, outbound]);
            _ = PumpAsync(inbound, outbound);
            _ = PumpAsync(outbound, inbound);
        }
    }

    private static async Task PumpAsync(TcpClient from, TcpClient to)
    {
        try
        {
            await from.GetStream().CopyToAsync(to.GetStream());
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or InvalidOperationException)
        {
        }
        // Whichever direction ends first closes both sockets, which also ends the pump running the
        // other way.
        from.Dispose();
        to.Dispose();
    }

    public async ValueTask DisposeAsync() => await CutAsync();
}
