namespace Zelquist.Core.engine.rules;

/// <summary>Told about each burst and capture of a wave, in the order they happen.</summary>
internal interface IWaveObserver
{
    /// <summary>Cell <paramref name="cell"/> burst; its neighbours are nextWave[start .. start + count).</summary>
    void OnBurst(int cell, int start, int count, int ownerAfter, int countAfter);

    /// <summary>Cell <paramref name="cell"/> changed hands: <paramref name="orbs"/> orbs taken from <paramref name="fromSeat"/>.</summary>
    void OnCapture(int cell, int fromSeat, int orbs);
}

/// <summary>The observer of the fast path: records nothing, and the JIT drops its calls.</summary>
internal struct NoWaveObserver : IWaveObserver
{
    public readonly void OnBurst(int cell, int start, int count, int ownerAfter, int countAfter) { }
    public readonly void OnCapture(int cell, int fromSeat, int orbs) { }
}

internal readonly record struct WaveOutcome(int Bursts, int Arrivals, bool MoverWon);

/// <summary>
/// One wave of a cascade, the single definition used by both the wave-by-wave API and
/// <see cref="MoveResolver.ResolveMove(ref game.Game, int, int)"/>.
/// </summary>
internal static class WaveCore
{
    /// <summary>
    /// The longest wave list played. A legal cascade never holds more entries than the board
    /// holds orbs (at most one more than the sum of capacities); this bound is four times that,
    /// so only a crafted board with inflated counts reaches it.
    /// </summary>
    public static int MaxWaveLength(int cells) => 16 * cells + 16;

    /// <summary>Room the arrivals of a wave over <paramref name="arrLength"/> entries may need.</summary>
    public static int ArrivalRoom(int arrLength) => 4 * arrLength;

    /// <summary>
    /// Plays the wave <paramref name="arr"/> (cell indexes, repeats kept): every burst first, in
    /// order, then every arrival in order, then the win test. <paramref name="NextWave"/> needs
    /// <see cref="ArrivalRoom"/> entries; it receives the arrivals, which are the next wave.
    /// </summary>
    public static WaveOutcome Play<TObserver>(ref FlatBoard board, ReadOnlySpan<int> arr, Span<int> nextWave, ref TObserver observer)
        where TObserver : struct, IWaveObserver
    {
        var owner = board.Owner;
        var capacity = board.Capacity;
        var count = board.Count;
        var sides = board.Sides;
        int rows = board.Rows;
        int mover = board.Mover;
        int length = 0;
        int bursts = 0;

        // Bursts all happen before any arrival, so a cell bursting twice in this pass
        // only sees its own losses.
        foreach (int cell in arr)
        {
            if (!CellRules.CheckBlast(count[cell], capacity[cell])) continue;
            int before = owner[cell];
            CellRules.Burst(ref owner[cell], ref count[cell], capacity[cell], mover);
            if (before != 0 && before != mover) board.OthersOwned--;
            bursts++;
            int start = length;
            int side = sides[cell];
            if ((side & FlatBoard.Up) != 0) nextWave[length++] = cell - 1;
            if ((side & FlatBoard.Down) != 0) nextWave[length++] = cell + 1;
            if ((side & FlatBoard.Left) != 0) nextWave[length++] = cell - rows;
            if ((side & FlatBoard.Right) != 0) nextWave[length++] = cell + rows;
            observer.OnBurst(cell, start, length - start, owner[cell], count[cell]);
        }
        if (length == 0) return new WaveOutcome(0, 0, false);

        var balls = board.Balls;
        for (int j = 0; j < length; j++)
        {
            int cell = nextWave[j];
            int from = owner[cell];
            if (from != mover)
            {
                // After the first arrival the cell is the mover's, so a cell is captured once per wave.
                if (from != 0)
                {
                    int orbs = count[cell];
                    if ((uint)from < (uint)balls.Length) balls[from] -= orbs;
                    balls[mover] += orbs;
                    board.OthersOwned--;
                    observer.OnCapture(cell, from, orbs);
                }
                owner[cell] = mover;
            }
            count[cell]++;
        }
        return new WaveOutcome(bursts, length, board.AllPlayed && board.OthersOwned == 0);
    }
}
