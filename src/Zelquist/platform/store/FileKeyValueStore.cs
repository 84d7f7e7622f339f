using Zelquist.Platform.Services;

namespace Zelquist.Desktop.Store;

/// <summary>
/// The preferences of one profile. Reads and writes go to a map in memory at once; a writer thread coalesces
/// changes and replaces "prefs.json" atomically (temporary file, fsync, rename), so a kill at any moment leaves
/// the old or the new file, never a torn one. A corrupt file is moved aside (never overwritten) and the store
/// starts empty; a folder that cannot be written leaves the store working in memory. Each problem is logged once.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore, IDisposable
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, object> values;
    private readonly object gate = new();
    private readonly object ioGate = new();
    private readonly AutoResetEvent changed = new(false);
    private readonly ManualResetEventSlim stopping = new(false);
    private readonly Thread writer;
    private readonly HostLog log;
    private readonly TimeSpan coalesce;
    private long version;
    private long writtenVersion;
    private bool disposed;

    public FileKeyValueStore(string folder, HostLog? log = null, TimeSpan? coalesce = null)
    {
        this.folder = folder;
        this.log = log ?? HostLog.Shared;
        this.coalesce = coalesce ?? TimeSpan.FromMilliseconds(200);
        path = Path.Combine(folder, FileName);
        values = Load();
        writer = new Thread(WriterLoop) { IsBackground = true, Name = "prefs writer" };
        writer.Start();
    }

    public string folder { get; }
    public string path { get; }
    public string tempPath => path + ".tmp";

    /// <summary>False when the file must not be written this run (it could not be read, or moved aside).</summary>
    public bool persistent { get; private set; } = true;

    /// <summary>Where a corrupt file was moved at start, if it was.</summary>
    public string? movedAside { get; private set; }

    /// <summary>Test hook: runs after the temporary file is written and flushed, before the rename.</summary>
    internal Action<string>? beforeReplace { get; set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Change(() =>
        {
            if (values.TryGetValue(key, out var old) && old is int i && i == value) return false;
            values[key] = value;
            return true;
        });
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Change(() =>
        {
            if (values.TryGetValue(key, out var old) && old is string s && s == value) return false;
            values[key] = value;
            return true;
        });
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key) => Change(() => values.Remove(key));

    public void DeleteAll() => Change(() =>
    {
        if (values.Count == 0) return false;
        values.Clear();
        return true;
    });

    /// <summary>Writes every change so far to the file now (on the calling thread).</summary>
    public void Flush() => WriteNow();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        stopping.Set();
        changed.Set();
        writer.Join();
        WriteNow();
        changed.Dispose();
        stopping.Dispose();
    }

    private void Change(Func<bool> mutate)
    {
        lock (gate)
        {
            if (!mutate()) return;
            version++;
        }
        if (!disposed) changed.Set();
        else WriteNow();
    }

    private void WriterLoop()
    {
        while (!stopping.IsSet)
        {
            changed.WaitOne();
            if (stopping.IsSet) return;
            // Let a burst of changes (a whole menu's worth of settings) land before writing once.
            if (stopping.Wait(coalesce)) return;
            WriteNow();
        }
    }

    private void WriteNow()
    {
        lock (ioGate)
        {
            Dictionary<string, object> snapshot;
            long snapshotVersion;
            lock (gate)
            {
                if (version == writtenVersion) return;
                snapshot = new Dictionary<string, object>(values, StringComparer.Ordinal);
                snapshotVersion = version;
            }
            if (!persistent) return;
            try
            {
                Directory.CreateDirectory(folder);
                var bytes = PreferenceFile.Write(snapshot);
                using (var temp = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    temp.Write(bytes);
                    temp.Flush(flushToDisk: true);
                }
                beforeReplace?.Invoke(tempPath);
                File.Move(tempPath, path, overwrite: true);
                writtenVersion = snapshotVersion;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Once("store-write:" + path,
                    $"cannot write the preferences to {path} ({e.Message}); this run keeps them in memory");
            }
        }
    }

    private Dictionary<string, object> Load()
    {
        var empty = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            if (File.Exists(tempPath)) File.Delete(tempPath); // a write that a crash cut short; the file holds the last good one
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: the next write replaces it.
        }
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return empty;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            persistent = false;
            log.Once("store-read:" + path, $"cannot read the preferences at {path} ({e.Message}); this run keeps them in memory and leaves the file alone");
            return empty;
        }
        try
        {
            return PreferenceFile.Read(bytes);
        }
        catch (FormatException e)
        {
            var aside = PreferenceFile.AsideName(path, DateTime.UtcNow);
            try
            {
                File.Move(path, aside);
                movedAside = aside;
                log.Once("store-corrupt:" + path, $"the preferences at {path} were unreadable ({e.Message}); moved to {aside}, starting empty");
            }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException)
            {
                persistent = false;
                log.Once("store-corrupt:" + path, $"the preferences at {path} are unreadable ({e.Message}) and could not be moved aside ({m.Message}); this run keeps them in memory and leaves the file alone");
            }
            return empty;
        }
    }
}
