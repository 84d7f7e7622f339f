using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Zelquist.Core.engine.rules;

namespace Zelquist.Bench;

/// <summary>
/// ResolveMove on crowded 10 x 16 boards with eight seats. Each run restores the board first, so the
/// figures include that copy (see <see cref="RestoreOnly"/>); bursts per second is the fixture's
/// burst count over the measured mean.
/// </summary>
[Config(typeof(Config))]
[MemoryDiagnoser]
public class ResolveMoveBench
{
    private MoveFixture _win = null!;
    private MoveFixture _endless = null!;

    [GlobalSetup]
    public void Setup()
    {
        _win = ResolveMoveFixtures.CriticalBoardWin();
        _endless = ResolveMoveFixtures.EndlessCascadeToLimit();
        foreach (var fixture in new[] { _win, _endless })
            Console.WriteLine($"// {fixture.Name}: {fixture.Expected}");
    }

    [Benchmark]
    public int CriticalBoardWin() => _win.Play().Bursts;

    [Benchmark]
    public int EndlessCascadeToLimit() => _endless.Play().Bursts;

    [Benchmark]
    public void RestoreOnly() => _win.Restore();

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new BurstsColumn(), new BurstsPerSecondColumn());
    }

    private static int BurstsOf(BenchmarkCase benchmark) => benchmark.Descriptor.WorkloadMethod.Name switch
    {
        nameof(CriticalBoardWin) => ResolveMoveFixtures.CriticalBoardWin().Expected.Bursts,
        nameof(EndlessCascadeToLimit) => ResolveMoveFixtures.EndlessCascadeToLimit().Expected.Bursts,
        _ => 0,
    };

    /// <summary>A numeric column of this benchmark's own; a subclass gives its value per case.</summary>
    private abstract class FixtureColumn(string id, string columnName, int priority, string legend) : IColumn
    {
        public string Id => id;
        public string ColumnName => columnName;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => priority;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => legend;
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public abstract string GetValue(Summary summary, BenchmarkCase benchmarkCase);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    }

    private sealed class BurstsColumn() : FixtureColumn("Bursts", "Bursts", 0, "Bursts of one move in the fixture")
    {
        public override string GetValue(Summary summary, BenchmarkCase benchmarkCase) => BurstsOf(benchmarkCase).ToString("N0");
    }

    private sealed class BurstsPerSecondColumn()
        : FixtureColumn("BurstsPerSecond", "Bursts/s", 1, "Fixture bursts divided by the mean time of one move")
    {
        public override string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            int bursts = BurstsOf(benchmarkCase);
            double? meanNs = summary[benchmarkCase]?.ResultStatistics?.Mean;
            if (bursts == 0 || meanNs is null or <= 0) return "-";
            return (bursts / (meanNs.Value * 1e-9) / 1e6).ToString("F1") + " M";
        }
    }
}
