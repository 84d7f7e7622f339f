using Zelquist.Core.engine.rules.ai;

namespace Zelquist.Core.Tests.engine.rules.ai;

/// <summary>A random source that answers from a script and remembers what it was asked.</summary>
internal sealed class ScriptedRandom(params int[] answers) : IRandom
{
    private int next;
    public List<int> Asked { get; } = new();

    public int Next(int maxExclusive)
    {
        Asked.Add(maxExclusive);
        return answers.Length == 0 ? 0 : answers[next++ % answers.Length];
    }
}
