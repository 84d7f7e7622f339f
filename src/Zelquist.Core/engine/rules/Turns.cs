using System.Runtime.InteropServices;
using Zelquist.Core.engine.game;

namespace Zelquist.Core.engine.rules;

/// <summary>What <see cref="Turns.PassTurn"/> did.</summary>
/// <param name="SeatFound">A seat still in play got the turn; false when every seat has left or is out.</param>
/// <param name="NewTurn">The seat whose turn it is now.</param>
/// <param name="Eliminated">Seats put out by this turn change, in the order they went out (their panels hide).</param>
public readonly record struct TurnChange(bool SeatFound, int NewTurn, IReadOnlyList<int> Eliminated);

/// <summary>The turn change of a local game, without views.</summary>
public static class Turns
{
    /// <summary>
    /// Puts out every seat that has moved and has no orbs left (rank = totalPlayer − playerLostCount −
    /// playerLeftCount, taken before the count grows), then passes the turn to the next seat that has
    /// neither left nor gone out, wrapping from totalPlayer to 1. The state becomes Ready when such a
    /// seat is found; after totalPlayer tries without one the turn stays where the search ended and
    /// the state is unchanged.
    /// </summary>
    public static TurnChange PassTurn(ref Game game)
    {
        List<int>? eliminated = null;
        int total = game.totalPlayer;
        for (int attempt = 0; attempt < total; attempt++)
        {
            EliminateEmptySeats(ref game, ref eliminated);
            int next = game.currentTurn + 1;
            if (next > total || next < 1) next = 1;
            game.currentTurn = next;
            if (IsInPlay(in game, next))
            {
                game.currentState = GameState.Ready;
                return new TurnChange(true, next, (IReadOnlyList<int>?)eliminated ?? []);
            }
        }
        return new TurnChange(false, game.currentTurn, (IReadOnlyList<int>?)eliminated ?? []);
    }

    /// <summary>A seat that exists and has neither left nor been eliminated.</summary>
    public static bool IsInPlay(in Game game, int seat) =>
        Moves.IsSeat(in game, seat) && !game.players[seat].hasLeft && !game.players[seat].isLost;

    private static void EliminateEmptySeats(ref Game game, ref List<int>? eliminated)
    {
        var players = CollectionsMarshal.AsSpan(game.players);
        int last = Math.Min(game.totalPlayer, players.Length - 1);
        for (int n = 1; n <= last; n++)
        {
            ref var seat = ref players[n];
            if (seat.noOfBalls != 0 || !seat.isPlayedOnce || seat.hasLeft || seat.isLost) continue;
            seat.rank = game.totalPlayer - game.playerLostCount - game.playerLeftCount;
            game.playerLostCount++;
            seat.isLost = true;
            (eliminated ??= new List<int>(1)).Add(n);
        }
    }
}
