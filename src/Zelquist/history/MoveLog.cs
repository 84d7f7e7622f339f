using System.Globalization;
using Zelquist.Core.engine.game;
using Zelquist.Platform.Views;

namespace Zelquist.history;

/// <summary>
/// The moves of the game on screen as they are played, from the board it started on; turned into a
/// <see cref="GameRecord"/> when the game ends. Pure: the screen feeds it, nothing here touches a view or a file.
/// </summary>
public sealed class MoveLog
{
    private List<List<int>> startBoard = new();
    private readonly List<MoveRecord> moves = new();

    /// <summary>Whether <see cref="Begin"/> has run since the last <see cref="Finish"/>.</summary>
    public bool started { get; private set; }

    public int count => moves.Count;

    public IReadOnlyList<MoveRecord> entries => moves;

    /// <summary>Starts over on <paramref name="game"/>'s board.</summary>
    public void Begin(in Game game)
    {
        startBoard = CopyBoard(game.Map);
        moves.Clear();
        started = true;
    }

    public void Move(int seat, int row, int column)
    {
        if (started) moves.Add(new MoveRecord(seat, row, column));
    }

    /// <summary>A board that the moves seen so far do not explain (a state from the server), kept whole.</summary>
    public void Board(List<List<int>> board)
    {
        if (!started) return;
        if (moves.Count == 0) startBoard = CopyBoard(board);
        else moves.Add(new MoveRecord(0, 0, 0, CopyBoard(board)));
    }

    /// <summary>Drops every entry after the first <paramref name="keep"/> (an undone move).</summary>
    public void TruncateTo(int keep)
    {
        if (keep >= 0 && keep < moves.Count) moves.RemoveRange(keep, moves.Count - keep);
    }

    /// <summary>The finished game; null when no move was seen. The log stops until the next <see cref="Begin"/>.</summary>
    public GameRecord? Finish(in Game game, DateTimeOffset now)
    {
        if (!started) return null;
        started = false;
        if (moves.Count == 0) return null;
        var seats = new List<SeatRecord>();
        for (var n = 1; n < game.players.Count && n <= game.totalPlayer; n++)
        {
            var p = game.players[n];
            seats.Add(new SeatRecord(n, p.name ?? "", Hex(p.color), p.isComputerPlayer, p.rank));
        }
        return new GameRecord(now, game.IsOnline, game.mapSize == mapSizeEnum.size_10X16, game.difficultyForVsComputer,
            seats, startBoard, moves.ToList(), CopyBoard(game.Map));
    }

    public static List<List<int>> CopyBoard(List<List<int>>? board) =>
        (board ?? new List<List<int>>()).Select(c => new List<int>(c ?? new List<int>())).ToList();

    public static bool SameBoard(List<List<int>>? a, List<List<int>>? b)
    {
        if (a == null || b == null) return a == b;
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (!a[i].SequenceEqual(b[i])) return false;
        return true;
    }

    public static string Hex(Color c) => string.Concat(
        new[] { c.r, c.g, c.b, c.a }.Select(v => ((int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f)).ToString("X2", CultureInfo.InvariantCulture)));
}
