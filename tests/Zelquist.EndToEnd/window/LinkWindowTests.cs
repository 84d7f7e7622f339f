/*
 * Runs a game server inside the test process and real app windows against it, so that the test can
 * look into the server's rooms directly as well as read the apps' output. One app creates a
 * private room and prints its key, and a second is started with a link built from that key. Two
 * further launches on the guest's profile then check what happens while its window is open. Until
 * polls for results that arrive with a delay.
 */
using System.Text.RegularExpressions;
using Zelquist.Core.online.services;
using Zelquist.Server.Hosting;

namespace Zelquist.EndToEnd.window;

/// <summary>The real app opened with an invitation address: after the logo, its menu joins the room the link names.</summary>
public sealed partial class LinkWindowTests : IAsyncDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "zelquist-e2e", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared by the test's app launches as their XDG_RUNTIME_DIR, which keeps them apart from an
    /// app running in the real desktop session.
    /// </summary>
    private readonly string runtimeDir = Directory.CreateTempSubdirectory("zq-e2e-run-").FullName;
    private GameServer? server;

    public LinkWindowTests() => Directory.CreateDirectory(dataDir);

    public async ValueTask DisposeAsync()
    {
        // The server goes first because its data folder lies inside dataDir. It is null when the
        // test failed before starting it.
        if (server != null) await server.DisposeAsync();
        foreach (var d in new[] { dataDir, runtimeDir })
            try { Directory.Delete(d, recursive: true); } catch (IOException) { }
    }


    /// <summary>
    /// The output comes as a function, so a timeout message shows what the app had printed by then
    /// and not at the time of the call.
    /// </summary>
    private static void Until(Func<bool> done, string what, Func<string> output)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for " + what + ":\n" + output());
            Thread.Sleep(100);
        }
    }

    [WindowFact]
    public async Task An_app_opened_with_a_room_address_joins_that_room_once_the_menu_starts()
    {
        server = await GameServer.StartAsync(new GameServerOptions
        {
            Port = 0, DataFolder = Path.Combine(dataDir, "test-server"), LogLevel = "Warning", LobbyCountdownSeconds = 120,
        });
        // Port 0 lets the system choose a free port, so the real one is read back from the running
        // server.
        var at = "127.0.0.1:" + server.Address.Port;
        var environment = new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = runtimeDir };
        using var creator = AppProcess.Start(dataDir, environment, "--profile", "host", "--server", at, "--online", "private", "--no-audio", "--exit-after", "90");
        var key = creator.WaitForRoomKey();

        using var guest = AppProcess.Start(dataDir, environment, "--profile", "guest", "--server", at, "--no-audio", "--exit-after", "60",
            RoomLinks.AppAddress(RoomLinks.DeepLink(key)));
        // Two seats taken means the creator and the guest, seen from the server's side.
        Until(() => server.Node.FindRoom(key) is { SeatsTaken: 2 }, "the guest in the room", () => guest.text);
        Assert.Contains("Received dynamic link " + RoomLinks.DeepLink(key), guest.text);

        // With the guest's window open, a later launch with a link hands it over; one without keeps off the profile.
        using (var again = AppProcess.Start(dataDir, environment, "--profile", "guest", RoomLinks.DeepLink("LATER")))
            Assert.True(again.WaitForExit(TimeSpan.FromSeconds(30)) == 0, again.text);
        // The key LATER differs from the room's key, so the link the guest received at its own
        // start cannot satisfy this wait.
        Until(() => guest.text.Contains("Received dynamic link " + RoomLinks.DeepLink("LATER"), StringComparison.Ordinal),
            "the handed-over link", () => guest.text);
        // A launch without a link has to end by itself with exit code 3, where the launch that
        // handed over its link ended with 0.
        using (var plain = AppProcess.Start(dataDir, environment, "--profile", "guest", "--no-audio"))
            Assert.True(plain.WaitForExit(TimeSpan.FromSeconds(30)) == 3, plain.text);

        guest.Terminate();
        creator.Terminate();
        Assert.Equal(0, guest.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, creator.WaitForExit(TimeSpan.FromSeconds(30)));
    }
}
