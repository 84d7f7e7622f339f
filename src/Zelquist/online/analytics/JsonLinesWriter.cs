using System.Text;

namespace Zelquist.online.analytics;

/// <summary>
/// Appends lines to a file on its own writer thread, so a frame never waits for the disk. <see cref="Flush"/>
/// waits until every line written so far is on disk; <see cref="Dispose"/> flushes and stops the thread.
/// A file that cannot be written is reported once; its lines are dropped, the game goes on.
/// </summary>
public sealed class JsonLinesWriter : IDisposable
{
    private readonly object gate = new();
    private readonly Queue<string> pending = new();
    private readonly Thread thread;
    private long queued;
    private long done;
    private bool stopping;
    private bool failed;

    public JsonLinesWriter(string path)
    {
        this.path = path;
        thread = new Thread(Run) { IsBackground = true, Name = "jsonl " + Path.GetFileName(path) };
        thread.Start();
    }

    public string path { get; }

    /// <summary>Queues one line (without its line break); returns at once.</summary>
    public void WriteLine(string line)
    {
        lock (gate)
        {
            if (stopping) return;
            pending.Enqueue(line);
            queued++;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until every queued line has been written (or given up on), at most <paramref name="timeout"/>.</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(5));
        lock (gate)
        {
            var target = queued;
            while (done < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !thread.IsAlive) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    public void Dispose()
    {
        Flush();
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        thread.Join(TimeSpan.FromSeconds(5));
    }

    private void Run()
    {
        var batch = new List<string>();
        while (true)
        {
            lock (gate)
            {
                while (pending.Count == 0 && !stopping) Monitor.Wait(gate);
                if (pending.Count == 0 && stopping) return;
                batch.Clear();
                while (pending.Count > 0) batch.Add(pending.Dequeue());
            }
            Append(batch);
            lock (gate)
            {
                done += batch.Count;
                Monitor.PulseAll(gate);
            }
        }
    }

    private void Append(List<string> lines)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var text = new StringBuilder();
            foreach (var line in lines) text.Append(line).Append('\n');
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            var bytes = Encoding.UTF8.GetBytes(text.ToString());
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
            failed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (failed) return;
            failed = true;
            Console.Error.WriteLine($"analytics: cannot write {path}: {e.Message}; events are dropped until it can");
        }
    }
}
