using System.Globalization;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;

namespace Zelquist.Bench;

/// <summary>
/// The longest cascade legal local games reach on the 10 x 16 board with 2 to 8 seats, for a number of seconds:
/// random play, cascade-seeking play (each move the cell whose cascade is longest) and play that fills cells to
/// critical before anything bursts. The wave limit has to stay well above what it prints.
/// </summary>
public static class LongestCascade
{
    private enum Play { Random, SeekCascades, FillFirst }

    public static void Run(double seconds)
    {
        var random = new Random(12345);
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        var bySeats = new int[9];
        long moves = 0;
        int games = 0, limitHits = 0;
        while (DateTime.UtcNow < deadline)
        {
            int seats = 2 + games % 7;
            var play = (Play)(games % 3);
            games++;
            var game = Game.NewLocal(mapSizeEnum.size_10X16, Enumerable.Range(1, seats).Select(s => PlayerData.Local(s, "P" + s)).ToList());
            game.currentState = GameState.Ready;
            while (true)
            {
                int cell = Choose(in game, play, random);
                var result = MoveResolver.ResolveMove(ref game, cell % game.Rows, cell / game.Rows, int.MaxValue);
                moves++;
                bySeats[seats] = Math.Max(bySeats[seats], result.Waves);
                if (result.Waves > PlayRules.WaveLimit) limitHits++;
                if (result.MoverWon || result.HitWaveLimit) break;
                Turns.PassTurn(ref game);
            }
        }
        var perSeats = string.Join(", ", Enumerable.Range(2, 7).Select(s => string.Create(CultureInfo.InvariantCulture, $"{s} seats {bySeats[s]}")));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{games} games, {moves} moves: longest cascade {bySeats.Max()} waves ({perSeats}); over the limit of {PlayRules.WaveLimit}: {limitHits}"));
    }

    private static int Choose(in Game game, Play play, Random random)
    {
        int turn = game.currentTurn;
        var map = game.Map;
        var legal = Enumerable.Range(0, map.Count).Where(i => map[i][Board.Owner] == 0 || map[i][Board.Owner] == turn).ToArray();
        if (play == Play.Random || random.Next(10) == 0) return legal[random.Next(legal.Length)];
        if (play == Play.FillFirst)
        {
            var quiet = legal.Where(i => map[i][Board.Count] < map[i][Board.Capacity]).ToArray();
            return quiet.Length > 0 ? quiet[random.Next(quiet.Length)] : legal[random.Next(legal.Length)];
        }
        int best = legal[0], longest = -1;
        foreach (int i in legal)
        {
            var trial = game;
            trial.Map = map.Select(c => c.ToList()).ToList();
            trial.players = game.players.ToList();
            int waves = MoveResolver.ResolveMove(ref trial, i % game.Rows, i / game.Rows, int.MaxValue).Waves * 1000 + random.Next(1000);
            if (waves > longest) (longest, best) = (waves, i);
        }
        return best;
    }
}
