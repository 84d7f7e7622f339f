using SkiaSharp;

namespace Zelquist.art;

/// <summary>
/// One picture to draw: its path, its size in base pixels (scale 1) and the drawing, which works in base
/// pixels on a canvas already scaled to the output resolution.
/// </summary>
internal sealed record ArtJob(string Name, int BaseWidth, int BaseHeight, Action<SKCanvas> Draw, int BaseSliceInset = 0)
{
    public ArtImage Render(float scale)
    {
        var w = Math.Max(1, (int)MathF.Round(BaseWidth * scale));
        var h = Math.Max(1, (int)MathF.Round(BaseHeight * scale));
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(w / (float)BaseWidth, h / (float)BaseHeight);
            Draw(canvas);
            canvas.Flush();
        }
        var pixels = new byte[w * h * 4];
        var straight = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = pixels)
            {
                if (!bitmap.PeekPixels().ReadPixels(straight, (IntPtr)p, w * 4))
                    throw new InvalidOperationException($"{Name}: could not read pixels");
            }
        }
        return new ArtImage(Name, w, h, pixels, (int)MathF.Round(BaseSliceInset * scale));
    }
}
