using System.Numerics;
using Zelquist.look;
using Zelquist.Platform.Drawing;
using Zelquist.Platform.Views;

namespace Zelquist.Tests.look;

/// <summary>One text as the window shows it: its ink and ground after blending, its size in design units.</summary>
public readonly record struct ShownText(string path, string text, Color ink, Color ground, float designSize, bool bold)
{
    public double ratio => Contrast.Ratio(ink, ground);
    public double minimum => Contrast.Minimum(designSize, bold);
    public override string ToString() => $"{path} \"{text}\": {ratio:F2}:1 (needs {minimum:F1}, size {designSize:F0}{(bold ? " bold" : "")})";
}

/// <summary>
/// Reads every text of a drawn frame off the draw list: its ground is the window's ground with every plain image
/// drawn before it under the text's centre blended on in draw order. Texts under a later image (a dimmed screen
/// behind a panel, a hidden caption) are not for reading and are left out, as are the captions of controls that
/// cannot be used at the moment (shown faded on purpose). Pictures (sprites) are no ground here: their pixels are
/// not known.
/// </summary>
public static class TextOnScreen
{
    public static List<ShownText> Read(DrawList list, float pixelsPerDesignUnit)
    {
        var items = list.Items;
        var shown = new List<ShownText>();
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.text is not { } text || string.IsNullOrWhiteSpace(text.drawnText) || item.textAlpha <= 0.01f) continue;
            var centre = Vector2.Transform(new Vector2(item.localRect.xMin + item.localRect.width / 2, item.localRect.yMin + item.localRect.height / 2), item.world);
            if (item.clip is { } c && !c.Contains(centre)) continue;
            if (Inactive(item.view)) continue;
            if (Enumerable.Range(i + 1, items.Count - i - 1).Any(j => Covers(items[j], centre))) continue;
            var ground = Look.WindowGround;
            for (var j = 0; j < i; j++)
                if (Covers(items[j], centre)) ground = Contrast.Over(ground, items[j].image!.color.WithAlpha(items[j].imageAlpha));
            var ink = Contrast.Over(ground, text.color.WithAlpha(item.textAlpha));
            shown.Add(new ShownText(item.view.path, text.drawnText, ink, ground, text.drawnFontSize * item.worldScale.Y / pixelsPerDesignUnit, text.bold));
        }
        return shown;
    }

    private static bool Inactive(View view)
    {
        for (var v = view; v != null; v = v.parent)
        {
            if (v.GetComponent<Button>() is { } b && !b.isInteractable) return true;
            if (v.GetComponent<TextInput>() is { interactable: false }) return true;
            if (v.GetComponent<Toggle>() is { interactable: false }) return true;
            if (v.GetComponent<CanvasGroup>() is { enabled: true, interactable: false }) return true;
        }
        return false;
    }

    private static bool Covers(DrawItem item, Vector2 point)
    {
        if (item.image is not { } image || image.sprite != null || item.imageAlpha <= 0.01f) return false;
        if (image.type == ImageType.Filled && image.fillAmount < 1f) return false;
        if (item.clip is { } c && !c.Contains(point)) return false;
        if (!Matrix3x2.Invert(item.world, out var inverse)) return false;
        var local = Vector2.Transform(point, inverse);
        var r = item.localRect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }
}
