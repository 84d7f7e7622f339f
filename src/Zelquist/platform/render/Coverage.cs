using System.Numerics;
using System.Runtime.CompilerServices;
using Zelquist.Platform.Drawing;
using Zelquist.Platform.Views;

namespace Zelquist.Desktop.Render;

/// <summary>
/// Finds the top-most item that paints the whole game area with an opaque flat colour (a screen's background):
/// everything drawn before it would be painted over, so the renderer starts there. Under software GL every
/// pixel drawn costs, and a covered layer is pure waste.
/// </summary>
public static class Coverage
{
    /// <summary>The index of the last item that covers <paramref name="screen"/> opaquely, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int LastCovering(IReadOnlyList<DrawItem> items, Rect screen)
    {
        for (var i = items.Count - 1; i >= 0; i--)
            if (Covers(items[i], screen)) return i;
        return -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Covers(in DrawItem item, Rect screen)
    {
        if (item.image is not { } image || image.sprite != null || image.cornerRadius > 0) return false;
        if (image.type == ImageType.Filled && image.fillAmount < 0.9999f) return false;
        if (item.imageAlpha < 0.999f) return false;
        if (item.clip is { } clip && !Contains(clip, screen)) return false;
        var m = item.world;
        if (MathF.Abs(m.M12) > 1e-6f || MathF.Abs(m.M21) > 1e-6f || m.M11 <= 0 || m.M22 <= 0) return false;
        var r = item.localRect;
        var min = Vector2.Transform(r.min, m);
        var max = Vector2.Transform(r.max, m);
        return Contains(Rect.FromMinMax(min, max), screen);
    }

    private static bool Contains(Rect outer, Rect inner) =>
        outer.xMin <= inner.xMin && outer.yMin <= inner.yMin && outer.xMax >= inner.xMax && outer.yMax >= inner.yMax;
}
