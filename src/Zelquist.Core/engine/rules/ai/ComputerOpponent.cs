using Zelquist.Core.engine.game;
using Zelquist.Platform.Services;

namespace Zelquist.Core.engine.rules.ai;

/// <summary>
/// Chooses the computer's move in a versus-computer game. Pure: the board is only read, and every
/// choice among equals is drawn from the injected random source. Total on any board: a board the
/// search cannot run on (a damaged or crafted save) takes the fallback move, and a board with no
/// cell to play asks for the menu.
/// </summary>
public sealed class ComputerOpponent
{
    private readonly IRandom random;

    public ComputerOpponent(IRandom random, int computerSeat = 2, int humanSeat = 1)
    {
        if (computerSeat <= 0 || humanSeat <= 0 || computerSeat == humanSeat)
            throw new ArgumentException("the computer and the human need two different seat numbers above 0");
        this.random = random;
        ComputerSeat = computerSeat;
        HumanSeat = humanSeat;
    }

    public int ComputerSeat { get; }
    public int HumanSeat { get; }

    /// <summary>The search of the last medium or hard move, with its recorded moves; null before one ran.</summary>
    public MiniMaxSearch? LastSearch { get; private set; }

    /// <summary>The computer's move in the live game: its board, size, difficulty and whether the current seat has moved.</summary>
    public ComputerMove PlayCompMove(in Game game)
    {
        var players = game.players;
        bool moved = players is not null && game.currentTurn >= 0 && game.currentTurn < players.Count
            && players[game.currentTurn].isPlayedOnce;
        return PlayCompMove(game.Map, game.Rows, game.Columns, game.difficultyForVsComputer, moved);
    }

    /// <param name="map">cells [owner, capacity, count] at row + column x rows; only read.</param>
    /// <param name="hasPlayedOnce">whether the computer's seat has moved before in this game.</param>
    public ComputerMove PlayCompMove(IReadOnlyList<IReadOnlyList<int>>? map, int rows, int columns, int difficulty, bool hasPlayedOnce)
    {
        LastSearch = null;
        if (difficulty == ComputerDifficulty.Easy) return EasyMove(map, rows, columns, hasPlayedOnce);
        if (!SearchBoardText.Fits(rows, columns)) return FallbackMove(map, rows, columns, hasPlayedOnce);

        var search = new MiniMaxSearch(rows, columns, difficulty, ComputerSeat, HumanSeat);
        var owner = new int[rows * columns];
        var count = new int[rows * columns];
        // The search starts from a quiet board: every count within its capacity.
        if (!SearchBoardText.TryRead(map, search.Geometry, ComputerSeat, HumanSeat, 0, owner, count))
            return FallbackMove(map, rows, columns, hasPlayedOnce);

        LastSearch = search;
        var (playrCount, oppoCount) = search.CountOrbs(owner, count);
        search.DemoMoveAI.Clear();
        search.DemoMaxVal = MiniMaxSearch.NoMove;
        search.MiniMax(owner, count, MiniMaxSearch.SearchDepth, MiniMaxSearch.LossValue, MiniMaxSearch.WinValue, true, playrCount, oppoCount);
        if (search.DemoMaxVal == MiniMaxSearch.NoMove || !search.DemoMoveAI.TryGetValue(search.DemoMaxVal, out var best) || best.Count == 0)
            return FallbackMove(map, rows, columns, hasPlayedOnce);
        var (row, column) = best[Pick(best.Count)];
        return new ComputerMove(row, column);
    }

    /// <summary>A uniformly random cell among those the computer may play, scanned row by row.</summary>
    public ComputerMove EasyMove(IReadOnlyList<IReadOnlyList<int>>? map, int rows, int columns, bool hasPlayedOnce)
    {
        var playable = new List<(int row, int column)>();
        if (HasShape(map, rows, columns))
        {
            for (int row = 0; row < rows; row++)
                for (int column = 0; column < columns; column++)
                    if (IsPlayable(map!, rows, row, column)) playable.Add((row, column));
        }
        if (playable.Count == 0) return FallbackMove(map, rows, columns, hasPlayedOnce);
        var (r, c) = playable[Pick(playable.Count)];
        return new ComputerMove(r, c);
    }

    /// <summary>
    /// The move when the search found none: on the computer's first move the corner (0, 0), or (0, last
    /// column) when (0, 0) is taken; otherwise the first cell the computer may play, row by row; with no
    /// such cell, the menu.
    /// </summary>
    public ComputerMove FallbackMove(IReadOnlyList<IReadOnlyList<int>>? map, int rows, int columns, bool hasPlayedOnce)
    {
        if (!HasShape(map, rows, columns)) return new ComputerMove(0, 0, GoToMainMenu: true);
        if (!hasPlayedOnce)
        {
            int column = OwnerAt(map!, rows, 0, 0) == 0 ? 0 : columns - 1;
            // Only a crafted board can hold the other seat's orbs there; then the scan below decides.
            if (IsPlayable(map!, rows, 0, column)) return new ComputerMove(0, column);
        }
        for (int row = 0; row < rows; row++)
            for (int column = 0; column < columns; column++)
                if (IsPlayable(map!, rows, row, column)) return new ComputerMove(row, column);
        return new ComputerMove(0, 0, GoToMainMenu: true);
    }

    private static bool HasShape(IReadOnlyList<IReadOnlyList<int>>? map, int rows, int columns) =>
        map is not null && rows >= 1 && columns >= 1 && (long)rows * columns == map.Count;

    private static int? OwnerAt(IReadOnlyList<IReadOnlyList<int>> map, int rows, int row, int column)
    {
        var cell = map[Board.Index(row, column, rows)];
        return cell is { Count: >= 1 } ? cell[Board.Owner] : null;
    }

    private bool IsPlayable(IReadOnlyList<IReadOnlyList<int>> map, int rows, int row, int column) =>
        OwnerAt(map, rows, row, column) is int owner && (owner == 0 || owner == ComputerSeat);

    /// <summary>An index from the random source, kept in range whatever the source returns.</summary>
    private int Pick(int count) => Math.Clamp(random.Range(0, count), 0, count - 1);
}
