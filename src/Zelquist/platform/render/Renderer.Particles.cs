using System.Numerics;
using Zelquist.Platform.Drawing;
using Zelquist.Platform.Views;

namespace Zelquist.platform.render;

public sealed partial class Renderer
{
    private const int MaxParticles = 256;

    /// <summary>
    /// A playing effect as a steady stream: particle k is born at k / rate, flies from the view's pivot in a
    /// direction fixed by k at the start speed (local units per second), and fades out over its lifetime.
    /// The same time always draws the same particles.
    /// </summary>
    private void DrawParticles(in DrawItem item, ParticleSystem ps)
    {
        if (!ps.isPlaying || ps.emissionRate <= 0 || ps.lifetime <= 0 || item.alpha <= 0.002f) return;
        var t = ps.time;
        var newest = (int)MathF.Floor(t * ps.emissionRate);
        var oldest = Math.Max(0, (int)MathF.Ceiling((t - ps.lifetime) * ps.emissionRate));
        oldest = Math.Max(oldest, newest - MaxParticles + 1);
        var px = PixelScale(item.world);
        var sizePx = ps.startSize * Math.Max(px.X, px.Y);
        AtlasRegion region;
        if (ps.sprite != null)
        {
            if (sprites.Get(ps.sprite, sizePx, sizePx) is not { } entry) return;
            region = entry.region;
        }
        else
        {
            region = basics.Disc(sizePx / 2);
        }
        var half = ps.startSize / 2;
        for (var k = oldest; k <= newest; k++)
        {
            var age = t - k / ps.emissionRate;
            if (age < 0 || age > ps.lifetime) continue;
            var angle = Hash(k) * MathF.Tau;
            var speed = ps.startSpeed * (0.6f + 0.4f * Hash(k * 7 + 3));
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed * age;
            var fade = 1f - age / ps.lifetime;
            var color = Premultiplied(ps.startColor, item.alpha * ps.startColor.a * fade);
            Quad(item.world, region, color, at.X - half, at.Y - half, at.X + half, at.Y + half, 0, 1, 1, 0);
        }
        drawnItems++;
    }

    /// <summary>A number in [0, 1) fixed by <paramref name="k"/>.</summary>
    private static float Hash(int k)
    {
        var x = (uint)k * 2654435761u;
        x ^= x >> 15;
        x *= 2246822519u;
        x ^= x >> 13;
        return (x & 0xFFFFFF) / (float)0x1000000;
    }
}
