using System.Globalization;
using Zelquist.Core.online.services;

namespace Zelquist.Server.Services;

/// <summary>The configuration entry of each build: the default entry with that version code's changes.</summary>
public sealed class RemoteConfiguration(ConfigurationOptions options, PublicAddress address, string serverRelease)
{
    /// <summary>Where the app sends feedback unless the settings name another address.</summary>
    public const string FeedbackPath = ServicePaths.Feedback;

    public ConfigEntry EntryFor(int versionCode)
    {
        var changes = options.Versions.GetValueOrDefault(versionCode.ToString(CultureInfo.InvariantCulture)) ?? new VersionConfiguration();
        var feedback = FirstSet(changes.FeedbackAddress, options.FeedbackAddress) ?? address.HttpAddress(FeedbackPath);
        return new ConfigEntry(
            changes.LatestVersionCode ?? options.LatestVersionCode,
            changes.ForceUpdate ?? options.ForceUpdate,
            address.Host,
            address.Port,
            feedback,
            FirstSet(changes.ServerRelease, options.ServerRelease) ?? serverRelease,
            changes.ServerIsUp ?? options.ServerIsUp,
            changes.AdsAllowed ?? options.AdsAllowed);
    }

    /// <summary>The endpoint's answer for one build: its key and its entry's text.</summary>
    public string AnswerFor(int versionCode) =>
        ConfigAnswer.Write(new Dictionary<string, string> { [ConfigEntry.KeyFor(versionCode)] = EntryFor(versionCode).ToJson() });

    private static string? FirstSet(params string?[] values) => values.FirstOrDefault(v => !string.IsNullOrWhiteSpace(v));
}
