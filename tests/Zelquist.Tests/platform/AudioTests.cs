/*
 * Checks the fallback for machines without sound: HostAudio.Open returns a SilentAudio, whose
 * clips and sources still behave as the game expects.
 */
using Zelquist.Desktop;
using Zelquist.Desktop.Audio;

namespace Zelquist.Tests.platform;

public sealed class AudioTests
{
    [Fact]
    public void Without_a_sound_device_the_game_gets_silent_audio_and_one_log_line()
    {
        var logged = new LogLines();
        using var first = HostAudio.Open(logged.log, tryDevice: SoundSystem.Present());
        using var second = HostAudio.Open(logged.log, tryDevice: SoundSystem.Present());
        if (first.audible) return; // a machine with sound: nothing silent to check here
        Assert.IsType<SilentAudio>(first);
        // Both opens have run by now, so the second one must not have logged the missing device
        // again.
        Assert.Single(logged.lines);
    }

    [Fact]
    public void Silent_sources_keep_their_state_and_clips_stay_registered()
    {
        using var audio = new SilentAudio();
        // One channel at 44100 samples a second with 44100 * 60 samples makes the clip 60 s long,
        // so it cannot run out between Play and the check of isPlaying.
        var clip = audio.AddPcm("click", new PcmClip(44100, 1, new short[44100 * 60]));
        Assert.Same(clip, audio.GetClip("click"));
        Assert.Equal(60f, clip.length, 2);
        var source = audio.CreateSource("music");
        Assert.False(source.isPlaying);
        source.clip = clip;
        source.Play();
        Assert.True(source.isPlaying);
        source.Stop();
        Assert.False(source.isPlaying);
        source.loop = true;
        source.Play();
        Assert.True(source.isPlaying);
    }
}
