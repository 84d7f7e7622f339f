using System.Numerics;

namespace Zelquist.Platform.Services;

/// <summary>The random source the game draws from; tests seed it.</summary>
public interface IRandom
{
    /// <summary>A whole number in [min, max).</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A number in [min, max].</summary>
    float Range(float minInclusive, float maxInclusive);

    /// <summary>A number in [0, 1].</summary>
    float value { get; }

    /// <summary>A point inside the unit circle, uniformly.</summary>
    Vector2 insideUnitCircle { get; }
}

/// <summary>A <see cref="System.Random"/> with a fixed seed: the same seed gives the same draws.</summary>
public sealed class SeededRandom : IRandom
{
    private readonly Random random;

    public SeededRandom(int seed)
    {
        random = new Random(seed);
    }

    /// <summary>Seeded from the system's entropy (the desktop game).</summary>
    public SeededRandom()
    {
        random = new Random();
    }

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)random.NextDouble() * (maxInclusive - minInclusive);

    public float value => (float)random.NextDouble();

    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }
}
