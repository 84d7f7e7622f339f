/*
 * Checks the game server that an app window hosts in its own process, and the shipped settings
 * that point to it. The first test steps two OnlineApp windows against one silent port, then
 * disposes the hosting window so that the other must take over. The second drives EmbeddedServer
 * directly, with no window, and probes it over HTTP. The last compares configuration values only
 * and starts nothing. The two hosting tests each work in a temporary folder that a finally block
 * deletes.
 */
using System.Net;
using System.Net.Sockets;
using Zelquist.menu;
using Zelquist.online;
using Zelquist.Server.Hosting;
using Zelquist.settings;

namespace Zelquist.Tests.online.live;

/// <summary>The game server started inside the app when the configured one is this machine and silent.</summary>
public class EmbeddedServerTests
{
    [Fact]
    public void Two_windows_starting_together_end_on_one_server_and_the_other_hosts_when_the_first_quits()
    {
        var port = LoopbackSocket.FreePort();
        var folder = Directory.CreateTempSubdirectory("zelquist-embedded-").FullName;
        try
        {
            var config = LiveGameServer.ConfigFor("127.0.0.1", port);
            // Both windows get the same port and the same folder, so a takeover works on the store
            // the first host left.
            OnlineApp Window(string name) => new(config, name, adjust: o => o with { embeddedServerFolder = folder });
            var a = Window("Alice");
            using var b = Window("Bob");
            var deadline = DateTime.UtcNow + OnlineApp.Patience;
            // The windows are stepped in turn because waiting on one alone would run only its own
            // frames and leave the other standing still.
            while (DateTime.UtcNow < deadline && !(Ready(a) && Ready(b)))
            {
                a.m.host.Frames();
                b.m.host.Frames();
                Thread.Sleep(2);
            }
            Assert.True(Ready(a) && Ready(b), "both windows connected");
            // Each log is read through its window's host, so the count is of windows that started
            // a server. With two connected windows, 1 means the other one joined as a client.
            var hosts = new[] { a, b }.Count(w => w.m.host.Read(() => AppLog.recent.Any(l => l.StartsWith("local server: started", StringComparison.Ordinal))));
            Assert.Equal(1, hosts);
            Assert.True(File.Exists(Path.Combine(folder, "zelquist.db")) || Directory.EnumerateFiles(folder).Any(), "the shared server folder holds the store");

            var hostIsA = a.m.host.Read(() => AppLog.recent.Any(l => l.StartsWith("local server: started", StringComparison.Ordinal)));
            var (gone, stays) = hostIsA ? (a, b) : (b, a);
            gone.Dispose();
            // The loss must be seen first. Otherwise the next wait could pass at once on the old
            // connection, before any takeover.
            stays.Until(() => SocketHandler.socketState != SocketState.Connected, "the loss of the host");
            stays.Connected();
            // Only one window had this line before, and that one is gone, so finding it here
            // proves that the survivor started a server itself.
            Assert.Contains(stays.m.host.Read(() => AppLog.recent), l => l.StartsWith("local server: started", StringComparison.Ordinal));
            // When a was the host it has already been disposed as the one that quit. In the other
            // case it is the survivor and is released here, while the using declaration covers b.
            if (!hostIsA) a.Dispose();
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static bool Ready(OnlineApp w) =>
        w.m.host.Read(() => SocketHandler.socketState == SocketState.Connected && GameManager.GetUserDataRecievd);

    [Fact]
    public async Task The_embedded_server_answers_its_probes_and_serves_no_metrics()
    {
        var port = LoopbackSocket.FreePort();
        var folder = Directory.CreateTempSubdirectory("zelquist-embedded-").FullName;
        try
        {
            // The inner block ends the server's life before the finally block deletes its folder.
            await using (var embedded = new EmbeddedServer(folder, _ => { }))
            {
                await embedded.EnsureAsync("127.0.0.1", port);
                Assert.True(embedded.hosting);
                using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };
                Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health/ready")).StatusCode);
                Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/metrics")).StatusCode);
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_shipped_configuration_names_the_servers_default_port()
    {
        var text = File.ReadAllText(DefaultRemoteConfig.ShippedPath);
        var entry = DefaultRemoteConfig.EntryFor(text, Loader.GetVersionCode());
        // The state starts out fresh and Apply must return true, so the port and address compared
        // below come after an accepted entry for the running version.
        var state = new RemoteConfigState();
        Assert.True(RemoteConfigEntry.Apply(entry, state, Loader.GetVersionCode()));
        Assert.Equal(new GameServerOptions().Port, state.multiplayerLinkPort);
        Assert.True(ServerAddress.IsLoopback(state.multiplayerLink));
    }
}
