using System.Globalization;
using System.Text.Json;

namespace Zelquist.Server.Storage;

/// <summary>
/// The outbox's file: the whole list of pending results as one JSON document, replaced as a whole (written to a
/// temporary file, flushed to disk, renamed over the old one), so a process killed at any moment leaves
/// either the old list or the new one.
/// </summary>
public sealed class ResultOutboxFile(string path)
{
    public string Path { get; } = path;

    private string TemporaryPath => Path + ".tmp";

    /// <summary>The results written last; none when there is no file. A file that cannot be read throws <see cref="InvalidDataException"/>.</summary>
    public List<PendingResult> Read()
    {
        if (File.Exists(TemporaryPath)) File.Delete(TemporaryPath);
        if (!File.Exists(Path)) return [];
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(Path));
            var results = new List<PendingResult>();
            foreach (var item in document.RootElement.GetProperty("results").EnumerateArray())
            {
                var seats = item.GetProperty("seats").EnumerateArray()
                    .Select(s => new SeatResult(Text(s, "player"), s.GetProperty("won").GetBoolean()))
                    .ToList();
                var finishedAt = DateTimeOffset.Parse(Text(item, "finishedAt"), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
                results.Add(new PendingResult(Text(item, "game"), seats, finishedAt));
            }
            return results;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException($"{Path} is not a readable result outbox: {e.Message}", e);
        }
    }

    /// <summary>Moves an unreadable file out of the way, keeping it for a person to look at; returns where it went.</summary>
    public string SetAside(DateTimeOffset now)
    {
        var aside = $"{Path}.corrupt-{now.UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}";
        File.Move(Path, aside);
        return aside;
    }

    /// <summary>Replaces the file with these results; on disk when it completes.</summary>
    public async Task WriteAsync(IReadOnlyList<PendingResult> results, CancellationToken cancel)
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        await using (var stream = new FileStream(TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None, 4096, useAsync: true))
        {
            await using (var writer = new Utf8JsonWriter(stream))
            {
                writer.WriteStartObject();
                writer.WriteStartArray("results");
                foreach (var result in results)
                {
                    writer.WriteStartObject();
                    writer.WriteString("game", result.GameId);
                    writer.WriteString("finishedAt", result.FinishedAt.ToString("O", CultureInfo.InvariantCulture));
                    writer.WriteStartArray("seats");
                    foreach (var seat in result.Seats)
                    {
                        writer.WriteStartObject();
                        writer.WriteString("player", seat.PlayerId);
                        writer.WriteBoolean("won", seat.Won);
                        writer.WriteEndObject();
                    }
                    writer.WriteEndArray();
                    writer.WriteEndObject();
                }
                writer.WriteEndArray();
                writer.WriteEndObject();
            }
            await stream.FlushAsync(cancel);
            stream.Flush(flushToDisk: true);
        }
        File.Move(TemporaryPath, Path, overwrite: true);
    }

    private static string Text(JsonElement element, string name) =>
        element.GetProperty(name).GetString() ?? throw new InvalidOperationException($"\"{name}\" is null");
}
