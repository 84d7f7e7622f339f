using System.Collections;
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.engine.screen;
using Zelquist.gamescreen;
using Zelquist.menu;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Services;
using Zelquist.settings;

namespace Zelquist.online;

/// <summary>Connecting and reconnecting: the configuration, the attempt, and what each outcome closes or opens.</summary>
public sealed partial class MultiplayerHandler
{
    /// <summary>Seconds between attempts after a loss, a failed attempt or a missing configuration.</summary>
    public const float RetrySeconds = 0.5f;

    /// <summary>Seconds between attempts while the configuration marks the server down.</summary>
    public const float ServerDownRetrySeconds = 5f;

    /// <summary>Runs before an attempt to a loopback address: the embedded server's chance to start (or null).</summary>
    public static readonly AppSlot<Func<string, int, Task>?> beforeLocalConnect = new((Func<string, int, Task>?)null);

    /// <summary>Whether the start-up connects to the game server (the desktop game does; most tests do not).</summary>
    public static readonly AppSlot<bool> connectAtStart = new(false);

    /// <summary>The connection attempts started so far (every <see cref="Connect2"/> that reached the socket).</summary>
    public int attemptsStarted { get; private set; }

    private Sequence? getLink;
    private bool renewedIdentity;

    /// <summary>Fetches the configuration again and connects to the server it names.</summary>
    public void Connect2()
    {
        if (runtime.device.internetReachability == NetworkReachability.NotReachable)
        {
            Invoke(nameof(Connect2), RetrySeconds);
            return;
        }
        if (OnMenu() && MainMenu.instance is { } menu) menu.DataInitializedOnSearcjhing = false;
        GameManager.multiplayerLink = "";
        FireBaseManager.GetRemoteConfigData();
        StopSequence(getLink);
        getLink = StartSequence(GetLink());
    }

    public IEnumerator GetLink()
    {
        yield return Wait.Until(() => GameManager.multiplayerLink.Length > 0);
        yield return Wait.Seconds(0.2f);
        getLink = null;
        var link = GameManager.multiplayerLink;
        if (link == "error" || link.Length == 0)
        {
            CloseOnlinePanelsOnMenu();
            Invoke(nameof(Connect2), RetrySeconds);
            yield break;
        }
        if (!GameManager.serverIsUp)
        {
            AppLog.Line("server marked down");
            CloseOnlinePanelsOnMenu();
            Invoke(nameof(Connect2), ServerDownRetrySeconds);
            yield break;
        }
        if (GameManager.isForceUpdateAvailable)
        {
            if (OnMenu() && MainMenu.instance is { } menu)
            {
                menu.CloseMultiplayerPanel();
                menu.OpenForceUpdate();
            }
            else
            {
                GameManager.ShowToast("Looks like a new update is avaialble. Please go to the store and download.");
            }
            yield break;
        }
        var port = GameManager.multiplayerLinkPort;
        var local = ServerAddress.IsLoopback(link);
        if (local && beforeLocalConnect.Value is { } prepare)
        {
            var ready = prepare(link, port);
            yield return Wait.Until(() => ready.IsCompleted);
            if (ready.IsFaulted) AppLog.Line("local server: " + ready.Exception?.GetBaseException().Message);
        }
        SocketHandler.secure = !local;
        attemptsStarted++;
        SocketHandler.Connect(link, port);
    }

    private void CloseOnlinePanelsOnMenu()
    {
        if (!OnMenu() || MainMenu.instance is not { } menu) return;
        menu.CloseMultiplayerPanel();
        menu.CloseSearchingPanel();
    }

    /// <summary>The pump saw the socket open: acknowledge it, start the keep-alive, rejoin a running online game.</summary>
    public void OnConnected()
    {
        FireBaseManager.LogEvent("Connected", "", "");
        AppLog.Line("connected");
        SocketHandler.socketState = SocketState.Connected;
        Invoke(nameof(Ping), 0f);
        if (OnMenu()) MainMenu.instance?.SetOnlineMarker(true);
        else if (OnGame() && GameController.instance is { } controller && controller.game.IsOnline)
        {
            // An observer asks to watch again; a seat rejoins its room.
            if (controller.watching) Send(new ToServer.Watch(controller.game.key, Identity().Id));
            else OnFirstResponse();
        }
    }

    /// <summary>The pump saw the socket close: close what needed the connection and try again shortly.</summary>
    public void OnDisconnect()
    {
        AppLog.Line("Disconnected..");
        CancelPinging();
        SocketHandler.socketState = SocketState.killed;
        GameManager.GetUserDataRecievd = false;
        if (OnMenu() && MainMenu.instance is { } menu)
        {
            CloseOnlinePanels(menu);
        }
        else if (OnGame() && GameController.instance is { } controller && controller.game.IsOnline)
        {
            GameControllerUIHandler.instance?.OpenReconnecting();
        }
        var (status, reason) = SocketHandler.lastClose;
        if (Protocol.IsIdentityNotProven(status, reason)) RenewGuestIdentity();
        Invoke(nameof(Connect2), RetrySeconds);
    }

    /// <summary>Without a connection the menu's online panels close and its online marker goes out.</summary>
    private static void CloseOnlinePanels(MainMenu menu)
    {
        menu.CloseSearchingPanel();
        menu.CloseResumePanel();
        menu.CloseMultiplayerPanel();
        menu.CloseMultiplayerBuddied();
        menu.CloseBuddiesPanel();
        menu.CloseBuddiesPanelInvite();
        menu.SetOnlineMarker(false);
    }

    /// <summary>The pump saw an attempt fail before the socket opened: try again shortly.</summary>
    public void OnCouldNotConnect()
    {
        CancelPinging();
        AppLog.Line("countNotConnect");
        SocketHandler.socketState = SocketState.killed;
        GameManager.GetUserDataRecievd = false;
        if (OnMenu() && MainMenu.instance is { } menu) CloseOnlinePanels(menu);
        Invoke(nameof(Connect2), RetrySeconds);
    }

    // The server does not take this install's secret for its identity (a reinstall, a wiped id): a guest starts
    // over as a new identity, once per run, so a refusing server is not asked in a loop with the same proof.
    private void RenewGuestIdentity()
    {
        if (renewedIdentity || GameManager.FBLoggedIn == 1 || GameManager.AppleLoggedIn == 1)
        {
            AppLog.Line("the server does not accept this identity; not renewing it again");
            return;
        }
        renewedIdentity = true;
        if (runtime.device is not IRenewableIdentity renewable)
        {
            AppLog.Line("the server does not accept this identity, and this device cannot make a new one");
            return;
        }
        renewable.RenewIdentity();
        GameManager.myDeviceID = runtime.device.deviceUniqueIdentifier;
        GameManager.myUserAuthID = GameManager.myDeviceID;
        AppLog.Line("the server does not accept this identity: connecting as a new guest identity");
    }

    private static bool OnGame() => App.Current.activeScreenName == ScreenNames.Game;
}

/// <summary>A device that can replace its install identifier and secret by fresh ones.</summary>
public interface IRenewableIdentity
{
    void RenewIdentity();
}
