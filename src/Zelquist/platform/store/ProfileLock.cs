namespace Zelquist.Desktop.Store;

/// <summary>
/// Keeps a second window off a profile folder: an exclusive lock on "profile.lock" for as long as the window
/// runs. The system drops the lock when the process ends, however it ends, so a crash never leaves a stale lock.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    public const string FileName = "profile.lock";

    /// <summary>The holder's process id, beside the lock (the locked file itself cannot be read by others).</summary>
    public const string OwnerFileName = "profile.owner";

    private readonly FileStream stream;

    private ProfileLock(FileStream stream, string path)
    {
        this.stream = stream;
        this.path = path;
    }

    public string path { get; }

    public enum Outcome { Acquired, InUse, Unavailable }

    /// <summary>
    /// Tries to take the lock. InUse: another window holds it (<paramref name="owner"/> tells its pid when known).
    /// Unavailable: the folder cannot hold a lock file (not writable); the caller runs without one.
    /// </summary>
    public static Outcome TryAcquire(string folder, out ProfileLock? taken, out string owner)
    {
        taken = null;
        owner = "";
        var file = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Outcome.Unavailable;
        }

        FileStream? stream = null;
        try
        {
            stream = new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            taken = new ProfileLock(stream, file);
            WriteOwner(Path.Combine(folder, OwnerFileName));
            return Outcome.Acquired;
        }
        catch (UnauthorizedAccessException)
        {
            stream?.Dispose();
            return Outcome.Unavailable;
        }
        catch (IOException)
        {
            stream?.Dispose();
            owner = ReadOwner(Path.Combine(folder, OwnerFileName));
            return File.Exists(file) ? Outcome.InUse : Outcome.Unavailable;
        }
    }

    private static void WriteOwner(string file)
    {
        try
        {
            File.WriteAllText(file, Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the second window's message loses the process id.
        }
    }

    private static string ReadOwner(string file)
    {
        try
        {
            var text = File.ReadAllText(file).Trim();
            return text.Length > 0 && text.All(char.IsAsciiDigit) ? text : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    public void Dispose() => stream.Dispose();
}
