using System.Globalization;
using System.Numerics;

namespace Zelquist.Platform.Services;

/// <summary>How big a text draws, in the text's own units; the desktop host measures with its font.</summary>
public interface ITextMeasurer
{
    /// <summary>Size of <paramref name="text"/> at <paramref name="fontSize"/>, wrapped at <paramref name="maxWidth"/> when above 0.</summary>
    Vector2 Measure(string text, float fontSize, bool bold, float maxWidth);
}

/// <summary>An estimate for hosts without fonts: every character is 0.55 em wide, lines are 1.2 em high.</summary>
public sealed class EstimatingTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, bool bold, float maxWidth)
    {
        var charWidth = fontSize * (bold ? 0.6f : 0.55f);
        var lineHeight = fontSize * 1.2f;
        var widest = 0f;
        var lines = 0;
        foreach (var line in text.Split('\n'))
        {
            var w = new StringInfo(line).LengthInTextElements * charWidth;
            if (maxWidth > 0 && w > maxWidth)
            {
                lines += (int)Math.Ceiling(w / maxWidth);
                widest = maxWidth;
            }
            else
            {
                lines++;
                widest = Math.Max(widest, w);
            }
        }
        return new Vector2(widest, lines * lineHeight);
    }
}
