/*
 * Starts a worker under the dotnet host, sends it commands as lines and sorts what it prints:
 * status lines update a count, other lines queue until ExpectAsync takes them. Output arrives on
 * background threads, so the count is volatile and the lines pass through a channel. Await answers
 * in the order the worker prints them, because lines skipped in a search are gone.
 */
using System.Diagnostics;
using System.Threading.Channels;

namespace Zelquist.LoadGen;

/// <summary>The coordinator's handle on one worker process: commands go to its standard input, answers come back as lines.</summary>
public sealed class WorkerProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly Channel<string> lines = Channel.CreateUnbounded<string>();
    private volatile int connected;

    private WorkerProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of output; completing the channel makes a waiting ExpectAsync
            // throw once the queue is empty, not sit out its limit.
            if (e.Data is null) { lines.Writer.TryComplete(); return; }
            // "status 250" sets connected to 250 and is not queued, so ExpectAsync cannot wait for
            // it.
            if (e.Data.StartsWith("status ", StringComparison.Ordinal)) connected = int.Parse(e.Data[7..], System.Globalization.CultureInfo.InvariantCulture);
            else lines.Writer.TryWrite(e.Data);
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("  [worker] " + e.Data); };
        // Reading starts after both handlers are attached, so no early line is lost.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Its clients connected as of its last report.</summary>
    public int Connected => connected;

    public double CpuSeconds => ChildServer.CpuSecondsOf(process.Id);

    public static WorkerProcess Start(string dll, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add("--worker");
        foreach (var a in args) info.ArgumentList.Add(a);
        return new WorkerProcess(Process.Start(info) ?? throw new InvalidOperationException("could not start a worker"));
    }

    public void Send(string command)
    {
        process.StandardInput.WriteLine(command);
        process.StandardInput.Flush();
    }

    /// <summary>The words of the next line starting with <paramref name="word"/>, skipping others.</summary>
    public async Task<string[]> ExpectAsync(string word, TimeSpan within)
    {
        // One limit covers the whole search, however many lines are skipped; on expiry the read
        // throws OperationCanceledException.
        using var limit = new CancellationTokenSource(within);
        while (true)
        {
            var line = await lines.Reader.ReadAsync(limit.Token);
            var words = line.Split(' ');
            if (words[0] == word) return words;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The pipe may already be broken if the worker has exited; the wait below then returns at
        // once.
        try { Send("quit"); } catch (IOException) { }
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        try { await process.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException) { process.Kill(entireProcessTree: true); await process.WaitForExitAsync(); }
        process.Dispose();
    }
}
