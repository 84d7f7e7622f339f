/*
 * Covers the path from a command-line switch to a connection. OnlineSwitchesTests calls the parser
 * and the loopback check directly, with no app running. ServerChoiceTests then starts a whole menu
 * host with a chosen server and checks whether TLS is used and whether the hook for a local server
 * is called.
 */
using Zelquist.online;

namespace Zelquist.Tests.online;

public class OnlineSwitchesTests
{
    /// <summary>
    /// Without a port the default 8888 applies. An IPv6 address needs brackets to set its port
    /// apart, and they are removed: [::1]:7000 gives host ::1 and port 7000.
    /// </summary>
    [Theory]
    [InlineData("192.168.1.20", "192.168.1.20", 8888)]
    [InlineData("192.168.1.20:9000", "192.168.1.20", 9000)]
    [InlineData("game.example:443", "game.example", 443)]
    [InlineData("[::1]:7000", "::1", 7000)]
    [InlineData("localhost", "localhost", 8888)]
    public void A_server_address_reads_as_host_and_port(string text, string host, int port)
    {
        var s = OnlineSwitches.Parse(["--server", text], out var error);
        Assert.Null(error);
        Assert.Equal((host, port), s.server);
    }

    [Theory]
    [InlineData("--server", "host:99999")]
    [InlineData("--server", "host:abc")]
    [InlineData("--server", "ws://host")]
    [InlineData("--online", "friends")]
    [InlineData("--join", "--autoplay")]
    [InlineData("--watch", "--autoplay")]
    public void Bad_switches_are_refused_with_a_reason(string name, string value)
    {
        OnlineSwitches.Parse([name, value], out var error);
        Assert.NotNull(error);
        Assert.StartsWith(name, error);
    }

    [Fact]
    public void The_quick_starts_name_their_flow()
    {
        Assert.Equal(new OnlineStart(OnlineStart.Private), OnlineSwitches.Parse(["--online", "private"], out _).start);
        Assert.Equal(new OnlineStart(OnlineStart.Join, "K42"), OnlineSwitches.Parse(["--join", "K42", "--autoplay"], out _).start);
        Assert.Equal(new OnlineStart(OnlineStart.Watch, "W7"), OnlineSwitches.Parse(["--watch", "W7"], out _).start);
        Assert.Null(OnlineSwitches.Parse(["--autoplay"], out _).start);
        // Two flows cannot be combined, and the error names the later switch, here --watch.
        OnlineSwitches.Parse(["--join", "K42", "--watch", "W7"], out var both);
        Assert.StartsWith("--watch", both);
    }

    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.0.0.2", true)]
    [InlineData("localhost", true)]
    [InlineData("::1", true)]
    [InlineData("", true)]
    [InlineData("192.168.1.20", false)]
    [InlineData("game.example", false)]
    public void Only_this_machine_counts_as_loopback(string host, bool loopback) =>
        Assert.Equal(loopback, ServerAddress.IsLoopback(host));
}

/// <summary>Where the app connects, and how, for the address it was given.</summary>
public class ServerChoiceTests
{
    [Theory]
    [InlineData("192.0.2.1", true)]
    [InlineData("127.0.0.1", false)]
    public void A_chosen_server_beyond_this_machine_is_reached_with_tls_and_no_local_server_is_started(string host, bool secure)
    {
        {
            var started = new List<(string, int)>();
            using var m = new Zelquist.Tests.menu.MenuHost(Zelquist.Tests.menu.MenuFixtures.NamedPlayer(), firstScreen: ScreenNames.Menu,
                adjust: o => o with { online = true, server = (host, 9), fetchConfiguration = false });
            // The hook is replaced before the first frames run, so it is in place when the
            // connection starts. It records the call and completes at once.
            m.host.Run(() => MultiplayerHandler.beforeLocalConnect.Value = (h, p) => { started.Add((h, p)); return Task.CompletedTask; });
            m.host.Frames(2);
            m.host.Advance(0.5f);
            Assert.Equal(1, m.host.Read(() => MultiplayerHandler.instance!.attemptsStarted));
            Assert.Equal((host, 9, secure), m.host.Read(() => (SocketHandler.host, SocketHandler.port, SocketHandler.secure)));
            // Only the loopback host reaches the hook, and exactly once; the remote one must leave
            // the list empty.
            Assert.Equal(secure ? [] : [(host, 9)], started);
        }
    }
}
