/*
 * Drives the recent-games panel, its replay button and the fast-cascades switch through a hosted
 * menu, tapping objects by path and reading back what they show. Each test builds its own
 * in-memory store and MenuHost, runs two frames and settles after opening a panel, so that
 * assertions see the finished state. Kept makes the finished games that are put into
 * RecentGames.file, and FinalAfterTwoMoves supplies the board they must end on. That same board is
 * compared with the live map after the replay.
 */
using Zelquist.Core.engine.game;
using Zelquist.engine.screen;
using Zelquist.history;
using Zelquist.Platform.Services;
using Zelquist.settings;

namespace Zelquist.Tests.menu;

/// <summary>The menu's side of the history round: the recent-games list with its replays, and the fast-cascades switch.</summary>
public class RecentGamesMenuTests
{
    /// <summary>
    /// Without a stored name the start-up flow asks for one in a name panel, so a name is set here
    /// to leave the menu free for taps.
    /// </summary>
    private static MemoryKeyValueStore Named()
    {
        var store = new MemoryKeyValueStore();
        store.SetString(PrefKeys.playerName, "Rita");
        store.SetInt(PrefKeys.RateUsDone, 1);
        return store;
    }

    /// <summary>
    /// Builds a two-seat game whose time is n minutes past a fixed moment, so a higher n is a newer
    /// game. The two moves and the final board belong together: changing either alone would make
    /// the replay end on a board other than the recorded one.
    /// </summary>
    private static GameRecord Kept(int n, string first) => new(
        new DateTimeOffset(2030, 5, 1, 12, 0, 0, TimeSpan.Zero).AddMinutes(n), false, false, 0,
        [new SeatRecord(1, first, "FF0000FF", false, 1), new SeatRecord(2, "Bo", "00FF00FF", false, 2)],
        Board.CreateMap(9, 6), [new MoveRecord(1, 0, 0), new MoveRecord(2, 8, 5)],
        FinalAfterTwoMoves());

    /// <summary>
    /// A cell's index is its first coordinate plus its second times 9, so move (8, 5) lands on 8 +
    /// 5 * 9 = 53, the last of the 54 cells. Move (0, 0) lands on index 0. Both cells hold a single
    /// orb, so neither move affects the other.
    /// </summary>
    private static List<List<int>> FinalAfterTwoMoves()
    {
        var map = Board.CreateMap(9, 6);
        map[0][Board.Owner] = 1;
        map[0][Board.Count] = 1;
        map[8 + 5 * 9][Board.Owner] = 2;
        map[8 + 5 * 9][Board.Count] = 1;
        return map;
    }

    [Fact]
    public void The_fast_cascades_switch_is_off_by_default_and_stores_what_it_shows()
    {
        var store = Named();
        using var m = new MenuHost(store, firstScreen: ScreenNames.Menu);
        m.host.Frames(2);
        m.Do(x => x.OpenSettings());
        m.Settle();
        // Nothing was stored under fastCascades, so this is the default as the panel shows it.
        Assert.False(m.Read(x => x.fastCascadesToggle!.isOn));
        m.host.Tap(m.host.Find("Scalar/Panels/settingPanel/Card/fastCascadesToggle/Track"));
        Assert.Equal(1, store.GetInt(PrefKeys.fastCascades));
        m.host.Tap(m.host.Find("Scalar/Panels/settingPanel/Card/fastCascadesToggle/Track"));
        Assert.Equal(0, store.GetInt(PrefKeys.fastCascades));
    }

    [Fact]
    public void The_list_shows_the_kept_games_newest_first_a_page_at_a_time_and_replays_the_chosen_one()
    {
        using var m = new MenuHost(Named(), firstScreen: ScreenNames.Menu);
        m.host.Frames(2);
        // Twelve games are more than the ten rows checked on a page, which forces a second page.
        // They are added oldest first, so the list has to turn the order round.
        for (var n = 1; n <= 12; n++)
        {
            var game = Kept(n, "Ana" + n);
            m.host.Run(() => RecentGames.file!.Add(game));
        }
        m.Tap(m.host.Find("Scalar/Home/Shortcuts/RecentGames"));
        m.Settle();
        Assert.True(m.Read(x => x.isRecentGamesOpen));
        const string list = "Scalar/Panels/recentGamesPanel/Card/Games/";
        Assert.Equal("6 x 9: Ana12, Bo - Ana12 won", m.host.Read(() => m.host.Find(list + "Game0/What").text!.text));
        Assert.EndsWith("2 moves", m.host.Read(() => m.host.Find(list + "Game0/When").text!.text));
        // Row 9 is the tenth row: counting down from Ana12 gives 12 - 9 = 3.
        Assert.Equal("6 x 9: Ana3, Bo - Ana3 won", m.host.Read(() => m.host.Find(list + "Game9/What").text!.text));

        // The older page has two games left, Ana2 and Ana1. It reuses the same row objects, so the
        // rows past them must be switched off.
        m.Tap(m.host.Find("Scalar/Panels/recentGamesPanel/Card/Older"));
        Assert.Equal("6 x 9: Ana2, Bo - Ana2 won", m.host.Read(() => m.host.Find(list + "Game0/What").text!.text));
        Assert.Equal("6 x 9: Ana1, Bo - Ana1 won", m.host.Read(() => m.host.Find(list + "Game1/What").text!.text));
        Assert.False(m.host.Read(() => m.host.Find(list + "Game2").activeSelf));

        // Row 1 of the second page is the twelfth game in the list. Replaying it shows that the
        // button takes the page into account, as row 1 of the first page would be Ana11.
        m.Tap(m.host.Find(list + "Game1/Replay"));
        m.host.Frames(3);
        Assert.Equal(ScreenNames.Game, m.host.app.activeScreenName);
        var director = m.host.Read(() => m.host.Find("ReplayDirector").GetComponent<ReplayDirector>()!);
        Assert.Equal("Ana1", director.record.seats[0].name);
        // The replay plays out over frames, so the host runs until it finishes, with 30 seconds as
        // the limit.
        Assert.True(m.host.RunUntil(() => director.finished, TimeSpan.FromSeconds(30)));
        Assert.True(m.host.Read(() => director.endedOnRecordedBoard));
        Assert.Equal(FinalAfterTwoMoves(), m.host.Read(() => GameController.instance!.game.Map));
        Assert.Equal("Ana1", m.host.Read(() => GameController.instance!.game.players[1].name));
    }

    [Fact]
    public void Escape_closes_the_list_and_an_empty_list_says_so()
    {
        using var m = new MenuHost(Named(), firstScreen: ScreenNames.Menu);
        m.host.Frames(2);
        m.Do(x => x.OpenRecentGames());
        m.Settle();
        Assert.True(m.host.Read(() => m.host.Find("Scalar/Panels/recentGamesPanel/Card/Empty").activeSelf));
        Assert.False(m.host.Read(() => m.host.Find("Scalar/Panels/recentGamesPanel/Card/Games/Game0").activeSelf));
        m.host.PressBack();
        m.Settle();
        // Back must be used up by the list. With no panel open the same press opens the exit
        // panel, which is why that one is checked too.
        Assert.False(m.Read(x => x.isRecentGamesOpen));
        Assert.False(m.Read(x => x.isExitPanelOPen));
    }
}
