using Zelquist.Platform.Runtime;

namespace Zelquist.online.analytics;

/// <summary>
/// The engine's own analytics service, separate from the game's events: the start-up screen sends its one
/// custom event ("Game Started") here. Lines go to their own file beside the game's analytics.
/// </summary>
public static class EngineAnalytics
{
    public const string FileName = "engine-analytics.jsonl";

    private static readonly AppSlot<AnalyticsLog?> sinkSlot = new((AnalyticsLog?)null);

    public static AnalyticsLog? sink => App.CurrentOrNull is { } app ? sinkSlot.In(app) : null;

    public static AnalyticsLog Open(App app, string dataFolder)
    {
        sinkSlot.In(app)?.Dispose();
        var log = new AnalyticsLog(Path.Combine(dataFolder, FileName), [app.device.installSecret]);
        sinkSlot.Set(app, log);
        return log;
    }

    public static void CustomEvent(string eventName) => sink?.Event(eventName ?? "", "", "");
}
