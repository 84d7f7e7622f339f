using SkiaSharp;

namespace Zelquist.identity;

/// <summary>A profile picture ready to draw: straight RGBA rows from the top, a disc on a transparent square.</summary>
public sealed record DownloadedPicture(int width, int height, byte[] rgba)
{
    public const int MaxSide = 256;

    /// <summary>
    /// Decodes an image file, keeps its centre square, scales it to at most <see cref="MaxSide"/> pixels and cuts
    /// it to the avatars' circle; null when the bytes are not an image SkiaSharp reads.
    /// </summary>
    public static DownloadedPicture? Decode(ReadOnlySpan<byte> encoded)
    {
        using var data = SKData.CreateCopy(encoded);
        using var codec = SKCodec.Create(data);
        if (codec == null || codec.Info.Width <= 0 || codec.Info.Height <= 0) return null;
        using var source = SKBitmap.Decode(codec);
        if (source == null) return null;
        var square = Math.Min(source.Width, source.Height);
        var side = Math.Min(square, MaxSide);
        var crop = SKRectI.Create((source.Width - square) / 2, (source.Height - square) / 2, square, square);
        var info = new SKImageInfo(side, side, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var target = new SKBitmap(info);
        using (var canvas = new SKCanvas(target))
        using (var image = SKImage.FromBitmap(source))
        using (var clip = new SKPath())
        using (var paint = new SKPaint { IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            // The same margin as the built-in avatars: a disc one 128th of the side inside the square.
            clip.AddCircle(side / 2f, side / 2f, side / 2f - side / 128f);
            canvas.ClipPath(clip, SKClipOperation.Intersect, antialias: true);
            canvas.DrawImage(image, crop, SKRect.Create(0, 0, side, side),
                new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        }
        return new DownloadedPicture(side, side, target.Bytes.ToArray());
    }
}
