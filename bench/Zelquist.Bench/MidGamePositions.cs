using System.Text.Json;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules.ai;

namespace Zelquist.Bench;

/// <summary>Mid-game 6 x 9 boards with the computer to move, played from seeded random moves.</summary>
public static class MidGamePositions
{
    public const int Rows = 9;
    public const int Columns = 6;

    public static List<List<int>> Make(int index)
    {
        var random = new Random(1000 + index);
        while (true)
        {
            var map = TryPlay(random, 2 * random.Next(12, 24) - 1);
            if (map is not null) return map;
        }
    }

    /// <summary>The human (seat 1) and the computer (seat 2) alternate, human first; null when a seat is wiped out.</summary>
    private static List<List<int>>? TryPlay(Random random, int moves)
    {
        var simulation = new MiniMaxSearch(Rows, Columns, ComputerDifficulty.Hard);
        var map = Board.CreateMap(Rows, Columns);
        string board = JsonSerializer.Serialize(map);
        int human = 0, computer = 0;
        for (int move = 0; move < moves; move++)
        {
            int seat = move % 2 == 0 ? 1 : 2;
            var cells = Enumerable.Range(0, map.Count).Where(i => map[i][0] == 0 || map[i][0] == seat).ToList();
            int cell = cells[random.Next(cells.Count)];
            board = seat == 1
                ? simulation.DemoMove(board, 1, cell % Rows, cell / Rows, human, computer)
                : simulation.DemoMove(board, 2, cell % Rows, cell / Rows, computer, human);
            (computer, human) = (simulation.DemoPlayerCount, simulation.DemoOppoCount);
            map = JsonSerializer.Deserialize<List<List<int>>>(board)!;
            if (move >= 1 && (human == 0 || computer == 0)) return null;
        }
        return map;
    }
}
