using System.Runtime.InteropServices;
using Zelquist.Core.engine.game;

namespace Zelquist.Core.engine.rules;

/// <summary>The ranking that completes a finished local game.</summary>
public static class GameOver
{
    /// <summary>
    /// The seat whose move ended the game (<c>muTurn</c> equals <c>currentTurn</c>) gets <c>isWon</c> and
    /// rank 1. Every other seat still in play is marked lost and, in seat order, takes the next free
    /// place from the bottom: (totalPlayer − playerLeftCount) − L, with L starting at playerLostCount
    /// and growing by one per seat so marked. Eliminated and departed seats keep their ranks; the
    /// game's counters are not changed.
    /// </summary>
    public static void CompleteLocalRanking(ref Game game)
    {
        int total = game.totalPlayer;
        var players = CollectionsMarshal.AsSpan(game.players);
        int last = Math.Min(total, players.Length - 1);
        int lost = game.playerLostCount;
        for (int i = 1; i <= last; i++)
        {
            ref var seat = ref players[i];
            if (seat.muTurn == game.currentTurn)
            {
                seat.isWon = true;
                seat.rank = 1;
            }
            if (!seat.isLost && !seat.hasLeft && seat.muTurn != game.currentTurn)
            {
                seat.isLost = true;
                seat.rank = total - game.playerLeftCount - lost;
                lost++;
            }
        }
    }
}
