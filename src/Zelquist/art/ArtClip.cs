namespace Zelquist.art;

/// <summary>A synthesised sound: 16-bit signed PCM, interleaved when stereo.</summary>
public sealed class ArtClip
{
    public ArtClip(string name, int sampleRate, int channels, short[] samples, bool loop)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        if (samples.Length % channels != 0) throw new ArgumentException("samples do not fill whole frames", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
        Loop = loop;
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>1 = mono, 2 = stereo (left, right interleaved).</summary>
    public int Channels { get; }

    public short[] Samples { get; }

    /// <summary>The clip is made to repeat without a seam (the background music).</summary>
    public bool Loop { get; }

    public int FrameCount => Samples.Length / Channels;

    public double Seconds => (double)FrameCount / SampleRate;

    /// <summary>The clip as a RIFF/WAVE file (16-bit PCM), for listening to it outside the game.</summary>
    public byte[] ToWav()
    {
        var data = Samples.Length * 2;
        using var stream = new MemoryStream(44 + data);
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)Channels);
        w.Write(SampleRate);
        w.Write(SampleRate * Channels * 2);
        w.Write((short)(Channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        foreach (var s in Samples) w.Write(s);
        w.Flush();
        return stream.ToArray();
    }

    public int PeakSample()
    {
        var peak = 0;
        foreach (var s in Samples) peak = Math.Max(peak, Math.Abs((int)s));
        return peak;
    }

    /// <summary>Peak level in dB relative to full scale (32767); negative infinity for silence.</summary>
    public double PeakDbfs()
    {
        var peak = PeakSample();
        return peak == 0 ? double.NegativeInfinity : 20 * Math.Log10(peak / 32767.0);
    }
}
