namespace Zelquist.Desktop.Audio;

/// <summary>A sound's samples: signed 16-bit PCM, interleaved when it has two channels.</summary>
public sealed record PcmClip(int sampleRate, int channels, short[] samples)
{
    public float seconds => sampleRate <= 0 || channels <= 0 ? 0 : samples.Length / (float)(sampleRate * channels);
}
