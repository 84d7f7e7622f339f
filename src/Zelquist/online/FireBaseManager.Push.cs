using Zelquist.Core.online.services;
using Zelquist.gamescreen;
using Zelquist.online.services;
using Zelquist.Platform.Runtime;
using Zelquist.settings;

namespace Zelquist.online;

public sealed partial class FireBaseManager
{
    private static readonly AppSlot<PushChannel?> pushSlot = new((PushChannel?)null);

    private static readonly AppSlot<PushTarget?> pushTargetSlot = new((PushTarget?)null);

    /// <summary>Where the push channel goes and whom it speaks for; written on the main thread, read by the channel.</summary>
    private sealed class PushTarget
    {
        public volatile Uri? server;
        public volatile string identity = "";
    }

    /// <summary>This app's push channel; null when it holds none.</summary>
    public static PushChannel? push => App.CurrentOrNull is { } app ? pushSlot.In(app) : null;

    /// <summary>
    /// Opens the push channel of <paramref name="app"/>: it waits for a configured server, proves the player's
    /// identity with the install's token and hands each frame to the main thread.
    /// </summary>
    public static void StartPush(App app)
    {
        pushSlot.In(app)?.Dispose();
        var target = new PushTarget();
        pushTargetSlot.Set(app, target);
        var secret = app.device.installSecret;
        pushSlot.Set(app, new PushChannel(
            () => target.identity.Length > 0 ? target.server : null,
            () => (target.identity, secret),
            frame => app.mainThread.Post(() => Deliver(frame))));
    }

    /// <summary>Stops the push channel of <paramref name="app"/>.</summary>
    public static void StopPush(App app)
    {
        pushSlot.In(app)?.Dispose();
        pushSlot.Set(app, null);
    }

    /// <summary>Points the push channel at the server the configuration is asked from, for the current identity.</summary>
    private static void AimPush(Uri endpoint)
    {
        if (App.CurrentOrNull is not { } app || pushTargetSlot.In(app) is not { } target) return;
        target.identity = MultiplayerHandler.CurrentIdentity();
        target.server = endpoint;
    }

    private static void Deliver(PushFrame frame)
    {
        switch (frame)
        {
            case PushFrame.TokenIssued t:
                OnTokenReceived(t.Token);
                break;
            case PushFrame.Message m:
                OnMessageReceived(m.Sender, m.Data, m.RawData);
                break;
        }
    }

    /// <summary>A new push token: kept for the next profile, which tells the server where to push.</summary>
    public static void OnTokenReceived(string token)
    {
        AppLog.Line("push token received");
        GameManager.FCMToken = token ?? "";
    }

    /// <summary>One push message, on the main thread: logged, then the reaction of its type on the screen showing.</summary>
    public static void OnMessageReceived(string sender, IReadOnlyDictionary<string, string> data, string rawData)
    {
        AppLog.Line("Received a new message from: " + sender);
        AppLog.Line("message is: " + PushFrame.DataJson(data));
        AppLog.Line("message rawdata is: " + rawData);
        foreach (var key in data.Keys) AppLog.Line(key);
        var reaction = PushReaction.For(data, App.Current.activeScreenName);
        if (!data.ContainsKey("Type") || ReferenceEquals(reaction, PushReaction.None)) AppLog.Line("push message ignored");
        if (reaction.CloseBuddiesPanel && GameControllerUIHandler.instance is { isBuddiesPanelOpen: true } panels)
            panels.CloseBuddiesPanel();
        if (reaction.JoinRoom.Length > 0)
        {
            GameManager.isComingThroughDynamicLink = true;
            GameManager.inviteLinkRecived = reaction.JoinRoom;
        }
        if (reaction.SendProfile) MultiplayerHandler.instance?.SendMyProfile();
        if (reaction.Toast.Length > 0) GameManager.ShowToast(reaction.Toast);
    }
}
