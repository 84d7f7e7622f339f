using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zelquist.identity;

/// <summary>
/// The app's redirect address for one login: a listener on 127.0.0.1 with a port the system picks. It answers
/// the browser's return with a short page and hands back the whole address it was called with (code, state or
/// error); requests for other paths get 404 and are ignored.
/// </summary>
public sealed class LoopbackRedirect : IDisposable
{
    public const string CallbackPath = "/signed-in";
    private const int MaxHead = 16 * 1024;
    private static readonly TimeSpan IdleConnection = TimeSpan.FromSeconds(5);

    private readonly TcpListener listener;

    public LoopbackRedirect()
    {
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        port = ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public int port { get; }

    public string redirectUri => $"http://127.0.0.1:{port}{CallbackPath}";

    /// <summary>The address the browser came back with; throws <see cref="OperationCanceledException"/> on cancel.</summary>
    public async Task<string> WaitAsync(CancellationToken cancel)
    {
        while (true)
        {
            using var client = await listener.AcceptTcpClientAsync(cancel);
            var stream = client.GetStream();
            // A browser may open a connection it never uses; it must not hold up the one that brings the answer.
            using var quiet = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            quiet.CancelAfter(IdleConnection);
            string? target;
            try
            {
                target = await ReadTarget(stream, quiet.Token);
            }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
            {
                continue;
            }
            catch (IOException)
            {
                continue;
            }
            if (target != null && (target == CallbackPath || target.StartsWith(CallbackPath + "?", StringComparison.Ordinal)))
            {
                await Answer(stream, "200 OK", "<!doctype html><meta charset=utf-8><title>Zelquist</title>" +
                    "<p style=\"font:20px sans-serif\">Done. You can go back to the game.</p>", cancel);
                return $"http://127.0.0.1:{port}{target}";
            }
            await Answer(stream, "404 Not Found", "", cancel);
        }
    }

    // "GET /signed-in?code=... HTTP/1.1" -> "/signed-in?code=..."; null for anything else.
    private static async Task<string?> ReadTarget(NetworkStream stream, CancellationToken cancel)
    {
        var buffer = new byte[MaxHead];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(length), cancel);
            if (read == 0) break;
            length += read;
            if (Encoding.ASCII.GetString(buffer, 0, length).Contains("\r\n\r\n", StringComparison.Ordinal)) break;
        }
        var head = Encoding.ASCII.GetString(buffer, 0, length);
        var lineEnd = head.IndexOf("\r\n", StringComparison.Ordinal);
        var parts = (lineEnd < 0 ? head : head[..lineEnd]).Split(' ');
        return parts.Length == 3 && parts[0] == "GET" && parts[1].StartsWith('/') ? parts[1] : null;
    }

    private static async Task Answer(NetworkStream stream, string status, string html, CancellationToken cancel)
    {
        var body = Encoding.UTF8.GetBytes(html);
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: text/html; charset=utf-8\r\n" +
                                           $"Content-Length: {body.Length}\r\nConnection: close\r\nCache-Control: no-store\r\n\r\n");
        try
        {
            await stream.WriteAsync(head, cancel);
            await stream.WriteAsync(body, cancel);
        }
        catch (IOException)
        {
            // The browser went away; the address it brought is what counts.
        }
    }

    public void Dispose() => listener.Stop();
}
