using System.Numerics;
using Zelquist.adverts;
using Zelquist.online;
using Zelquist.online.analytics;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist;

/// <summary>What the app needs from its host besides the platform services.</summary>
public sealed record ZelquistOptions
{
    /// <summary>The profile's data folder (analytics files).</summary>
    public IAppPaths paths { get; init; } = new DefaultAppPaths();

    /// <summary>The advertising service; by default house adverts from <see cref="houseAdsPath"/>.</summary>
    public Func<App, IAdvertising>? advertising { get; init; }

    public string houseAdsPath { get; init; } = AdsSettings.ShippedListPath;

    public AdsSettings ads { get; init; } = AdsSettings.Default;
}

/// <summary>
/// The game for a host: its screens and the process-wide objects. Boot creates, in this order: the analytics
/// sinks, <see cref="GameManager"/>, <see cref="AudioController"/>, <see cref="Toast"/>,
/// <see cref="FireBaseManager"/>, <see cref="SocketHandler"/>, <see cref="MultiplayerHandler"/>, then
/// <see cref="AdsManager"/>; they start in that order in the first frame, before the first screen's objects.
/// </summary>
public sealed class ZelquistApp : AppSetup
{
    private readonly ZelquistOptions options;
    private readonly Dictionary<App, (AnalyticsLog game, AnalyticsLog engine, EventHandler onExit)> sinks = new();

    public ZelquistApp(ZelquistOptions? options = null)
    {
        this.options = options ?? new ZelquistOptions();
    }

    public override string firstScreen => ScreenNames.Loader;

    public override void RegisterScreens(ScreenRegistry screens)
    {
        screens.Register(ScreenNames.Loader, BuildPlaceholderLoader);
        screens.Register(ScreenNames.Menu, menu.PlaceholderMenu.Build);
        screens.Register(ScreenNames.Game, engine.screen.GameScreenLayout.Build);
    }

    public override void Boot(App app)
    {
        var folder = options.paths.dataFolder;
        // The sinks open first: the audio controller logs its first event as it starts.
        var gameLog = FireBaseManager.OpenAnalytics(app, folder);
        var engineLog = EngineAnalytics.Open(app, folder);
        // A process that ends without the host's shutdown call still writes what was logged.
        EventHandler onExit = (_, _) =>
        {
            gameLog.Flush();
            engineLog.Flush();
        };
        lock (sinks) sinks[app] = (gameLog, engineLog, onExit);
        AppDomain.CurrentDomain.ProcessExit += onExit;

        app.CreateProcessWide<GameManager>(nameof(GameManager));
        AudioController.Create(app.processRoot, app.audio);
        Toast.Create(app.processRoot);
        app.CreateProcessWide<FireBaseManager>(nameof(FireBaseManager));
        app.CreateProcessWide<SocketHandler>(nameof(SocketHandler));
        app.CreateProcessWide<MultiplayerHandler>(nameof(MultiplayerHandler));

        var ads = app.CreateProcessWide<AdsManager>(nameof(AdsManager));
        var service = options.advertising?.Invoke(app) ?? HouseAdvertising.FromFile(app, options.houseAdsPath);
        ads.Configure(service, options.ads);
    }

    /// <summary>Flushes and closes the analytics files of <paramref name="app"/>.</summary>
    public override void Shutdown(App app)
    {
        (AnalyticsLog game, AnalyticsLog engine, EventHandler onExit) opened;
        lock (sinks)
        {
            if (!sinks.Remove(app, out opened)) return;
        }
        AppDomain.CurrentDomain.ProcessExit -= opened.onExit;
        opened.game.Dispose();
        opened.engine.Dispose();
    }

    // Stands in for the start-up screen until its own layout lands.
    private static void BuildPlaceholderLoader(Screen screen)
    {
        var title = new View("Title", screen.root) { size = new Vector2(1000, 200), localPosition = new Vector2(0, 100) };
        title.AddComponent(new Text { text = "Zelquist", fontSize = 140, bold = true });
        var version = new View("version", screen.root) { size = new Vector2(800, 100), localPosition = new Vector2(0, -120) };
        version.AddComponent(new Text { text = "v" + screen.app.device.versionName, fontSize = 56 });
    }
}
