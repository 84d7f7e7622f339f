using System.IO.MemoryMappedFiles;

namespace Zelquist.LoadGen;

/// <summary>
/// When each room's last play was sent, readable by every worker process: a table in a shared memory file, one
/// slot per room key (its hash and a timestamp). The monotonic clock is the machine's, so a receiver in another
/// process measures against the sender's timestamp. Two rooms in one slot lose samples, never mix them up.
/// </summary>
public sealed unsafe class PlayTimes : IDisposable
{
    private const int Slots = 1 << 20;
    private readonly MemoryMappedFile file;
    private readonly MemoryMappedViewAccessor view;
    private readonly long* slots;

    private PlayTimes(MemoryMappedFile file)
    {
        this.file = file;
        view = file.CreateViewAccessor(0, Slots * 16L);
        byte* start = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        slots = (long*)(start + view.PointerOffset);
    }

    /// <summary>A table this process alone uses.</summary>
    public static PlayTimes Private() => new(MemoryMappedFile.CreateNew(null, Slots * 16L));

    /// <summary>The table in <paramref name="path"/> (made when missing), shared with the processes that open it too.</summary>
    public static PlayTimes Shared(string path) =>
        new(MemoryMappedFile.CreateFromFile(path, FileMode.OpenOrCreate, null, Slots * 16L, MemoryMappedFileAccess.ReadWrite));

    public void Mark(string key, long timestamp)
    {
        var (slot, tag) = Locate(key);
        Volatile.Write(ref slots[slot * 2 + 1], timestamp);
        Volatile.Write(ref slots[slot * 2], tag);
    }

    public bool TryGet(string key, out long timestamp)
    {
        var (slot, tag) = Locate(key);
        timestamp = Volatile.Read(ref slots[slot * 2 + 1]);
        return Volatile.Read(ref slots[slot * 2]) == tag && timestamp != 0;
    }

    private static (long Slot, long Tag) Locate(string key)
    {
        // FNV-1a over the key's characters: stable across processes, unlike string.GetHashCode.
        ulong h = 14695981039346656037;
        foreach (var c in key) h = (h ^ c) * 1099511628211;
        var hash = (long)h;
        return ((hash & long.MaxValue) % Slots, hash | 1);
    }

    public void Dispose()
    {
        view.SafeMemoryMappedViewHandle.ReleasePointer();
        view.Dispose();
        file.Dispose();
    }
}
