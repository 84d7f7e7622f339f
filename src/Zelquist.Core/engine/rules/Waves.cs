using System.Buffers;
using Zelquist.Core.engine.game;

namespace Zelquist.Core.engine.rules;

/// <summary>
/// The cascade one wave at a time, for the game screen: play a wave, animate its report, then ask
/// for the next with the report's <see cref="WaveReport.NextWave"/>. The screen's own steps (the
/// Moved and Gameover states, the turn change) stay with the screen.
/// </summary>
public static class Waves
{
    /// <summary>
    /// Plays one wave for the list of cells <paramref name="arr"/> (repeats kept) as the current
    /// seat: bursts first, in order, then the arrivals with their captures, then the win test.
    /// The first wave of a move is the one-cell list of the placed orb.
    /// </summary>
    /// <exception cref="ArgumentException">The game has no valid board or current seat, or a cell is off the board.</exception>
    public static WaveReport Step(ref Game game, ReadOnlySpan<Coord> arr)
    {
        if (!FlatBoard.TryGetShape(in game, out int cells))
            throw new ArgumentException("the board does not match Rows x Columns", nameof(game));
        int mover = game.currentTurn;
        if (!Moves.IsSeat(in game, mover))
            throw new ArgumentException($"currentTurn {mover} is not a seat of the game", nameof(game));
        if (WaveCore.ArrivalRoom(arr.Length) > WaveCore.MaxWaveLength(cells))
            return new WaveReport(mover, [], [], [], [], false, hitLengthLimit: true);

        int rows = game.Rows;
        int room = WaveCore.ArrivalRoom(arr.Length);
        int size = FlatBoard.ScratchSize(cells, game.players.Count) + arr.Length + room;
        int[] scratch = ArrayPool<int>.Shared.Rent(size);
        try
        {
            var span = scratch.AsSpan(0, size);
            if (!FlatBoard.TryLoad(in game, cells, span, out var board))
                throw new ArgumentException("a cell of the board is not [owner, capacity, count]", nameof(game));
            board.BeginMove(mover, Moves.AllSeatsPlayed(in game));

            var indexes = span.Slice(FlatBoard.ScratchSize(cells, game.players.Count), arr.Length);
            for (int i = 0; i < arr.Length; i++)
            {
                var c = arr[i];
                if ((uint)c.Row >= (uint)rows || (uint)c.Column >= (uint)game.Columns)
                    throw new ArgumentException($"{c} is not on the board", nameof(arr));
                indexes[i] = c.Index(rows);
            }
            var nextWave = span.Slice(span.Length - room, room);

            var recorder = new WaveRecorder(rows);
            var outcome = WaveCore.Play(ref board, indexes, nextWave, ref recorder);
            board.Store(ref game);
            return recorder.Report(mover, nextWave[..outcome.Arrivals], board, outcome.MoverWon);
        }
        finally
        {
            ArrayPool<int>.Shared.Return(scratch);
        }
    }

    /// <summary>Collects a wave's bursts and captures as they happen.</summary>
    private struct WaveRecorder(int rows) : IWaveObserver
    {
        private List<(int cell, int start, int count, int owner, int orbs)>? _bursts;
        private List<Capture>? _captures;

        public void OnBurst(int cell, int start, int count, int ownerAfter, int countAfter) =>
            (_bursts ??= new()).Add((cell, start, count, ownerAfter, countAfter));

        public void OnCapture(int cell, int fromSeat, int orbs) =>
            (_captures ??= new()).Add(new Capture(Coord.FromIndex(cell, rows), fromSeat, orbs));

        public readonly WaveReport Report(int mover, ReadOnlySpan<int> arrivals, in FlatBoard board, bool won)
        {
            var nextWave = new Coord[arrivals.Length];
            var after = new CellAfter[arrivals.Length];
            for (int j = 0; j < arrivals.Length; j++)
            {
                int cell = arrivals[j];
                nextWave[j] = Coord.FromIndex(cell, rows);
                after[j] = new CellAfter(board.Owner[cell], board.Count[cell]);
            }
            var bursts = new Burst[_bursts?.Count ?? 0];
            for (int k = 0; k < bursts.Length; k++)
            {
                var b = _bursts![k];
                bursts[k] = new Burst(Coord.FromIndex(b.cell, rows), new ArraySegment<Coord>(nextWave, b.start, b.count), b.owner, b.orbs);
            }
            return new WaveReport(mover, bursts, nextWave, after, _captures?.ToArray() ?? [], won, hitLengthLimit: false);
        }
    }
}
