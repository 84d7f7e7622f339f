using System.Diagnostics;
using System.Globalization;

namespace Zelquist.LoadGen;

/// <summary>A server in its own process, so its memory is its own; it prints its address on a line ending in "listening on URL".</summary>
public sealed class ChildServer : IAsyncDisposable
{
    private readonly Process process;
    private long peakRss;
    private readonly CancellationTokenSource sampling = new();
    private readonly Task sampler;

    private ChildServer(Process process, Uri address)
    {
        this.process = process;
        Address = address;
        sampler = Task.Run(SampleAsync);
    }

    public Uri Address { get; }
    public int ProcessId => process.Id;

    /// <summary>Highest resident memory seen, in bytes.</summary>
    public long PeakRss => Math.Max(peakRss, ReadStatus("VmHWM:"));
    public long CurrentRss => ReadStatus("VmRSS:");

    /// <summary>CPU seconds the process has used (user + system).</summary>
    public double CpuSeconds => CpuSecondsOf(process.Id);

    /// <summary>CPU seconds a process has used (user + system), from /proc; 0 once it is gone.</summary>
    public static double CpuSecondsOf(int processId)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{processId}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime are fields 14 and 15 of the whole line, in clock ticks (100 per second on Linux).
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    public static async Task<ChildServer> StartAsync(string dll, IEnumerable<string> args, IDictionary<string, string> environment)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in environment) info.Environment[k] = v;
        var process = Process.Start(info) ?? throw new InvalidOperationException("could not start " + dll);
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("  [server] " + e.Data); };
        process.BeginErrorReadLine();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (true)
        {
            var line = await process.StandardOutput.ReadLineAsync(limit.Token) ?? throw new InvalidOperationException("the server exited");
            var at = line.IndexOf("listening on ", StringComparison.Ordinal);
            if (at < 0) continue;
            var address = new Uri(line[(at + "listening on ".Length)..].Trim());
            _ = Task.Run(async () => { while (await process.StandardOutput.ReadLineAsync() is not null) { } });
            return new ChildServer(process, address);
        }
    }

    private async Task SampleAsync()
    {
        while (!sampling.IsCancellationRequested)
        {
            peakRss = Math.Max(peakRss, CurrentRss);
            try { await Task.Delay(250, sampling.Token); } catch (OperationCanceledException) { }
        }
    }

    private long ReadStatus(string field)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
            {
                if (!line.StartsWith(field, StringComparison.Ordinal)) continue;
                var kb = line[field.Length..].Trim().Split(' ')[0];
                return long.Parse(kb, CultureInfo.InvariantCulture) * 1024;
            }
        }
        catch (IOException) { }
        return 0;
    }

    public async ValueTask DisposeAsync()
    {
        sampling.Cancel();
        await sampler;
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        process.Dispose();
    }
}
