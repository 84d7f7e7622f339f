using System.Numerics;
using Zelquist.Platform.Drawing;
using Zelquist.Platform.Views;

namespace Zelquist.Desktop.Render;

public sealed partial class Renderer
{
    private const float Gravity = 420f;
    private const int MaxParticles = 200;
    private Sprite?[]? confetti;

    /// <summary>
    /// A particle effect as small tinted sprites, worked out from its simulated time alone (no state kept):
    /// particle k is born at k / rate from a point along the view's width, thrown upward in a cone, falls under
    /// gravity, spins, and fades out over the last third of its life. Every other piece is confetti in its own
    /// colours; the rest are the effect's sprite in its start colour.
    /// </summary>
    private void DrawParticles(in DrawItem item, ParticleSystem effect)
    {
        if (effect.emissionRate <= 0 || effect.lifetime <= 0 || item.alpha <= 0.002f) return;
        confetti ??= LoadConfetti();
        var t = effect.time;
        var rate = effect.emissionRate;
        var first = Math.Max(0, (long)MathF.Ceiling((t - effect.lifetime) * rate));
        var last = (long)MathF.Floor(t * rate);
        if (last - first >= MaxParticles) first = last - MaxParticles + 1;
        var rect = item.localRect;
        for (var k = first; k <= last; k++)
        {
            var age = t - k / rate;
            if (age < 0 || age >= effect.lifetime) continue;
            var h = Hash((uint)k);
            var angle = (90f + (Unit(h, 0) - 0.5f) * 70f) * (MathF.PI / 180f);
            var speed = effect.startSpeed * (0.6f + 0.6f * Unit(h, 8));
            var start = new Vector2(rect.xMin + rect.width * Unit(h, 16), rect.center.Y);
            var pos = start + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed * age - new Vector2(0, 0.5f * Gravity * age * age);
            var life = age / effect.lifetime;
            var fade = life < 0.66f ? 1f : Math.Max(0, (1 - life) / 0.34f);
            var isConfetti = (k & 1) == 0 && confetti.Length > 0;
            var sprite = isConfetti ? confetti[(int)(h >> 24) % confetti.Length] : effect.sprite;
            var size = effect.startSize * (0.7f + 0.6f * Unit(h, 20));
            var spin = (Unit(h, 4) - 0.5f) * 720f * age * (MathF.PI / 180f);
            var world = Matrix3x2.CreateRotation(spin) * Matrix3x2.CreateTranslation(pos) * item.world;
            var half = size / 2;
            var color = Premultiplied(isConfetti ? Color.white : effect.startColor, item.alpha * fade);
            AtlasRegion region;
            if (sprite != null)
            {
                var px = PixelScale(world);
                if (sprites.Get(sprite, size * px.X, size * px.Y) is not { } entry) continue;
                region = entry.region;
            }
            else
            {
                region = basics.white;
            }
            drawnItems++;
            Quad(world, region, color, -half, -half, half, half, 0, 1, 1, 0);
        }
    }

    private Sprite?[] LoadConfetti()
    {
        var list = new List<Sprite?>();
        for (var i = 0; i < 6; i++)
            if (resourcesForParticles.LoadSprite($"fx/confetti/{i}") is { } s) list.Add(s);
        return list.ToArray();
    }

    private static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7feb352d;
        x ^= x >> 15;
        x *= 0x846ca68b;
        x ^= x >> 16;
        return x;
    }

    private static float Unit(uint h, int shift) => ((h >> shift) & 0xFF) / 255f;
}
