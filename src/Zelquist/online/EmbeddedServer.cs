using System.Net;
using System.Net.Sockets;
using Zelquist.Server.Hosting;

namespace Zelquist.online;

/// <summary>
/// The game server inside the app: started when the configured server is this machine and nothing answers on its
/// port, so online play works with nothing else running. Every window of the user shares one server folder, so wins
/// and buddies do not depend on which window hosts; of two windows starting at once, the one that cannot take the
/// port connects to the other's server.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    /// <summary>How long a probe waits for something to answer on the port.</summary>
    public static readonly TimeSpan ProbeTimeout = TimeSpan.FromMilliseconds(500);

    private readonly string dataFolder;
    private readonly Action<string> log;
    private readonly Func<GameServerOptions, GameServerOptions> adjust;
    private readonly SemaphoreSlim gate = new(1, 1);
    private GameServer? running;

    /// <param name="adjust">Settings the app adds to the server's own (the sign-in providers it uses).</param>
    public EmbeddedServer(string dataFolder, Action<string> log, Func<GameServerOptions, GameServerOptions>? adjust = null)
    {
        this.dataFolder = dataFolder;
        this.log = log;
        this.adjust = adjust ?? (o => o);
    }

    /// <summary>The per-user folder of the embedded server's database ($XDG_DATA_HOME/zelquist/server).</summary>
    public static string DefaultFolder => Path.Combine(Desktop.Store.ProfileFolder.DataRoot(), Desktop.Store.ProfileFolder.ServerFolderName);

    /// <summary>Whether this window hosts the server now.</summary>
    public bool hosting => running != null;

    /// <summary>Makes sure a server answers on <paramref name="port"/> of this machine, starting one here if none does.</summary>
    public async Task EnsureAsync(string host, int port)
    {
        await gate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (running != null || await AnswersAsync(port).ConfigureAwait(false)) return;
            // The server's log lines go to standard error with the app's own.
            Environment.SetEnvironmentVariable("Logging__Console__LogToStandardErrorThreshold", "Trace");
            try
            {
                // The server's own settings (its appsettings, "Zelquist__" variables) apply, but it serves this
                // machine only, on the port the app connects to, with its store in the shared folder.
                // No metrics endpoint, and no waiting for games when the window quits: they end with it.
                var options = adjust(GameServerOptions.Load([]) with
                {
                    Host = "127.0.0.1", Port = port, DataFolder = dataFolder,
                    Telemetry = new Zelquist.Server.Telemetry.TelemetryOptions { Prometheus = false },
                    Shutdown = new ShutdownOptions { DrainSeconds = 0 },
                });
                running = await GameServer.StartAsync(options).ConfigureAwait(false);
                log($"local server: started on port {port} with its data in {dataFolder}");
            }
            catch (IOException e)
            {
                // Another window took the port first: its server is the one to use.
                log($"local server: port {port} is taken ({e.Message}); connecting to the server there");
            }
        }
        finally
        {
            gate.Release();
        }
    }

    private static async Task<bool> AnswersAsync(int port)
    {
        using var probe = new TcpClient();
        using var timeout = new CancellationTokenSource(ProbeTimeout);
        try
        {
            await probe.ConnectAsync(IPAddress.Loopback, port, timeout.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        var server = running;
        running = null;
        if (server != null) await server.DisposeAsync().ConfigureAwait(false);
    }
}
