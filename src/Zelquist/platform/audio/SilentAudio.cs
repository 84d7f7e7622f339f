/*
 * Keeps play state by the clock alone: Play stores the Stopwatch timestamp at which the clip would
 * end and isPlaying compares the present with it, so no tick or device is needed.
 */
using System.Diagnostics;
using Zelquist.Platform.Services;

namespace Zelquist.Desktop.Audio;

/// <summary>Sound with no device: sources keep their state (playing for the clip's length, or until stopped when looping).</summary>
public sealed class SilentAudio : HostAudio
{
    public override bool audible => false;

    public override IAudioSource CreateSource(string name) => new Source();

    public override void Tick() { }

    public override void Dispose() { }

    private sealed class Source : IAudioSource
    {
        private long endsAt;
        private bool playing;

        public AudioClip? clip { get; set; }
        public float volume { get; set; } = 1;
        public bool mute { get; set; }
        public bool loop { get; set; }

        public bool isPlaying => playing && (loop || Stopwatch.GetTimestamp() < endsAt);

        public void Play()
        {
            if (clip == null) return;
            playing = true;
            // Length is in seconds, Frequency in ticks per second: at 10,000,000 ticks a second, a
            // 0.5 second clip ends 5,000,000 ticks from now.
            endsAt = Stopwatch.GetTimestamp() + (long)(clip.length * Stopwatch.Frequency);
        }

        public void Stop() => playing = false;

        public void PlayOneShot(AudioClip oneShot) { }
    }
}
