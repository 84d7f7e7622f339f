using Zelquist.menu;
using Zelquist.online;
using Zelquist.Platform.Services;
using Zelquist.Platform.Views;
using Zelquist.settings;
using Zelquist.Tests.menu;

namespace Zelquist.Tests.online.live;

/// <summary>
/// The real app in the headless host, connecting at start-up to the server its configuration names. Waits run
/// frames of the virtual clock while the real network works, with a generous real-time limit.
/// </summary>
public sealed class OnlineApp : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public OnlineApp(string config, string name, string? deviceId = null, Func<ZelquistOptions, ZelquistOptions>? adjust = null)
    {
        var store = MenuFixtures.NamedPlayer(name);
        m = new MenuHost(store, firstScreen: ScreenNames.Menu, remoteConfig: config, deviceId: deviceId ?? Guid.NewGuid().ToString("N"),
            adjust: o => (adjust?.Invoke(o) ?? o) with { online = true });
        m.host.Frames(2);
    }

    public MenuHost m { get; }

    public SocketState state => m.host.Read(() => SocketHandler.socketState);

    public string screen => m.host.Read(() => m.host.app.activeScreenName);

    public string toast => m.host.Read(() => Toast.instance!.messageText.text);

    /// <summary>Runs frames until <paramref name="done"/> holds; fails with <paramref name="what"/> after the patience.</summary>
    public void Until(Func<bool> done, string what, TimeSpan? patience = null) => Until(done, what, [], patience);

    /// <summary>As <see cref="Until(Func{bool}, string, TimeSpan?)"/>, running the frames of <paramref name="alongside"/> too.</summary>
    public void Until(Func<bool> done, string what, IReadOnlyList<OnlineApp> alongside, TimeSpan? patience = null)
    {
        var deadline = DateTime.UtcNow + (patience ?? Patience);
        while (DateTime.UtcNow < deadline)
        {
            if (m.host.Read(done)) return;
            m.host.Frames();
            foreach (var other in alongside)
                if (!ReferenceEquals(other, this)) other.m.host.Frames();
            Thread.Sleep(2);
        }
        var log = m.host.Read(() => string.Join("\n", AppLog.recent.TakeLast(30)));
        Assert.Fail("timed out waiting until " + what + "; state " + state + "; log:\n" + log);
    }

    public void Connected() => Until(() => SocketHandler.socketState == SocketState.Connected && GameManager.GetUserDataRecievd,
        "connected with a profile");

    public void Tap(string path) => m.Tap(m.host.Find(path));

    /// <summary>Creates a private room from the menu as a player does and waits for its lobby; returns its key.</summary>
    public string OpenPrivateRoom()
    {
        m.Do(x => x.OpenMultiplayerBuddied());
        m.Settle();
        Tap("Scalar/Panels/multiplayerBuddiesPanel/Card/Submit");
        Until(() => MainMenu.instance!.isSearchingPanelOpen && GameManager.roomName.Length > 0
                    && MainMenu.instance.DataInitializedOnSearcjhing, "a private room's lobby");
        return m.host.Read(() => GameManager.roomName);
    }

    public void Dispose() => m.Dispose();
}
