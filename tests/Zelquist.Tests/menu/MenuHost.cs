using System.Text.Json;
using Zelquist.online;
using Zelquist.Platform.Headless;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Services;
using Zelquist.Platform.Views;
using Zelquist.menu;
using Zelquist.settings;

namespace Zelquist.Tests.menu;

/// <summary>
/// The real app (start-up screen, menu) in the headless host with in-memory services. Several starts can share
/// one store, as restarts of the same install. The game screen is another issue's; a bare "Game" screen stands
/// in when none is registered, so that starting a game can be seen as the switch to it.
/// </summary>
public sealed class MenuHost : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly ZelquistApp setup;

    public MenuHost(MemoryKeyValueStore? store = null, string firstScreen = ScreenNames.Loader, string panel = "",
        int height = 2160, Action<App>? beforeStart = null, string? remoteConfig = null, int seed = 7,
        Func<ZelquistOptions, ZelquistOptions>? adjust = null, string? deviceId = null, IDevice? customDevice = null,
        IKeyValueStore? customStore = null)
    {
        this.store = store ?? new MemoryKeyValueStore();
        dataFolder = Directory.CreateTempSubdirectory("zelquist-menu-").FullName;
        resources = new MemoryResources();
        for (var k = 1; k <= 8; k++) resources.Add("orbs/" + k);
        for (var i = 0; i < 8; i++) resources.Add("avatars/" + i);
        for (var e = 1; e <= Zelquist.Core.online.protocol.Protocol.EmojiCount; e++) resources.Add("emoji/" + e);
        foreach (var country in new[] { "Chile", "Norway", "Japan" }) resources.Add("flags/" + country);
        resources.Add("World");
        device = new FakeDevice();
        if (deviceId != null) device.deviceUniqueIdentifier = deviceId;
        var services = new AppServices(customStore ?? this.store, customDevice ?? device, resources, new MemoryAudio(), new SeededRandom(seed));
        var options = new ZelquistOptions
        {
            paths = new FixedAppPaths(dataFolder), firstScreen = firstScreen, menuPanel = panel,
            remoteConfigFile = Path.Combine(dataFolder, DefaultRemoteConfig.FileName),
            advertising = app => new Zelquist.adverts.HouseAdvertising(app, []),
        };
        setup = new ZelquistApp(adjust?.Invoke(options) ?? options);
        host = new HeadlessHost(new WithStandInGame(setup), services, height / 2, height, FrameTime);
        var configPath = Path.Combine(dataFolder, DefaultRemoteConfig.FileName);
        if (remoteConfig != null) File.WriteAllText(configPath, remoteConfig);
        if (beforeStart != null) host.Run(() => beforeStart(host.app));
    }

    public HeadlessHost host { get; }
    public MemoryKeyValueStore store { get; }
    public MemoryResources resources { get; }
    public FakeDevice device { get; }
    public string dataFolder { get; }

    public MainMenu menu => host.Read(() => MainMenu.instance!);

    /// <summary>Runs the start-up screen to the menu and lets the menu's first panel finish opening.</summary>
    public MenuHost StartToMenu()
    {
        host.Advance(4.0f);
        host.Frames(2);
        if (host.app.activeScreenName != ScreenNames.Menu) throw new InvalidOperationException("the menu did not load");
        host.Advance(0.4f);
        return this;
    }

    public void Settle() => host.Advance(0.4f);

    public void Do(Action<MainMenu> action) => host.Run(() => action(MainMenu.instance!));

    public T Read<T>(Func<MainMenu, T> read) => host.Read(() => read(MainMenu.instance!));

    public void Tap(View view) => host.Tap(view);

    /// <summary>The analytics events written so far, as (event, param, value).</summary>
    public List<(string name, string param, string value)> Events()
    {
        host.Run(() => FireBaseManager.analytics!.Flush(TimeSpan.FromSeconds(5)));
        var file = Path.Combine(dataFolder, FireBaseManager.AnalyticsFileName);
        if (!File.Exists(file)) return new();
        return File.ReadAllLines(file)
            .Where(l => l.Length > 0)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("event", out _))
            .Select(e => (e.GetProperty("event").GetString()!, e.GetProperty("param").GetString()!, e.GetProperty("value").GetString()!))
            .ToList();
    }

    public int Count(string name, string param = "", string value = "") =>
        Events().Count(e => e.name == name && e.param == param && e.value == value);

    public void Dispose()
    {
        setup.Shutdown(host.app);
        try { Directory.Delete(dataFolder, true); } catch (IOException) { }
    }

    private sealed class WithStandInGame(ZelquistApp inner) : AppSetup
    {
        public override string firstScreen => inner.firstScreen;

        public override void RegisterScreens(ScreenRegistry screens)
        {
            inner.RegisterScreens(screens);
            if (!screens.Contains(ScreenNames.Game)) screens.Register(ScreenNames.Game, _ => { });
        }

        public override void Boot(App app) => inner.Boot(app);
        public override void Shutdown(App app) => inner.Shutdown(app);
    }
}
