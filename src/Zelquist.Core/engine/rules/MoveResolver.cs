using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Zelquist.Core.engine.game;

namespace Zelquist.Core.engine.rules;

/// <summary>What <see cref="MoveResolver.ResolveMove(ref Game, int, int)"/> did with one move.</summary>
/// <param name="Accepted">False when the move was ignored; the game is then unchanged.</param>
/// <param name="Waves">Waves played, the last one included (a quiet cascade ends with a wave that has no burst).</param>
/// <param name="Bursts">Cell bursts over all waves.</param>
/// <param name="MoverWon">The mover owns every occupied cell after every seat has moved.</param>
/// <param name="HitWaveLimit">
/// The cascade was cut before it ended: it reached the wave limit, or its next wave grew longer
/// than any legal cascade's. The board is left as the last played wave made it; the server treats
/// the mover as the winner.
/// </param>
public readonly record struct MoveResult(bool Accepted, int Waves, int Bursts, bool MoverWon, bool HitWaveLimit)
{
    public static readonly MoveResult Ignored = default;
}

/// <summary>Plays a whole move at once, without views: the server, the computer opponent and the benchmarks use it.</summary>
public static class MoveResolver
{
    /// <summary>Plays a move with <see cref="PlayRules.WaveLimit"/>.</summary>
    public static MoveResult ResolveMove(ref Game game, int row, int column) =>
        ResolveMove(ref game, row, column, PlayRules.WaveLimit);

    /// <summary>
    /// Plays a whole move of the current seat: the accept checks (state Ready, cell owned by nobody or
    /// the current seat), <c>isPlayedOnce</c>, the orb, then every wave until the board is quiet, the
    /// mover wins or <paramref name="waveLimit"/> waves have been played. The state ends Moved, or
    /// Gameover when the mover won or the cascade was cut. The turn does not change.
    /// </summary>
    [SkipLocalsInit]
    public static MoveResult ResolveMove(ref Game game, int row, int column, int waveLimit)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(waveLimit, 1);
        if (!Moves.IsLegal(in game, row, column)) return MoveResult.Ignored;
        FlatBoard.TryGetShape(in game, out int cells);

        int maxWave = WaveCore.MaxWaveLength(cells);
        int size = FlatBoard.ScratchSize(cells, game.players.Count) + 2 * maxWave;
        int[]? rented = null;
        Span<int> scratch = size <= StackScratch
            ? stackalloc int[StackScratch]
            : (rented = ArrayPool<int>.Shared.Rent(size));
        try
        {
            if (!FlatBoard.TryLoad(in game, cells, scratch, out var board)) return MoveResult.Ignored;
            return Resolve(ref game, ref board, row + column * game.Rows,
                scratch.Slice(FlatBoard.ScratchSize(cells, game.players.Count), 2 * maxWave), waveLimit);
        }
        finally
        {
            if (rented is not null) ArrayPool<int>.Shared.Return(rented);
        }
    }

    // 32 KB: a 10 x 16 board with its wave lists fits, so the usual move never rents.
    private const int StackScratch = 8192;

    private static MoveResult Resolve(ref Game game, ref FlatBoard board, int index, Span<int> waveSpace, int waveLimit)
    {
        int mover = game.currentTurn;
        game.currentState = GameState.Moving;
        CollectionsMarshal.AsSpan(game.players)[mover].isPlayedOnce = true;
        board.BeginMove(mover, Moves.AllSeatsPlayed(in game));
        board.PutOrb(index);

        int half = waveSpace.Length / 2;
        var arr = waveSpace[..half];
        var next = waveSpace[half..];
        arr[0] = index;
        int length = 1;
        int waves = 0, bursts = 0;
        bool won = false, cut = false;
        var quiet = new NoWaveObserver();
        while (true)
        {
            if (waves == waveLimit || WaveCore.ArrivalRoom(length) > half)
            {
                cut = true;
                break;
            }
            waves++;
            var outcome = WaveCore.Play(ref board, arr[..length], next, ref quiet);
            bursts += outcome.Bursts;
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

        board.Store(ref game);
        game.currentState = won || cut ? GameState.Gameover : GameState.Moved;
        return new MoveResult(true, waves, bursts, won, cut);
    }
}
