/*
 * Starts a GameServer with very short wave and settle times on a temporary data folder, and writes
 * the configuration text that leads an app to it. StartAsync builds the options, starts the server
 * and wraps it with its folder, and Config then names the port in use. Disposal stops the server
 * before deleting the folder it works in.
 */
using Zelquist.Server.Hosting;

namespace Zelquist.Tests.online.live;

/// <summary>The real game server in this process on a free loopback port, with its own data folder and fast cascades.</summary>
public sealed class LiveGameServer : IAsyncDisposable
{
    private readonly string folder;

    private LiveGameServer(GameServer server, string folder)
    {
        this.server = server;
        this.folder = folder;
    }

    public GameServer server { get; }
    /// <summary>
    /// Port 0 lets the system choose, so the real number is known only from the started server's
    /// address.
    /// </summary>
    public int port => server.Address.Port;

    public static async Task<LiveGameServer> StartAsync(double lobbySeconds = 30, int port = 0, string serverRelease = "1",
        Func<GameServerOptions, GameServerOptions>? adjust = null)
    {
        var folder = Directory.CreateTempSubdirectory("zelquist-app-live-").FullName;
        var options = new GameServerOptions
        {
            Port = port, DataFolder = folder, WaveSeconds = 0.002, SettleSeconds = 0.004, LogLevel = "Warning",
            RateLimitMessages = 5000, LobbyCountdownSeconds = lobbySeconds, ServerRelease = serverRelease,
        };
        // The caller's adjustment comes last and so can override every option set above.
        var server = await GameServer.StartAsync(adjust?.Invoke(options) ?? options);
        return new LiveGameServer(server, folder);
    }

    /// <summary>A shipped-configuration text that names this server.</summary>
    public string Config() => ConfigFor("127.0.0.1", port);

    /// <summary>
    /// The entry's value is JSON held inside a JSON string, hence the double escaping. The host is
    /// inserted as it is and must need no escaping. The release is "1" here whatever StartAsync was
    /// given.
    /// </summary>
    public static string ConfigFor(string host, int port) =>
        "{\"" + Zelquist.settings.RemoteConfigEntry.KeyFor(Zelquist.menu.Loader.GetVersionCode()) + "\": \"{\\\"latestVersionCode\\\": 1, \\\"forceUpdate\\\": 0, \\\"multiplayerLink\\\": \\\"" + host
        + "\\\", \\\"multiplayerPort\\\": " + port + ", \\\"serverRelease\\\": \\\"1\\\", \\\"serverIsUp\\\": true, \\\"isAdsAllowed\\\": 0}\"}";

    public async ValueTask DisposeAsync()
    {
        await server.DisposeAsync();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
