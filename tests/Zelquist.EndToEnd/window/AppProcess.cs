using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

namespace Zelquist.EndToEnd.window;

/// <summary>The built game (Zelquist.dll beside this test) started as a child process with its own data folder.</summary>
public sealed class AppProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();

    private AppProcess(Process process)
    {
        this.process = process;
    }

    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "Zelquist.dll");

    public static AppProcess Start(string dataDir, params string[] args) => Start(dataDir, new Dictionary<string, string?>(), args);

    public static AppProcess Start(string dataDir, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var withData = new Dictionary<string, string?>(environment);
        withData.TryAdd("ZELQUIST_DATA_DIR", dataDir);
        return StartProgram("dotnet", dataDir, withData, [AppDll, .. args]);
    }

    /// <summary>Any build of the app (or a command that starts it) in <paramref name="workingDirectory"/>; a null value removes a variable.</summary>
    public static AppProcess StartProgram(string program, string workingDirectory, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach (var (k, v) in environment) info.Environment[k] = v;
        var p = new Process { StartInfo = info };
        var app = new AppProcess(p);
        p.OutputDataReceived += (_, e) => app.Append(e.Data);
        p.ErrorDataReceived += (_, e) => app.Append(e.Data);
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return app;
    }

    private void Append(string? line)
    {
        if (line == null) return;
        lock (output) output.AppendLine(line);
    }

    public string text
    {
        get
        {
            lock (output) return output.ToString();
        }
    }

    public int pid => process.Id;

    /// <summary>Waits for the exit; kills the process and fails the test when it takes too long.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the app did not exit within {timeout.TotalSeconds} s; output:\n{text}");
        }
        process.WaitForExit(); // drains the output readers
        return process.ExitCode;
    }

    public void Terminate() => Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])?.WaitForExit();

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }

    /// <summary>Waits until the output holds <paramref name="expected"/>; fails the test with the output when it does not come.</summary>
    public void WaitForOutput(string expected, TimeSpan patience)
    {
        var deadline = DateTime.UtcNow + patience;
        while (!text.Contains(expected, StringComparison.Ordinal))
        {
            if (process.HasExited)
            {
                process.WaitForExit(); // drains the output readers
                Assert.True(text.Contains(expected, StringComparison.Ordinal), $"the app exited without printing '{expected}'; output:\n{text}");
                return;
            }
            Assert.True(DateTime.UtcNow < deadline, $"the app never printed '{expected}'; output:\n{text}");
            Thread.Sleep(100);
        }
    }

    /// <summary>Waits until the app prints the "room: KEY" line of a room it created; returns the key.</summary>
    public string WaitForRoomKey()
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        Match room;
        while (!(room = RoomLine.Match(text)).Success)
        {
            Assert.True(DateTime.UtcNow < deadline, "no room key was printed:\n" + text);
            Thread.Sleep(100);
        }
        return room.Groups[1].Value;
    }

    private static readonly Regex RoomLine = new(@"room: ([A-Za-z0-9]+)", RegexOptions.Compiled);

    /// <summary>An address on this machine where nothing listens now, for a server a window hosts.</summary>
    public static string FreeServerAddress()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return "127.0.0.1:" + port;
    }
}
