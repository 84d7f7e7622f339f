using Zelquist.Core.online.services;
using Zelquist.online.services;
using Zelquist.Platform.Runtime;
using Zelquist.settings;

namespace Zelquist.online;

public sealed partial class FireBaseManager
{
    /// <summary>The file the last configuration answer is kept in, in the profile's data folder.</summary>
    public const string ConfigCacheFileName = "remote-config-fetched.json";

    /// <summary>The profile's data folder, where the last answer is kept; "" fetches nothing (the host chooses).</summary>
    public static readonly AppSlot<string> configFolder = new("");

    private static readonly AppSlot<RemoteConfigSource?> configSourceSlot = new((RemoteConfigSource?)null);

    private static readonly HttpClient configHttp = new() { Timeout = TimeSpan.FromSeconds(5) };

    /// <summary>The last configuration fetch of this app, for whoever waits on it; null before the first.</summary>
    public static Task? lastConfigFetch { get => lastFetchSlot.Value; private set => lastFetchSlot.Value = value; }

    private static readonly AppSlot<Task?> lastFetchSlot = new((Task?)null);

    /// <summary>
    /// Fetches the server's configuration (at most once per cache expiry) and, when it has finished, copies this
    /// build's entry into the configuration values; without an answer, the one kept from an earlier fetch, then
    /// the file shipped beside the app. A "--server" address names the server asked and replaces the host and
    /// port of the entry. The completion runs off the main thread and only writes the values it polls; the host
    /// becomes "error" when no entry names one.
    /// </summary>
    public static void GetRemoteConfigData()
    {
        var target = GameManager.remoteConfig;
        var versionCode = GameManager.currentVersionCode;
        var chosen = ServerAddress.chosen.Value;
        var shippedPath = DefaultRemoteConfig.path.Value;
        var source = ConfigSource(versionCode, chosen);
        var prepare = source != null && ServerAddress.IsLoopback(source.endpoint.Host)
            ? MultiplayerHandler.beforeLocalConnect.Value
            : null;
        if (source == null)
        {
            // Nothing to ask: the shipped file answers at once.
            Apply("", shippedPath, versionCode, chosen, target);
            lastConfigFetch = Task.CompletedTask;
            return;
        }
        var mainThread = App.CurrentOrNull?.mainThread;
        var adverts = houseAdverts.Value is { fromServer: false } house ? new RemoteConfigSourceHandle(source.endpoint, house, mainThread) : null;
        lastConfigFetch = Task.Run(async () =>
        {
            // The embedded server answers the configuration too, so it starts before it is asked.
            if (prepare != null) await Quietly(prepare(source.endpoint.Host, source.endpoint.Port)).ConfigureAwait(false);
            var outcome = await source.FetchAsync(versionCode).ConfigureAwait(false);
            if (outcome == FetchOutcome.Activated) mainThread?.Post(() => AppLog.Line("fetched completed"));
            if (outcome != FetchOutcome.Failed && adverts != null) AskAdverts(adverts);
            Apply(source.EntryFor(versionCode), shippedPath, versionCode, chosen, target);
        });
    }

    private static void Apply(string entry, string shippedPath, int versionCode, (string host, int port)? chosen, RemoteConfigState target)
    {
        var applied = entry.Length > 0
            ? RemoteConfigEntry.Apply(entry, target, versionCode)
            : DefaultRemoteConfig.ApplyFile(shippedPath, versionCode, target);
        if (chosen is { } server)
        {
            // No configuration at all: a chosen server is still worth trying.
            if (!applied) target.serverIsUp = true;
            target.multiplayerLinkPort = server.port;
            target.multiplayerLink = server.host;
        }
        else if (!applied)
        {
            target.multiplayerLink = "error";
        }
    }

    /// <summary>This app's configuration source: the chosen server, else the one the shipped file names.</summary>
    private static RemoteConfigSource? ConfigSource(int versionCode, (string host, int port)? chosen)
    {
        if (configFolder.Value.Length == 0) return null;
        var address = chosen;
        if (address == null && ConfigEntry.Read(DefaultRemoteConfig.ShippedEntry(versionCode)) is { MultiplayerLink.Length: > 0 } shipped)
            address = (shipped.MultiplayerLink, shipped.MultiplayerPort);
        if (address is not { } at) return null;
        var endpoint = ServiceAddress.For(at.host, at.port);
        // Analytics go to the server the configuration is asked from.
        if (uploads is { } uploader) uploader.server = endpoint;
        AimPush(endpoint);
        if (configSourceSlot.Value is { } known && known.endpoint == endpoint) return known;
        var source = new RemoteConfigSource(configHttp, endpoint, Path.Combine(configFolder.Value, ConfigCacheFileName));
        configSourceSlot.Value = source;
        return source;
    }

    private static async Task Quietly(Task task)
    {
        try
        {
            await task.ConfigureAwait(false);
        }
        catch (Exception)
        {
            // The fetch that follows reports an absent server by failing.
        }
    }
}
