/*
 * Creates views and attaches their visible components, keeping no state between calls. Label makes
 * its own view through Box, while Paint works on a view that already exists, so a coloured box
 * takes Box first and Paint second.
 */
using System.Numerics;
using Zelquist.Platform.Views;

namespace Zelquist.Desktop.Gallery;

/// <summary>Small builders for code-made layouts (design units, y up, pivots at the centre).</summary>
internal static class Ui
{
    /// <summary>
    /// x and y place the centre: width 100 at x 50 spans 0 to 100.
    /// </summary>
    public static View Box(View parent, string name, float x, float y, float w, float h) =>
        new(name, parent) { localPosition = new Vector2(x, y), size = new Vector2(w, h) };

    /// <summary>
    /// Without a sprite or radius, an opaque image is a plain rectangle.
    /// </summary>
    public static Image Paint(View view, Color color, float cornerRadius = 0, Sprite? sprite = null)
    {
        var image = view.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        image.sprite = sprite;
        return image;
    }

    public static Text Label(View parent, string name, string content, float fontSize, float x, float y, float w, float h,
        Color color, TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false)
    {
        var view = Box(parent, name, x, y, w, h);
        var text = view.AddComponent<Text>();
        text.text = content;
        text.fontSize = fontSize;
        text.color = color;
        text.alignment = alignment;
        text.bold = bold;
        return text;
    }
}
