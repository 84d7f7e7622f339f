using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zelquist.Core.online.services;

/// <summary>
/// One build's remote configuration: where the game server is, whether it is up, whether the build must or may
/// be updated, where feedback goes and whether adverts are shown. It travels as the text of one JSON object.
/// </summary>
public sealed record ConfigEntry(
    int LatestVersionCode,
    bool ForceUpdate,
    string MultiplayerLink,
    int MultiplayerPort,
    string InGameFeedback,
    string ServerRelease,
    bool ServerIsUp,
    bool IsAdsAllowed)
{
    /// <summary>The configuration key of a build: "version_" and its version code.</summary>
    public static string KeyFor(int versionCode) => "version_" + versionCode.ToString(CultureInfo.InvariantCulture);

    /// <summary>The entry's text; the flags read as integers travel as 1 or 0, "serverIsUp" as a JSON boolean.</summary>
    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("latestVersionCode", LatestVersionCode);
            json.WriteNumber("forceUpdate", ForceUpdate ? 1 : 0);
            json.WriteString("multiplayerLink", MultiplayerLink);
            json.WriteNumber("multiplayerPort", MultiplayerPort);
            json.WriteString("inGameFeedback", InGameFeedback);
            json.WriteString("serverRelease", ServerRelease);
            json.WriteBoolean("serverIsUp", ServerIsUp);
            json.WriteNumber("isAdsAllowed", IsAdsAllowed ? 1 : 0);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Reads an entry's text by the configuration's lenient rules (see <see cref="ConfigMembers"/>); null when the
    /// text is empty or not a JSON object.
    /// </summary>
    public static ConfigEntry? Read(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object) return null;
            return new ConfigEntry(
                ConfigMembers.Number(o, "latestVersionCode"),
                ConfigMembers.Number(o, "forceUpdate") == 1,
                ConfigMembers.Text(o, "multiplayerLink"),
                ConfigMembers.Number(o, "multiplayerPort"),
                ConfigMembers.Text(o, "inGameFeedback"),
                ConfigMembers.Text(o, "serverRelease"),
                ConfigMembers.Bool(o, "serverIsUp"),
                ConfigMembers.Number(o, "isAdsAllowed") == 1);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
