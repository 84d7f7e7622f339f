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
/// one store, as restarts of the same install. The game screen is not under test here: a bare "Game" screen stands
/// in when none is registered, so that starting a game can be seen as the switch to it.
/// </summary>
public sealed class MenuHost : AppHarness
{
    public MenuHost(MemoryKeyValueStore? store = null, string firstScreen = ScreenNames.Loader, string panel = "",
        int height = 2160, Action<App>? beforeStart = null, string? remoteConfig = null, int seed = 7,
        Func<ZelquistOptions, ZelquistOptions>? adjust = null, string? deviceId = null, IDevice? customDevice = null,
        IKeyValueStore? customStore = null)
        : this(store ?? new MemoryKeyValueStore(), MenuResources(), NewDevice(deviceId), firstScreen, panel, height, seed, adjust,
            customDevice, customStore)
    {
        var configPath = Path.Combine(dataFolder, DefaultRemoteConfig.FileName);
        if (remoteConfig != null) File.WriteAllText(configPath, remoteConfig);
        if (beforeStart != null) host.Run(() => beforeStart(host.app));
    }

    private MenuHost(MemoryKeyValueStore store, MemoryResources resources, FakeDevice device, string firstScreen, string panel,
        int height, int seed, Func<ZelquistOptions, ZelquistOptions>? adjust, IDevice? customDevice, IKeyValueStore? customStore)
        : base(new AppServices(customStore ?? store, customDevice ?? device, resources, new MemoryAudio(), new SeededRandom(seed)),
            folder => Options(folder, firstScreen, panel, adjust), height / 2, height, inner => new WithStandInGame(inner))
    {
        this.store = store;
        this.resources = resources;
        this.device = device;
    }

    /// <summary>The store of this install (also when the app runs on another one given as its custom store).</summary>
    public MemoryKeyValueStore store { get; }
    public MemoryResources resources { get; }

    /// <summary>The fake device made for this start (not the app's when it was given a custom device).</summary>
    public FakeDevice device { get; }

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

    private static MemoryResources MenuResources()
    {
        var resources = new MemoryResources();
        for (var k = 1; k <= 8; k++) resources.Add("orbs/" + k);
        for (var i = 0; i < 8; i++) resources.Add("avatars/" + i);
        for (var e = 1; e <= Zelquist.Core.online.protocol.Protocol.EmojiCount; e++) resources.Add("emoji/" + e);
        foreach (var country in new[] { "Chile", "Norway", "Japan" }) resources.Add("flags/" + country);
        resources.Add("World");
        return resources;
    }

    private static FakeDevice NewDevice(string? deviceId)
    {
        var device = new FakeDevice();
        if (deviceId != null) device.deviceUniqueIdentifier = deviceId;
        return device;
    }

    private static ZelquistOptions Options(string folder, string firstScreen, string panel, Func<ZelquistOptions, ZelquistOptions>? adjust)
    {
        var options = new ZelquistOptions
        {
            paths = new FixedAppPaths(folder), firstScreen = firstScreen, menuPanel = panel,
            remoteConfigFile = Path.Combine(folder, DefaultRemoteConfig.FileName),
            advertising = app => new Zelquist.adverts.HouseAdvertising(app, []),
        };
        return adjust?.Invoke(options) ?? options;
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
