using Zelquist.online.analytics;
using Zelquist.Platform.Runtime;

namespace Zelquist.online;

public sealed partial class FireBaseManager
{
    /// <summary>The file analytics events go to, in the profile's data folder.</summary>
    public const string AnalyticsFileName = "analytics.jsonl";

    private static readonly AppSlot<AnalyticsLog?> analyticsSlot = new((AnalyticsLog?)null);

    /// <summary>This app's analytics sink; null until the app has opened one.</summary>
    public static AnalyticsLog? analytics => App.CurrentOrNull is { } app ? analyticsSlot.In(app) : null;

    private static readonly AppSlot<AnalyticsUploader?> uploaderSlot = new((AnalyticsUploader?)null);

    private static readonly HttpClient uploadHttp = new() { Timeout = TimeSpan.FromSeconds(15) };

    /// <summary>This app's uploader of analytics events; null when the app uploads none.</summary>
    public static AnalyticsUploader? uploads => App.CurrentOrNull is { } app ? uploaderSlot.In(app) : null;

    /// <summary>Starts uploading the events of <paramref name="log"/>'s file; they go up once a server is known.</summary>
    public static void StartUploads(App app, AnalyticsLog log)
    {
        uploaderSlot.In(app)?.Dispose();
        uploaderSlot.Set(app, new AnalyticsUploader(uploadHttp, log.path, app.device.deviceUniqueIdentifier, [app.device.installSecret],
            interval: TimeSpan.FromSeconds(5)));
    }

    /// <summary>Stops the uploads of <paramref name="app"/>; what is left goes up at the next start.</summary>
    public static void StopUploads(App app)
    {
        uploaderSlot.In(app)?.Dispose();
        uploaderSlot.Set(app, null);
    }

    /// <summary>Opens the analytics sink of <paramref name="app"/> in <paramref name="dataFolder"/>.</summary>
    public static AnalyticsLog OpenAnalytics(App app, string dataFolder)
    {
        analyticsSlot.In(app)?.Dispose();
        // The install secret never reaches the analytics file, whoever passes it by mistake.
        var log = new AnalyticsLog(Path.Combine(dataFolder, AnalyticsFileName), [app.device.installSecret]);
        analyticsSlot.Set(app, log);
        return log;
    }

    /// <summary>
    /// One analytics event with one text parameter; callers with no parameter pass empty texts. Call it on the
    /// main thread; an event logged where no app runs is dropped with a log line.
    /// </summary>
    public static void LogEvent(string eventString, string paramname, string value)
    {
        var log = analytics;
        if (log == null)
        {
            AppLog.Line("analytics event dropped (no sink): " + eventString);
            return;
        }
        log.Event(eventString ?? "", paramname ?? "", value ?? "");
    }

    public static void SetUserProperty(string name, string property) =>
        analytics?.Record("user_property", ("name", name ?? ""), ("value", property ?? ""));

    public static void SetUserId(string userId) => analytics?.Record("user_id", ("value", userId ?? ""));
}
