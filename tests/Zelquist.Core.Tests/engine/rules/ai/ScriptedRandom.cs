using System.Numerics;
using Zelquist.Platform.Services;

namespace Zelquist.Core.Tests.engine.rules.ai;

/// <summary>A random source that answers whole numbers from a script and remembers the ranges it was asked.</summary>
internal sealed class ScriptedRandom(params int[] answers) : IRandom
{
    private int next;
    /// <summary>The exclusive upper bounds of the whole-number draws, in order.</summary>
    public List<int> Asked { get; } = new();

    public int Range(int minInclusive, int maxExclusive)
    {
        Asked.Add(maxExclusive);
        return minInclusive + (answers.Length == 0 ? 0 : answers[next++ % answers.Length]);
    }

    public float Range(float minInclusive, float maxInclusive) => throw new NotSupportedException("the computer draws whole numbers only");
    public float value => throw new NotSupportedException("the computer draws whole numbers only");
    public Vector2 insideUnitCircle => throw new NotSupportedException("the computer draws whole numbers only");
}
