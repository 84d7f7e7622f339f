using System.Globalization;
using System.Text.Json;

namespace Zelquist.settings;

/// <summary>
/// Reads one remote-configuration entry (a JSON object in a text) by the configuration's reading rules and
/// copies its members into the process-wide values.
/// </summary>
public static class RemoteConfigEntry
{
    /// <summary>The configuration key of a build: "version_" and its version code.</summary>
    public static string KeyFor(int versionCode) => "version_" + versionCode.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Copies the members of <paramref name="entryText"/> into <paramref name="target"/>; an empty host becomes
    /// "error". Text that is not a JSON object sets the host to "error" and leaves the rest. Returns whether the
    /// entry was an object.
    /// </summary>
    public static bool Apply(string? entryText, RemoteConfigState target, int currentVersionCode)
    {
        JsonDocument? doc = null;
        try
        {
            if (!string.IsNullOrWhiteSpace(entryText)) doc = JsonDocument.Parse(entryText);
        }
        catch (JsonException)
        {
            doc = null;
        }
        using (doc)
        {
            if (doc == null || doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                target.multiplayerLink = "error";
                return false;
            }
            var o = doc.RootElement;
            target.latestVersionCode = Int(o, "latestVersionCode");
            target.isUpdateAvailable = currentVersionCode < target.latestVersionCode;
            target.isForceUpdateAvailable = Int(o, "forceUpdate") == 1;
            var host = Text(o, "multiplayerLink");
            target.multiplayerLink = host.Length == 0 ? "error" : host;
            target.multiplayerLinkPort = Int(o, "multiplayerPort");
            target.feedbackLink = Text(o, "inGameFeedback");
            target.serverRelease = Text(o, "serverRelease");
            target.serverIsUp = Bool(o, "serverIsUp");
            target.isAdsAllowed = Int(o, "isAdsAllowed") == 1;
            return true;
        }
    }

    /// <summary>A JSON number (fraction cut off) or a text of decimal digits; anything else reads 0.</summary>
    public static int Int(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v)) return 0;
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                if (v.TryGetInt32(out var i)) return i;
                if (v.TryGetDouble(out var d) && d is > int.MinValue and < int.MaxValue) return (int)Math.Truncate(d);
                return 0;
            case JsonValueKind.String:
                var s = v.GetString() ?? "";
                if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
                return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f is > int.MinValue and < int.MaxValue
                    ? (int)Math.Truncate(f)
                    : 0;
            default:
                return 0;
        }
    }

    /// <summary>true/"true" and any other non-empty value are true; false/"false", missing or empty are false.</summary>
    public static bool Bool(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v)) return false;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False or JsonValueKind.Null or JsonValueKind.Undefined => false,
            JsonValueKind.String => (v.GetString() ?? "") is var s && s.Length > 0 && !s.Equals("false", StringComparison.OrdinalIgnoreCase),
            _ => true,
        };
    }

    /// <summary>A text member's value (a number as its decimal text); empty when missing.</summary>
    public static string Text(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v)) return "";
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? "",
            JsonValueKind.Number => v.GetRawText(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => "",
        };
    }
}
