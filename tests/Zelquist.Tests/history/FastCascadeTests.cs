using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;
using Zelquist.engine.screen;
using Zelquist.Platform.Interaction;
using Zelquist.settings;
using Zelquist.Tests.engine.screen;
using Zelquist.tools;

namespace Zelquist.Tests.history;

/// <summary>The "fast cascades" setting: the rules' pace when off; shorter waves from the tenth and a skip when on.</summary>
public class FastCascadeTests
{
    [Theory]
    [InlineData(1, false, 0.25f)]
    [InlineData(30, false, 0.25f)]
    [InlineData(9, true, 0.25f)]
    [InlineData(10, true, 0.2f)]
    [InlineData(11, true, 0.16f)]
    [InlineData(13, true, 0.1024f)]
    [InlineData(14, true, 0.08192f)]
    [InlineData(15, true, 0.08f)]
    [InlineData(200, true, 0.08f)]
    public void The_wait_after_each_wave(int wave, bool fast, float seconds) =>
        Assert.Equal(seconds, CascadePace.SecondsAfter(wave, fast), 4);

    // A large crowded board: the first move cascades over the whole board for many waves.
    private static (Game game, int waves, (int row, int column) cell) LongCascade()
    {
        var g = QuickGames.Crowded(GameScreenHost.Local(2, mapSizeEnum.size_10X16), 5);
        var index = g.Map.FindIndex(c => c[Board.Owner] == 1);
        var cell = (index % g.Rows, index / g.Rows);
        var copy = Copy(g);
        var result = MoveResolver.ResolveMove(ref copy, cell.Item1, cell.Item2);
        Assert.True(result.Waves > 20, "the fixture's cascade is long");
        return (g, result.Waves, cell);
    }

    private static Game Copy(Game g)
    {
        var copy = g;
        copy.Map = g.Map.Select(c => c.ToList()).ToList();
        copy.players = g.players.ToList();
        return copy;
    }

    // Game seconds from the tap until the board is no longer moving.
    private static double CascadeSeconds(GameScreenHost s, (int row, int column) cell)
    {
        var start = s.host.time;
        s.Run(c => c.OnCellTapped(cell.row, cell.column));
        s.Until(() => s.state != GameState.Moving, 120);
        return s.host.time - start;
    }

    [Fact]
    public void Off_every_wave_takes_the_rules_pace_and_a_tap_does_not_skip()
    {
        var (g, waves, cell) = LongCascade();
        using var s = new GameScreenHost(g);
        var start = s.host.time;
        s.Run(c => c.OnCellTapped(cell.row, cell.column));
        s.Advance(1);
        s.Run(c => c.OnCellTapped(5, 5));
        s.host.Press(Key.Enter);
        s.host.Frames();
        Assert.Equal(GameState.Moving, s.state);
        s.Until(() => s.state != GameState.Moving, 120);
        var expected = (waves - 1) * PlayRules.WaveSeconds;
        Assert.InRange(s.host.time - start, expected - 0.1, expected + PlayRules.SettleSeconds + 0.1);
    }

    [Fact]
    public void On_the_waves_from_the_tenth_are_shorter()
    {
        var (g, waves, cell) = LongCascade();
        using var s = new GameScreenHost(g);
        s.host.Run(() => GameManager.fastCascades = true);
        var expected = Enumerable.Range(1, waves - 1).Sum(w => (double)CascadePace.SecondsAfter(w, true));
        Assert.True(expected < (waves - 1) * PlayRules.WaveSeconds - 1);
        Assert.InRange(CascadeSeconds(s, cell), expected - 0.1, expected + PlayRules.SettleSeconds + 0.1);
    }

    public static TheoryData<string> Skips => new() { "tap", "enter" };

    [Theory]
    [MemberData(nameof(Skips))]
    public void On_a_tap_or_Enter_skips_to_the_end_of_the_cascade(string how)
    {
        var (g, _, cell) = LongCascade();
        var end = Copy(g);
        MoveResolver.ResolveMove(ref end, cell.row, cell.column);
        using var s = new GameScreenHost(g);
        s.host.Run(() => GameManager.fastCascades = true);
        s.Run(c => c.OnCellTapped(cell.row, cell.column));
        s.Advance(0.6f);
        Assert.Equal(GameState.Moving, s.state);
        // Every cell trembles on this board, so the tap goes to the board's tap handler, as a cell's hit box calls it.
        if (how == "tap") s.Run(c => c.OnCellTapped(5, 5));
        else s.host.Press(Key.Enter);
        s.host.Frames();
        Assert.Equal(end.Map, s.game.Map);
        for (var i = 0; i < end.Map.Count; i++) Assert.Equal(end.Map[i][Board.Count], s.game.places[i].childCount);
        // The skipped move ends as a played one would: the mover won, so the game-over panel opens.
        s.Until(() => s.panels.isGameOverPanelOPen, 5);
    }
}
