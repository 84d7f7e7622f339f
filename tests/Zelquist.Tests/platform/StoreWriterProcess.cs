using System.Diagnostics;
using Zelquist.Desktop.Store;

namespace Zelquist.Tests.platform;

/// <summary>
/// A child process (this test assembly run as a program) that writes a counter and a matching text to a real
/// store as fast as it can, printing each value once it is flushed, until it is killed.
/// </summary>
public sealed class StoreWriterProcess : IDisposable
{
    public const string Verb = "store-writer";

    private readonly Process process;
    private int lastWritten = -1;

    private StoreWriterProcess(Process process)
    {
        this.process = process;
    }

    public static StoreWriterProcess Start(string folder)
    {
        var assembly = typeof(StoreWriterProcess).Assembly.Location;
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(assembly);
        info.ArgumentList.Add(Verb);
        info.ArgumentList.Add(folder);
        var p = Process.Start(info) ?? throw new InvalidOperationException("could not start the writer process");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return new StoreWriterProcess(p);
    }

    public void WaitUntilWritten(int minimumValue)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (lastWritten < minimumValue)
        {
            Assert.True(DateTime.UtcNow < deadline, $"the writer only reached {lastWritten}");
            var line = process.StandardOutput.ReadLine();
            Assert.True(line != null, "the writer process ended early");
            lastWritten = int.Parse(line!, System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit(30_000);
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }

    /// <summary>The child's loop. Only explicit flushes write, so both keys always land in one replace.</summary>
    public static int Run(string folder)
    {
        using var store = new FileKeyValueStore(folder, new Zelquist.Desktop.HostLog(_ => { }), TimeSpan.FromHours(1));
        for (var i = 0; ; i++)
        {
            store.SetInt("counter", i);
            store.SetString("text", $"value {i}");
            store.SetString("padding", new string((char)('a' + i % 26), 20_000 + i % 5000));
            store.Flush();
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
    }
}

public static class TestProgram
{
    /// <summary>The test assembly as a program: only the store writer runs this way.</summary>
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == StoreWriterProcess.Verb) return StoreWriterProcess.Run(args[1]);
        Console.Error.WriteLine("this is a test assembly; run it with dotnet test");
        return 2;
    }
}
