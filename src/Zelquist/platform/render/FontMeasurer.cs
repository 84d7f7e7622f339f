using System.Numerics;
using Zelquist.Platform.Services;

namespace Zelquist.Desktop.Render;

/// <summary>
/// Measures texts with the font the renderer draws them in (laid out as <see cref="TextRasterizer"/> lays them
/// out), so a text fitted to its box on the desktop fits it on the screen. Main thread only; remembers recent answers.
/// </summary>
public sealed class FontMeasurer(TextRasterizer layout) : ITextMeasurer
{
    private const int Remembered = 1024;
    private readonly Dictionary<(string, float, bool, float), Vector2> answers = new();

    public Vector2 Measure(string text, float fontSize, bool bold, float maxWidth)
    {
        var key = (text, fontSize, bold, maxWidth);
        if (answers.TryGetValue(key, out var known)) return known;
        if (answers.Count >= Remembered) answers.Clear();
        return answers[key] = layout.Measure(text, fontSize, bold, maxWidth);
    }
}
