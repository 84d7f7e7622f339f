using System.Net;

namespace Zelquist.identity;

/// <summary>
/// Fetches a profile picture: only addresses the sign-in settings allow (every redirect hop checked), at most
/// <see cref="Limit"/> bytes read, everything within <see cref="Timeout"/>. Anything else (not an image, too
/// large, too slow, an error status) gives null: the picture is dropped and the previous one stays.
/// </summary>
public sealed class PictureDownload
{
    public const int Limit = 2 * 1024 * 1024;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);
    private const int MaxRedirects = 5;

    private readonly HttpClient http;
    private readonly SignInSettings settings;
    private readonly TimeSpan timeout;

    /// <param name="http">A client that does not follow redirects by itself.</param>
    public PictureDownload(HttpClient http, SignInSettings settings, TimeSpan? timeout = null)
    {
        this.http = http;
        this.settings = settings;
        this.timeout = timeout ?? Timeout;
    }

    /// <summary>A client fit for <see cref="PictureDownload"/>: no automatic redirects, no cookies.</summary>
    public static HttpClient NewClient() =>
        new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false }) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    public async Task<DownloadedPicture?> FetchAsync(string? address, CancellationToken cancel = default)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return null;
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        try
        {
            for (var hop = 0; hop <= MaxRedirects; hop++)
            {
                if (!settings.AddressAllowed(uri)) return null;
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token);
                if (IsRedirect(response.StatusCode))
                {
                    if (response.Headers.Location is not { } next) return null;
                    uri = next.IsAbsoluteUri ? next : new Uri(uri, next);
                    continue;
                }
                if (!response.IsSuccessStatusCode) return null;
                if (response.Content.Headers.ContentLength > Limit) return null;
                var bytes = await ReadAtMost(response.Content, Limit, limit.Token);
                return bytes == null ? null : DownloadedPicture.Decode(bytes);
            }
            return null;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            return null;
        }
    }

    private static bool IsRedirect(HttpStatusCode code) =>
        code is HttpStatusCode.Moved or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    // Stops reading once the limit is passed: a body that large is not a profile picture.
    private static async Task<byte[]?> ReadAtMost(HttpContent content, int limit, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel);
        var buffer = new byte[64 * 1024];
        using var kept = new MemoryStream();
        int read;
        while ((read = await stream.ReadAsync(buffer, cancel)) > 0)
        {
            if (kept.Length + read > limit) return null;
            kept.Write(buffer, 0, read);
        }
        return kept.ToArray();
    }
}
