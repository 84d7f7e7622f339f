/*
 * Measures the generated sounds as 16-bit samples taken from the shared Art.Library: length, peak
 * level, offset from zero, the ends of the one-shot clips and the join of the music loop. Samples
 * of several channels are interleaved, so the sample of channel c in frame f sits at f * channels
 * + c. Loudness is compared through the Rms helper. A second class checks the bytes that ToWav
 * writes for the same kind of clip.
 */
using Xunit.Abstractions;
using Zelquist.art;

namespace Zelquist.Tests.art;

public class ClipTests(ITestOutputHelper output)
{
    private static ArtLibrary Lib => Art.Library;

    /// <summary>
    /// Each row holds the path, the shortest and longest allowed length in seconds, and whether the
    /// clip must be marked as a loop.
    /// </summary>
    public static TheoryData<string, double, double, bool> Clips() => new()
    {
        { "sound/loader", 2.5, 5.0, false },
        { "sound/music", 10.0, 40.0, true },
        { "sound/click", 0.01, 0.06, false },
        { "sound/jump", 0.03, 0.15, false },
        { "sound/startwin", 0.8, 3.0, false },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clips_have_their_length_and_never_clip(string path, double minSeconds, double maxSeconds, bool loop)
    {
        var clip = Lib.Clip(path);
        output.WriteLine($"{path}: {clip.Seconds:F3} s, {clip.Channels} ch, {clip.SampleRate} Hz, peak {clip.PeakDbfs():F2} dBFS");
        Assert.InRange(clip.Seconds, minSeconds, maxSeconds);
        Assert.Equal(loop, clip.Loop);
        // The two peak limits are about 89% and 25% of full scale, so a clip must keep headroom
        // and still be audible.
        Assert.True(clip.PeakDbfs() <= -0.99, $"{path} peaks at {clip.PeakDbfs():F2} dBFS");
        Assert.True(clip.PeakDbfs() > -12, $"{path} is too quiet: {clip.PeakDbfs():F2} dBFS");
        Assert.DoesNotContain(short.MinValue, clip.Samples);
    }

    [Theory]
    [InlineData("sound/loader")]
    [InlineData("sound/click")]
    [InlineData("sound/jump")]
    [InlineData("sound/startwin")]
    public void One_shot_clips_start_and_end_near_silence_so_they_do_not_pop(string path)
    {
        var clip = Lib.Clip(path);
        // The cast to int picks the int overload of Math.Abs; the short overload throws on -32768.
        // The limit of 600 is about 2% of full scale.
        Assert.True(Math.Abs((int)clip.Samples[0]) < 600, $"{path} starts at {clip.Samples[0]}");
        Assert.True(Math.Abs((int)clip.Samples[^1]) < 600, $"{path} ends at {clip.Samples[^1]}");
    }

    [Theory]
    [InlineData("sound/loader")]
    [InlineData("sound/music")]
    [InlineData("sound/click")]
    [InlineData("sound/jump")]
    [InlineData("sound/startwin")]
    public void Clips_carry_no_offset_that_wastes_headroom_or_thumps_on_start(string path)
    {
        var clip = Lib.Clip(path);
        // The mean runs over the channels together; a wave centred on zero averages close to 0.
        var mean = clip.Samples.Average(s => (double)s);
        output.WriteLine($"{path}: mean {mean:F1}");
        Assert.True(Math.Abs(mean) < 100, $"{path} sits {mean:F0} off zero");
    }

    [Fact]
    public void The_music_loop_has_no_seam()
    {
        var clip = Lib.Clip("sound/music");
        var ch = clip.Channels;
        var frames = clip.FrameCount;
        for (var c = 0; c < ch; c++)
        {
            var largestStep = 0;
            // Starts at 1 because each step looks back one frame. In stereo, channel 1 of frame 3
            // is sample 7 and is compared with sample 5.
            for (var f = 1; f < frames; f++)
                largestStep = Math.Max(largestStep, Math.Abs(clip.Samples[f * ch + c] - clip.Samples[(f - 1) * ch + c]));
            // When the loop repeats, the last frame is followed by the first, so this is the step
            // heard at the join. If the largest inner step is 2000, it may reach 500.
            var seam = Math.Abs(clip.Samples[c] - clip.Samples[(frames - 1) * ch + c]);
            output.WriteLine($"channel {c}: step across the seam {seam}, largest step inside {largestStep}");
            Assert.True(seam <= largestStep / 4, $"channel {c}: the seam jumps by {seam}, the loop's own steps reach {largestStep}");
        }
        // no fade to silence at either end: both ends keep a fair share of the tune's loudness
        var window = clip.SampleRate / 20 * ch;
        // At 44100 Hz in stereo the window would be 2205 frames, or 4410 samples. Being a multiple
        // of the channel count, it cuts no frame in two.
        var all = Rms(clip.Samples);
        var head = Rms(clip.Samples.AsSpan(0, window));
        var tail = Rms(clip.Samples.AsSpan(clip.Samples.Length - window));
        output.WriteLine($"loudness of the first and last 50 ms: {head:F0} and {tail:F0}, whole loop {all:F0}");
        Assert.True(head > all / 4 && tail > all / 4, $"the loop fades at an end: {head:F0} / {tail:F0} against {all:F0}");
    }

    [Fact]
    public void The_jump_is_short_and_soft_enough_to_fire_many_times_a_second()
    {
        var jump = Lib.Clip("sound/jump");
        Assert.True(jump.Seconds <= 0.12);
        // most of its energy is in the first half, so back-to-back bursts do not smear
        var half = jump.Samples.Length / 2;
        // Twice the RMS over equal lengths means four times the energy.
        Assert.True(Rms(jump.Samples.AsSpan(0, half)) > 2 * Rms(jump.Samples.AsSpan(half)));
    }

    /// <summary>
    /// Root mean square: samples 3 and -4 give the root of 25 / 2, about 3.5. An empty span gives
    /// NaN, which fails any greater-than check.
    /// </summary>
    private static double Rms(ReadOnlySpan<short> s)
    {
        double sum = 0;
        foreach (var v in s) sum += (double)v * v;
        return Math.Sqrt(sum / s.Length);
    }
}

/// <summary>
/// Reads the header at the fixed offsets of a plain 44-byte PCM wave header, so an extra chunk
/// before the data would break these checks.
/// </summary>
public class WavTests
{
    [Fact]
    public void A_clip_writes_as_a_wave_file_that_reads_back_its_format_and_samples()
    {
        var clip = Art.Library.Clip("sound/music");
        var wav = clip.ToWav();
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        Assert.Equal("WAVE"u8.ToArray(), wav[8..12]);
        // The RIFF size leaves out the 8 bytes of the tag and of the size field itself.
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal(clip.Channels, BitConverter.ToInt16(wav, 22));
        Assert.Equal(clip.SampleRate, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        Assert.Equal(clip.Samples.Length * 2, BitConverter.ToInt32(wav, 40));
        // Each sample takes two bytes, so sample 1234 starts at byte 44 + 2468 = 2512.
        Assert.Equal(clip.Samples[1234], BitConverter.ToInt16(wav, 44 + 1234 * 2));
    }
}
