using System.Globalization;
using System.Text.Json;
using Zelquist.Core.online.services;

namespace Zelquist.settings;

/// <summary>
/// Reads one remote-configuration entry (a JSON object in a text) by the configuration's reading rules (the
/// lenient member readers the server shares, <see cref="ConfigMembers"/>) and copies its members into the
/// process-wide values.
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
            target.latestVersionCode = ConfigMembers.Number(o, "latestVersionCode");
            target.isUpdateAvailable = currentVersionCode < target.latestVersionCode;
            target.isForceUpdateAvailable = ConfigMembers.Number(o, "forceUpdate") == 1;
            var host = ConfigMembers.Text(o, "multiplayerLink");
            target.multiplayerLink = host.Length == 0 ? "error" : host;
            target.multiplayerLinkPort = ConfigMembers.Number(o, "multiplayerPort");
            target.feedbackLink = ConfigMembers.Text(o, "inGameFeedback");
            target.serverRelease = ConfigMembers.Text(o, "serverRelease");
            target.serverIsUp = ConfigMembers.Bool(o, "serverIsUp");
            target.isAdsAllowed = ConfigMembers.Number(o, "isAdsAllowed") == 1;
            return true;
        }
    }
}
