/*
 * Plays one move from acceptance to the final state and returns the same MoveResult as the
 * resolver, for the random tests to compare. After placing the orb it repeats waves: burst the
 * listed cells, deliver the orbs, test for a win, and go on with the neighbours. It changes the
 * game it is given, so callers pass a deep copy.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;

namespace Zelquist.Core.Tests.engine.rules;

/// <summary>
/// A move played the slow, literal way on the nested cell lists: one new list per wave, the win
/// test as a board scan. An independent check that the flat resolver keeps the same rules.
/// </summary>
internal static class ReferenceRules
{
    public static MoveResult Play(ref Game game, int row, int column, int waveLimit)
    {
        int turn = game.currentTurn;
        // Both refusals come before any change to the game.
        if (game.currentState != GameState.Ready) return MoveResult.Ignored;
        var placed = game.Map[row + column * game.Rows];
        if (placed[0] != 0 && placed[0] != turn) return MoveResult.Ignored;
        game.currentState = GameState.Moving;
        Seat(ref game, turn, p => p with { isPlayedOnce = true });

        placed[0] = turn;
        placed[2]++;
        Seat(ref game, turn, p => p with { noOfBalls = p.noOfBalls + 1 });

        var arr = new List<(int row, int column)> { (row, column) };
        int waves = 0, bursts = 0;
        bool won = false, cut = false;
        while (true)
        {
            // Checked before a wave starts, so a limit of 0 cuts the move right after the orb is
            // placed.
            if (waves == waveLimit) { cut = true; break; }
            waves++;
            var newArr = new List<(int row, int column)>();
            foreach (var (r, c) in arr)
            {
                var cell = game.Map[r + c * game.Rows];
                // A cell listed twice is read afresh: with 4 orbs on a capacity of 3 it bursts,
                // drops to 0 and is passed over the second time.
                if (cell[2] <= cell[1]) continue;
                bursts++;
                cell[2] -= cell[1] + 1;
                cell[0] = cell[2] != 0 ? turn : 0;
                newArr.AddRange(Board.getNeighbors(game.Rows, game.Columns, r, c).Select(n => (n[0], n[1])));
            }
            if (newArr.Count == 0) break;
            // Runs only after all bursts of the wave, so no cell bursts on an orb sent in the same
            // wave.
            foreach (var (r, c) in newArr)
            {
                var cell = game.Map[r + c * game.Rows];
                int owner = cell[0], orbs = cell[2];
                if (owner != 0 && owner != turn)
                {
                    // An owner number beyond the seat list has no total to reduce, but the mover
                    // still gains the orbs.
                    if (owner < game.players.Count) Seat(ref game, owner, p => p with { noOfBalls = p.noOfBalls - orbs });
                    Seat(ref game, turn, p => p with { noOfBalls = p.noOfBalls + orbs });
                }
                cell[0] = turn;
                cell[2]++;
            }
            // A lambda can't capture a ref parameter, hence the local.
            var players = game.players;
            bool everyonePlayed = Enumerable.Range(1, game.totalPlayer).All(s => players[s].isPlayedOnce);
            // Empty cells don't prevent a win. The break leaves cells above capacity as they are.
            if (everyonePlayed && game.Map.All(c => c[0] == 0 || c[0] == turn)) { won = true; break; }
            arr = newArr;
        }
        game.currentState = won || cut ? GameState.Gameover : GameState.Moved;
        return new MoveResult(true, waves, bursts, won, cut);
    }

    private static void Seat(ref Game game, int seat, Func<PlayerData, PlayerData> change) =>
        game.players[seat] = change(game.players[seat]);
}
