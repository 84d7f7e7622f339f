using System.Numerics;
using Zelquist.Platform.Runtime;

namespace Zelquist.Platform.Views;

public enum LayoutAxis { Vertical, Horizontal }

/// <summary>
/// Stacks the active children of its view, top to bottom (or left to right), in child order; optionally grows
/// the view to fit them. Runs in the layout pass just before the draw, after every change of the frame, so a
/// row added or destroyed this frame is laid out before it is seen; <see cref="Layout"/> runs it at once.
/// </summary>
public class LayoutGroup : Component
{
    public LayoutAxis axis { get; set; } = LayoutAxis.Vertical;
    public float spacing { get; set; }

    /// <summary>Space before the first child (top or left) and after the last (bottom or right).</summary>
    public float paddingStart { get; set; }
    public float paddingEnd { get; set; }

    /// <summary>Resize the view along the axis to hold its children and padding.</summary>
    public bool fitContent { get; set; }

    /// <summary>Centre children across the axis (otherwise they keep their cross position).</summary>
    public bool centerAcross { get; set; } = true;

    internal override void OnJoinedApp(App newApp) => newApp.RegisterLayout(this);

    internal override void Release()
    {
        base.Release();
        app?.UnregisterLayout(this);
    }

    /// <summary>Places the children now.</summary>
    public void Layout()
    {
        var v = view;
        var vertical = axis == LayoutAxis.Vertical;
        var total = paddingStart + paddingEnd;
        var count = 0;
        foreach (var child in v.ChildList)
        {
            if (!child.activeSelf) continue;
            total += Extent(child, vertical);
            count++;
        }
        if (count > 1) total += spacing * (count - 1);
        if (fitContent)
        {
            if (vertical) v.height = total;
            else v.width = total;
        }

        // Start at the top (or left) edge of the view's rectangle.
        var r = v.localRect;
        var cursor = vertical ? r.yMax - paddingStart : r.xMin + paddingStart;
        foreach (var child in v.ChildList)
        {
            if (!child.activeSelf) continue;
            var extent = Extent(child, vertical);
            var s = child.localScale;
            if (vertical)
            {
                var y = cursor - extent + child.pivot.Y * child.height * Math.Abs(s.Y);
                var x = centerAcross ? r.center.X + (child.pivot.X - 0.5f) * child.width * Math.Abs(s.X) : child.x;
                child.localPosition = new Vector2(x, y);
                cursor -= extent + spacing;
            }
            else
            {
                var x = cursor + child.pivot.X * child.width * Math.Abs(s.X);
                var y = centerAcross ? r.center.Y + (child.pivot.Y - 0.5f) * child.height * Math.Abs(s.Y) : child.y;
                child.localPosition = new Vector2(x, y);
                cursor += extent + spacing;
            }
        }
    }

    private static float Extent(View child, bool vertical) =>
        vertical ? child.height * Math.Abs(child.localScale.Y) : child.width * Math.Abs(child.localScale.X);

    protected internal override Component? CloneComponent() => new LayoutGroup
    {
        axis = axis, spacing = spacing, paddingStart = paddingStart, paddingEnd = paddingEnd,
        fitContent = fitContent, centerAcross = centerAcross,
    };
}
