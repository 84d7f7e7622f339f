using Zelquist.Core.engine.game;

namespace Zelquist.Server.Tests.Live;

/// <summary>Plays a client's turns with random legal moves, from each state the server sends, until Gameover.</summary>
public static class Bots
{
    /// <summary>Plays from <paramref name="start"/> (a state already read) or from the next state that arrives.</summary>
    public static async Task<Game> PlayToEndAsync(TestClient client, int seed, Game? start = null, Func<Game, int, Task>? beforeMove = null)
    {
        var random = new Random(seed);
        var pending = start;
        while (true)
        {
            var game = pending ?? await client.StateAsync(within: TimeSpan.FromSeconds(60));
            pending = null;
            if (game.currentState == GameState.Gameover) return game;
            int mine = MySeat(game, client.Identity);
            if (game.currentState != GameState.Ready || game.currentTurn != mine) continue;
            if (beforeMove is not null) await beforeMove(game, mine);
            var (row, column) = LegalCell(game, mine, random);
            await client.SendAsync(new Zelquist.Core.online.protocol.ToServer.Play(row, column, game.key, mine));
        }
    }

    /// <summary>Seats with a player: a lobby state lists the room's free seats too, as empty entries.</summary>
    public static int SeatsTaken(Game game)
    {
        int taken = 0;
        for (int seat = 1; seat <= game.totalPlayer; seat++)
        {
            if (game.players[seat].muTurn != 0) taken++;
        }
        return taken;
    }

    public static int MySeat(Game game, string identity)
    {
        for (int seat = 1; seat <= game.totalPlayer; seat++)
        {
            if (game.players[seat].uid == identity) return seat;
        }
        return 0;
    }

    public static (int Row, int Column) LegalCell(Game game, int seat, Random random)
    {
        var legal = new List<(int, int)>();
        for (int column = 0; column < game.Columns; column++)
            for (int row = 0; row < game.Rows; row++)
            {
                int owner = game.Map[Board.Index(row, column, game.Rows)][Board.Owner];
                if (owner == 0 || owner == seat) legal.Add((row, column));
            }
        return legal[random.Next(legal.Count)];
    }
}
