/*
 * Tests two ways an invitation reaches an app that is already running. In the first, the built app
 * is launched as a child process, finds the open app by a socket path and passes the link on. In
 * the second, a short link is given straight to the running app, which looks it up on its
 * configured server. In both, Ann opens a private room on a live server and Ben must end up in her
 * lobby. The child and the test agree on the socket only because both derive it from the same two
 * temporary folders.
 */
using System.Diagnostics;
using Zelquist.Core.online.services;
using Zelquist.menu;
using Zelquist.Desktop.Links;
using Zelquist.settings;

namespace Zelquist.Tests.online.live;

/// <summary>
/// A second launch of the real built app, given an invitation, hands it to the app already open on that profile
/// and ends; the open app joins the room on a real server.
/// </summary>
public sealed class LinkHandOffTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("zq-handoff-data-").FullName;
    private readonly string runtimeDir = Directory.CreateTempSubdirectory("zq-handoff-run-").FullName;

    public void Dispose()
    {
        foreach (var d in new[] { dataDir, runtimeDir })
            try { Directory.Delete(d, true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs the built app with the given arguments and returns its exit code, its standard output
    /// followed by its errors, and the time from just before the start. It blocks until the child
    /// ends, and fails the test after 60 seconds.
    /// </summary>
    private (int code, string output, TimeSpan took) SecondLaunch(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zelquist.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        // These two settings reach the child only. They have to match the folders from which the
        // test works out the socket path, or the child would look for an open app elsewhere.
        info.Environment["ZELQUIST_DATA_DIR"] = dataDir;
        info.Environment["XDG_RUNTIME_DIR"] = runtimeDir;
        info.Environment.Remove("DISPLAY"); // it must end before it would need a window
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        // Both streams are read while the child runs. If they were left until after the wait, a
        // full pipe could block the child and it would never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the second launch did not end");
        }
        return (p.ExitCode, output.Result + errors.Result, watch.Elapsed);
    }

    [Fact]
    public async Task The_second_launch_hands_the_address_over_and_exits_and_the_open_app_joins_the_room()
    {
        await using var server = await LiveGameServer.StartAsync();
        using var ann = new OnlineApp(server.Config(), "Ann Arbor");
        ann.Connected();
        var room = ann.OpenPrivateRoom();

        var profileFolder = Path.Combine(dataDir, "guest");
        // Ben stands in for the app open on 'guest': he listens on the path worked out from that
        // profile's folder and the child's runtime folder.
        var socket = LinkSocketPath.For(profileFolder, runtimeDir, Path.GetTempPath(), UnixUser.Current())!;
        using var ben = new OnlineApp(server.Config(), "Ben Nevis", adjust: o => o with { linkSocket = socket });
        ben.Connected();
        Assert.True(File.Exists(socket));

        // The call blocks and nothing here runs Ben's frames meanwhile, so the child must be able
        // to finish its hand-off without them.
        var (code, output, took) = SecondLaunch("--profile", "guest", RoomLinks.AppAddress(RoomLinks.DeepLink(room)));
        Assert.True(code == 0, output);
        Assert.Contains("the link went to the window already open on the profile 'guest'", output);
        // Ben is given only the socket path, not this folder, so its absence shows that the child
        // handed over before creating anything for the profile.
        Assert.False(Directory.Exists(profileFolder), "the second launch made the profile's folder");
        Assert.True(took < TimeSpan.FromSeconds(30), "the hand-off took " + took);

        ben.Until(() => MainMenu.instance!.isSearchingPanelOpen && MainMenu.instance.DataInitializedOnSearcjhing
                        && GameManager.roomName == room, "Ben in Ann's lobby");
        ann.Until(() => MainMenu.instance!.NameOnSerching1!.text == "Ben Nevis", "Ben shows in Ann's first slot");
        Assert.Equal(1, ben.m.Count("Joining_Game", "Method", "Dynamic_Linking"));
    }

    [Fact]
    public async Task A_short_link_of_the_configured_server_is_looked_up_there_and_its_room_joined()
    {
        await using var server = await LiveGameServer.StartAsync();
        using var ann = new OnlineApp(server.Config(), "Ann Arbor");
        ann.Connected();
        ann.OpenPrivateRoom();
        // The room has a long link at first, so the test waits for the short one before reading it
        // together with the room it belongs to.
        ann.Until(() => Zelquist.online.FireBaseManager.shortLinkGenerated, "Ann's short link");
        var (room, shortLink) = ann.m.host.Read(() => (GameManager.roomName, GameManager.GeneratedDynamicLink));

        using var ben = new OnlineApp(server.Config(), "Ben Nevis");
        ben.Connected();
        // The same code under another host is nobody's link: it is not asked for and changes nothing.
        var elsewhere = shortLink.Replace("127.0.0.1", "localhost", StringComparison.Ordinal);
        // Both host names mean this machine, so the link is turned down for how its host is
        // written and not because it can't be reached.
        ben.m.host.Run(() => Zelquist.online.FireBaseManager.ReceiveAddress(elsewhere));
        ben.m.host.Frames(3);
        Assert.Equal("", ben.m.host.Read(() => GameManager.inviteLinkRecived));

        ben.m.host.Run(() => Zelquist.online.FireBaseManager.ReceiveAddress(shortLink));
        ben.Until(() => MainMenu.instance!.isSearchingPanelOpen && GameManager.roomName == room, "Ben in Ann's lobby");
        // What is kept as the received invitation is the room's key, found by the lookup, and not
        // the short link itself.
        Assert.Equal(room, ben.m.host.Read(() => GameManager.inviteLinkRecived));
    }
}
