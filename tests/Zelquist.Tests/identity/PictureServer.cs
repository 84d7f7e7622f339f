/*
 * Serves one fixed reply per path on a free loopback port. The constructor finds the port, starts
 * the listener and launches Serve, which accepts requests and hands each to Answer on a task of
 * its own, so a slow reply does not hold up the others. Answer closes the response however the
 * reply ends. Dispose cancels the token, which ends a waiting reply, and closes the listener,
 * which ends the accept loop.
 */
using System.Net;
using System.Net.Sockets;
using SkiaSharp;

namespace Zelquist.Tests.identity;

/// <summary>An HTTP server on loopback that serves pictures good and bad: PNGs, a web page, huge and slow bodies, redirects.</summary>
public sealed class PictureServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();

    public PictureServer()
    {
        // HttpListener needs a port number in its prefix, so a probe bound to port 0 gets a free
        // one from the system. The probe must stop before the listener can take that port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        address = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(address + "/");
        listener.Start();
        _ = Task.Run(Serve);
    }

    public string address { get; }

    public static byte[] Png(int width, int height, SKColor color)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(color);
        using var image = SKImage.FromBitmap(bitmap);
        return image.Encode(SKEncodedImageFormat.Png, 100).ToArray();
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                // This call takes no token; closing the listener makes it throw, and that is the
                // normal way out of the loop.
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            switch (context.Request.Url!.AbsolutePath)
            {
                case "/wide.png":
                    await Body(response, "image/png", Png(300, 200, SKColors.Red));
                    break;
                case "/large.png":
                    await Body(response, "image/png", Png(600, 600, SKColors.Blue));
                    break;
                case "/page":
                    await Body(response, "text/html", "<html><body>not a picture</body></html>"u8.ToArray());
                    break;
                case "/huge":
                    // 3 MiB with its length announced, so a client can refuse it from the header
                    // alone.
                    await Body(response, "image/png", new byte[3 * 1024 * 1024]);
                    break;
                case "/huge-chunked":
                    // Without an announced length the client has to count while reading: 16 chunks
                    // of 256 KiB come to 4 MiB.
                    response.SendChunked = true;
                    response.ContentType = "image/png";
                    var chunk = new byte[256 * 1024];
                    for (var i = 0; i < 16 && !stop.IsCancellationRequested; i++) await response.OutputStream.WriteAsync(chunk);
                    break;
                case "/slow":
                    // The token lets Dispose end the wait early.
                    await Task.Delay(TimeSpan.FromSeconds(5), stop.Token);
                    await Body(response, "image/png", Png(64, 64, SKColors.Green));
                    break;
                case "/to-wide":
                    response.StatusCode = 302;
                    response.RedirectLocation = address + "/wide.png";
                    break;
                case "/to-elsewhere":
                    response.StatusCode = 302;
                    // Names under .invalid never resolve, and the target is plain http away from
                    // loopback.
                    response.RedirectLocation = "http://pictures.example.invalid/wide.png";
                    break;
                default:
                    response.StatusCode = 404;
                    break;
            }
        }
        catch (Exception e) when (e is HttpListenerException or IOException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            // Close can throw too when the client has gone or the listener is closed; nobody
            // awaits this task, so the exception ends here.
            try { response.Close(); } catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
        }
    }

    private static async Task Body(HttpListenerResponse response, string type, byte[] body)
    {
        response.ContentType = type;
        // The length has to be set before the first write, which sends the headers.
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
    }
}
