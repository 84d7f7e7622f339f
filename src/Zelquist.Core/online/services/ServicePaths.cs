namespace Zelquist.Core.online.services;

/// <summary>The HTTP paths of the game server's services, relative to its address.</summary>
public static class ServicePaths
{
    /// <summary>GET with "?version=" and the build's version code: the configuration answer for that build.</summary>
    public const string Configuration = "/services/config";

    /// <summary>POST of an <see cref="AnalyticsBatch"/>; answered with an <see cref="AnalyticsReceipt"/>.</summary>
    public const string Analytics = "/services/analytics";

    /// <summary>The push channel: a WebSocket the app holds open; it speaks first with a <see cref="PushHello"/>.</summary>
    public const string Push = "/services/push";

    /// <summary>POST of a <see cref="ShortLinkRequest"/>: a short link for a room's long link.</summary>
    public const string Links = "/services/links";

    /// <summary>The short path a short link points at, followed by its code; a GET answers a <see cref="ShortLinkTarget"/>.</summary>
    public const string ShortPath = "/l/";

    /// <summary>POST of a <see cref="FeedbackBody"/>: one player's feedback.</summary>
    public const string Feedback = "/services/feedback";

    /// <summary>GET: the house adverts, an <see cref="AdvertList"/>.</summary>
    public const string Adverts = "/services/adverts";

    /// <summary>The query parameter that names the build's version code.</summary>
    public const string VersionParameter = "version";

    /// <summary>The configuration address of a build on a server.</summary>
    public static string ConfigurationFor(int versionCode) =>
        Configuration + "?" + VersionParameter + "=" + versionCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
