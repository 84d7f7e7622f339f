using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zelquist.Platform.Views;

/// <summary>
/// The view's 2D transform. y grows upward; a view's local position places its pivot in its parent's local
/// space, whose origin is the parent's pivot. The view's own rectangle spans -pivot * size to (1 - pivot) * size.
/// </summary>
public partial class View
{
    private Vector2 localPositionValue;
    private Vector2 localScaleValue = Vector2.One;
    private float rotationValue;
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 sizeValue = new(100, 100);

    /// <summary>Position of the pivot in the parent's space (the "anchored" position).</summary>
    public Vector2 localPosition
    {
        get => localPositionValue;
        set => localPositionValue = value;
    }

    public Vector2 anchoredPosition
    {
        get => localPositionValue;
        set => localPositionValue = value;
    }

    public float x
    {
        get => localPositionValue.X;
        set => localPositionValue.X = value;
    }

    public float y
    {
        get => localPositionValue.Y;
        set => localPositionValue.Y = value;
    }

    public Vector2 localScale
    {
        get => localScaleValue;
        set => localScaleValue = value;
    }

    /// <summary>Local rotation in degrees, counter-clockwise (y up); clockwise turns subtract.</summary>
    public float rotation
    {
        get => rotationValue;
        set => rotationValue = value;
    }

    /// <summary>The point of the view's rectangle that its position places, (0,0) bottom left, (1,1) top right.</summary>
    public Vector2 pivot
    {
        get => pivotValue;
        set => pivotValue = value;
    }

    public Vector2 size
    {
        get => sizeValue;
        set => sizeValue = value;
    }

    public float width
    {
        get => sizeValue.X;
        set => sizeValue.X = value;
    }

    public float height
    {
        get => sizeValue.Y;
        set => sizeValue.Y = value;
    }

    /// <summary>The view's rectangle in its own space (origin at the pivot).</summary>
    public Rect localRect => new(-pivotValue.X * sizeValue.X, -pivotValue.Y * sizeValue.Y, sizeValue.X, sizeValue.Y);

    /// <summary>Maps this view's local space into its parent's space (row vectors, as System.Numerics).</summary>
    public Matrix3x2 localMatrix
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get => rotationValue == 0f
            ? new Matrix3x2(localScaleValue.X, 0, 0, localScaleValue.Y, localPositionValue.X, localPositionValue.Y) // most views: no sine, no products
            : Matrix3x2.CreateScale(localScaleValue) *
              Matrix3x2.CreateRotation(rotationValue * (MathF.PI / 180f)) *
              Matrix3x2.CreateTranslation(localPositionValue);
    }

    /// <summary>Maps this view's local space into world space (pixels, origin at the window's centre, y up).</summary>
    public Matrix3x2 worldMatrix => parent == null ? localMatrix : localMatrix * parent.worldMatrix;

    /// <summary>World position of the pivot; setting it moves the view within its parent.</summary>
    public Vector2 position
    {
        get => Vector2.Transform(Vector2.Zero, worldMatrix);
        set => localPositionValue = parent == null ? value : parent.WorldToLocal(value);
    }

    /// <summary>World position of the centre of the view's rectangle (where a finger taps it).</summary>
    public Vector2 worldCenter => LocalToWorld(localRect.center);

    /// <summary>The product of the scales down to this view (ignores rotation).</summary>
    public Vector2 lossyScale => parent == null ? localScaleValue : localScaleValue * parent.lossyScale;

    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, worldMatrix);

    /// <summary>World point in this view's local space; NaN when the view is collapsed (a zero scale).</summary>
    public Vector2 WorldToLocal(Vector2 world) =>
        Matrix3x2.Invert(worldMatrix, out var inverse) ? Vector2.Transform(world, inverse) : new Vector2(float.NaN);

    /// <summary>Whether a world point falls inside this view's rectangle, whatever its scale and rotation.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix3x2.Invert(worldMatrix, out var inverse)) return false;
        return localRect.Contains(Vector2.Transform(world, inverse));
    }

    /// <summary>The axis-aligned world box around the view's rectangle.</summary>
    public Rect worldBounds
    {
        get
        {
            var m = worldMatrix;
            var r = localRect;
            var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
            var b = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
            var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
            var d = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Explicit drawing order; a view without one draws at its parent's. Higher draws later (on top).</summary>
    public int sortingOrder
    {
        get => overrideSorting ? sortingOrderValue : parent?.sortingOrder ?? 0;
        set
        {
            sortingOrderValue = value;
            overrideSorting = true;
        }
    }

    public bool overrideSorting { get; set; }
    private int sortingOrderValue;

    internal int OwnSortingOrder => sortingOrderValue;

    /// <summary>Clip children (and hits on them) to this view's rectangle, as a scroll view's viewport does.</summary>
    public bool clipsChildren { get; set; }
}
