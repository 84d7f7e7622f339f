using Zelquist.art;
using Zelquist.platform;
using Zelquist.platform.audio;

namespace Zelquist;

/// <summary>Hands the generated pictures and sounds to the window's resources.</summary>
public static class GameArt
{
    private const string SoundFolder = "sound/";

    /// <summary>Generates the art for a window <paramref name="windowHeight"/> pixels high and fills the sink.</summary>
    public static void Fill(IArtSink sink, int windowHeight)
    {
        var lib = ArtLibrary.Generate(Math.Clamp(windowHeight / 1080f, 0.5f, 2f));
        foreach (var image in lib.Images.Values) sink.AddSprite(image.Name, image.Width, image.Height, image.Pixels);
        foreach (var clip in lib.Clips.Values)
        {
            var name = clip.Name.StartsWith(SoundFolder, StringComparison.Ordinal) ? clip.Name[SoundFolder.Length..] : clip.Name;
            sink.AddClip(name, new PcmClip(clip.SampleRate, clip.Channels, clip.Samples));
        }
    }
}
