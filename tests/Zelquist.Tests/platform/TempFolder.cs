/*
 * Gives tests a real directory that lives until Dispose, and a HostLog whose lines are kept in a
 * list for assertions.
 */
namespace Zelquist.Tests.platform;

/// <summary>A fresh folder under the system's temp folder, deleted afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The new Guid keeps tests that run in parallel out of each other's folders.
        path = Path.Combine(Path.GetTempPath(), "zelquist-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
    }

    public string path { get; }

    /// <summary>
    /// Only joins the path; nothing is created on disk.
    /// </summary>
    public string Sub(string name) => Path.Combine(path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Collects what the desktop side logs.</summary>
public sealed class LogLines
{
    public List<string> lines { get; } = new();
    public Zelquist.Desktop.HostLog log { get; }

    public LogLines()
    {
        log = new Zelquist.Desktop.HostLog(line =>
        {
            // Guards the list against log calls from several threads at once.
            lock (lines) lines.Add(line);
        });
    }
}
