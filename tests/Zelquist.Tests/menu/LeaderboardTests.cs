/*
 * Checks the leaderboard from the menu button to the filled table and the ways it can fail. Most
 * cases take a bare menu joined to a loopback socket server by Connected, open the board, and read
 * the outgoing request from the server. The reply does not travel over that socket: it is injected
 * into the app as a frame, and two host frames later the panel is read through Table. The last
 * case uses a live server instead, because there the loss of the connection is the subject.
 */
using Zelquist.Core.online.protocol;
using Zelquist.menu;
using Zelquist.online;
using Zelquist.Platform.Views;
using Zelquist.settings;
using Zelquist.Tests.online;
using Zelquist.Tests.online.live;

namespace Zelquist.Tests.menu;

/// <summary>The leaderboard: the request over the socket, the loading overlay, the reply in the table.</summary>
public class LeaderboardTests
{
    private static readonly LeaderboardSection AllTime = new(["Ann", "Bo", "Cy"], ["310", "205", "99"], "17", "42");
    /// <summary>
    /// Eleven names, one more than the table has places, so the last (Ned) must be dropped: place
    /// ten is Mo, and the row after it is the player's own.
    /// </summary>
    private static readonly LeaderboardSection Today =
        new(["Dag", "Eve", "Fin", "Gus", "Hal", "Ida", "Jo", "Kai", "Lu", "Mo", "Ned"], ["9", "8", "7", "6", "5", "4", "3", "2", "1", "1", "0"], "3", "7");

    private static string Reply() => new ToClient.Leaderboard(AllTime, Today).ToFrame();

    /// <summary>
    /// Gives one string array per row: place, name, score. The first child of the table is skipped,
    /// so index 0 is place one. It has to run inside a host read, as in m.Read(Table).
    /// </summary>
    private static List<string[]> Table(MainMenu menu) => Leaderboard.instance!.table!.children.Skip(1)
        .Select(row => row.children.Select(cell => cell.GetChild(0).GetComponent<Text>()!.text).ToArray()).ToList();

    /// <summary>
    /// Setting GetUserDataRecievd stands for the profile reply, without which GetLeaderboard asks
    /// for nothing. The caller owns both results and has to dispose them.
    /// </summary>
    private static (MenuHost m, LoopbackSocketServer server) Connected()
    {
        var server = new LoopbackSocketServer();
        var m = MenuFixtures.BareMenu();
        server.ConnectApp(m.host);
        m.Do(_ => GameManager.GetUserDataRecievd = true);
        return (m, server);
    }

    /// <summary>
    /// The wait is for atLeast frames of any kind; the count then takes just the leaderboard ones.
    /// The result can therefore be lower than atLeast.
    /// </summary>
    private static int Requests(LoopbackSocketServer server, MenuHost m, int atLeast) =>
        server.Frames(m.host, atLeast).Count(f => f.Contains("\"Procedure\":\"leaderboard\""));

    [Fact]
    public void A_reply_with_three_names_fills_three_places_numbers_all_ten_and_shows_the_own_row_as_you()
    {
        var (m, server) = Connected();
        // Disposal runs in reverse order of declaration, so the app closes before the server it is
        // connected to.
        using var _s = server;
        using var _m = m;
        m.Tap(m.host.Find("Scalar/Home/Shortcuts/Leaderboard"));
        Assert.True(m.Read(x => x.isLoadingLeaderOpen && x.LoadingLeader!.activeSelf));
        Assert.Equal(1, Requests(server, m, 1));
        Assert.Contains(m.host.Read(() => GameManager.myUserAuthID), server.Received(1)[0]);

        m.Do(_ => Inject.Frames(Reply()));
        m.host.Frames(2);
        Assert.False(m.Read(x => x.isLoadingLeaderOpen || x.LoadingLeader!.activeSelf));
        Assert.True(m.Read(x => x.isLeaderBoardOpen));
        var rows = m.Read(Table);
        // Ten numbered places plus the player's own row, which comes last whatever its rank: here
        // rank 17 sits at index 10.
        Assert.Equal(11, rows.Count);
        Assert.Equal(["1", "Ann", "310"], rows[0]);
        Assert.Equal(["3", "Cy", "99"], rows[2]);
        // Places without a name keep their number but have empty name and score: k = 4 checks that
        // rows[3] is "4", "", "".
        for (var k = 4; k <= 10; k++) Assert.Equal([k.ToString(System.Globalization.CultureInfo.InvariantCulture), "", ""], rows[k - 1]);
        Assert.Equal(["17", "You", "42"], rows[10]);
        Assert.Equal("Ann", m.host.Read(() => GameManager.leaderboardData!["AllTime"]!["Name"]![0]!.GetValue<string>()));
    }

