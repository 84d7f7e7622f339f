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

    /// <summary>The game-screen toast for an invitation that cannot be taken there.</summary>
    public const string InviteOnGameToast =
        "You have recived an invite. To accept, please close the app and click again on the link recived from the invitee!";

    /// <summary>How long a short link waits for the configured server to be known before it is given up.</summary>
    public const float ShortLinkWaitSeconds = 10f;

    /// <summary>The most addresses kept before the cloud services start (the newest win).</summary>
    public const int MaxWaitingAddresses = 8;

    private static readonly AppSlot<List<string>> waitingAddresses = new(() => new List<string>());

    private static readonly AppSlot<EventHandler<ReceivedDynamicLinkEventArgs>?> linkReceivers = new((EventHandler<ReceivedDynamicLinkEventArgs>?)null);

    /// <summary>
    /// An address the app was opened with or handed by a second launch (main thread). It waits until the cloud
    /// services have started, then each is delivered once: an app address gives its deep link, a short link of the
    /// configured server is looked up there first, anything else goes as it is (<see cref="OnDynamicLink"/> judges).
    /// </summary>
    public static void ReceiveAddress(string address)
    {
        if (linkReceivers.Value == null)
        {
            var waiting = waitingAddresses.Value;
            if (waiting.Count >= MaxWaitingAddresses) waiting.RemoveAt(0);
            waiting.Add(address);
            return;
        }
        Open(address);
    }

    /// <summary>Start-up: <see cref="OnDynamicLink"/> hears every link from now on, the waiting ones first.</summary>
    public static void SubscribeLinks()
    {
        if (linkReceivers.Value != null) return;
        linkReceivers.Value = OnDynamicLink;
        var waiting = waitingAddresses.Value.ToList();
        waitingAddresses.Value.Clear();
        foreach (var address in waiting) Open(address);
    }

    private static void Open(string address)
    {
        if (DynamicLinks.DeepLinkOfAddress(address) is not { } deepLink)
        {
            AppLog.Line("links: the address carries no link: " + address);
            return;
        }
        if (!deepLink.StartsWith(DynamicLinks.DeepLinkPrefix, StringComparison.Ordinal)
            && deepLink.Contains(ServicePaths.ShortPath, StringComparison.Ordinal) && instance != null)
        {
            instance.StartSequence(instance.OpenShortLink(deepLink));
            return;
        }
        Deliver(deepLink);
    }

    private static void Deliver(string deepLink) =>
        linkReceivers.Value?.Invoke(null, new ReceivedDynamicLinkEventArgs(deepLink));

    /// <summary>Asks the configured server which deep link its short link stands for, then delivers that.</summary>
    private IEnumerator OpenShortLink(string shortLink)
    {
        var waited = 0f;
        while (configSourceSlot.Value == null && waited < ShortLinkWaitSeconds)
        {
            yield return null;
            waited += Time.deltaTime;
        }
        if (DynamicLinks.ShortLinkCode(shortLink, LinkDomain()) is not { } address)
        {
            Deliver(shortLink);
            yield break;
        }
        var ask = AskShortLinkTarget(address);
        yield return Wait.Until(() => ask.IsCompleted);
        if (ask.IsCompletedSuccessfully && ask.Result is { } target) Deliver(target.DeepLink);
        else AppLog.Line("links: the server does not know the link " + shortLink + (ask.Exception is { } e ? ": " + e.GetBaseException().Message : ""));
    }

    private static async Task<ShortLinkTarget?> AskShortLinkTarget(Uri address)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        request.Headers.Accept.ParseAdd("application/json");
        using var reply = await linkHttp.SendAsync(request).ConfigureAwait(false);
        if (!reply.IsSuccessStatusCode) return null;
        return ShortLinkTarget.Read(await reply.Content.ReadAsStringAsync().ConfigureAwait(false));
    }

    /// <summary>
    /// A delivered link, on the main thread: a room link stores its room ID; the game screen only announces it,
    /// the start-up screen marks it for the menu, and the menu loads itself afresh so that its start joins the room.
    /// </summary>
    public static void OnDynamicLink(object? sender, ReceivedDynamicLinkEventArgs args)
    {
        var text = args.url;
        AppLog.Line("Received dynamic link " + text);
        if (text.Length < DynamicLinks.DeepLinkPrefix.Length || !text.StartsWith(DynamicLinks.DeepLinkPrefix, StringComparison.Ordinal)) return;
        GameManager.inviteLinkRecived = text[DynamicLinks.DeepLinkPrefix.Length..];
        var app = App.Current;
        switch (app.activeScreenName)
        {
            case ScreenNames.Game:
                GameManager.ShowToast(InviteOnGameToast);
                break;
            case ScreenNames.Loader:
                GameManager.isComingThroughDynamicLink = true;
                break;
            case ScreenNames.Menu:
                GameManager.isComingThroughDynamicLink = true;
                app.LoadScreen(ScreenNames.Menu);
                break;
        }
    }
}
