using Zelquist.history;
using Zelquist.Platform.Views;

namespace Zelquist.menu;

/// <summary>The recent-games list: the profile's kept games, newest first, a page at a time, each with its replay.</summary>
public sealed partial class MainMenu
{
    public const string NoRecentGamesText = "Finished games show here, ready to replay.";

    public View? recentGamesPanel;
    public List<View> recentGameRows = new();
    public Text? recentGamesEmpty;
    public bool isRecentGamesOpen;

    private List<GameRecord> recentGames = new();
    private int recentPage;

    public void OpenRecentGames()
    {
        recentGames = RecentGames.NewestFirst();
        recentPage = 0;
        ShowRecentPage(0);
        isRecentGamesOpen = true;
        Show(recentGamesPanel);
    }

    public void CloseRecentGames()
    {
        isRecentGamesOpen = false;
        Hide(recentGamesPanel);
    }

    /// <summary>Moves <paramref name="by"/> pages (older is +1) and fills the rows.</summary>
    public void ShowRecentPage(int by)
    {
        recentPage = Math.Clamp(recentPage + by, 0, RecentGamesPage.Pages(recentGames.Count) - 1);
        for (var i = 0; i < recentGameRows.Count; i++)
        {
            var row = recentGameRows[i];
            var index = recentPage * RecentGamesPage.RowsPerPage + i;
            row.SetActive(index < recentGames.Count);
            if (index >= recentGames.Count) continue;
            var game = recentGames[index];
            if (row.Find("What")?.text is { } what) what.text = RecentGamesPage.What(game);
            if (row.Find("When")?.text is { } when) when.text = RecentGamesPage.When(game, TimeZoneInfo.Local);
        }
        recentGamesEmpty?.view.SetActive(recentGames.Count == 0);
    }

    /// <summary>Replays the game of row <paramref name="row"/> on the current page.</summary>
    public void ReplayRecentGame(int row)
    {
        var index = recentPage * RecentGamesPage.RowsPerPage + row;
        if (index < 0 || index >= recentGames.Count) return;
        CloseRecentGames();
        ReplayStart.Begin(runtime, recentGames[index]);
    }

    /// <summary>Replays the newest kept game straight away (screenshots and checks by hand); false when none is kept.</summary>
    public bool ReplayNewestGame()
    {
        var newest = RecentGames.NewestFirst().FirstOrDefault();
        if (newest == null) return false;
        ReplayStart.Begin(runtime, newest);
        return true;
    }
}
