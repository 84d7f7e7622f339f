using Zelquist.Core.engine.game;

namespace Zelquist.Core.Tests.engine.rules.ai;

/// <summary>Seeded boards for the search tests: games played with random moves, and crowded quiet boards.</summary>
internal static class Positions
{
    /// <summary>
    /// Seats 1 and 2 take turns from an empty board, seat 1 first, each on a random cell of its own or an
    /// empty one, with the literal cascade, for <paramref name="moves"/> moves or until one seat is wiped out.
    /// </summary>
    public static List<List<int>> Played(int rows, int columns, int moves, Random random)
    {
        var play = new LiteralSearch(rows, columns, 2);
        string board = LiteralSearch.BoardText(Board.CreateMap(rows, columns));
        int ones = 0, twos = 0;
        for (int move = 0; move < moves; move++)
        {
            int seat = move % 2 == 0 ? 1 : 2;
            var map = Parse(board);
            var cells = Enumerable.Range(0, map.Count).Where(i => map[i][0] == 0 || map[i][0] == seat).ToList();
            int cell = cells[random.Next(cells.Count)];
            board = seat == 1
                ? play.DemoMove(board, 1, cell % rows, cell / rows, ones, twos)
                : play.DemoMove(board, 2, cell % rows, cell / rows, twos, ones);
            (twos, ones) = (play.DemoPlayerCount, play.DemoOppoCount);
            if (move >= 1 && (ones == 0 || twos == 0)) break;
        }
        return Parse(board);
    }

    /// <summary>A quiet board with orbs of both seats on about <paramref name="fill"/> of its cells, many of them critical.</summary>
    public static List<List<int>> Crowded(int rows, int columns, double fill, Random random)
    {
        var map = Board.CreateMap(rows, columns);
        foreach (var cell in map)
        {
            if (random.NextDouble() >= fill) continue;
            cell[0] = random.Next(2) + 1;
            cell[2] = random.NextDouble() < 0.5 ? cell[1] : random.Next(cell[1]) + 1;
        }
        map[0][0] = 1;
        map[0][2] = 1;
        map[^1][0] = 2;
        map[^1][2] = 1;
        return map;
    }

    public static List<List<int>> Parse(string board) =>
        System.Text.Json.JsonSerializer.Deserialize<List<List<int>>>(board)!;

    public static int Orbs(List<List<int>> map, int seat) => map.Where(c => c[0] == seat).Sum(c => c[2]);
}
