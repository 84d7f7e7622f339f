/*
 * A rectangle held as corner and size, from which edges, corners and centre are computed on each
 * read.
 */
using System.Numerics;

namespace Zelquist.Platform.Views;

/// <summary>An axis-aligned rectangle: x and y are its bottom-left corner (y up).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public Vector2 min => new(x, y);
    public Vector2 max => new(xMax, yMax);

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>
    /// Edges count as inside, so adjoining rectangles both contain points on their shared edge.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;

    public Rect Intersect(Rect other)
    {
        var lo = Vector2.Max(min, other.min);
        // The outer Max stops negative sizes: for x spans 0..2 and 5..6, lo is 5 and hi rises from
        // 2 to 5, giving width 0.
        var hi = Vector2.Max(lo, Vector2.Min(max, other.max));
        return FromMinMax(lo, hi);
    }
}
