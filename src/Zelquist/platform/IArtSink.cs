using Zelquist.Desktop.Audio;

namespace Zelquist.Desktop;

/// <summary>
/// Where generated artwork and sounds go: pictures as straight (not premultiplied) RGBA bytes, row by row from
/// the top, and sounds as 16-bit PCM, each by its resource path ("flags/France", "World").
/// </summary>
public interface IArtSink
{
    /// <summary>A picture; <paramref name="border"/> pixels along each edge keep their shape when it is cut in nine.</summary>
    void AddSprite(string path, int width, int height, byte[] rgba, int border = 0);

    void AddClip(string name, PcmClip pcm);
}
