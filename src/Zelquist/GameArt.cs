using Zelquist.art;
using Zelquist.platform;
using Zelquist.platform.audio;

namespace Zelquist;

/// <summary>Hands the generated pictures and sounds to the window's resources.</summary>
public static class GameArt
{
    /// <summary>Generates the art at the scale that suits a window this many pixels high.</summary>
    public static Action<IArtSink> For(int windowHeight) => sink => Fill(sink, Math.Clamp(windowHeight / 1080f, 0.5f, 4f));

    public static void Fill(IArtSink sink, float scale)
    {
        var library = ArtLibrary.Generate(scale);
        foreach (var image in library.Images.Values) sink.AddSprite(image.Name, image.Width, image.Height, image.Pixels);
        foreach (var clip in library.Clips.Values) sink.AddClip(clip.Name, new PcmClip(clip.SampleRate, clip.Channels, clip.Samples));
    }
}
