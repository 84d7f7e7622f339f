/*
 * Loads an RGBA byte array into a raylib texture and sets its filter and edge clamping; the caller
 * must unload the result.
 */
using Raylib_cs;

namespace Zelquist.Desktop.Render;

/// <summary>Uploads pixels as textures. Everything the renderer draws is premultiplied alpha.</summary>
public static unsafe class Textures
{
    /// <summary>Uploads premultiplied RGBA rows (top row first).</summary>
    public static Texture2D UploadPremultiplied(byte[] rgba, int width, int height, bool mipmaps)
    {
        Texture2D texture;
        // The array is pinned only for the upload, since raylib copies the pixels to the GPU.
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
            // Trilinear filtering blends between mipmap levels, so they are generated first; the
            // call updates the struct's level count.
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
}
