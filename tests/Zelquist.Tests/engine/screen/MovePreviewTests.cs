using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;
using Zelquist.engine.screen;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.Tests.engine.screen;

public class MovePreviewTests
{
    /// <summary>
    /// Seeded crowded positions on the large board with eight seats: the mouse rests over a cell, the preview's
    /// wave numbers and washed cells are read off the board's views, then the cell is clicked and the real move's
    /// bursts (the tiles' flashes, timed into waves) and changed owners are compared with them.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(29)]
    public void The_preview_under_the_mouse_is_what_the_move_then_does(int seed)
    {
        var random = new Random(seed);
        var g = Crowded(random);
        using var s = new GameScreenHost(g, prepare: PreviewOn);
        var cell = PickCascade(s, random);
        // The side menu slides away over the board's left edge after the start.
        s.Advance(1f);

        s.host.Hover(s.Cell(cell.Row, cell.Column).worldCenter);
        var waves = ShownWaves(s);
        var washed = ShownWashes(s);
        Assert.NotEmpty(waves);
        int mover = s.game.currentTurn;
        var before = s.game.Map.Select(c => c[Board.Owner]).ToArray();

        s.Tap(cell.Row, cell.Column);
        Assert.Empty(ShownWaves(s));
        var popped = new Dictionary<Coord, double>();
        s.Until(() =>
        {
            foreach (var (c, slot) in Slots(s))
                if (slot.Find("Flash") is { activeSelf: true } && !popped.ContainsKey(c)) popped[c] = s.host.time;
            return s.state != GameState.Moving;
        }, maxSeconds: 60);

        var first = popped.Values.Min();
        var played = popped.ToDictionary(p => p.Key, p => (int)Math.Round((p.Value - first) / GameController.WaveSeconds) + 1);
        Assert.Equal(played.OrderBy(p => p.Key.Index(s.game.Rows)), waves.OrderBy(p => p.Key.Index(s.game.Rows)));
        var after = s.game.Map.Select(c => c[Board.Owner]).ToArray();
        var taken = Enumerable.Range(0, after.Length)
            .Where(i => before[i] != 0 && before[i] != mover && after[i] != before[i])
            .Select(i => Coord.FromIndex(i, s.game.Rows)).ToHashSet();
        Assert.Equal(taken.OrderBy(c => c.Index(s.game.Rows)), washed.OrderBy(c => c.Index(s.game.Rows)));
    }

    public static TheoryData<string, bool> Hovers() => new()
    {
        { "a legal cell of a local game", true },
        { "another seat's cell", false },
        { "the setting is off", false },
        { "an online game", false },
        { "an online room that allows preview", true },
        { "an online room that does not", false },
        { "another online room allows it", false },
        { "the computer's turn", false },
        { "a panel covers the board", false },
    };

    [Theory]
    [MemberData(nameof(Hovers))]
    public void The_preview_shows_only_where_the_player_at_the_board_may_play(string where, bool shown)
    {
        // Seat 1's full corner would burst into seat 2's full neighbours; seat 2's own full cell is beside it.
        var g = where switch
        {
            _ when where.Contains("online", StringComparison.Ordinal) => GameScreenHost.Online(2, mapSizeEnum.size_6X9),
            "the computer's turn" => GameScreenHost.Versus(1),
            _ => GameScreenHost.Local(2),
        };
        GameScreenHost.Put(ref g, 0, 0, 1, 1);
        GameScreenHost.Put(ref g, 1, 0, 2, 2);
        GameScreenHost.Put(ref g, 0, 1, 2, 2);
        if (where == "the computer's turn") g.currentTurn = 2;
        using var s = new GameScreenHost(g, online: g.IsOnline, myTurn: 1,
            prepare: where == "the setting is off" ? null : PreviewOn);
        // The room's note comes through the pump as the server sends it (the game's room is "room1").
        if (where.Contains("online room", StringComparison.Ordinal))
        {
            var key = where.StartsWith("another", StringComparison.Ordinal) ? "room2" : "room1";
            s.Run(_ => Zelquist.Tests.online.Inject.Frames(
                new Zelquist.Core.online.protocol.ToClient.RoomInfo(key, 0, !where.EndsWith("not", StringComparison.Ordinal)).ToFrame()));
            s.host.Frames(2);
        }
        if (where == "a panel covers the board")
        {
            s.Run(_ => Zelquist.gamescreen.GameControllerUIHandler.instance!.OpenLeavegamePanel());
            s.Advance(0.4f);
        }
        var (row, column) = where == "another seat's cell" ? (1, 0) : (0, 0);
        if (where == "the computer's turn") s.Run(c => c.game.currentTurn = 2);

        s.Run(c => c.preview!.Hover(row, column));
        s.host.Frames(2);

        Assert.Equal(shown, s.Read(() => s.controller.preview!.shown) != null);
        Assert.Equal(shown ? [1, 2, 2] : [], ShownWaves(s).Values.Order());
        Assert.Equal(shown ? 2 : 0, ShownWashes(s).Count);
    }

