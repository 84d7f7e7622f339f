using System.Numerics;

namespace Zelquist.Desktop.Render;

/// <summary>
/// The game's area in the window: the largest rectangle of the game's aspect (9:18) that fits, centred, with
/// bars around it. Maps world points (origin at the area's centre, y up) to window pixels (y down) and back.
/// </summary>
public readonly record struct Viewport(int x, int y, int width, int height)
{
    public const float Aspect = 9f / 18f;

    public static Viewport Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w, h;
        if (windowWidth >= windowHeight * Aspect)
        {
            h = windowHeight;
            w = Math.Max(1, (int)MathF.Round(h * Aspect));
        }
        else
        {
            w = windowWidth;
            h = Math.Max(1, (int)MathF.Round(w / Aspect));
        }
        return new Viewport((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    public float centerX => x + width / 2f;
    public float centerY => y + height / 2f;

    public Vector2 ToWindow(Vector2 world) => new(centerX + world.X, centerY - world.Y);

    public Vector2 ToWorld(Vector2 window) => new(window.X - centerX, centerY - window.Y);

    public bool Contains(Vector2 window) => window.X >= x && window.X < x + width && window.Y >= y && window.Y < y + height;
}
