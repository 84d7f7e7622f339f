using System.Text.Json;
using Zelquist.online;
using Zelquist.online.analytics;
using Zelquist.Platform.Headless;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Services;

namespace Zelquist.Tests;

/// <summary>
/// The real app (ZelquistApp) in the headless host over in-memory services and a temporary profile folder, with
/// the analytics it wrote; each screen's harness adds its own helpers on top. Dispose shuts the app down as the
/// desktop host does and deletes the folder.
/// </summary>
public abstract class AppHarness : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly ZelquistApp setup;

    /// <param name="services">The services the app runs on (prepared before it boots).</param>
    /// <param name="options">The app's options, given the new profile folder.</param>
    /// <param name="wrap">The setup the host launches around the app's own, to add or replace screens.</param>
    protected AppHarness(AppServices services, Func<string, ZelquistOptions> options, int width, int height,
        Func<ZelquistApp, AppSetup>? wrap = null)
    {
        dataFolder = Directory.CreateTempSubdirectory("zelquist-tests-").FullName;
        this.services = services;
        setup = new ZelquistApp(options(dataFolder));
        host = new HeadlessHost(wrap?.Invoke(setup) ?? setup, services, width, height, Dt);
    }

    public HeadlessHost host { get; }
    public AppServices services { get; }

    /// <summary>The temporary profile folder the options were built for.</summary>
    public string dataFolder { get; }

    public App app => host.app;
    public MemoryAudio audio => (MemoryAudio)services.audio;

    public T Read<T>(Func<T> read) => host.Read(read);
    public void Run(Action action) => host.Run(action);

    /// <summary>The lines of an analytics file written so far (the app's and the engine's logs flushed first), each parsed.</summary>
    public List<JsonElement> AnalyticsLines(string fileName = FireBaseManager.AnalyticsFileName)
    {
        host.Run(() =>
        {
            Assert.True(FireBaseManager.analytics!.Flush(TimeSpan.FromSeconds(5)));
            Assert.True(EngineAnalytics.sink!.Flush(TimeSpan.FromSeconds(5)));
        });
        var path = Path.Combine(dataFolder, fileName);
        if (!File.Exists(path)) return new List<JsonElement>();
        return File.ReadAllLines(path)
            .Where(l => l.Length > 0)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .ToList();
    }

    /// <summary>The analytics events written so far, as (event, param, value).</summary>
    public List<(string name, string param, string value)> Events() =>
        AnalyticsLines()
            .Where(e => e.TryGetProperty("event", out _))
            .Select(e => (e.GetProperty("event").GetString()!, e.GetProperty("param").GetString()!, e.GetProperty("value").GetString()!))
            .ToList();

    /// <summary>How many times the event was written with this param and value.</summary>
    public int Count(string name, string param = "", string value = "") =>
        Events().Count(e => e.name == name && e.param == param && e.value == value);

    /// <summary>What the host does when the app quits.</summary>
    public void Shutdown() => setup.Shutdown(app);

    public void Dispose()
    {
        setup.Shutdown(app);
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
