/*
 * Converts between the in-memory preference map and its JSON bytes, and picks a free name for a
 * corrupt file. Write sorts values into a section per type, and Read merges both sections back
 * into one map, so the type of a value is carried by the section it stands in. Failures to parse
 * or validate surface as FormatException, which the store catches to move the file aside.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zelquist.Desktop.Store;

/// <summary>
/// The preference file's format, one JSON object: {"ints": {key: number}, "strings": {key: text}}. Reading is
/// strict: anything else is a corrupt file, so the store moves it aside instead of reading half of it.
/// </summary>
public static class PreferenceFile
{
    public static byte[] Write(IReadOnlyDictionary<string, object> values)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            // Ordinal key order makes equal maps produce equal bytes. A value that is neither int
            // nor string is left out.
            foreach (var (key, value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                if (value is int i) w.WriteNumber(key, i);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (key, value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                if (value is string s) w.WriteString(key, s);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // The writer is disposed by now, which flushes its last bytes into the buffer.
        return buffer.ToArray();
    }

    /// <summary>Reads the file's bytes; throws <see cref="FormatException"/> when they are not a preference file.</summary>
    public static Dictionary<string, object> Read(ReadOnlySpan<byte> bytes)
    {
        // Both sections share this map, so a key present in both keeps the value read last.
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes.ToArray());
        }
        catch (JsonException e)
        {
            throw new FormatException($"not JSON: {e.Message}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
            // A section under another name must also be an object, but its entries match no case
            // below and are skipped.
            foreach (var section in root.EnumerateObject())
            {
                if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"'{section.Name}' is not an object");
                foreach (var entry in section.Value.EnumerateObject())
                {
                    switch (section.Name)
                    {
                        // Numbers outside the int range, such as 3000000000, and fractions such as
                        // 1.5 fail this guard and reach the throwing case.
                        case "ints" when entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out var i):
                            values[entry.Name] = i;
                            break;
                        case "strings" when entry.Value.ValueKind == JsonValueKind.String:
                            values[entry.Name] = entry.Value.GetString()!;
                            break;
                        case "ints" or "strings":
                            throw new FormatException($"bad value for '{entry.Name}' in '{section.Name}'");
                    }
                }
            }
        }
        return values;
    }

    /// <summary>The name a corrupt file is moved to: "prefs.json.corrupt-20261223T124501Z" (a counter if taken).</summary>
    public static string AsideName(string path, DateTime utcNow)
    {
        // The time is formatted as given, without conversion, so the caller must pass UTC for the
        // Z to be true.
        var stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var candidate = $"{path}.corrupt-{stamp}";
        var n = 1;
        var sb = new StringBuilder();
        while (File.Exists(candidate))
        {
            // The first name taken leads to the suffix -1, then -2, until one is free.
            sb.Clear().Append(path).Append(".corrupt-").Append(stamp).Append('-').Append(n++);
            candidate = sb.ToString();
        }
        return candidate;
    }
}
