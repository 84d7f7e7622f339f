using System.Text.Json;
using Zelquist.Platform.Runtime;

namespace Zelquist.settings;

/// <summary>
/// The remote-configuration file shipped beside the app ("remote-config.json": an object of entries
/// "version_" + code, each a text holding a JSON object). It gives the values until the server's fetch
/// replaces them.
/// </summary>
public static class DefaultRemoteConfig
{
    public const string FileName = "remote-config.json";

    /// <summary>The file shipped beside the app.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "settings", FileName);

    /// <summary>The file this app reads its default configuration from; "" reads none (the host chooses).</summary>
    public static readonly AppSlot<string> path = new("");

    /// <summary>The entry text for a version code in a configuration file's text; empty when missing.</summary>
    public static string EntryFor(string fileText, int versionCode)
    {
        try
        {
            using var doc = JsonDocument.Parse(fileText);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "";
            if (!doc.RootElement.TryGetProperty(RemoteConfigEntry.KeyFor(versionCode), out var entry)) return "";
            return entry.ValueKind switch
            {
                JsonValueKind.String => entry.GetString() ?? "",
                JsonValueKind.Object => entry.GetRawText(),
                _ => "",
            };
        }
        catch (JsonException)
        {
            return "";
        }
    }

    /// <summary>Reads the shipped file and applies this build's entry; a missing or bad file changes nothing.</summary>
    public static bool ApplyShipped(int versionCode) => ApplyFile(path.Value, versionCode, GameManager.remoteConfig);

    /// <summary>This build's entry in the shipped file; empty when there is no file or no entry.</summary>
    public static string ShippedEntry(int versionCode) => ReadEntry(path.Value, versionCode);

    /// <summary>Applies this build's entry of the file at <paramref name="file"/> to <paramref name="target"/>; a missing or bad file changes nothing.</summary>
    public static bool ApplyFile(string file, int versionCode, RemoteConfigState target)
    {
        var entry = ReadEntry(file, versionCode);
        return entry.Length > 0 && RemoteConfigEntry.Apply(entry, target, versionCode);
    }

    private static string ReadEntry(string file, int versionCode)
    {
        if (file.Length == 0) return "";
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AppLog.Line("no shipped remote configuration: " + e.Message);
            return "";
        }
        var entry = EntryFor(text, versionCode);
        if (entry.Length == 0) AppLog.Line("shipped remote configuration has no entry " + RemoteConfigEntry.KeyFor(versionCode));
        return entry;
    }
}
