using System.Collections;
using System.Runtime.InteropServices;
using System.Text;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Runtime;

namespace Zelquist.settings;

/// <summary>Feedback to the feedback endpoint and the app's store page.</summary>
public sealed partial class GameManager
{
    /// <summary>The store link the rate request and the like button open.</summary>
    public const string StoreLink = "market://details?id=com.quorvane.plimsett";

    /// <summary>The web address the store link stands for on the desktop (a setting).</summary>
    public static readonly AppSlot<string> storePageAddress =
        new("https://play.google.com/store/apps/details?id=com.quorvane.plimsett");

    private static readonly AppSlot<HttpClient> httpSlot = new(() => new HttpClient { Timeout = TimeSpan.FromSeconds(20) });

    /// <summary>Opens the app's store page.</summary>
    public static void ShowReview() => OpenStoreLink(StoreLink);

    /// <summary>Opens a "market://" link as its store web page; a failure stays quiet.</summary>
    public static void OpenStoreLink(string link)
    {
        var url = link.StartsWith("market://", StringComparison.Ordinal) ? storePageAddress.Value : link;
        try
        {
            if (!App.Current.device.OpenUrl(url)) AppLog.Line("store page not opened: " + url);
        }
        catch (Exception e)
        {
            AppLog.Line("store page not opened: " + e.Message);
        }
    }

    /// <summary>The platform name the feedback carries.</summary>
    public static string PlatformName() =>
        OperatingSystem.IsLinux() ? "LinuxPlayer"
        : OperatingSystem.IsWindows() ? "WindowsPlayer"
        : OperatingSystem.IsMacOS() ? "OSXPlayer"
        : RuntimeInformation.OSDescription;

    /// <summary>
    /// The feedback body: the JSON written without escaping any non-ASCII character, then encoded as ASCII, so
    /// each such UTF-16 character arrives as "?" (an emoji outside the basic plane as "??").
    /// </summary>
    public static byte[] FeedbackBody(string message, string email)
    {
        var json = new StringBuilder();
        json.Append('{');
        Member(json, "Message", message, first: true);
        Member(json, "Platform", PlatformName());
        Member(json, "Email", email);
        Member(json, "Name", playerName);
        Member(json, "Version", App.Current.device.versionName);
        Member(json, "FCM", FCMToken.Length == 0 ? "-" : FCMToken);
        json.Append('}');
        return Encoding.ASCII.GetBytes(json.ToString());
    }

    private static void Member(StringBuilder json, string name, string value, bool first = false)
    {
        if (!first) json.Append(',');
        Quoted(json, name);
        json.Append(':');
        Quoted(json, value ?? "");
    }

    // Escapes only what JSON requires: the quote, the backslash and control characters.
    private static void Quoted(StringBuilder json, string text)
    {
        json.Append('"');
        foreach (var ch in text)
        {
            switch (ch)
            {
                case '"': json.Append("\\\""); break;
                case '\\': json.Append("\\\\"); break;
                case '\n': json.Append("\\n"); break;
                case '\r': json.Append("\\r"); break;
                case '\t': json.Append("\\t"); break;
                default:
                    if (ch < ' ') json.Append("\\u").Append(((int)ch).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else json.Append(ch);
                    break;
            }
        }
        json.Append('"');
    }

    /// <summary>
    /// The address feedback may be posted to: https anywhere, plain http only on this machine, since the body
    /// carries the player's e-mail and push token. Null for anything else.
    /// </summary>
    public static Uri? FeedbackAddress(string link)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme == Uri.UriSchemeHttps) return uri;
        return uri.Scheme == Uri.UriSchemeHttp && Zelquist.online.ServerAddress.IsLoopback(uri.Host) ? uri : null;
    }

    /// <summary>Posts one feedback to <see cref="feedbackLink"/>; dropped when no address is configured.</summary>
    public void SendFeedback(string message, string email) => StartSequence(SendFeedbackSequence(message, email));

    private IEnumerator SendFeedbackSequence(string message, string email)
    {
        var link = feedbackLink;
        if (link.Length == 0) yield break;
        if (FeedbackAddress(link) is not { } uri)
        {
            AppLog.Line("feedback not sent: not an https address (plain http only on this machine)");
            yield break;
        }
        var body = new ByteArrayContent(FeedbackBody(message, email));
        var post = httpSlot.Value.PostAsync(uri, body);
        yield return Wait.Until(() => post.IsCompleted);
        if (post.IsCompletedSuccessfully && post.Result.IsSuccessStatusCode) ShowToast("Feedback Sent!");
        else AppLog.Line("feedback not sent: " + (post.Exception?.GetBaseException().Message ?? "HTTP error"));
        if (post.IsCompletedSuccessfully) post.Result.Dispose();
        body.Dispose();
    }
}
