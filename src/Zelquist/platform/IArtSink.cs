using Zelquist.Desktop.Audio;

namespace Zelquist.Desktop;

/// <summary>
/// Where generated artwork and sounds go: pictures as straight (not premultiplied) RGBA bytes, row by row from
/// the top, and sounds as 16-bit PCM, each by its resource path ("flags/France", "World").
/// </summary>
public interface IArtSink
{
    void AddSprite(string path, int width, int height, byte[] rgba);

    void AddClip(string name, PcmClip pcm);
}
