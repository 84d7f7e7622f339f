using Zelquist.Server.Hosting;

namespace Zelquist.Server.Tests.Live;

/// <summary>The real server on a free loopback port, with its own data folder and short timings.</summary>
public sealed class LiveServer : IAsyncDisposable
{
    private readonly string folder;

    private LiveServer(GameServer server, string folder)
    {
        Server = server;
        this.folder = folder;
    }

    public GameServer Server { get; }

    /// <summary>The server's data folder (its SQLite file is zelquist.db there).</summary>
    public string Folder => folder;
    public Uri Connect => Server.ConnectAddress;

    public static GameServerOptions FastOptions(string folder) => new()
    {
        Port = 0,
        DataFolder = folder,
        WaveSeconds = 0.002,
        SettleSeconds = 0.004,
        LogLevel = "Warning",
        // Games run hundreds of times faster here than with real cascades, and so do the moves per connection.
        RateLimitMessages = 5000,
    };

    public static async Task<LiveServer> StartAsync(Func<GameServerOptions, GameServerOptions>? adjust = null)
    {
        var folder = Directory.CreateTempSubdirectory("zelquist-live-").FullName;
        var options = FastOptions(folder);
        if (adjust is not null) options = adjust(options);
        return new LiveServer(await GameServer.StartAsync(options), folder);
    }

    /// <param name="from">Where the socket comes from (127.0.0.2 and up are held to the per-address limits).</param>
    public Task<TestClient> ClientAsync(string? identity = null, string? token = null, Edge.LoopbackSource? from = null) =>
        TestClient.ConnectAsync(Connect, identity ?? TestClient.NewIdentity(), token ?? TestClient.NewToken(), from?.Invoker);

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

/// <summary>One server per test class; the class's tests run one after another on it.</summary>
public sealed class LiveServerFixture : IAsyncLifetime
{
    public LiveServer Live { get; private set; } = null!;

    public async Task InitializeAsync() => Live = await LiveServer.StartAsync();

    public async Task DisposeAsync() => await Live.DisposeAsync();
}
