/*
 * Checks by geometry and by real taps that the closed side menu's tab leaves the board free. One
 * test compares world boxes and hit tests over several board and screen sizes, the other taps near
 * a cell's left edge and expects an orb there. Both first let 0.5 s pass, because the menu peeks
 * out at the start and would otherwise be measured while open.
 */
using System.Numerics;
using Zelquist.Core.engine.game;
using Zelquist.Platform.Views;

namespace Zelquist.Tests.engine.screen;

/// <summary>The closed side menu's tab sits in the margin left of the board, clear of every cell and its taps.</summary>
public class SideTabTests
{
    public static TheoryData<mapSizeEnum, int, int> Boards => new()
    {
        { mapSizeEnum.size_6X9, 1080, 2160 },
        { mapSizeEnum.size_10X16, 1080, 2160 },
        { mapSizeEnum.size_6X9, 540, 1080 },
        { mapSizeEnum.size_10X16, 540, 1080 },
        { mapSizeEnum.size_10X16, 360, 720 },
        { mapSizeEnum.size_6X9, 1600, 2160 },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void No_cell_meets_the_tab_and_a_tap_on_each_left_column_cells_left_edge_reaches_the_cell(
        mapSizeEnum size, int width, int height)
    {
        using var s = new GameScreenHost(GameScreenHost.Local(2, size), width: width, height: height);
        s.Advance(0.5f); // the start's menu peek has slid back
        var tab = s.host.Find("GameControllerUIHandler/Slider/Tab");
        Assert.True(tab.activeInHierarchy);
        var tabBox = tab.worldBounds;
        // The tab peeks into the screen: it is there to be tapped.
        Assert.True(tabBox.xMax > -width / 2f + 4, $"tab ends at {tabBox.xMax}");
        for (var i = 0; i < s.game.places.Count; i++)
        {
            var cell = s.game.places[i].worldBounds;
            Assert.False(Overlaps(cell, tabBox), $"cell {i} {cell} meets the tab {tabBox}");
        }

        for (var row = 0; row < s.game.Rows; row++)
        {
            var cellView = s.Cell(row, 0);
            var box = cellView.worldBounds;
            // One unit inside the cell's left edge is the point nearest the tab that still belongs
            // to the cell.
            var edge = new Vector2(box.xMin + 1, box.center.Y);
            Assert.Same(cellView, s.Read(() => s.host.app.HitTest(edge)));
        }
    }

    [Theory]
    [InlineData(mapSizeEnum.size_10X16, 7)]
    [InlineData(mapSizeEnum.size_6X9, 4)]
    public void A_tap_on_the_left_part_of_a_left_column_cell_plays_there_and_leaves_the_menu_closed(mapSizeEnum size, int row)
    {
        using var s = new GameScreenHost(GameScreenHost.Local(2, size));
        s.Advance(0.5f);
        var box = s.Cell(row, 0).worldBounds;
        s.host.TapAt(new Vector2(box.xMin + box.width * 0.1f, box.center.Y));
        s.Advance(0.5f);
        Assert.False(s.panels.isSliderOpen);
        Assert.Equal(1, s.Orbs(row, 0));
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;
}
