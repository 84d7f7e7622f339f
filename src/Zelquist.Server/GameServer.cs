/*
 * Runs a small web host that answers "ok" on /health, with its host and port taken from defaults,
 * then ZELQUIST_PORT, then the arguments; StartAsync hands back an instance that is already
 * listening, and disposing it stops the host.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;

namespace Zelquist.Server;

/// <summary>Settings the server starts with; every one can come from the command line or the environment.</summary>
public sealed record GameServerOptions
{
    public string Host { get; init; } = "127.0.0.1";
    public int Port { get; init; } = 8888;

    public static GameServerOptions FromArgs(string[] args)
    {
        var options = new GameServerOptions();
        var port = Environment.GetEnvironmentVariable("ZELQUIST_PORT");
        // A missing or unparsable value leaves the default port in place.
        if (int.TryParse(port, out var p)) options = options with { Port = p };
        // Stopping one short of the end ignores a trailing flag with no value. Later pairs win:
        // with ZELQUIST_PORT=9000, "--port 9100" gives 9100, while "--port abc" keeps 9000.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--port" && int.TryParse(args[i + 1], out p)) options = options with { Port = p };
            if (args[i] == "--host") options = options with { Host = args[i + 1] };
        }
        return options;
    }
}

/// <summary>The game server as an object the app, the tests and the command line start and stop.</summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private GameServer(WebApplication app, string address)
    {
        this.app = app;
        Address = address;
    }

    public string Address { get; }

    public static async Task<GameServer> StartAsync(GameServerOptions options, CancellationToken cancel = default)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls($"http://{options.Host}:{options.Port}");
        var app = builder.Build();
        app.MapGet("/health", () => Results.Text("ok"));
        await app.StartAsync(cancel);
        // Read only after the start, when Urls holds the bound address; port 0 shows here as the
        // real port.
        var address = app.Urls.FirstOrDefault() ?? $"http://{options.Host}:{options.Port}";
        return new GameServer(app, address);
    }

    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
