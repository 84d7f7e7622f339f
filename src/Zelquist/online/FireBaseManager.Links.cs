using System.Collections;
using System.Text;
using Zelquist.Core.online.services;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Runtime;
using Zelquist.settings;

namespace Zelquist.online;

public sealed partial class FireBaseManager
{
    private static readonly AppSlot<bool> shortLinkSlot = new(false);

    private static readonly HttpClient linkHttp = new() { Timeout = TimeSpan.FromSeconds(15) };

    /// <summary>Whether the short link of the current room has been stored in <see cref="GameManager.GeneratedDynamicLink"/>.</summary>
    public static bool shortLinkGenerated { get => shortLinkSlot.Value; set => shortLinkSlot.Value = value; }

    /// <summary>
    /// The link domain: the server the configuration comes from serves the short links itself; without one,
    /// the deployment's own domain.
    /// </summary>
    public static string LinkDomain() =>
        configSourceSlot.Value is { } source ? source.endpoint.Authority : new Uri(DynamicLinks.LinkDomain).Authority;

    /// <summary>The link preview's picture, under the link domain.</summary>
    public static string PreviewImage() => "https://" + LinkDomain() + "/preview.png";

    /// <summary>Builds the current room's long link (usable at once) and starts asking for its short link.</summary>
    public static string CreateDynamicLink()
    {
        shortLinkGenerated = false;
        var longLink = RoomLinks.LongLink(LinkDomain(), GameManager.roomName, PreviewImage());
        if (instance != null) instance.StartSequence(instance.GetShortLink(longLink));
        else AppLog.Line("GetShortLinkAsync encountered an error: no cloud services");
        return longLink;
    }

    /// <summary>Asks the server for the short link of <paramref name="longLink"/>; stores it when it comes.</summary>
    public IEnumerator GetShortLink(string longLink)
    {
        yield return Wait.EndOfFrame;
        if (configSourceSlot.Value is not { } source)
        {
            AppLog.Line("GetShortLinkAsync encountered an error: no server to shorten links");
            yield break;
        }
        var body = new StringContent(new ShortLinkRequest(longLink).ToJson(), Encoding.UTF8, "application/json");
        var ask = AskShortLink(new Uri(source.endpoint, ServicePaths.Links), body);
        yield return Wait.Until(() => ask.IsCompleted);
        body.Dispose();
        if (ask.IsCanceled)
        {
            AppLog.Line("GetShortLinkAsync was canceled.");
            yield break;
        }
        if (!ask.IsCompletedSuccessfully || ask.Result.answer is not { } answer)
        {
            AppLog.Line("GetShortLinkAsync encountered an error: " + (ask.Exception?.GetBaseException().Message ?? ask.Result.problem));
            yield break;
        }
        // A link made for an earlier room is not the current room's.
        if (GameManager.GeneratedDynamicLink != longLink) yield break;
        GameManager.GeneratedDynamicLink = answer.ShortLink;
        shortLinkGenerated = true;
    }

    private static async Task<(ShortLinkAnswer? answer, string problem)> AskShortLink(Uri address, HttpContent body)
    {
        using var reply = await linkHttp.PostAsync(address, body).ConfigureAwait(false);
        var text = await reply.Content.ReadAsStringAsync().ConfigureAwait(false);
        if (!reply.IsSuccessStatusCode) return (null, "HTTP " + (int)reply.StatusCode + " " + text);
        return ShortLinkAnswer.Read(text) is { } answer ? (answer, "") : (null, "not a short-link answer");
    }
}
