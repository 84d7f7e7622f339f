using Zelquist.adverts;
using Zelquist.identity;
using Zelquist.menu;
using Zelquist.online;
using Zelquist.online.analytics;
using Zelquist.Desktop.Links;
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

    /// <summary>The screen to open first: "Loader" (the real start), or "Menu" to skip the logo (screenshots, tests).</summary>
    public string firstScreen { get; init; } = ScreenNames.Loader;

    /// <summary>
    /// The default remote-configuration file read at start-up (<see cref="DefaultRemoteConfig.ShippedPath"/> for the
    /// desktop game); "" reads none, so every configuration value stays empty until a fetch brings one.
    /// </summary>
    public string remoteConfigFile { get; init; } = "";

    /// <summary>Whether the configuration is asked from the server (else only the shipped file is read).</summary>
    public bool fetchConfiguration { get; init; } = true;

    /// <summary>Connect to the game server at start-up (the configuration's, or <see cref="server"/>).</summary>
    public bool online { get; init; }

    /// <summary>The game server's address from the command line ("--server HOST[:PORT]"), or null for the configuration's.</summary>
    public (string host, int port)? server { get; init; }

    /// <summary>
    /// Where the game server started inside the app keeps its data; null starts none (the configured server must
    /// be running). The desktop game passes <see cref="EmbeddedServer.DefaultFolder"/>.
    /// </summary>
    public string? embeddedServerFolder { get; init; }

    /// <summary>The local seats of every game play legal moves by themselves (quick starts, tests).</summary>
    public bool autoplay { get; init; }

    /// <summary>Quit (printing the ranking) once a game's game-over panel shows.</summary>
    public bool exitOnGameOver { get; init; }

    /// <summary>With <see cref="exitOnGameOver"/>: a PNG of the open game-over panel, taken with <see cref="capture"/>.</summary>
    public string? gameOverScreenshot { get; init; }

    /// <summary>Takes a PNG of the window at the end of the frame (the window's renderer), or null.</summary>
    public Action<string>? capture { get; init; }

    /// <summary>With an online quick start: a chat line (and an emoji) sent once the online game has started.</summary>
    public string? say { get; init; }

    /// <summary>An online flow to start by itself once connected ("--online", "--join"), or null.</summary>
    public OnlineStart? onlineStart { get; init; }

    /// <summary>Print the clickable views' window rectangles as they change (see <see cref="Desktop.ViewReport"/>).</summary>
    public bool reportViews { get; init; }

    /// <summary>With <see cref="reportViews"/>: one picture (to <see cref="shotPath"/>) once a view ending so holds still.</summary>
    public string? shotWhen { get; init; }
    public string? shotPath { get; init; }

    /// <summary>A menu panel to open once the menu has started (see <see cref="menu.MenuPanels"/>), or "".</summary>
    public string menuPanel { get; init; } = "";

    /// <summary>The address the app was opened with (an invitation link), delivered once the cloud services start; or null.</summary>
    public string? startLink { get; init; }

    /// <summary>The local socket on which later launches of the same profile hand over their links; null listens on none.</summary>
    public string? linkSocket { get; init; }

    /// <summary>The sign-in providers and the browser; by default none is set up (the buttons say so).</summary>
    public SignInSetup signIn { get; init; } = new();
}

/// <summary>
/// The game for a host: its screens and the process-wide objects. Boot creates, in this order: the analytics
/// sinks, <see cref="GameManager"/>, <see cref="AudioController"/>, <see cref="Toast"/>, <see cref="look.FocusRing"/>,
/// <see cref="FireBaseManager"/>, <see cref="SocketHandler"/>, <see cref="MultiplayerHandler"/>,
/// <see cref="FacebookManager"/>, <see cref="AppleLoginHandler"/>, then <see cref="AdsManager"/>; they start in that order in the first frame, before the first screen's objects.
/// </summary>
public sealed class ZelquistApp : AppSetup
{
    private readonly ZelquistOptions options;
    private readonly Dictionary<App, (AnalyticsLog game, AnalyticsLog engine, EventHandler onExit)> sinks = new();
    private readonly Dictionary<App, EmbeddedServer> servers = new();
    private readonly Dictionary<App, LinkListener> linkListeners = new();

    public ZelquistApp(ZelquistOptions? options = null)
    {
        this.options = options ?? new ZelquistOptions();
    }

    public override string firstScreen => options.firstScreen;

