/*
 * Plays PCM clips on the one raylib device that TryOpen initialises and Dispose closes. Upload
 * keeps a Sound per clip; a source fetches it through SoundOf when first needed and caches an
 * alias. Sources depend on Tick being called each frame, since that is where a finished one is
 * marked stopped and volume changes reach a sound already playing. The closed flag is shared with
 * the sources and keeps their calls off the device after Dispose.
 */
using Raylib_cs;
using Zelquist.Platform.Services;

namespace Zelquist.Desktop.Audio;

/// <summary>
/// Sound through raylib: each clip is uploaded once as a Sound, each source plays its own alias of it (so its
/// volume and stop are its own), and looping sources are restarted by <see cref="Tick"/>.
/// </summary>
public sealed unsafe class RaylibAudio : HostAudio
{
    private readonly Dictionary<AudioClip, Sound> sounds = new();
    private readonly List<RaylibSource> sources = new();
    private bool closed;

    private RaylibAudio() { }

    public override bool audible => !closed;

    internal static RaylibAudio? TryOpen()
    {
        if (!SoundSystem.Present()) return null;
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady() ? new RaylibAudio() : null;
    }

    protected override void Upload(AudioClip clip, PcmClip pcm)
    {
        if (closed || pcm.samples.Length == 0 || pcm.channels is < 1 or > 2 || pcm.sampleRate <= 0) return;
        if (sounds.Remove(clip, out var old)) Raylib.UnloadSound(old);
        // raylib copies the samples while loading, so the array needs pinning only for this call.
        // SampleCount is per channel: 88200 stereo shorts give 44100.
        fixed (short* data = pcm.samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(pcm.samples.Length / pcm.channels),
                SampleRate = (uint)pcm.sampleRate,
                SampleSize = 16,
                Channels = (uint)pcm.channels,
                Data = data,
            };
            sounds[clip] = Raylib.LoadSoundFromWave(wave);
        }
    }

    internal Sound? SoundOf(AudioClip clip) => sounds.TryGetValue(clip, out var s) ? s : null;

    public override IAudioSource CreateSource(string name)
    {
        var s = new RaylibSource(this);
        sources.Add(s);
        return s;
    }

    public override void Tick()
    {
        if (closed) return;
        foreach (var s in sources) s.Tick();
    }

    public override void Dispose()
    {
        if (closed) return;
        // Aliases share their Sound's sample data, so they go first, then the Sounds, and the
        // device last.
        foreach (var s in sources) s.Unload();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        closed = true;
        Raylib.CloseAudioDevice();
    }

    private sealed class RaylibSource(RaylibAudio audio) : IAudioSource
    {
        private readonly Dictionary<AudioClip, Sound> aliases = new();
        private bool playing;
        /// <summary>
        /// -1 lies outside the 0 to 1 range, so it differs from any effective volume until one is
        /// applied.
        /// </summary>
        private float appliedVolume = -1;

        public AudioClip? clip { get; set; }
        public float volume { get; set; } = 1;
        public bool mute { get; set; }
        public bool loop { get; set; }

        /// <summary>
        /// A looping source counts as playing even in the gap between one pass ending and Tick
        /// restarting it.
        /// </summary>
        public bool isPlaying => playing && (loop || (clip != null && Alias(clip) is { } a && Raylib.IsSoundPlaying(a)));

        private float effectiveVolume => mute ? 0 : Math.Clamp(volume, 0, 1);

        public void Play()
        {
            if (clip == null || audio.closed) return;
            // Set before the alias lookup: with no Sound uploaded yet, a looping source is started
            // by a later Tick once there is one.
            playing = true;
            if (Alias(clip) is not { } a) return;
            Raylib.SetSoundVolume(a, effectiveVolume);
            appliedVolume = effectiveVolume;
            Raylib.PlaySound(a);
        }

        public void Stop()
        {
            playing = false;
            if (audio.closed) return;
            // Covers aliases of earlier clips and one-shots too, not just the current clip's.
            foreach (var a in aliases.Values) Raylib.StopSound(a);
        }

        public void PlayOneShot(AudioClip oneShot)
        {
            if (audio.closed || Alias(oneShot) is not { } a) return;
            Raylib.SetSoundVolume(a, effectiveVolume);
            Raylib.PlaySound(a);
        }

        internal void Tick()
        {
            if (!playing || clip == null || Alias(clip) is not { } a) return;
            if (appliedVolume != effectiveVolume)
            {
                Raylib.SetSoundVolume(a, effectiveVolume);
                appliedVolume = effectiveVolume;
            }
            if (!Raylib.IsSoundPlaying(a))
            {
                if (loop) Raylib.PlaySound(a);
                else playing = false;
            }
        }

        /// <summary>
        /// A miss is not cached, so a clip uploaded later is found on the next call.
        /// </summary>
        private Sound? Alias(AudioClip c)
        {
            if (aliases.TryGetValue(c, out var a)) return a;
            if (audio.SoundOf(c) is not { } sound) return null;
            a = Raylib.LoadSoundAlias(sound);
            aliases[c] = a;
            return a;
        }

        internal void Unload()
        {
            foreach (var a in aliases.Values) Raylib.UnloadSoundAlias(a);
            aliases.Clear();
        }
    }
}
