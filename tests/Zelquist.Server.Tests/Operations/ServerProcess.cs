/*
 * Starts the server in a child process on a free port with a temporary data folder, and gives
 * tests its address, output and exit code. StartAsync returns only after the server has printed
 * the address it listens on. A test then connects through Connect or GetAsync, and may call
 * Terminate followed by WaitExitAsync to watch a shutdown. DisposeAsync kills the process if it
 * still runs and deletes the folder, so anything to be read from there must be read before.
 */
using System.Diagnostics;

namespace Zelquist.Server.Tests.Operations;

/// <summary>
/// The server's own executable in a child process, with fast game timings: its metrics are its alone, and it can be
/// sent SIGTERM like a server under a supervisor.
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process process;
    /// <summary>
    /// Filled by the output handlers on other threads while tests read it, so the list itself
    /// serves as the lock.
    /// </summary>
    private readonly List<string> lines;

    private ServerProcess(Process process, List<string> lines, string folder, Uri address)
    {
        this.process = process;
        this.lines = lines;
        Folder = folder;
        Address = address;
        Http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
    }

    public string Folder { get; }
    public Uri Address { get; }
    public Uri Connect => new($"ws://{Address.Host}:{Address.Port}/connect");
    public HttpClient Http { get; }
    public bool HasExited => process.HasExited;
    /// <summary>
    /// Process throws if this is read before the process has ended, so wait for the exit first.
    /// </summary>
    public int ExitCode => process.ExitCode;

    /// <summary>What the server wrote to its standard output and error so far.</summary>
    public string Output { get { lock (lines) return string.Join('\n', lines); } }

    public static async Task<ServerProcess> StartAsync(IReadOnlyDictionary<string, string>? settings = null)
    {
        var folder = Directory.CreateTempSubdirectory("zelquist-process-").FullName;
        var dll = Path.Combine(AppContext.BaseDirectory, "Zelquist.Server.dll");
        // Port 0 lets the system pick a free port; the real one is known only from the server's
        // output.
        var info = new ProcessStartInfo("dotnet", [dll, "--port", "0", "--data", folder])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["Zelquist__WaveSeconds"] = "0.002";
        info.Environment["Zelquist__SettleSeconds"] = "0.004";
        info.Environment["Zelquist__RateLimitMessages"] = "5000";
        info.Environment["Zelquist__LogLevel"] = "Information";
        info.Environment.Remove("ZELQUIST_PORT");
        info.Environment.Remove("ZELQUIST_POSTGRES");
        // Applied last, so a test's own settings win over the fast timings above.
        foreach (var (name, value) in settings ?? new Dictionary<string, string>()) info.Environment[name] = value;
        var process = Process.Start(info)!;
        // Without this option the code awaiting the address could run on the thread that reads the
        // output and hold it up.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var output = new List<string>();
        void Read(string? line)
        {
            if (line is null) return;
            lock (output) output.Add(line);
            var at = line.IndexOf("listening on ", StringComparison.Ordinal);
            if (at >= 0 && line.StartsWith("Zelquist server", StringComparison.Ordinal))
                listening.TrySetResult(new Uri(line[(at + "listening on ".Length)..].Trim()));
        }
        process.OutputDataReceived += (_, e) => Read(e.Data);
        process.ErrorDataReceived += (_, e) => Read(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Watching the exit as well lets a server that crashes at startup fail the test at once
        // and not after 60 s.
        var exited = process.WaitForExitAsync();
        var first = await Task.WhenAny(listening.Task, exited, Task.Delay(TimeSpan.FromSeconds(60)));
        if (first != listening.Task)
        {
            if (!process.HasExited) process.Kill(true);
            throw new InvalidOperationException("the server did not start:\n" + string.Join('\n', output));
        }
        return new ServerProcess(process, output, folder, await listening.Task);
    }

    /// <summary>Asks the server to stop, as a supervisor does.</summary>
    public void Terminate()
    {
        // Process.Kill would end the server without a chance to drain, so the signal goes through
        // the system's kill command, which must exist on the machine. The wait below is for that
        // command and not for the server.
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
        kill.WaitForExit();
        if (kill.ExitCode != 0) throw new InvalidOperationException($"kill -TERM {process.Id} failed");
    }

    /// <summary>True when the process ended within <paramref name="within"/>.</summary>
    public async Task<bool> WaitExitAsync(TimeSpan within)
    {
        try
        {
            // A timeout ends only the waiting; the server keeps running and can be waited for
            // again.
            await process.WaitForExitAsync().WaitAsync(within);
            return true;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    public async Task<(int Status, string Body)> GetAsync(string path)
    {
        using var answer = await Http.GetAsync(path);
        return ((int)answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        if (!process.HasExited)
        {
            process.Kill(true);
            // The process must be gone before its folder is deleted, or it could still hold or
            // write files there.
            await process.WaitForExitAsync();
        }
        process.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
