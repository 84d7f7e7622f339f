/*
 * Builds the leaderboard panel and its loading overlay. BuildLeaderboardPanels attaches a
 * Leaderboard behaviour to the panel and gives it the two chips and the table; TableRow and Cell
 * lay out rows whose score and player texts start blank, apart from the headings and the player's
 * own "You".
 */
using System.Globalization;
using Zelquist.Platform.Views;
using Zelquist.look;

namespace Zelquist.menu;

public static partial class MenuLayout
{
    private const float TableRowHeight = 92f;

    // The leaderboard panel (two views, a table of ten places and the player's own row) and its loading overlay.
    private static void BuildLeaderboardPanels(MainMenu menu, View panels)
    {
        var panel = MenuPanel.Create("leaderbaordPanel", panels, 1640, "Leaderboard");
        menu.leaderbaordPanel = panel;
        var board = panel.AddComponent(new Leaderboard());
        var card = MenuPanel.Card(panel);
        CloseButton(card, () => { menu.PlayClick(); board.OnBack(); });
        var top = Top(card);

        board.Alltime = Ui.Chip("Alltime", card, "All Time", 410, 110, -215, top - 240);
        board.Daily = Ui.Chip("Daily", card, "Today", 410, 110, 215, top - 240);
        // The first choice is set silently and before the listeners are added, so building the
        // panel does not call OnAllTime or OnDaily.
        board.Alltime.SetIsOnWithoutNotify(true);
        board.Daily.SetIsOnWithoutNotify(false);
        ExclusiveGroup.Join(board.Alltime, board.Daily);
        board.Alltime.onValueChanged.AddListener(_ => board.OnAllTime());
        board.Daily.onValueChanged.AddListener(_ => board.OnDaily());

        // The height fits twelve rows and eleven gaps: 12 * 92 + 11 * 8 = 1192, for the header,
        // ten places and the player's row. Changing Leaderboard.Places means changing both counts.
        var table = Ui.Box("table", card, 880, 12 * TableRowHeight + 11 * 8, 0, -90);
        table.AddComponent(new LayoutGroup { spacing = 8 });
        board.table = table;
        TableRow(table, "Header", "#", "Player", "Score", Color.clear, Look.TextMuted, false);
        // Counting from 1 after the header makes a row's child index equal its place; the player's
        // own row comes last.
        for (var k = 1; k <= Leaderboard.Places; k++)
        {
            var place = k.ToString(CultureInfo.InvariantCulture);
            var ink = k <= 3 ? Look.Gold : Look.TextPrimary;
            TableRow(table, "Row" + place, place, "", "", Look.SurfaceRaised, ink, k <= 3);
        }
        TableRow(table, "MyRow", "", "You", "", Look.Accent, Look.OnAccent, true);

        // Twice the canvas in both directions, so it also covers screen space beyond the canvas's
        // edges. It stays hidden until a load needs it.
        var loading = Ui.Box("LoadingLeader", panels, Sizes.CanvasWidth * 2, Sizes.CanvasHeight * 2);
        loading.AddComponent(new Image { color = Look.Backdrop.WithAlpha(0.9f) });
        Ui.Label("Text", loading, "Loading", Sizes.HeadingSize, 600, 100);
        loading.SetActive(false);
        menu.LoadingLeader = loading;
    }

    // A row of three cells (place, name, score), each holding its text as its first child.
    private static void TableRow(View table, string name, string place, string player, string score, Color fill, Color ink, bool bold)
    {
        var row = Ui.Rect(name, table, 880, TableRowHeight, 0, 0, fill, 30);
        Cell(row, "Place", place, 130, -375, ink, bold, TextAlignment.MiddleCenter);
        Cell(row, "Name", player, 520, -40, ink, bold, TextAlignment.MiddleLeft);
        Cell(row, "Score", score, 200, 320, ink, bold, TextAlignment.MiddleRight);
    }

    /// <summary>
    /// The three cells span -440 to -310, -300 to 220 and 220 to 420, inside a row 880 wide;
    /// widening one means moving its neighbours.
    /// </summary>
    private static void Cell(View row, string name, string text, float width, float x, Color ink, bool bold, TextAlignment align)
    {
        var cell = Ui.Box(name, row, width, TableRowHeight, x, 0);
        Ui.Label("Text", cell, text, Sizes.BodySize * 0.85f, width, TableRowHeight, color: ink, align: align, bold: bold).wrap = false;
    }
}
