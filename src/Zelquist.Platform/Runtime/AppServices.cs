using Zelquist.Platform.Services;

namespace Zelquist.Platform.Runtime;

/// <summary>The platform services an app reaches; the desktop host passes real ones, tests in-memory ones.</summary>
public sealed record AppServices(
    IKeyValueStore store,
    IDevice device,
    IResources resources,
    IAudio audio,
    IRandom random)
{
    /// <summary>Measures texts for layouts that size themselves to their text (chat bubbles).</summary>
    public ITextMeasurer textMeasurer { get; init; } = new EstimatingTextMeasurer();

    /// <summary>In-memory services with a seeded random source, for tests and the headless host.</summary>
    public static AppServices InMemory(int seed = 1) =>
        new(new MemoryKeyValueStore(), new FakeDevice(), new MemoryResources(), new MemoryAudio(), new SeededRandom(seed));
}
