namespace Zelquist.identity;

/// <summary>
/// A browser for scripts and tests ("--sign-in-browser auto"): it requests the authorization address itself
/// and follows the redirects, over real HTTP, until the provider sends it to the app's loopback redirect, which
/// it requests too. It signs in whoever the provider's next login is; it never types anything.
/// </summary>
public sealed class FollowingOpener : IAuthorizationOpener
{
    private const int MaxHops = 10;
    private readonly HttpClient http = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = true })
    {
        Timeout = TimeSpan.FromSeconds(30),
    };

    /// <summary>How many authorizations it has followed (a test's proof that a browser was or was not used).</summary>
    public int opened => openedCount;

    private int openedCount;

    public bool Open(string startUrl)
    {
        Interlocked.Increment(ref openedCount);
        _ = Task.Run(() => Follow(startUrl));
        return true;
    }

    private async Task Follow(string startUrl)
    {
        var uri = new Uri(startUrl);
        try
        {
            for (var hop = 0; hop < MaxHops; hop++)
            {
                using var response = await http.GetAsync(uri);
                if (response.Headers.Location is not { } next) return;
                uri = next.IsAbsoluteUri ? next : new Uri(uri, next);
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // The login then runs into its timeout, as when a person closes the browser.
        }
    }
}