    public override void RegisterScreens(ScreenRegistry screens)
    {
        screens.Register(ScreenNames.Loader, Loader.BuildScreen);
        screens.Register(ScreenNames.Menu, MenuLayout.BuildScreen);
        screens.Register(ScreenNames.Game, screen =>
        {
            engine.screen.GameScreenLayout.Build(screen);
            history.ReplayStart.AttachIfPending(screen);
            if (options.autoplay) new View("AutoPlayer", screen.root).AddComponent<tools.AutoPlayer>();
            if (options.exitOnGameOver)
            {
                var reporter = new View("GameOverReporter", screen.root).AddComponent<tools.GameOverReporter>();
                reporter.screenshotPath = options.gameOverScreenshot;
                reporter.capture = options.capture;
            }
        });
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

        history.RecentGames.Configure(app, folder);
        app.CreateProcessWide<GameManager>(nameof(GameManager));
        MainMenu.panelAtStart.Set(app, options.menuPanel);
        DefaultRemoteConfig.path.Set(app, options.remoteConfigFile);
        if (options.fetchConfiguration)
        {
            FireBaseManager.configFolder.Set(app, folder);
            FireBaseManager.StartUploads(app, gameLog);
            FireBaseManager.StartPush(app);
        }
        MultiplayerHandler.connectAtStart.Set(app, options.online);
        ServerAddress.chosen.Set(app, options.server);
        if (options.embeddedServerFolder is { } serverFolder)
        {
            var signIn = options.signIn.settings;
            var embedded = new EmbeddedServer(serverFolder, line => app.mainThread.Post(() => AppLog.Line(line)),
                server => EmbeddedServerProviders.Apply(server, signIn));
            lock (sinks) servers[app] = embedded;
            MultiplayerHandler.beforeLocalConnect.Set(app, embedded.EnsureAsync);
        }
        AudioController.Create(app.processRoot, app.audio);
        Toast.Create(app.processRoot);
        look.FocusRing.Create(app.processRoot);
        app.CreateProcessWide<FireBaseManager>(nameof(FireBaseManager));
        if (options.startLink is { } opened) FireBaseManager.ReceiveAddress(opened);
        if (options.linkSocket is { } socketPath
            && LinkListener.Open(socketPath, text => app.mainThread.Post(() => FireBaseManager.ReceiveAddress(text)),
                line => app.mainThread.Post(() => AppLog.Line(line))) is { } listener)
        {
            lock (sinks) linkListeners[app] = listener;
        }
        app.CreateProcessWide<SocketHandler>(nameof(SocketHandler));
        app.CreateProcessWide<MultiplayerHandler>(nameof(MultiplayerHandler));
        SignInContext.Configure(app, options.signIn, folder);
        app.CreateProcessWide<FacebookManager>(nameof(FacebookManager));
        app.CreateProcessWide<AppleLoginHandler>(nameof(AppleLoginHandler));

        if (options.firstScreen != ScreenNames.Loader) app.CreateProcessWide<StartWithoutLogo>(nameof(StartWithoutLogo));
        if (options.onlineStart is { } quick)
        {
            var starter = app.CreateProcessWide<OnlineQuickStart>(nameof(OnlineQuickStart));
            starter.start = quick;
            starter.startWhenJoined = options.autoplay;
            starter.say = options.say;
        }

        if (options.reportViews)
        {
            var report = app.CreateProcessWide<Desktop.ViewReport>(nameof(Desktop.ViewReport));
            report.shotWhen = options.shotWhen;
            report.shotPath = options.shotPath;
            report.capture = options.capture;
        }

        var ads = app.CreateProcessWide<AdsManager>(nameof(AdsManager));
        var service = options.advertising?.Invoke(app) ?? HouseAdvertising.FromFile(app, options.houseAdsPath);
        if (service is HouseAdvertising house) FireBaseManager.houseAdverts.Set(app, house);
        ads.Configure(service, options.ads);
    }

    /// <summary>Flushes and closes the analytics files of <paramref name="app"/>.</summary>
    public override void Shutdown(App app)
    {
        (AnalyticsLog game, AnalyticsLog engine, EventHandler onExit) opened;
        EmbeddedServer? server;
        FireBaseManager.StopUploads(app);
        FireBaseManager.StopPush(app);
        LinkListener? listener;
        lock (sinks) linkListeners.Remove(app, out listener);
        listener?.Dispose();
        lock (sinks) servers.Remove(app, out server);
        // The games this window hosted end here; the other windows' reconnection finds no server and one hosts anew.
        if (server != null && !server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10))) AppLog.Line("local server: stop timed out");
        lock (sinks)
        {
            if (!sinks.Remove(app, out opened)) return;
        }
        AppDomain.CurrentDomain.ProcessExit -= opened.onExit;
        opened.game.Dispose();
        opened.engine.Dispose();
    }
}