    [Fact]
    public void Today_fills_from_the_stored_reply_and_the_next_reply_opens_on_all_time_again()
    {
        var (m, server) = Connected();
        using var _s = server;
        using var _m = m;
        m.Do(x => x.GetLeaderboard());
        m.Do(_ => Inject.Frames(Reply()));
        m.host.Frames(2);
        m.Settle();
        m.Tap(m.host.Read(() => Leaderboard.instance!.Daily!.view));
        var rows = m.Read(Table);
        Assert.Equal(["1", "Dag", "9"], rows[0]);
        Assert.Equal(["10", "Mo", "1"], rows[9]);
        Assert.Equal(["3", "You", "7"], rows[10]);
        Assert.False(m.host.Read(() => Leaderboard.instance!.Alltime!.isOn));
        // Still the one request from opening the board: the switch to today was served from the
        // reply already held.
        Assert.Equal(1, Requests(server, m, 1));

        m.Tap(m.host.Find("Scalar/Panels/leaderbaordPanel/Card/Close"));
        Assert.False(m.Read(x => x.isLeaderBoardOpen));
        m.Settle();
        m.Do(x => x.GetLeaderboard());
        // Reopening asks the server again rather than reusing the stored reply, hence a second
        // request.
        Assert.Equal(2, Requests(server, m, 2));
        m.Do(_ => Inject.Frames(Reply()));
        m.host.Frames(2);
        // Today was selected when the panel closed, so this shows that a new reply resets the
        // choice.
        Assert.True(m.host.Read(() => Leaderboard.instance!.Alltime!.isOn && !Leaderboard.instance.Daily!.isOn));
        Assert.Equal(["1", "Ann", "310"], m.Read(Table)[0]);
    }

    [Fact]
    public void The_loading_text_cycles_the_back_key_does_nothing_and_the_overlay_gives_up_after_ten_seconds()
    {
        var (m, server) = Connected();
        using var _s = server;
        using var _m = m;
        m.Do(x => x.GetLeaderboard());
        Text Loading() => m.Read(x => x.LoadingLeader!.GetChild(0).GetComponent<Text>()!);
        Assert.Equal("Loading.", m.host.Read(() => Loading().text));
        var seen = new List<string>();
        // Each step of 0.1 s changes the text once, and the cycle has four states, so four steps
        // lead from "Loading." back to "Loading.".
        for (var i = 0; i < 4; i++)
        {
            m.host.Advance(0.1f);
            seen.Add(m.host.Read(() => Loading().text));
        }
        Assert.Equal(["Loading..", "Loading...", "Loading", "Loading."], seen);
        m.host.PressBack();
        Assert.False(m.Read(x => x.isExitPanelOPen));
        // With the 0.4 s spent in the loop this makes about 9.4 s, just inside the limit; the
        // further second below passes it.
        m.host.Advance(9f);
        Assert.True(m.Read(x => x.isLoadingLeaderOpen));
        m.host.Advance(1f);
        Assert.False(m.Read(x => x.isLoadingLeaderOpen || x.LoadingLeader!.activeSelf || x.isLeaderBoardOpen));
        Assert.Equal(MainMenu.LeaderboardUnavailableText, m.host.Read(() => Toast.instance!.messageText.text));
        // The same key that was ignored under the overlay opens the exit panel once the overlay is
        // gone, so the block ends with the loading.
        m.host.PressBack();
        Assert.True(m.Read(x => x.isExitPanelOPen));
    }

    /// <summary>
    /// The socket is connected in both cases, so the refusal comes from the missing profile reply
    /// or from the device's network state, each with its own toast.
    /// </summary>
    [Theory]
    [InlineData(false, true, MainMenu.NotConnectedText)]
    [InlineData(true, false, MainMenu.NoNetworkText)]
    public void Without_a_profile_reply_or_a_network_nothing_is_asked_and_no_overlay_shows(bool profile, bool network, string toast)
    {
        using var server = new LoopbackSocketServer();
        using var m = MenuFixtures.BareMenu();
        server.ConnectApp(m.host);
        m.Do(_ => GameManager.GetUserDataRecievd = profile);
        if (!network) m.device.internetReachability = Zelquist.Platform.Services.NetworkReachability.NotReachable;
        m.Do(x => x.GetLeaderboard());
        Assert.Equal(toast, m.host.Read(() => Toast.instance!.messageText.text));
        Assert.False(m.Read(x => x.isLoadingLeaderOpen || x.LoadingLeader!.activeSelf));
        m.host.Frames(3);
        // Received(0) returns at once, so the time for a stray frame to arrive must be given here,
        // in real time.
        Thread.Sleep(200);
        Assert.Empty(server.Received(0));
    }

    [Fact]
    public async Task The_overlay_ends_when_the_connection_to_the_real_server_is_lost()
    {
        var server = await LiveGameServer.StartAsync();
        using var a = new OnlineApp(server.Config(), "Ria");
        a.Connected();
        await server.DisposeAsync();
        // The menu has not run a frame since: it still believes it is connected and sends into the lost socket.
        a.m.Do(x => x.GetLeaderboard());
        Assert.True(a.m.Read(x => x.isLoadingLeaderOpen));
        // Taken from the app's own clock, which the patience limit is compared with, not from real
        // time.
        var started = a.m.host.Read(() => a.m.host.app.time.time);
        a.Until(() => !MainMenu.instance!.isLoadingLeaderOpen, "the overlay closes");
        Assert.True(a.m.host.Read(() => a.m.host.app.time.time) - started < MainMenu.LeaderboardPatience / 2,
            "closed by the loss, not by the time limit");
        Assert.False(a.m.Read(x => x.LoadingLeader!.activeSelf || x.isLeaderBoardOpen));
    }
}
