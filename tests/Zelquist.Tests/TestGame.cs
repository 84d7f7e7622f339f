using System.Text.Json;
using Zelquist.online;
using Zelquist.online.analytics;
using Zelquist.Platform.Headless;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Services;

namespace Zelquist.Tests;

/// <summary>
/// The real app (ZelquistApp) in the headless host with in-memory services and a temporary data folder.
/// Dispose flushes the analytics files and deletes the folder.
/// </summary>
public sealed class TestGame : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly ZelquistApp setup;

    public TestGame(Action<AppServices>? prepare = null, FakeDevice? device = null, int width = 1080, int height = 2160,
        Func<ZelquistOptions, ZelquistOptions>? options = null, MemoryKeyValueStore? store = null)
    {
        dataFolder = Path.Combine(Path.GetTempPath(), "zelquist-tests", Guid.NewGuid().ToString("N"));
        this.device = device ?? new FakeDevice();
        services = new AppServices(store ?? new MemoryKeyValueStore(), this.device, new MemoryResources(), new MemoryAudio(), new SeededRandom(7));
        prepare?.Invoke(services);
        var opts = new ZelquistOptions { paths = new FixedAppPaths(dataFolder) };
        setup = new ZelquistApp(options?.Invoke(opts) ?? opts);
        host = new HeadlessHost(setup, services, width, height, Dt);
    }

    public HeadlessHost host { get; }
    public AppServices services { get; }
    public FakeDevice device { get; }
    public string dataFolder { get; }
    public App app => host.app;
    public MemoryKeyValueStore store => (MemoryKeyValueStore)services.store;
    public MemoryAudio audio => (MemoryAudio)services.audio;
    public MemoryResources resources => (MemoryResources)services.resources;

    public T Read<T>(Func<T> read) => host.Read(read);
    public void Run(Action action) => host.Run(action);

    /// <summary>The analytics lines written so far, each parsed.</summary>
    public List<JsonElement> AnalyticsLines(string fileName = FireBaseManager.AnalyticsFileName)
    {
        host.Run(() =>
        {
            Assert.True(FireBaseManager.analytics!.Flush());
            Assert.True(EngineAnalytics.sink!.Flush());
        });
        var path = Path.Combine(dataFolder, fileName);
        if (!File.Exists(path)) return new List<JsonElement>();
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>What the host does when the app quits.</summary>
    public void Shutdown() => setup.Shutdown(app);

    public void Dispose()
    {
        setup.Shutdown(app);
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
