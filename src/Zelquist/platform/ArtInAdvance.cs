using Zelquist.Desktop.Audio;

namespace Zelquist.Desktop;

/// <summary>
/// Makes the art on a background thread while the window opens (reading the art cache or drawing the art takes
/// about as long as opening a window under software GL), then hands it to the resources on the main thread.
/// </summary>
public sealed class ArtInAdvance : IArtSink
{
    private readonly List<(string path, int width, int height, byte[] rgba, int border)> sprites = new();
    private readonly List<(string name, PcmClip pcm)> clips = new();
    private readonly Thread? thread;
    private Exception? failure;

    public ArtInAdvance(Action<IArtSink>? art)
    {
        if (art == null) return;
        thread = new Thread(() =>
        {
            try
            {
                art(this);
            }
            catch (Exception e)
            {
                failure = e;
            }
        }) { IsBackground = true, Name = "art" };
        thread.Start();
    }

    public void AddSprite(string path, int width, int height, byte[] rgba, int border = 0) => sprites.Add((path, width, height, rgba, border));

    public void AddClip(string name, PcmClip pcm) => clips.Add((name, pcm));

    /// <summary>Waits for the art and passes it on, in the order it was made; a failure surfaces here, on the caller's thread.</summary>
    public void HandTo(IArtSink sink)
    {
        if (thread == null) return;
        thread.Join();
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        foreach (var s in sprites) sink.AddSprite(s.path, s.width, s.height, s.rgba, s.border);
        foreach (var c in clips) sink.AddClip(c.name, c.pcm);
    }
}
