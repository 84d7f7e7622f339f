using Zelquist.art;
using Zelquist.Desktop.Audio;

namespace Zelquist.Desktop;

/// <summary>Hands the generated artwork and sounds to the window's resources and audio.</summary>
public static class ArtLoader
{
    // Clips are generated under "sound/"; the audio sources ask for them by their bare names ("click").
    private const string SoundFolder = "sound/";

    /// <summary>Art drawn for the window's starting height (scale 1 suits 1080 pixels), from the cache when it has it.</summary>
    public static Action<IArtSink> For(DesktopOptions options) =>
        sink => Fill(sink, ArtCache.LoadOrGenerate(Math.Clamp(options.windowHeight / 1080f, 0.5f, 2f)));

    public static void Fill(IArtSink sink, ArtLibrary library)
    {
        foreach (var image in library.Images.Values) sink.AddSprite(image.Name, image.Width, image.Height, image.Pixels, image.SliceInset);
        foreach (var clip in library.Clips.Values)
        {
            var name = clip.Name.StartsWith(SoundFolder, StringComparison.Ordinal) ? clip.Name[SoundFolder.Length..] : clip.Name;
            sink.AddClip(name, new PcmClip(clip.SampleRate, clip.Channels, clip.Samples));
        }
    }
}
