using Raylib_cs;

namespace Zelquist.platform.render;

/// <summary>Uploads pixels as textures. Everything the renderer draws is premultiplied alpha.</summary>
public static unsafe class Textures
{
    /// <summary>Uploads premultiplied RGBA rows (top row first).</summary>
    public static Texture2D UploadPremultiplied(byte[] rgba, int width, int height, bool mipmaps)
    {
        Texture2D texture;
        fixed (byte* data = rgba)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (mipmaps)
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Straight (not premultiplied) RGBA, as art generators write it, premultiplied in a copy.</summary>
    public static byte[] Premultiply(byte[] straight)
    {
        var result = new byte[straight.Length];
        for (var i = 0; i < straight.Length; i += 4)
        {
            var a = straight[i + 3];
            result[i] = (byte)((straight[i] * a + 127) / 255);
            result[i + 1] = (byte)((straight[i + 1] * a + 127) / 255);
            result[i + 2] = (byte)((straight[i + 2] * a + 127) / 255);
            result[i + 3] = a;
        }
        return result;
    }
}
