namespace Zelquist.Platform.Services;

/// <summary>A sound by name; the backend keeps its samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length = 0)
    {
        this.name = name;
        this.length = length;
    }

    public string name { get; }
    public float length { get; }

    /// <summary>The backend's own data for the clip.</summary>
    public object? data { get; set; }

    public override string ToString() => name;
}

/// <summary>A player of clips with its own volume, mute and loop.</summary>
public interface IAudioSource
{
    AudioClip? clip { get; set; }
    float volume { get; set; }
    bool mute { get; set; }
    bool loop { get; set; }
    bool isPlaying { get; }
    void Play();
    void Stop();
    void PlayOneShot(AudioClip clip);
}

public interface IAudio
{
    IAudioSource CreateSource(string name);
    AudioClip? GetClip(string name);
    void AddClip(AudioClip clip);
}

/// <summary>Audio that plays nothing and records what was played (tests, and hosts without a sound device).</summary>
public sealed class MemoryAudio : IAudio
{
    private readonly Dictionary<string, AudioClip> clips = new();

    public List<MemorySource> sources { get; } = new();

    public IAudioSource CreateSource(string name)
    {
        var s = new MemorySource(name);
        sources.Add(s);
        return s;
    }

    public AudioClip? GetClip(string name) => clips.GetValueOrDefault(name);

    public void AddClip(AudioClip clip) => clips[clip.name] = clip;

    public sealed class MemorySource(string name) : IAudioSource
    {
        public string name { get; } = name;
        public AudioClip? clip { get; set; }
        public float volume { get; set; } = 1;
        public bool mute { get; set; }
        public bool loop { get; set; }
        public bool isPlaying { get; private set; }

        /// <summary>Every clip started, in order (muted plays included: a muted source still plays silently).</summary>
        public List<string> played { get; } = new();

        public void Play()
        {
            if (clip == null) return;
            isPlaying = true;
            played.Add(clip.name);
        }

        public void Stop() => isPlaying = false;

        public void PlayOneShot(AudioClip oneShot) => played.Add(oneShot.name);
    }
}