    [Fact]
    public void The_preview_goes_when_the_mouse_leaves_the_board_and_comes_back_for_the_next_player()
    {
        var g = GameScreenHost.Local(2);
        GameScreenHost.Put(ref g, 0, 0, 1, 1);
        GameScreenHost.Put(ref g, 0, 5, 2, 1);
        using var s = new GameScreenHost(g, prepare: PreviewOn);
        s.host.Hover(s.Cell(0, 0).worldCenter);
        Assert.Equal([1], ShownWaves(s).Values);
        s.host.Hover(new System.Numerics.Vector2(0, 1070));
        Assert.Empty(ShownWaves(s));

        // Seat 1 plays elsewhere; the mouse rests over seat 2's corner and its preview appears when its turn comes.
        s.Tap(4, 3);
        s.host.Hover(s.Cell(0, 5).worldCenter);
        Assert.Empty(ShownWaves(s));
        s.Until(() => s.state == GameState.Ready && s.game.currentTurn == 2);
        s.host.Frames(1);
        Assert.Equal([1], ShownWaves(s).Values);
    }

    private static void PreviewOn(Zelquist.Platform.Runtime.AppServices services) =>
        services.store.SetInt(PrefKeys.cascadePreview, 1);

    private static IEnumerable<(Coord cell, View slot)> Slots(GameScreenHost s)
    {
        var game = s.game;
        for (int i = 0; i < game.places.Count; i++) yield return (Coord.FromIndex(i, game.Rows), game.places[i].parent!);
    }

    /// <summary>The wave number shown on each tile whose burst frame is drawn.</summary>
    internal static Dictionary<Coord, int> ShownWaves(GameScreenHost s) =>
        s.host.Read(() => Slots(s)
            .Where(p => p.slot.Find(PreviewOverlay.ViewName) is { activeInHierarchy: true } layer && layer.Find("Frame")!.activeSelf)
            .ToDictionary(p => p.cell, p => int.Parse(p.slot.Find(PreviewOverlay.ViewName)!.Find("Wave")!.GetComponent<Text>()!.text)));

    internal static HashSet<Coord> ShownWashes(GameScreenHost s) =>
        s.host.Read(() => Slots(s)
            .Where(p => p.slot.Find(PreviewOverlay.ViewName) is { activeInHierarchy: true } layer && layer.Find("Take")!.activeSelf)
            .Select(p => p.cell).ToHashSet());

    /// <summary>A legal cell of the current seat whose move bursts and takes cells, in at most 12 waves.</summary>
    private static Coord PickCascade(GameScreenHost s, Random random)
    {
        var game = s.game;
        var cells = Enumerable.Range(0, game.Map.Count).Select(i => Coord.FromIndex(i, game.Rows)).OrderBy(_ => random.Next());
        foreach (var c in cells)
            if (CascadePreview.Of(game, c.Row, c.Column) is { Bursts.Count: >= 3, Captures.Count: >= 1, Waves: <= 12, MoverWins: false })
                return c;
        throw new InvalidOperationException("no cascade on this board");
    }

    /// <summary>The large board with eight seats that have all moved, about half the cells full or one short.</summary>
    internal static Game Crowded(Random random)
    {
        var g = GameScreenHost.Local(8, mapSizeEnum.size_10X16);
        for (int i = 0; i < g.Map.Count; i++)
        {
            if (random.NextDouble() < 0.3) continue;
            var cap = g.Map[i][Board.Capacity];
            GameScreenHost.Put(ref g, i % g.Rows, i / g.Rows, random.Next(1, 9), random.NextDouble() < 0.5 ? cap : Math.Max(1, cap - 1));
        }
        for (int seat = 1; seat <= 8; seat++)
        {
            var p = g.players[seat];
            p.isPlayedOnce = true;
            g.players[seat] = p;
        }
        return g;
    }
}
