/*
 * Builds the services and options a full app needs and passes them to AppHarness, which boots the
 * app and cleans up. Callers can adjust the services before boot, change the options, or bring
 * their own device and store, for example to start with saved values.
 */
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Services;

namespace Zelquist.Tests;

/// <summary>The whole app from its first screen, with in-memory services and a temporary data folder.</summary>
public sealed class TestGame : AppHarness
{
    public TestGame(Action<AppServices>? prepare = null, FakeDevice? device = null, int width = 1080, int height = 2160,
        Func<ZelquistOptions, ZelquistOptions>? options = null, MemoryKeyValueStore? store = null)
        : base(Services(prepare, device ?? new FakeDevice(), store),
            folder => Adjusted(new ZelquistOptions { paths = new FixedAppPaths(folder) }, options), width, height)
    {
    }

    public FakeDevice device => (FakeDevice)services.device;
    public MemoryKeyValueStore store => (MemoryKeyValueStore)services.store;
    public MemoryResources resources => (MemoryResources)services.resources;

    private static AppServices Services(Action<AppServices>? prepare, FakeDevice device, MemoryKeyValueStore? store)
    {
        // The fixed seed makes random choices repeat from run to run.
        var services = new AppServices(store ?? new MemoryKeyValueStore(), device, new MemoryResources(), new MemoryAudio(), new SeededRandom(7));
        prepare?.Invoke(services);
        return services;
    }

    /// <summary>
    /// The options passed in already point to the temporary folder, so an adjustment should copy
    /// them using "with" to keep that path.
    /// </summary>
    private static ZelquistOptions Adjusted(ZelquistOptions options, Func<ZelquistOptions, ZelquistOptions>? adjust) =>
        adjust?.Invoke(options) ?? options;
}
