using System.Buffers;
using Zelquist.Core.engine.game;

namespace Zelquist.Core.engine.rules;

/// <summary>A cell that would burst, and the wave (1 for the placed orb's own) in which it first bursts.</summary>
public readonly record struct PreviewBurst(Coord Cell, int Wave);

/// <summary>What a move would do, worked out on a copy of the board; the game itself is not touched.</summary>
public sealed class MovePreview
{
    internal MovePreview(int mover, Coord placed, PreviewBurst[] bursts, Coord[] captures, int waves, bool moverWins, bool cut)
    {
        Mover = mover;
        Placed = placed;
        Bursts = bursts;
        Captures = captures;
        Waves = waves;
        MoverWins = moverWins;
        Cut = cut;
    }

    /// <summary>The seat that would move.</summary>
    public int Mover { get; }

    /// <summary>The cell the orb would go to.</summary>
    public Coord Placed { get; }

    /// <summary>Each cell that would burst, once, in the order of its first burst (so by wave).</summary>
    public IReadOnlyList<PreviewBurst> Bursts { get; }

    /// <summary>Cells of other seats that would become the mover's, in the order they would be taken.</summary>
    public IReadOnlyList<Coord> Captures { get; }

    /// <summary>Waves the move would play, the quiet last one included.</summary>
    public int Waves { get; }

    /// <summary>The move would win the game.</summary>
    public bool MoverWins { get; }

    /// <summary>The cascade would be cut at the wave limit.</summary>
    public bool Cut { get; }

    /// <summary>The wave in which <paramref name="cell"/> would first burst; 0 when it would not burst.</summary>
    public int BurstWave(Coord cell)
    {
        foreach (var b in Bursts)
            if (b.Cell == cell) return b.Wave;
        return 0;
    }
}

/// <summary>
/// Plays a move of the current seat on a flat copy of the board with the same wave rules and limits
/// as <see cref="MoveResolver"/>, recording which cells burst in which wave and which change hands.
/// </summary>
public static class CascadePreview
{
    /// <summary>The preview of the current seat's move at [row, column]; null when that move is not legal now.</summary>
    public static MovePreview? Of(in Game game, int row, int column)
    {
        if (!Moves.IsLegal(in game, row, column)) return null;
        if (!FlatBoard.TryGetShape(in game, out int cells)) return null;
        int seats = game.players.Count;
        int maxWave = WaveCore.MaxWaveLength(cells);
        int flat = FlatBoard.ScratchSize(cells, seats);
        int size = flat + 2 * maxWave;
        int[] scratch = ArrayPool<int>.Shared.Rent(size);
        try
        {
            var span = scratch.AsSpan(0, size);
            if (!FlatBoard.TryLoad(in game, cells, span, out var board)) return null;
            return Play(in game, ref board, row, column, span.Slice(flat, 2 * maxWave), cells);
        }
        finally
        {
            ArrayPool<int>.Shared.Return(scratch);
        }
    }

    private static MovePreview Play(in Game game, ref FlatBoard board, int row, int column, Span<int> waveSpace, int cells)
    {
        int rows = game.Rows;
        int mover = game.currentTurn;
        int index = row + column * rows;
        board.BeginMove(mover, AllPlayedOnceMoved(in game, mover));
        board.PutOrb(index);

        int half = waveSpace.Length / 2;
        var arr = waveSpace[..half];
        var next = waveSpace[half..];
        arr[0] = index;
        int length = 1, waves = 0;
        bool won = false, cut = false;
        var recorder = new Recorder(cells);
        var quiet = new NoWaveObserver();
        while (true)
        {
            if (waves == PlayRules.WaveLimit || WaveCore.ArrivalRoom(length) > half)
            {
                cut = true;
                break;
            }
            waves++;
            recorder.Wave = waves;
            WaveOutcome outcome;
            // Once every cell has burst and no other seat owns a cell, later waves add nothing to record.
            if (recorder.AllBurst && board.OthersOwned == 0) outcome = WaveCore.Play(ref board, arr[..length], next, ref quiet);
            else outcome = WaveCore.Play(ref board, arr[..length], next, ref recorder);
            if (outcome.Arrivals == 0) break;
            if (outcome.MoverWon)
            {
                won = true;
                break;
            }
            length = outcome.Arrivals;
            var swap = arr;
            arr = next;
            next = swap;
        }
        return new MovePreview(mover, new Coord(row, column), recorder.TakeBursts(rows), recorder.TakeCaptures(rows),
            waves, won, cut);
    }

    // Moves.AllSeatsPlayed as it will read once the mover's isPlayedOnce is set.
    private static bool AllPlayedOnceMoved(in Game game, int mover)
    {
        if (game.totalPlayer >= game.players.Count) return false;
        for (int seat = 1; seat <= game.totalPlayer; seat++)
            if (seat != mover && !game.players[seat].isPlayedOnce) return false;
        return true;
    }

    private struct Recorder(int cells) : IWaveObserver
    {
        // Per cell, the wave of its first burst; 0 while it has not burst.
        private readonly int[] shadow = new int[cells];
        private List<int>? order;
        private List<int>? captures;
        public int Wave;

        public readonly bool AllBurst => order is not null && order.Count == shadow.Length;

        public void OnBurst(int cell, int start, int count, int ownerAfter, int countAfter)
        {
            if (shadow[cell] != 0) return;
            shadow[cell] = Wave;
            (order ??= new()).Add(cell);
        }

        public void OnCapture(int cell, int fromSeat, int orbs) => (captures ??= new()).Add(cell);

        public readonly PreviewBurst[] TakeBursts(int rows)
        {
            if (order is null) return [];
            var result = new PreviewBurst[order.Count];
            for (int i = 0; i < result.Length; i++)
                result[i] = new PreviewBurst(Coord.FromIndex(order[i], rows), shadow[order[i]]);
            return result;
        }

        public readonly Coord[] TakeCaptures(int rows)
        {
            if (captures is null) return [];
            var result = new Coord[captures.Count];
            for (int i = 0; i < result.Length; i++) result[i] = Coord.FromIndex(captures[i], rows);
            return result;
        }
    }
}
