using System.Security.Cryptography;

namespace Zelquist.art;

/// <summary>
/// A generated picture: straight (not premultiplied) RGBA8 pixels, row-major, top row first,
/// ready for raylib's uncompressed R8G8B8A8 upload.
/// </summary>
public sealed class ArtImage
{
    public ArtImage(string name, int width, int height, byte[] pixels, int sliceInset = 0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"{name}: expected {width * height * 4} bytes, got {pixels.Length}", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        SliceInset = sliceInset;
    }

    /// <summary>The resource path, e.g. "flags/France".</summary>
    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Straight-alpha RGBA8, 4 bytes per pixel.</summary>
    public byte[] Pixels { get; }

    /// <summary>Border in pixels for 9-slice drawing (corners kept, edges and centre stretched); 0 = draw whole.</summary>
    public int SliceInset { get; }

    /// <summary>RGBA of the pixel at (x, y), y counted from the top.</summary>
    public ArtColor PixelAt(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new ArtColor(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public int CountOpaquePixels(byte minAlpha = 250)
    {
        var n = 0;
        for (var i = 3; i < Pixels.Length; i += 4)
            if (Pixels[i] >= minAlpha) n++;
        return n;
    }

    /// <summary>SHA-256 of size and pixels, hex; equal hashes mean identical pictures.</summary>
    public string Hash()
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(BitConverter.GetBytes(Width));
        sha.AppendData(BitConverter.GetBytes(Height));
        sha.AppendData(Pixels);
        return Convert.ToHexString(sha.GetHashAndReset());
    }
}
