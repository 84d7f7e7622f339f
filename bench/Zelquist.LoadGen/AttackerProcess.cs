using System.Diagnostics;

namespace Zelquist.LoadGen;

/// <summary>An attacker in its own process (each process may hold at most its open-file limit of sockets).</summary>
public sealed class AttackerProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly TaskCompletionSource<string> result = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile string last = "(nothing reported)";

    private AttackerProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                result.TrySetResult(last);
                return;
            }
            last = e.Data;
            if (e.Data.StartsWith("attacker result: ", StringComparison.Ordinal)) result.TrySetResult(e.Data);
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("  [attacker] " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int ProcessId => process.Id;

    /// <summary>Starts it at the given niceness (0 for none), to keep the attackers' own work off the server's cores on one machine.</summary>
    public static AttackerProcess Start(string dll, IEnumerable<string> args, int niceness)
    {
        var info = new ProcessStartInfo(niceness > 0 ? "nice" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (niceness > 0)
        {
            info.ArgumentList.Add("-n");
            info.ArgumentList.Add(niceness.ToString(System.Globalization.CultureInfo.InvariantCulture));
            info.ArgumentList.Add("dotnet");
        }
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        return new AttackerProcess(Process.Start(info) ?? throw new InvalidOperationException("could not start an attacker"));
    }

    /// <summary>Its counts so far (the latest line it printed).</summary>
    public string Latest => last;

    /// <summary>Its final counts, once it has run its time; its latest ones if it has not within the wait.</summary>
    public async Task<string> ResultAsync(TimeSpan wait) =>
        await Task.WhenAny(result.Task, Task.Delay(wait)) == result.Task ? result.Task.Result : last;

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        process.Dispose();
    }
}
