using Raylib_cs;
using SkiaSharp;

namespace Zelquist.platform.render;

/// <summary>
/// A white antialiased disc drawn once with SkiaSharp, mipmapped: the renderer cuts rounded cards of any size
/// and corner radius from it (four quarter-disc corners, stretched edges, a solid middle), so cards stay smooth
/// while they scale without a texture per size.
/// </summary>
public sealed class CardTexture : IDisposable
{
    /// <summary>Radius of the disc in texels.</summary>
    public const int Radius = 128;

    public CardTexture()
    {
        const int size = Radius * 2;
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawCircle(Radius, Radius, Radius, paint);
        }
        texture = Textures.UploadPremultiplied(bitmap.Bytes, size, size, mipmaps: true);
    }

    public Texture2D texture { get; }

    public void Dispose() => Raylib.UnloadTexture(texture);
}
