/*
 * Plays the returning browser against a LoopbackRedirect over real sockets, to show that only a
 * request for the redirect address itself completes the wait.
 */
using System.Net;
using System.Net.Sockets;
using Zelquist.identity;

namespace Zelquist.Tests.identity;

public class LoopbackRedirectTests
{
    [Fact]
    public async Task The_return_is_taken_past_an_idle_connection_and_a_request_for_another_path()
    {
        using var redirect = new LoopbackRedirect();
        Assert.StartsWith("http://127.0.0.1:", redirect.redirectUri);
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        // Not awaited yet: the wait has to run while the requests below are made, and the token
        // ends it after 30 seconds if no return comes.
        var returned = redirect.WaitAsync(cancel.Token);

        // A browser's spare connection that never sends anything.
        using var idle = new TcpClient();
        await idle.ConnectAsync(IPAddress.Loopback, redirect.port);
        using var http = new HttpClient();
        var other = await http.GetAsync($"http://127.0.0.1:{redirect.port}/favicon.ico");
        Assert.Equal(HttpStatusCode.NotFound, other.StatusCode);
        Assert.False(returned.IsCompleted);

        var back = await http.GetAsync(redirect.redirectUri + "?code=abc&state=xyz");
        Assert.Equal(HttpStatusCode.OK, back.StatusCode);
        Assert.Equal(redirect.redirectUri + "?code=abc&state=xyz", await returned);
    }
}
