using System.Net;
using System.Net.Sockets;

namespace Zelquist.LoadGen;

/// <summary>
/// Local addresses the sockets leave from, taken in turn, so more clients fit than one address has ports for.
/// Each address has its own handler whose connections are bound to it before connecting.
/// </summary>
public sealed class SourceAddresses
{
    private readonly HttpMessageInvoker[] invokers;
    private int next = -1;

    public SourceAddresses(IReadOnlyList<IPAddress> addresses)
    {
        Addresses = addresses;
        invokers = addresses.Select(Invoker).ToArray();
    }

    public IReadOnlyList<IPAddress> Addresses { get; }

    /// <summary>127.0.0.first to 127.0.0.last.</summary>
    public static SourceAddresses Loopback(int first, int last) =>
        new(Enumerable.Range(first, last - first + 1).Select(n => IPAddress.Parse($"127.0.0.{n}")).ToList());

    /// <summary>The handler of the next address in turn.</summary>
    public HttpMessageInvoker Next() => invokers[(uint)Interlocked.Increment(ref next) % invokers.Length];

    private static HttpMessageInvoker Invoker(IPAddress source) => new(new SocketsHttpHandler
    {
        UseProxy = false,
        PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new IPEndPoint(source, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    });
}
