using Zelquist.Core.online.services;

namespace Zelquist.online.services;

/// <summary>How a configuration fetch ended.</summary>
public enum FetchOutcome
{
    /// <summary>The server answered with values other than the active ones; they are now active.</summary>
    Activated,

    /// <summary>The server answered with the values already active.</summary>
    Unchanged,

    /// <summary>The last answer is younger than the cache expiry; no request was made.</summary>
    Cached,

    /// <summary>The server could not be asked or answered badly; the earlier values stay active.</summary>
    Failed,
}

/// <summary>
/// The server's configuration answer for one build: fetched from its endpoint at most once per cache expiry,
/// kept in a file so the last answer survives a restart while the server is away. Thread-safe; fetches may run
/// on any thread.
/// </summary>
public sealed class RemoteConfigSource
{
    /// <summary>An answer younger than this is served again without asking.</summary>
    public static readonly TimeSpan CacheExpiry = TimeSpan.FromSeconds(7);

    private readonly HttpClient http;
    private readonly string cacheFile;
    private readonly Func<DateTime> clock;
    private readonly SemaphoreSlim gate = new(1, 1);
    private string active;
    private DateTime fetchedAt = DateTime.MinValue;

    public RemoteConfigSource(HttpClient http, Uri endpoint, string cacheFile, Func<DateTime>? clock = null)
    {
        this.http = http;
        this.endpoint = endpoint;
        this.cacheFile = cacheFile;
        this.clock = clock ?? (() => DateTime.UtcNow);
        active = ReadCache(cacheFile);
    }

    /// <summary>The server's address the configuration is asked from (the configuration path is added to it).</summary>
    public Uri endpoint { get; }

    /// <summary>The active answer's text; empty before any answer arrived or was kept from an earlier run.</summary>
    public string activeAnswer
    {
        get { lock (gate) return active; }
    }

    /// <summary>The entry text of <paramref name="versionCode"/> in the active answer; empty when absent.</summary>
    public string EntryFor(int versionCode) => ConfigAnswer.ValueOf(activeAnswer, ConfigEntry.KeyFor(versionCode));

    /// <summary>Asks the server unless the last answer is fresh; always completes, whatever the network does.</summary>
    public async Task<FetchOutcome> FetchAsync(int versionCode, CancellationToken cancel = default)
    {
        await gate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            if (clock() - fetchedAt < CacheExpiry) return FetchOutcome.Cached;
            string body;
            try
            {
                using var answer = await http.GetAsync(new Uri(endpoint, ServicePaths.ConfigurationFor(versionCode)), cancel).ConfigureAwait(false);
                if (!answer.IsSuccessStatusCode) return FetchOutcome.Failed;
                body = await answer.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                return FetchOutcome.Failed;
            }
            if (!IsAnswer(body)) return FetchOutcome.Failed;
            fetchedAt = clock();
            if (body == active) return FetchOutcome.Unchanged;
            active = body;
            WriteCache(body);
            return FetchOutcome.Activated;
        }
        finally
        {
            gate.Release();
        }
    }

    private static bool IsAnswer(string body)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(body);
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    private static string ReadCache(string file)
    {
        try
        {
            var text = File.Exists(file) ? File.ReadAllText(file) : "";
            return IsAnswer(text) ? text : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    private void WriteCache(string body)
    {
        try
        {
            // Written beside and moved, so a crash mid-write never leaves half an answer.
            var temporary = cacheFile + ".new";
            File.WriteAllText(temporary, body);
            File.Move(temporary, cacheFile, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The answer stays active in memory; only a restart without the server loses it.
        }
    }
}
