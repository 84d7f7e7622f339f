using System.Globalization;
using System.Text.Json;

namespace Zelquist.history;

/// <summary>
/// The profile's recent games, newest last, in one JSON file beside the preferences. At most <see cref="Keep"/>
/// are kept; a file that cannot be read is moved aside (never overwritten) and the history starts empty.
/// </summary>
public sealed class GameHistoryFile
{
    public const string FileName = "recent-games.json";
    public const int Keep = 50;

    private readonly Action<string> log;
    private readonly Func<DateTimeOffset> clock;

    public GameHistoryFile(string folder, Action<string> log, Func<DateTimeOffset>? clock = null)
    {
        path = Path.Combine(folder, FileName);
        this.log = log;
        this.clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    public string path { get; }

    /// <summary>The kept games, oldest first; empty when there is no file or it was unreadable.</summary>
    public List<GameRecord> Load() => Load(out _);

    // writable is false when an unreadable file is still in the way: writing would lose it.
    private List<GameRecord> Load(out bool writable)
    {
        writable = true;
        if (!File.Exists(path)) return new List<GameRecord>();
        try
        {
            var text = File.ReadAllText(path);
            var games = JsonSerializer.Deserialize(text, HistoryJson.Default.ListGameRecord);
            if (games == null || games.Exists(g => g == null || g.seats == null || g.moves == null || g.startBoard == null || g.finalBoard == null))
                throw new JsonException("a kept game lacks its seats, moves or boards");
            return games;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            writable = SetAside(e.Message);
            return new List<GameRecord>();
        }
    }

    /// <summary>Adds <paramref name="game"/> and drops the oldest beyond <see cref="Keep"/>; false (logged) when the file cannot be written.</summary>
    public bool Add(GameRecord game)
    {
        var games = Load(out var writable);
        if (!writable) return false;
        games.Add(game);
        if (games.Count > Keep) games.RemoveRange(0, games.Count - Keep);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(games, HistoryJson.Default.ListGameRecord));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"recent games: could not write {path}: {e.Message}");
            return false;
        }
    }

    private bool SetAside(string why)
    {
        var stamp = path + ".unreadable-" + clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = stamp;
        for (var n = 2; File.Exists(aside); n++) aside = stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: false);
            log($"recent games: {path} could not be read ({why}); kept as {aside}, starting a new list");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"recent games: {path} could not be read ({why}) nor moved aside ({e.Message}); it is left as it is");
            return false;
        }
    }
}
