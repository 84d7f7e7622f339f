using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Zelquist.Server.Tests.Cluster;

/// <summary>
/// The server's own executable as a child process in cluster mode, so it can be killed outright: its settings
/// come from the environment, its log lines are kept for the test to read.
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly string folder;
    private readonly ConcurrentQueue<string> lines = new();

    private ServerProcess(Process process, string folder)
    {
        this.process = process;
        this.folder = folder;
    }

    public Uri Connect { get; private set; } = null!;

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public IEnumerable<string> Lines => lines;

    /// <summary>Settings every process of one test cluster shares: Redis, PostgreSQL, fast cascades.</summary>
    public static Dictionary<string, string> ClusterSettings(string clusterId, string redis, string postgres) => new()
    {
        ["Zelquist__Cluster__Enabled"] = "true",
        ["Zelquist__Cluster__Redis"] = redis,
        ["Zelquist__Cluster__ClusterId"] = clusterId,
        ["Zelquist__Cluster__ServiceId"] = clusterId,
        ["Zelquist__PostgresConnectionString"] = postgres,
        ["Zelquist__WaveSeconds"] = "0.002",
        ["Zelquist__SettleSeconds"] = "0.004",
        ["Zelquist__RateLimitMessages"] = "5000",
        ["Zelquist__LogLevel"] = "Information",
    };

    /// <param name="launcher">A command the server runs under (as <c>ip netns exec NAME</c>), which must exec it in its place.</param>
    public static async Task<ServerProcess> StartAsync(IReadOnlyDictionary<string, string> settings, IReadOnlyList<string>? launcher = null)
    {
        var folder = Directory.CreateTempSubdirectory("zelquist-node-").FullName;
        var dll = Path.Combine(AppContext.BaseDirectory, "Zelquist.Server.dll");
        string[] command = [.. launcher ?? [], "dotnet", dll, "--port", "0", "--data", folder];
        var info = new ProcessStartInfo(command[0], command[1..])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in settings) info.Environment[name] = value;
        info.Environment["Zelquist__Cluster__SiloPort"] = FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        info.Environment["Zelquist__Cluster__GatewayPort"] = FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        info.Environment.Remove("ZELQUIST_PORT");
        info.Environment.Remove("ZELQUIST_POSTGRES");
        var process = Process.Start(info) ?? throw new InvalidOperationException("the server did not start");
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var server = new ServerProcess(process, folder);
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) server.lines.Enqueue(e.Data); };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) { listening.TrySetException(new InvalidOperationException("the server exited:\n" + string.Join('\n', server.lines))); return; }
            server.lines.Enqueue(e.Data);
            var at = e.Data.IndexOf("listening on ", StringComparison.Ordinal);
            if (at >= 0) listening.TrySetResult(new Uri(e.Data[(at + "listening on ".Length)..].Trim()));
        };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        try
        {
            var address = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
            server.Connect = new Uri($"ws://{address.Host}:{address.Port}/connect");
            return server;
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
    }

    /// <summary>Ends the process at once (SIGKILL): no shutdown, no goodbye to the cluster or its sockets.</summary>
    public async Task KillAsync()
    {
        process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
    }

    /// <summary>True once a log line holds the text.</summary>
    public bool Logged(string text) => lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        process.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
