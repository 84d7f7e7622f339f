using System.Runtime.InteropServices;
using Zelquist.Core.engine.game;

namespace Zelquist.Core.engine.rules;

/// <summary>
/// A game's board and orb counts copied into flat spans, so that a cascade runs without touching
/// the nested cell lists. Load, resolve, then <see cref="Store"/> writes owners, counts and
/// <c>noOfBalls</c> back; capacities are never written.
/// </summary>
internal ref struct FlatBoard
{
    public const int Up = 1, Down = 2, Left = 4, Right = 8;

    public Span<int> Owner;
    public Span<int> Capacity;
    public Span<int> Count;
    /// <summary>Per cell, which of the four neighbours lie on the board (Up, Down, Left, Right bits).</summary>
    public Span<int> Sides;
    /// <summary><c>noOfBalls</c> by seat number; entry 0 is the placeholder seat.</summary>
    public Span<int> Balls;
    public int Rows;
    public int Mover;
    /// <summary>Cells owned by a seat other than the mover; the win test is "none left".</summary>
    public int OthersOwned;
    /// <summary>Every seat has moved at least once, so a wave can end the game.</summary>
    public bool AllPlayed;

    /// <summary>Boards beyond this many cells are refused rather than sized into an overflow.</summary>
    public const int MaxCells = 1 << 20;

    public static int ScratchSize(int cells, int seats) => 4 * cells + seats;

    /// <summary>
    /// Rows x Columns cells, each a list of at least three numbers; false for a board that does not
    /// match its own dimensions.
    /// </summary>
    public static bool TryGetShape(in Game game, out int cells)
    {
        cells = 0;
        if (game.Map is null || game.players is null || game.Rows <= 0 || game.Columns <= 0) return false;
        long total = (long)game.Rows * game.Columns;
        if (total > MaxCells || game.Map.Count != total) return false;
        cells = (int)total;
        return true;
    }

    /// <summary>Copies the board in; false when a cell is missing or shorter than three numbers.</summary>
    public static bool TryLoad(in Game game, int cells, Span<int> scratch, out FlatBoard board)
    {
        int seats = game.players.Count;
        board = new FlatBoard
        {
            Owner = scratch.Slice(0, cells),
            Capacity = scratch.Slice(cells, cells),
            Count = scratch.Slice(2 * cells, cells),
            Sides = scratch.Slice(3 * cells, cells),
            Balls = scratch.Slice(4 * cells, seats),
            Rows = game.Rows,
        };
        var map = CollectionsMarshal.AsSpan(game.Map);
        for (int i = 0; i < cells; i++)
        {
            var cell = map[i];
            if (cell is null || cell.Count < 3) return false;
            var values = CollectionsMarshal.AsSpan(cell);
            board.Owner[i] = values[Board.Owner];
            board.Capacity[i] = values[Board.Capacity];
            board.Count[i] = values[Board.Count];
        }
        FillSides(board.Sides, game.Rows, game.Columns);
        var players = CollectionsMarshal.AsSpan(game.players);
        for (int s = 0; s < seats; s++) board.Balls[s] = players[s].noOfBalls;
        return true;
    }

    private static void FillSides(Span<int> sides, int rows, int columns)
    {
        int i = 0;
        for (int column = 0; column < columns; column++)
        {
            int horizontal = (column > 0 ? Left : 0) | (column < columns - 1 ? Right : 0);
            for (int row = 0; row < rows; row++, i++)
                sides[i] = horizontal | (row > 0 ? Up : 0) | (row < rows - 1 ? Down : 0);
        }
    }

    /// <summary>Makes <paramref name="mover"/> the seat whose orbs move, and counts the other seats' cells.</summary>
    public void BeginMove(int mover, bool allPlayed)
    {
        Mover = mover;
        AllPlayed = allPlayed;
        int others = 0;
        foreach (int owner in Owner)
            if (owner != 0 && owner != mover) others++;
        OthersOwned = others;
    }

    /// <summary>The model half of placing an orb: owner, count and the mover's orb count.</summary>
    public void PutOrb(int index)
    {
        if (Owner[index] != 0 && Owner[index] != Mover) OthersOwned--;
        CellRules.Place(ref Owner[index], ref Count[index], Mover);
        Balls[Mover]++;
    }

    /// <summary>Writes owners, counts and every seat's <c>noOfBalls</c> back into the game.</summary>
    public readonly void Store(ref Game game)
    {
        var map = CollectionsMarshal.AsSpan(game.Map);
        for (int i = 0; i < Owner.Length; i++)
        {
            var values = CollectionsMarshal.AsSpan(map[i]);
            values[Board.Owner] = Owner[i];
            values[Board.Count] = Count[i];
        }
        var players = CollectionsMarshal.AsSpan(game.players);
        for (int s = 0; s < Balls.Length; s++) players[s].noOfBalls = Balls[s];
    }
}
