namespace Zelquist.Core.engine.rules.ai;

/// <summary>Simulated moves: an orb placed and its cascade, wave after wave, with no delays.</summary>
public sealed partial class MiniMaxSearch
{
    // The cells of the wave being played (with repeats) and the cells that receive an orb from it.
    private int[] waveCells;
    private int[] arrivalCells;

    /// <summary>
    /// Plays the waves that start with the first <paramref name="waveLength"/> cells of <see cref="waveCells"/>:
    /// every listed cell over capacity loses capacity + 1 orbs (and its owner when none are left), then each
    /// neighbour of a burst cell, in order, takes one orb of <paramref name="player"/>, capturing the other
    /// side's orbs. Stops when a wave has no burst or one side has no orbs left.
    /// </summary>
    private void RunWaves(int[] owner, int[] count, int player, int waveLength, ref int playerCount, ref int oppoCount)
    {
        var capacity = g.Capacity;
        var start = g.NeighbourStart;
        var neighbours = g.Neighbours;
        while (true)
        {
            int arrivals = 0;
            for (int k = 0; k < waveLength; k++)
            {
                int cell = waveCells[k];
                if (count[cell] <= capacity[cell]) continue;
                count[cell] -= capacity[cell] + 1;
                if (count[cell] == 0) owner[cell] = 0;
                int from = start[cell], to = start[cell + 1];
                if (arrivals + (to - from) > arrivalCells.Length) Array.Resize(ref arrivalCells, arrivalCells.Length * 2);
                for (int j = from; j < to; j++) arrivalCells[arrivals++] = neighbours[j];
            }
            if (arrivals == 0) return;

            for (int k = 0; k < arrivals; k++)
            {
                int cell = arrivalCells[k];
                int previous = owner[cell];
                if (previous != 0 && previous != player)
                {
                    oppoCount -= count[cell];
                    playerCount += count[cell];
                }
                owner[cell] = player;
                count[cell]++;
            }
            if (oppoCount == 0 || playerCount == 0) return;

            (waveCells, arrivalCells) = (arrivalCells, waveCells);
            waveLength = arrivals;
        }
    }

    /// <summary>
    /// The board after <paramref name="player"/> places an orb at (row, column) and its cascade; sets
    /// <see cref="DemoPlayerCount"/> and <see cref="DemoOppoCount"/>. <paramref name="playerCount"/> and
    /// <paramref name="oppoCount"/> must be the mover's and the other side's orb totals on the board.
    /// </summary>
    /// <exception cref="ArgumentException">a board, cell or count the search never passes.</exception>
    public string DemoMove(string thisBoard, int player, int row, int column, int playerCount, int oppoCount)
    {
        var (owner, count) = ReadForMove(thisBoard, player, playerCount, oppoCount);
        if (row < 0 || row >= g.Rows || column < 0 || column >= g.Columns)
            throw new ArgumentException($"({row}, {column}) is not on the board", nameof(row));
        int cell = row + column * g.Rows;
        if (owner[cell] != 0 && owner[cell] != player)
            throw new ArgumentException($"({row}, {column}) belongs to the other seat", nameof(row));
        owner[cell] = player;
        count[cell]++;
        waveCells[0] = cell;
        return Finish(owner, count, player, 1, playerCount + 1, oppoCount);
    }

    /// <summary>
    /// The board after the wave of the cells in <paramref name="array"/> (a JSON array of [row, column]) and
    /// every later wave, played for <paramref name="player"/>; sets the two demo counts.
    /// </summary>
    /// <exception cref="ArgumentException">a board, cell list or count the search never passes.</exception>
    public string DemoStepMove(string thisBoard, int player, string array, int playerCount, int oppoCount)
    {
        var (owner, count) = ReadForMove(thisBoard, player, playerCount, oppoCount);
        if (!SearchBoardText.TryParseCells(array, g, out var cells))
            throw new ArgumentException("the wave is not a JSON array of [row, column] pairs on the board", nameof(array));
        foreach (int cell in cells)
        {
            // A wave only ever holds cells that the mover owns or that have just been emptied.
            if (owner[cell] != 0 && owner[cell] != player)
                throw new ArgumentException("a cell of the wave belongs to the other seat", nameof(array));
        }
        if (cells.Length > waveCells.Length) Array.Resize(ref waveCells, cells.Length);
        cells.CopyTo(waveCells, 0);
        return Finish(owner, count, player, cells.Length, playerCount, oppoCount);
    }

    private string Finish(int[] owner, int[] count, int player, int waveLength, int playerCount, int oppoCount)
    {
        if (waveLength > 0) RunWaves(owner, count, player, waveLength, ref playerCount, ref oppoCount);
        SetDemoCounts(player, playerCount, oppoCount);
        return SearchBoardText.Print(g, owner, count);
    }

    private (int[] owner, int[] count) ReadForMove(string thisBoard, int player, int playerCount, int oppoCount)
    {
        if (player != ComputerSeat && player != HumanSeat)
            throw new ArgumentException($"seat {player} does not play in this search", nameof(player));
        var (owner, count) = ReadBoard(thisBoard);
        var (computer, human) = CountOrbs(owner, count);
        var (mine, theirs) = player == ComputerSeat ? (computer, human) : (human, computer);
        // The cascade's end is judged from these counts, so they have to be the board's own.
        if (mine != playerCount || theirs != oppoCount)
            throw new ArgumentException($"the counts {playerCount} and {oppoCount} are not the board's {mine} and {theirs}");
        return (owner, count);
    }

    /// <summary>Reads a board in text form into new arrays; a board may hold a wave's arrivals (up to 4 over capacity).</summary>
    private (int[] owner, int[] count) ReadBoard(string board)
    {
        var owner = new int[g.Cells];
        var count = new int[g.Cells];
        if (!SearchBoardText.TryParse(board, g, ComputerSeat, HumanSeat, 4, owner, count))
            throw new ArgumentException(
                $"not a {g.Rows} x {g.Columns} search board of [owner, capacity, count] cells of seats {HumanSeat} and {ComputerSeat}", nameof(board));
        return (owner, count);
    }
}
