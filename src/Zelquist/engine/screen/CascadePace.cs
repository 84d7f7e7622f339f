using Zelquist.Core.engine.rules;

namespace Zelquist.engine.screen;

/// <summary>How long the board waits after each wave of a cascade: the rules' pace, or with fast cascades ever shorter from the tenth wave.</summary>
public static class CascadePace
{
    public const int FirstFastWave = 10;
    public const float ShortestSeconds = 0.08f;
    public const float Shrink = 0.8f;

    /// <summary>Seconds after wave <paramref name="wave"/> (1 for the first) before the next one.</summary>
    public static float SecondsAfter(int wave, bool fast)
    {
        const float normal = (float)PlayRules.WaveSeconds;
        if (!fast || wave < FirstFastWave) return normal;
        return MathF.Max(ShortestSeconds, normal * MathF.Pow(Shrink, wave - FirstFastWave + 1));
    }
}
