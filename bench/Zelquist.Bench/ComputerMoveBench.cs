using BenchmarkDotNet.Attributes;
using Zelquist.Core.engine.rules.ai;
using Zelquist.Platform.Services;
using Zelquist.Core.Tests.engine.rules.ai;

namespace Zelquist.Bench;

/// <summary>The computer's move at hard on 6 x 9, fast search against the literal search on JSON text.</summary>
[MemoryDiagnoser]
public class ComputerMoveBench
{
    public static IEnumerable<int> Positions => Enumerable.Range(0, 12);

    [ParamsSource(nameof(Positions))]
    public int Position { get; set; }

    private List<List<int>> map = new();

    [GlobalSetup]
    public void Setup() => map = MidGamePositions.Make(Position);

    [Benchmark(Baseline = true)]
    public ComputerMove Fast() =>
        new ComputerOpponent(new SeededRandom(1)).PlayCompMove(map, MidGamePositions.Rows, MidGamePositions.Columns, ComputerDifficulty.Hard, true);

    [Benchmark]
    public List<int> Literal() =>
        new LiteralSearch(MidGamePositions.Rows, MidGamePositions.Columns, ComputerDifficulty.Hard).PlayCompMove(map, true, new SeededRandom(1)).move;
}
