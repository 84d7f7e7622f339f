using System.Numerics;
using Zelquist.Core.engine.game;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.Tests.engine.screen;

/// <summary>One, two and three orbs laid out in a cell stay inside that cell's tile on both boards.</summary>
public class OrbLayoutTests
{
    // The orb picture (art/OrbArt.cs) is a ball of radius 50 on a 128 square, its centre 4 above the middle.
    private const float BallRadius = 50f / 128f, BallLift = 4f / 128f;

    public static TheoryData<mapSizeEnum> Boards => [mapSizeEnum.size_6X9, mapSizeEnum.size_10X16];

    [Theory]
    [MemberData(nameof(Boards))]
    public void Every_ball_of_one_two_or_three_orbs_lies_inside_its_cells_tile(mapSizeEnum size)
    {
        var g = GameScreenHost.Local(2, size);
        // An edge cell, a side cell and an inner cell, each with a neighbour on the right and below.
        GameScreenHost.Put(ref g, 0, 1, 1, 1);
        GameScreenHost.Put(ref g, 3, 0, 2, 2);
        GameScreenHost.Put(ref g, 4, 3, 1, 3);
        // Shaking moves a cell about to burst off its place; the layout is checked at rest.
        using var s = new GameScreenHost(g, prepare: services => services.store.SetString(PrefKeys.shakeEffect, "0"));
        foreach (var (row, column, count) in new[] { (0, 1, 1), (3, 0, 2), (4, 3, 3) })
        {
            var cell = s.Cell(row, column);
            Assert.Equal(count, cell.childCount);
            var tile = cell.parent!.worldBounds;
            foreach (var orb in cell.children)
            {
                var picture = orb.worldBounds;
                var radius = BallRadius * picture.width;
                var centre = picture.center + new Vector2(0, BallLift * picture.height);
                var ball = Rect.FromMinMax(centre - new Vector2(radius), centre + new Vector2(radius));
                Assert.True(ball.xMin >= tile.xMin && ball.xMax <= tile.xMax && ball.yMin >= tile.yMin && ball.yMax <= tile.yMax,
                    $"{count} orbs in ({row},{column}): ball {ball} leaves the tile {tile}");
            }
        }
    }
}
