namespace Zelquist.Core.engine.rules;

/// <summary>
/// One burst of a wave. The k-th orb of the cell flies to <c>Neighbours[k]</c>; the neighbours are
/// a slice of the wave's <see cref="WaveReport.NextWave"/>.
/// </summary>
public readonly record struct Burst(Coord Cell, ArraySegment<Coord> Neighbours, int OwnerAfter, int CountAfter);

/// <summary>A cell that changed hands in a wave: <c>Orbs</c> orbs went from seat <c>FromSeat</c> to the mover.</summary>
public readonly record struct Capture(Coord Cell, int FromSeat, int Orbs);

/// <summary>A cell's owner and orb count once a wave's arrivals have all landed.</summary>
public readonly record struct CellAfter(int Owner, int Count);

/// <summary>What one wave did, in the order it happened, for the game screen to animate.</summary>
public sealed class WaveReport
{
    internal WaveReport(int mover, Burst[] bursts, Coord[] nextWave, CellAfter[] arrivals, Capture[] captures,
        bool moverWon, bool hitLengthLimit)
    {
        Mover = mover;
        Bursts = bursts;
        NextWave = nextWave;
        Arrivals = arrivals;
        Captures = captures;
        MoverWon = moverWon;
        HitLengthLimit = hitLengthLimit;
    }

    /// <summary>The seat whose orbs moved (the current seat).</summary>
    public int Mover { get; }

    /// <summary>The bursts in order; a cell that occurs several times in the wave may burst more than once.</summary>
    public IReadOnlyList<Burst> Bursts { get; }

    /// <summary>The cells that received an orb, in order, with repeats: the next wave's list.</summary>
    public IReadOnlyList<Coord> NextWave { get; }

    /// <summary>Parallel to <see cref="NextWave"/>: each arrival cell's owner and count after the wave.</summary>
    public IReadOnlyList<CellAfter> Arrivals { get; }

    /// <summary>Cells taken from other seats, in the order of their first arrival; at most once per cell.</summary>
    public IReadOnlyList<Capture> Captures { get; }

    /// <summary>The mover has won; the cascade ends here even if cells are still over capacity.</summary>
    public bool MoverWon { get; }

    /// <summary>
    /// The wave was not played: its list is longer than any legal cascade produces (a crafted board).
    /// The board is unchanged and the cascade is over.
    /// </summary>
    public bool HitLengthLimit { get; }

    /// <summary>No further wave: nothing burst, the mover won, or the length limit was hit.</summary>
    public bool IsOver => Bursts.Count == 0 || MoverWon || HitLengthLimit;
}
