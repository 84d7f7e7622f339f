using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Zelquist.LoadGen;

/// <summary>One server process of a cluster, started here with its own ports and data folder; killed outright when asked.</summary>
public sealed class ClusterNode : IAsyncDisposable
{
    private readonly Process process;
    private readonly string folder;
    private readonly ConcurrentQueue<string> lines = new();

    private ClusterNode(Process process, string folder)
    {
        this.process = process;
        this.folder = folder;
    }

    public Uri Connect { get; private set; } = null!;

    public IEnumerable<string> Lines => lines;

    public static async Task<ClusterNode> StartAsync(IReadOnlyDictionary<string, string> settings)
    {
        var folder = Directory.CreateTempSubdirectory("zelquist-recovery-").FullName;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Zelquist.Server.dll"), "--port", "0", "--data", folder }) info.ArgumentList.Add(a);
        foreach (var (k, v) in settings) info.Environment[k] = v;
        info.Environment["Zelquist__Cluster__SiloPort"] = FreePort().ToString(CultureInfo.InvariantCulture);
        info.Environment["Zelquist__Cluster__GatewayPort"] = FreePort().ToString(CultureInfo.InvariantCulture);
        var process = Process.Start(info) ?? throw new InvalidOperationException("could not start the server");
        var node = new ClusterNode(process, folder);
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) node.lines.Enqueue(e.Data); };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) { listening.TrySetException(new InvalidOperationException("the server exited:\n" + string.Join('\n', node.lines.TakeLast(40)))); return; }
            node.lines.Enqueue(e.Data);
            var at = e.Data.IndexOf("listening on ", StringComparison.Ordinal);
            if (at >= 0) listening.TrySetResult(new Uri(e.Data[(at + "listening on ".Length)..].Trim()));
        };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        try
        {
            var address = await listening.Task.WaitAsync(TimeSpan.FromSeconds(90));
            node.Connect = new Uri($"ws://{address.Host}:{address.Port}/connect");
            return node;
        }
        catch
        {
            await node.DisposeAsync();
            throw;
        }
    }

    /// <summary>SIGKILL: no shutdown, no goodbye to the cluster.</summary>
    public async Task KillAsync()
    {
        process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
    }

    /// <summary>Room keys this process logged as opened here.</summary>
    public HashSet<string> RoomsOpened()
    {
        const string marker = "Room ";
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in lines)
        {
            var at = line.IndexOf(" opened: private", StringComparison.Ordinal);
            if (at < 0) continue;
            var start = line.LastIndexOf(marker, at, StringComparison.Ordinal);
            if (start >= 0) keys.Add(line[(start + marker.Length)..at]);
        }
        return keys;
    }

    private static int FreePort()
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
