using System.Collections;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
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

    /// <summary>The feedback body: JSON with every non-ASCII character as "?".</summary>
    public static byte[] FeedbackBody(string message, string email)
    {
        var options = new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, options))
        {
            w.WriteStartObject();
            w.WriteString("Message", message);
            w.WriteString("Platform", PlatformName());
            w.WriteString("Email", email);
            w.WriteString("Name", playerName);
            w.WriteString("Version", App.Current.device.versionName);
            w.WriteString("FCM", FCMToken.Length == 0 ? "-" : FCMToken);
            w.WriteEndObject();
        }
        var json = Encoding.UTF8.GetString(buffer.ToArray());
        // One "?" per character outside ASCII, surrogate pairs counting as one character.
        var ascii = new StringBuilder(json.Length);
        for (var i = 0; i < json.Length; i++)
        {
            var ch = json[i];
            if (ch < 128) ascii.Append(ch);
            else
            {
                ascii.Append('?');
                if (char.IsHighSurrogate(ch) && i + 1 < json.Length && char.IsLowSurrogate(json[i + 1])) i++;
            }
        }
        return Encoding.ASCII.GetBytes(ascii.ToString());
    }

    /// <summary>Posts one feedback to <see cref="feedbackLink"/>; dropped when no address is configured.</summary>
    public void SendFeedback(string message, string email) => StartSequence(SendFeedbackSequence(message, email));

    private IEnumerator SendFeedbackSequence(string message, string email)
    {
        var link = feedbackLink;
        if (link.Length == 0) yield break;
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            AppLog.Line("feedback not sent: not an http address");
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
