/*
 * Starts a loopback web server whose /connect endpoint returns whatever it receives, with one
 * receive and then one send at a time per connection, and stays up until the host shuts down.
 */
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Zelquist.LoadGen;

/// <summary>The baseline: a bare Kestrel WebSocket endpoint that sends every frame back.</summary>
public static class EchoServer
{
    public static async Task RunAsync(int port)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        app.UseWebSockets();
        app.Map("/connect", async (HttpContext context) =>
        {
            if (!context.WebSockets.IsWebSocketRequest) { context.Response.StatusCode = 400; return; }
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            var buffer = new byte[8192];
            try
            {
                while (true)
                {
                    var result = await socket.ReceiveAsync(buffer.AsMemory(), context.RequestAborted);
                    if (result.MessageType == WebSocketMessageType.Close) break;
                    // Type and end flag are passed on with each piece, so a message over 8192
                    // bytes returns in parts yet stays one message: 10000 bytes may go back as
                    // 8192 and 1808.
                    await socket.SendAsync(buffer.AsMemory(0, result.Count), result.MessageType, result.EndOfMessage, context.RequestAborted);
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException) { }
        });
        await app.StartAsync();
        var address = app.Urls.First();
        // The server's address feature is read after StartAsync, when it holds the bound
        // addresses; with port 0 it shows the port the system picked.
        var bound = app.Services.GetService(typeof(Microsoft.AspNetCore.Hosting.Server.IServer)) as Microsoft.AspNetCore.Hosting.Server.IServer;
        var feature = bound?.Features.Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>();
        Console.WriteLine($"echo listening on {feature?.Addresses.FirstOrDefault() ?? address}");
        await app.WaitForShutdownAsync();
    }
}
