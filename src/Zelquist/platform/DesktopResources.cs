using Zelquist.Platform.Services;
using Zelquist.Platform.Views;
using Zelquist.Desktop.Audio;

namespace Zelquist.Desktop;

/// <summary>
/// The desktop's resources: sprites by path with their pixels (art can be generated before the window opens;
/// the renderer scales them to their on-screen sizes), and clips handed to the audio backend.
/// </summary>
public sealed class DesktopResources : IResources, IArtSink, IRuntimePictures
{
    private readonly MemoryResources registry = new();
    private readonly Dictionary<Sprite, byte[]> pixels = new();
    private readonly IAudio audio;

    public DesktopResources(IAudio audio)
    {
        this.audio = audio;
    }

    public Sprite? LoadSprite(string path) => registry.LoadSprite(path);

    public IReadOnlyList<Sprite> LoadAll(string folder) => registry.LoadAll(folder);

    public IEnumerable<string> paths => registry.paths;

    public void AddSprite(string path, int width, int height, byte[] rgba, int border = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"'{path}': {rgba.Length} bytes is not {width} x {height} RGBA", nameof(rgba));
        var sprite = registry.Add(path, width, height, border);
        pixels[sprite] = rgba;
    }

    public Sprite AddPicture(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"'{name}': {rgba.Length} bytes is not {width} x {height} RGBA", nameof(rgba));
        var sprite = new Sprite(name, width, height);
        pixels[sprite] = rgba;
        return sprite;
    }

    public void AddClip(string name, PcmClip pcm)
    {
        if (audio is HostAudio host) host.AddPcm(name, pcm);
        else audio.AddClip(new AudioClip(name, pcm.seconds) { data = pcm });
    }

    /// <summary>A sprite's straight RGBA pixels; the renderer scales them to the size each draw needs.</summary>
    internal bool PixelsOf(Sprite sprite, out byte[] rgba) => pixels.TryGetValue(sprite, out rgba!);
}
