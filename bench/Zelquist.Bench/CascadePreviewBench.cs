using BenchmarkDotNet.Attributes;
using Zelquist.Core.engine.rules;

namespace Zelquist.Bench;

/// <summary>
/// The hover preview on crowded 10 x 16 boards with eight seats: the sweep that wins the game and the
/// cascade that runs to the wave limit. The preview leaves the game as it was, so nothing is restored.
/// </summary>
[MemoryDiagnoser]
public class CascadePreviewBench
{
    private MoveFixture _win = null!;
    private MoveFixture _endless = null!;

    [GlobalSetup]
    public void Setup()
    {
        _win = ResolveMoveFixtures.CriticalBoardWin();
        _endless = ResolveMoveFixtures.EndlessCascadeToLimit();
        _win.Restore();
        _endless.Restore();
        foreach (var fixture in new[] { _win, _endless })
        {
            var preview = CascadePreview.Of(fixture.Game, fixture.Row, fixture.Column)!;
            Console.WriteLine($"// preview {fixture.Name}: {preview.Waves} waves, {preview.Bursts.Count} cells burst, {preview.Captures.Count} captured");
        }
    }

    [Benchmark]
    public int PreviewCriticalBoardWin() => CascadePreview.Of(_win.Game, _win.Row, _win.Column)!.Bursts.Count;

    [Benchmark]
    public int PreviewCascadeToLimit() => CascadePreview.Of(_endless.Game, _endless.Row, _endless.Column)!.Bursts.Count;
}
