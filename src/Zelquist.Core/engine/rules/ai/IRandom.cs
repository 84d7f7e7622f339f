namespace Zelquist.Core.engine.rules.ai;

/// <summary>The random source the computer opponent draws its choices from; tests pass a seeded one.</summary>
public interface IRandom
{
    /// <summary>A uniformly random number from 0 to <paramref name="maxExclusive"/> - 1.</summary>
    int Next(int maxExclusive);
}

/// <summary><see cref="IRandom"/> over <see cref="System.Random"/>.</summary>
public sealed class RandomSource(Random random) : IRandom
{
    public RandomSource(int seed) : this(new Random(seed)) { }

    public int Next(int maxExclusive) => random.Next(maxExclusive);
}
