using Duende.IdentityModel.OidcClient.Browser;
using Zelquist.Platform.Runtime;

namespace Zelquist.identity;

/// <summary>Shows the provider's authorization page to the player (or, in scripts and tests, acts as the player).</summary>
public interface IAuthorizationOpener
{
    /// <summary>Opens <paramref name="startUrl"/>; false when nothing could be opened.</summary>
    bool Open(string startUrl);
}

/// <summary>The system browser through the device's URL opener (xdg-open on the desktop), called on the main thread.</summary>
public sealed class SystemBrowserOpener : IAuthorizationOpener
{
    private readonly App app;

    public SystemBrowserOpener(App app)
    {
        this.app = app;
    }

    public bool Open(string startUrl)
    {
        app.mainThread.Post(() =>
        {
            if (!app.device.OpenUrl(startUrl)) AppLog.Line("sign-in: the browser could not be opened");
        });
        return true;
    }
}

/// <summary>
/// The browser step of a login: opens the authorization address and waits, at most the login timeout, for the
/// provider to send the browser back to the app's loopback redirect.
/// </summary>
public sealed class AuthorizationBrowser : IBrowser
{
    private readonly LoopbackRedirect redirect;
    private readonly IAuthorizationOpener opener;
    private readonly TimeSpan timeout;

    public AuthorizationBrowser(LoopbackRedirect redirect, IAuthorizationOpener opener, TimeSpan timeout)
    {
        this.redirect = redirect;
        this.opener = opener;
        this.timeout = timeout;
    }

    public async Task<BrowserResult> InvokeAsync(BrowserOptions options, CancellationToken cancellationToken = default)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        limit.CancelAfter(timeout);
        var returned = redirect.WaitAsync(limit.Token);
        if (!opener.Open(options.StartUrl))
            return new BrowserResult { ResultType = BrowserResultType.UnknownError, Error = "no browser" };
        try
        {
            return new BrowserResult { ResultType = BrowserResultType.Success, Response = await returned };
        }
        catch (OperationCanceledException)
        {
            return cancellationToken.IsCancellationRequested
                ? new BrowserResult { ResultType = BrowserResultType.UserCancel, Error = "cancelled" }
                : new BrowserResult { ResultType = BrowserResultType.Timeout, Error = "timed out" };
        }
    }
}
