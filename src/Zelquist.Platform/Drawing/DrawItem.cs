using System.Numerics;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Drawing;

/// <summary>
/// One view to draw: its world matrix maps the view's local rectangle (origin at the pivot, y up) to world
/// pixels (origin at the window's centre, y up). <see cref="alpha"/> is the product of the canvas groups above
/// it; multiply the component's own colour alpha by it.
/// </summary>
public readonly record struct DrawItem(
    View view,
    Matrix3x2 world,
    Rect localRect,
    float alpha,
    int sortingOrder,
    Rect? clip,
    Image? image,
    Text? text,
    ParticleSystem? particles,
    int treeIndex)
{
    public Vector2 size => new(localRect.width, localRect.height);
    public Vector2 pivot => view.pivot;

    /// <summary>How much the view is scaled on screen along its own x and y axes (font sizes, corner radii).</summary>
    public Vector2 worldScale => new(new Vector2(world.M11, world.M12).Length(), new Vector2(world.M21, world.M22).Length());

    /// <summary>The on-screen rotation in radians, counter-clockwise (y up).</summary>
    public float worldRotation => MathF.Atan2(world.M12, world.M11);

    public float imageAlpha => image == null ? 0 : alpha * image.color.a;
    public float textAlpha => text == null ? 0 : alpha * text.color.a;

    /// <summary>The four corners in world space: bottom left, bottom right, top right, top left.</summary>
    public (Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl) worldCorners =>
        (Vector2.Transform(new Vector2(localRect.xMin, localRect.yMin), world),
         Vector2.Transform(new Vector2(localRect.xMax, localRect.yMin), world),
         Vector2.Transform(new Vector2(localRect.xMax, localRect.yMax), world),
         Vector2.Transform(new Vector2(localRect.xMin, localRect.yMax), world));
}
