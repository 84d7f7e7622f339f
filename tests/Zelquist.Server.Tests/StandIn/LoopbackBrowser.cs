using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Duende.IdentityModel.OidcClient.Browser;

namespace Zelquist.Server.Tests.StandIn;

/// <summary>
/// A browser for the tests: it opens the authorization address, follows the provider's redirect to a loopback
/// listener on a free port, and hands the address that listener received to the client. When the provider shows
/// its login page instead, <see cref="OnLoginPage"/> fills in the form (by default nothing is submitted).
/// </summary>
internal sealed partial class LoopbackBrowser : IBrowser
{
    public LoopbackBrowser()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        RedirectUri = $"http://127.0.0.1:{port}/signed-in/";
    }

    public string RedirectUri { get; }

    /// <summary>Given the login page, returns the form fields to post, or null to leave the page unanswered.</summary>
    public Func<string, Dictionary<string, string>?> OnLoginPage { get; init; } = _ => null;

    /// <summary>The last login page shown, if any.</summary>
    public string? LastLoginPage { get; private set; }

    public async Task<BrowserResult> InvokeAsync(BrowserOptions options, CancellationToken cancel = default)
    {
        using var listener = new HttpListener();
        listener.Prefixes.Add(RedirectUri);
        listener.Start();
        var callback = listener.GetContextAsync();

        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = true }) { Timeout = TimeSpan.FromSeconds(60) };
        var browsing = Browse(http, options.StartUrl, cancel);
        var first = await Task.WhenAny(callback, browsing);
        if (first == browsing && !(await browsing))
            return new BrowserResult { ResultType = BrowserResultType.UnknownError, Error = "the login page was left unanswered" };

        var context = await callback;
        var received = context.Request.Url!.AbsoluteUri;
        context.Response.StatusCode = 200;
        context.Response.Close();
        await browsing;
        return new BrowserResult { ResultType = BrowserResultType.Success, Response = received };
    }

    // True once a request went to the redirect address.
    private async Task<bool> Browse(HttpClient http, string startUrl, CancellationToken cancel)
    {
        using var page = await http.GetAsync(startUrl, cancel);
        if (page.RequestMessage!.RequestUri!.AbsoluteUri.StartsWith(RedirectUri, StringComparison.Ordinal)) return true;
        LastLoginPage = await page.Content.ReadAsStringAsync(cancel);
        var answer = OnLoginPage(LastLoginPage);
        if (answer is null) return false;
        var fields = HiddenFields(LastLoginPage);
        foreach (var (name, value) in answer) fields[name] = value;
        using var posted = await http.PostAsync(page.RequestMessage.RequestUri, new FormUrlEncodedContent(fields), cancel);
        return posted.RequestMessage!.RequestUri!.AbsoluteUri.StartsWith(RedirectUri, StringComparison.Ordinal);
    }

    private static Dictionary<string, string> HiddenFields(string html) =>
        HiddenInput().Matches(html).ToDictionary(m => WebUtility.HtmlDecode(m.Groups[1].Value), m => WebUtility.HtmlDecode(m.Groups[2].Value));

    [GeneratedRegex("<input type=\"hidden\" name=\"([^\"]*)\" value=\"([^\"]*)\">")]
    private static partial Regex HiddenInput();
}
