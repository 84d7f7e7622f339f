namespace Zelquist.art;

/// <summary>
/// A tiny offline synthesiser: notes are mixed into float buffers, optionally wrapping around the end so
/// a loop has no seam, and the result is scaled to a target peak and quantised to 16 bits.
/// </summary>
internal sealed class Synth
{
    private const int TableSize = 4096;
    private static readonly float[] SineTable = BuildSine();

    public Synth(int sampleRate, int frames, int channels, bool wrap)
    {
        SampleRate = sampleRate;
        Frames = frames;
        Channels = channels;
        Wrap = wrap;
        Buffer = new float[frames * channels];
    }

    public int SampleRate { get; }

    public int Frames { get; }

    public int Channels { get; }

    public bool Wrap { get; }

    public float[] Buffer { get; }

    public static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    public static float Sine(double phase)
    {
        var p = (phase - Math.Floor(phase)) * TableSize;
        var i = (int)p & (TableSize - 1);
        var f = (float)(p - Math.Floor(p));
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    /// <summary>
    /// Adds one note. FM bell/piano tone: a carrier with a modulator at <paramref name="ratio"/> whose index
    /// decays; attack, then exponential decay with time constant <paramref name="decay"/> seconds.
    /// </summary>
    public void Note(double start, double length, double freq, float gain, float pan = 0.5f,
        double attack = 0.005, double decay = 0.4, double ratio = 2.0, double index = 1.2, double indexDecay = 0.25,
        double detuneCents = 0, double release = 0.08)
    {
        var s0 = (long)Math.Round(start * SampleRate);
        var n = (int)Math.Round(Math.Min(length, attack + decay * 8) * SampleRate);
        var rel = Math.Max(1, (int)(release * SampleRate));
        var att = Math.Max(1, (int)(attack * SampleRate));
        float left = MathF.Sqrt(1 - pan), right = MathF.Sqrt(pan);
        var f2 = freq * Math.Pow(2, detuneCents / 1200);
        // envelopes by recurrence: one multiply per sample instead of an exponential
        var kEnv = Math.Exp(-1.0 / (decay * SampleRate));
        var kIdx = Math.Exp(-1.0 / (indexDecay * SampleRate));
        var env = 1.0;
        var idx = index / (2 * Math.PI);
        double dp1 = freq / SampleRate, dp2 = f2 / SampleRate, dpm = freq * ratio / SampleRate;
        double p1 = 0, p2 = 0, pm = 0;
        for (var i = 0; i < n; i++)
        {
            var e = i < att ? (double)i / att : env;
            if (i >= att) env *= kEnv;
            if (i > n - rel) e *= (double)(n - i) / rel;
            var mod = idx * Sine(pm);
            idx *= kIdx;
            var v = (float)(e * 0.5 * (Sine(p1 + mod) + Sine(p2 + mod))) * gain;
            p1 += dp1;
            p2 += dp2;
            pm += dpm;
            Add(s0 + i, v * left, v * right);
        }
    }

    /// <summary>A soft pad: a few detuned sines with a slow swell in and out.</summary>
    public void Pad(double start, double length, double freq, float gain, double swell, float pan = 0.5f)
    {
        var s0 = (long)Math.Round(start * SampleRate);
        var n = (int)Math.Round(length * SampleRate);
        double[] detune = [0.9965, 1.0, 1.0035];
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / SampleRate;
            var env = Math.Min(1, Math.Min(t / swell, (length - t) / swell));
            env = env * env * (3 - 2 * env);
            var l = 0f;
            var r = 0f;
            for (var k = 0; k < detune.Length; k++)
            {
                var v = Sine(t * freq * detune[k] + k * 0.31);
                l += v * (k == 0 ? 0.8f : k == 1 ? 0.5f : 0.2f);
                r += v * (k == 0 ? 0.2f : k == 1 ? 0.5f : 0.8f);
            }
            var g = (float)env * gain / 1.5f;
            Add(s0 + i, l * g * (1 - pan) * 2, r * g * pan * 2);
        }
    }

    /// <summary>Feedback echo; in a wrapping buffer the echo tail runs round into the start.</summary>
    public void Echo(double delaySeconds, float feedback, float mix)
    {
        var d = (int)(delaySeconds * SampleRate) * Channels;
        var wet = new float[Buffer.Length];
        var passes = Wrap ? 3 : 1;
        for (var pass = 0; pass < passes; pass++)
            for (var i = 0; i < Buffer.Length; i++)
            {
                var j = i - d;
                if (j < 0)
                {
                    if (!Wrap) continue;
                    j += Buffer.Length;
                }
                // ping-pong: the echo swaps sides
                var jj = Channels == 2 ? (j % 2 == 0 ? j + 1 : j - 1) : j;
                wet[i] = (Buffer[jj] + wet[jj]) * feedback;
            }
        for (var i = 0; i < Buffer.Length; i++) Buffer[i] += wet[i] * mix;
    }

    public void Add(long frame, float left, float right)
    {
        if (frame >= Frames || frame < 0)
        {
            if (!Wrap) return;
            frame = ((frame % Frames) + Frames) % Frames;
        }
        if (Channels == 1) Buffer[frame] += (left + right) * 0.7071f;
        else
        {
            Buffer[frame * 2] += left;
            Buffer[frame * 2 + 1] += right;
        }
    }

    /// <summary>Scales the mix so its peak sits at <paramref name="peakDbfs"/> and quantises it.</summary>
    public ArtClip ToClip(string name, double peakDbfs, bool loop)
    {
        var peak = 0f;
        foreach (var v in Buffer) peak = Math.Max(peak, Math.Abs(v));
        var target = (float)(32767 * Math.Pow(10, peakDbfs / 20));
        var k = peak > 0 ? target / peak : 0;
        var samples = new short[Buffer.Length];
        for (var i = 0; i < Buffer.Length; i++) samples[i] = (short)Math.Round(Buffer[i] * k);
        return new ArtClip(name, SampleRate, Channels, samples, loop);
    }

    private static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }
}
