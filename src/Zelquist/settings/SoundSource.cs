using Zelquist.Platform.Services;
using Zelquist.Platform.Views;

namespace Zelquist.settings;

/// <summary>A view's sound source: an audio backend source with the clip it plays.</summary>
public sealed class SoundSource : Component
{
    public SoundSource(IAudioSource source)
    {
        this.source = source;
    }

    public IAudioSource source { get; }

    public AudioClip? clip { get => source.clip; set => source.clip = value; }
    public bool mute { get => source.mute; set => source.mute = value; }
    public float volume { get => source.volume; set => source.volume = value; }
    public bool loop { get => source.loop; set => source.loop = value; }
    public bool isPlaying => source.isPlaying;

    /// <summary>Starts the clip from its beginning; a sound already playing restarts.</summary>
    public void PlayFromStart()
    {
        source.Stop();
        source.Play();
    }

    public void Stop() => source.Stop();
}
