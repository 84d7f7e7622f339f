using Zelquist.Platform.Services;

namespace Zelquist.Desktop.Audio;

/// <summary>The desktop's audio: clips from PCM, sources the host ticks once a frame (looping), closed on quit.</summary>
public abstract class HostAudio : IAudio, IDisposable
{
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    /// <summary>True when sound reaches a device; false for the silent backend.</summary>
    public abstract bool audible { get; }

    public abstract IAudioSource CreateSource(string name);

    public AudioClip? GetClip(string name) => clips.GetValueOrDefault(name);

    /// <summary>Registers a clip; its <see cref="AudioClip.data"/> should be a <see cref="PcmClip"/> to be heard.</summary>
    public void AddClip(AudioClip clip)
    {
        clips[clip.name] = clip;
        if (clip.data is PcmClip pcm) Upload(clip, pcm);
    }

    public AudioClip AddPcm(string name, PcmClip pcm)
    {
        var clip = new AudioClip(name, pcm.seconds) { data = pcm };
        AddClip(clip);
        return clip;
    }

    public IEnumerable<AudioClip> allClips => clips.Values;

    protected virtual void Upload(AudioClip clip, PcmClip pcm) { }

    /// <summary>Once a frame on the main thread: restarts looping sources, applies volume changes.</summary>
    public abstract void Tick();

    public abstract void Dispose();

    /// <summary>raylib's device when one opens; otherwise the silent backend, logged once.</summary>
    public static HostAudio Open(HostLog log, bool tryDevice = true)
    {
        if (tryDevice)
        {
            var real = RaylibAudio.TryOpen();
            if (real != null) return real;
        }
        log.Once("audio", tryDevice
            ? "no audio device could be opened; the game runs without sound"
            : "audio is off (--no-audio); the game runs without sound");
        return new SilentAudio();
    }
}
