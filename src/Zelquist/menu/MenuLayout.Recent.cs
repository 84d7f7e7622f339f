/*
 * Builds the recent games panel with a fixed set of blank rows that are reused from page to page.
 * MainMenu gets the rows through recentGameRows and fills them by child name, while the page
 * buttons only ask it to move by one page.
 */
using Zelquist.Platform.Views;
using Zelquist.look;

namespace Zelquist.menu;

public static partial class MenuLayout
{
    /// <summary>
    /// The list's height below adds 10 to this for each row, which must match the spacing of its
    /// LayoutGroup.
    /// </summary>
    private const float RecentRowHeight = 116f;

    // The recent games: a page of rows (what each game was, and its replay button) and the page buttons.
    private static void BuildRecentGames(MainMenu menu, View panels)
    {
        var panel = MenuPanel.Create("recentGamesPanel", panels, 1740, "Recent Games");
        menu.recentGamesPanel = panel;
        var card = MenuPanel.Card(panel);
        CloseButton(card, () => { menu.PlayClick(); menu.CloseRecentGames(); });
        var top = Top(card);

        // Subtracting half the height puts the list's upper edge 240 below the card's top,
        // whatever the number of rows.
        var list = Ui.Box("Games", card, 900, RecentGamesPage.RowsPerPage * (RecentRowHeight + 10), 0, top - 240 - RecentGamesPage.RowsPerPage * (RecentRowHeight + 10) / 2);
        list.AddComponent(new LayoutGroup { spacing = 10 });
        var rows = new List<View>();
        for (var i = 0; i < RecentGamesPage.RowsPerPage; i++)
        {
            // This is the row's place on the page, not the game's place in the history, so the
            // menu has to add the current page.
            var index = i;
            var row = Ui.Rect("Game" + i, list, 900, RecentRowHeight, 0, 0, Look.SurfaceRaised, 30);
            Ui.Label("What", row, "", Sizes.CaptionSize, 640, 56, -110, 22, align: TextAlignment.MiddleLeft, bold: true).wrap = false;
            Ui.Label("When", row, "", Sizes.CaptionSize * 0.85f, 640, 44, -110, -28, Look.TextSecondary, TextAlignment.MiddleLeft).wrap = false;
            Ui.Button("Replay", row, "Replay", 200, 84, 335, 0, () => { menu.PlayClick(); menu.ReplayRecentGame(index); }, primary: true,
                fontSize: Sizes.CaptionSize);
            rows.Add(row);
        }
        menu.recentGameRows = rows;
        menu.recentGamesEmpty = Ui.Label("Empty", card, MainMenu.NoRecentGamesText, Sizes.BodySize, 800, 200, 0, top - 400,
            Look.TextSecondary);

        var y = -card.height / 2 + 110;
        Ui.Button("Newer", card, "Newer", 300, 110, -170, y, () => { menu.PlayClick(); menu.ShowRecentPage(-1); });
        Ui.Button("Older", card, "Older", 300, 110, 170, y, () => { menu.PlayClick(); menu.ShowRecentPage(+1); });
    }
}
