using System.Globalization;
using System.Text;
using System.Text.Json;
using Zelquist.Core.online.services;

namespace Zelquist.online.analytics;

/// <summary>
/// Uploads the events of the local analytics file to the server in batches, on its own background loop. The file
/// stays the record: a marker file beside it holds how far the server has acknowledged, so events wait on disk
/// while the server is away and go up when it is back. Failed uploads are retried with a doubling pause; events
/// older than <see cref="MaxAge"/> are dropped; any text holding the install secret is never sent.
/// </summary>
public sealed class AnalyticsUploader : IDisposable
{
    public static readonly TimeSpan MaxAge = TimeSpan.FromDays(7);

    private readonly HttpClient http;
    private readonly string file;
    private readonly string markerFile;
    private readonly string install;
    private readonly string[] secrets;
    private readonly Func<DateTime> clock;
    private readonly TimeSpan interval;
    private readonly TimeSpan maxPause;
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    private volatile Uri? serverValue;

    public AnalyticsUploader(HttpClient http, string file, string install, IEnumerable<string> secrets,
        TimeSpan? interval = null, TimeSpan? maxPause = null, Func<DateTime>? clock = null)
    {
        this.http = http;
        this.file = file;
        markerFile = file + ".uploaded";
        this.install = install;
        this.secrets = secrets.Where(s => s.Length > 0).ToArray();
        this.clock = clock ?? (() => DateTime.UtcNow);
        this.interval = interval ?? TimeSpan.FromSeconds(10);
        this.maxPause = maxPause ?? TimeSpan.FromMinutes(5);
        loop = Task.Run(RunAsync);
    }

    /// <summary>The server's services address uploads go to; null holds them back.</summary>
    public Uri? server { get => serverValue; set => serverValue = value; }

    /// <summary>How far into the file the server has acknowledged, in bytes.</summary>
    public long uploaded => ReadMarker();

    private async Task RunAsync()
    {
        var pause = interval;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(pause, stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            var ok = true;
            // One pass sends what has gathered, batch after batch, until the file is up to date or a send fails.
            while (ok && server is { } at && !stop.IsCancellationRequested && NextBatch() is { } batch)
                ok = await SendAsync(at, batch).ConfigureAwait(false);
            pause = ok ? interval : Min(pause * 2, maxPause);
        }
    }

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

    private sealed record Pending(AnalyticsBatch batch, long end);

    /// <summary>The next events after the marker, at most one batch; null when nothing is left to send.</summary>
    private Pending? NextBatch()
    {
        var start = ReadMarker();
        byte[] bytes;
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length < start) start = 0; // the file was replaced
            stream.Position = start;
            bytes = new byte[Math.Min(stream.Length - start, AnalyticsBatch.MaxBytes / 2)];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var events = new List<AnalyticsEvent>();
        var offset = 0;
        var end = start;
        while (events.Count < AnalyticsBatch.MaxEvents)
        {
            var newline = Array.IndexOf(bytes, (byte)'\n', offset);
            if (newline < 0) break; // a line still being written waits for the next pass
            if (Read(Encoding.UTF8.GetString(bytes, offset, newline - offset)) is { } e) events.Add(e);
            offset = newline + 1;
            end = start + offset;
        }
        if (end == start) return null;
        if (events.Count == 0)
        {
            // Only lines that are not sent (old, other kinds): skip them.
            WriteMarker(end);
            return NextBatch();
        }
        var id = install + "-" + start.ToString(CultureInfo.InvariantCulture);
        return new Pending(new AnalyticsBatch(id.Length <= AnalyticsBatch.MaxBatchIdLength ? id : id[^AnalyticsBatch.MaxBatchIdLength..], events), end);
    }

    private AnalyticsEvent? Read(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty("event", out var name)) return null;
            if (!DateTimeOffset.TryParse(Text(o, "time"), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at)) return null;
            if (clock() - at.UtcDateTime > MaxAge) return null;
            var e = new AnalyticsEvent(Fit(name.GetString(), AnalyticsBatch.MaxNameLength), Fit(Text(o, "param"), AnalyticsBatch.MaxParameterLength),
                Fit(Text(o, "value"), AnalyticsBatch.MaxValueLength), at, install);
            return secrets.Any(s => e.Name.Contains(s, StringComparison.Ordinal) || e.Parameter.Contains(s, StringComparison.Ordinal)
                                    || e.Value.Contains(s, StringComparison.Ordinal)) ? null : e;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    // The server refuses a batch with a member too long or a control character; trim instead of losing the batch.
    private static string Fit(string? text, int max)
    {
        var clean = new string((text ?? "").Where(c => !char.IsControl(c)).ToArray());
        return clean.Length <= max ? clean : clean[..max];
    }

    private async Task<bool> SendAsync(Uri at, Pending pending)
    {
        try
        {
            using var body = new StringContent(pending.batch.ToJson(), Encoding.UTF8, "application/json");
            using var answer = await http.PostAsync(new Uri(at, ServicePaths.Analytics), body, stop.Token).ConfigureAwait(false);
            // A refused batch (400, 413) would be refused again: it is skipped, not retried for ever.
            if (!answer.IsSuccessStatusCode && (int)answer.StatusCode is not (400 or 413)) return false;
            WriteMarker(pending.end);
            return true;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return false;
        }
    }

    private long ReadMarker()
    {
        try
        {
            return File.Exists(markerFile) && long.TryParse(File.ReadAllText(markerFile), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    private void WriteMarker(long end)
    {
        try
        {
            File.WriteAllText(markerFile + ".new", end.ToString(CultureInfo.InvariantCulture));
            File.Move(markerFile + ".new", markerFile, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Sent again next pass; the batch id keeps it counted once.
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        stop.Dispose();
    }
}
