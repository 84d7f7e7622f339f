namespace Zelquist.art;

/// <summary>
/// A tiny offline synthesiser: notes are mixed into a float buffer, optionally wrapping around the end so
/// a loop has no seam, and the result is scaled to a target peak and quantised to 16 bits. A synth may be
/// limited to a window of frames, so several threads can render disjoint parts of one buffer.
/// </summary>
internal sealed class Synth
{
    private const int TableSize = 4096;
    private static readonly float[] SineTable = BuildSine();

    public Synth(int sampleRate, int frames, int channels, bool wrap)
        : this(sampleRate, frames, channels, wrap, new float[frames * channels], 0, frames)
    {
    }

    private Synth(int sampleRate, int frames, int channels, bool wrap, float[] buffer, int windowStart, int windowEnd)
    {
        SampleRate = sampleRate;
        Frames = frames;
        Channels = channels;
        Wrap = wrap;
        Buffer = buffer;
        WindowStart = windowStart;
        WindowEnd = windowEnd;
    }

    public int SampleRate { get; }

    public int Frames { get; }

    public int Channels { get; }

    public bool Wrap { get; }

    public float[] Buffer { get; }

    /// <summary>Only frames in [WindowStart, WindowEnd) are written.</summary>
    public int WindowStart { get; }

    public int WindowEnd { get; }

    /// <summary>A view on the same buffer that writes only the frames [start, end).</summary>
    public Synth Window(int start, int end) => new(SampleRate, Frames, Channels, Wrap, Buffer, start, end);

    public static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    public static float Sine(double phase)
    {
        var p = phase * TableSize;
        var whole = (long)p;
        if (p < whole) whole--;
        var i = (int)(whole & (TableSize - 1));
        var f = (float)(p - whole);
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
        var n = (int)Math.Round(Math.Min(length, attack + decay * 5) * SampleRate);
        var rel = Math.Max(1, (int)(release * SampleRate));
        var att = Math.Max(1, (int)(attack * SampleRate));
        float left = MathF.Sqrt(1 - pan), right = MathF.Sqrt(pan);
        var f2 = freq * Math.Pow(2, detuneCents / 1200);
        var kEnv = Math.Exp(-1.0 / (decay * SampleRate));
        var kIdx = Math.Exp(-1.0 / (indexDecay * SampleRate));
        double dp1 = freq / SampleRate, dp2 = f2 / SampleRate, dpm = freq * ratio / SampleRate;
        foreach (var (from, to) in Ranges(s0, n))
        {
            // envelopes by recurrence (one multiply per sample), started in closed form at the range's start
            var env = from < att ? 1.0 : Math.Pow(kEnv, from - att);
            var idx = index / (2 * Math.PI) * Math.Pow(kIdx, from);
            double p1 = from * dp1, p2 = from * dp2, pm = from * dpm;
            for (var i = from; i < to; i++)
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
    }

    /// <summary>A soft pad: a few detuned sines with a slow swell in and out.</summary>
    public void Pad(double start, double length, double freq, float gain, double swell, float pan = 0.5f)
    {
        var s0 = (long)Math.Round(start * SampleRate);
        var n = (int)Math.Round(length * SampleRate);
        double[] detune = [0.9965, 1.0, 1.0035];
        float[] toLeft = [0.8f, 0.5f, 0.2f];
        foreach (var (from, to) in Ranges(s0, n))
            for (var i = from; i < to; i++)
            {
                var t = (double)i / SampleRate;
                var env = Math.Min(1, Math.Min(t / swell, (length - t) / swell));
                env = env * env * (3 - 2 * env);
                var l = 0f;
                var r = 0f;
                for (var k = 0; k < detune.Length; k++)
                {
                    var v = Sine(t * freq * detune[k] + k * 0.31);
                    l += v * toLeft[k];
                    r += v * (1 - toLeft[k]);
                }
                var g = (float)env * gain / 1.5f;
                Add(s0 + i, l * g * (1 - pan) * 2, r * g * pan * 2);
            }
    }

    /// <summary>
    /// Ping-pong feedback echo, summed in closed form (echo m is feedback^m, m delays back, sides swapped on
    /// odd m); in a wrapping buffer the tail runs round into the start.
    /// </summary>
    public void Echo(double delaySeconds, float feedback, float mix, int taps = 6)
    {
        var d = (int)(delaySeconds * SampleRate) * Channels;
        var dry = (float[])Buffer.Clone();
        var len = Buffer.Length;
        var chunk = 16384;
        Parallel.For(0, (len + chunk - 1) / chunk, c =>
        {
            var end = Math.Min(len, (c + 1) * chunk);
            for (var i = c * chunk; i < end; i++)
            {
                var wet = 0f;
                var g = 1f;
                for (var m = 1; m <= taps; m++)
                {
                    g *= feedback;
                    var j = i - m * d;
                    if (j < 0)
                    {
                        if (!Wrap) break;
                        j = ((j % len) + len) % len;
                    }
                    if (Channels == 2 && m % 2 == 1) j ^= 1;
                    wet += dry[j] * g;
                }
                Buffer[i] += wet * mix;
            }
        });
    }

    /// <summary>
    /// One-pole high-pass that takes out the slow drift (and the DC that 1:1 FM tones make). In a wrapping
    /// buffer a first pass runs the filter once round the loop, so the second, real pass starts in the state
    /// the end leaves it in and the loop stays seamless.
    /// </summary>
    public void HighPass(double cutoffHz)
    {
        var rc = 1 / (2 * Math.PI * cutoffHz);
        var a = (float)(rc / (rc + 1.0 / SampleRate));
        for (var ch = 0; ch < Channels; ch++)
        {
            float y = 0, previous = 0;
            for (var pass = Wrap ? 0 : 1; pass < 2; pass++)
                for (var f = 0; f < Frames; f++)
                {
                    var i = f * Channels + ch;
                    var x = Buffer[i];
                    y = a * (y + x - previous);
                    previous = x;
                    if (pass == 1) Buffer[i] = y;
                }
        }
    }

    /// <summary>Fades the last <paramref name="seconds"/> out to silence, so a one-shot never ends on a step.</summary>
    public void FadeOut(double seconds)
    {
        var n = Math.Min(Frames, (int)(seconds * SampleRate));
        for (var f = 0; f < n; f++)
        {
            var g = (float)f / n;
            var frame = Frames - 1 - f;
            for (var ch = 0; ch < Channels; ch++) Buffer[frame * Channels + ch] *= g * g;
        }
    }

    /// <summary>Scales the mix so its peak sits at <paramref name="peakDbfs"/> and quantises it.</summary>
    public ArtClip ToClip(string name, double peakDbfs, bool loop)
    {
        var peak = 0f;
        foreach (var v in Buffer) peak = MathF.Max(peak, MathF.Abs(v));
        var target = (float)(32767 * Math.Pow(10, peakDbfs / 20));
        var k = peak > 0 ? target / peak : 0;
        var samples = new short[Buffer.Length];
        for (var i = 0; i < Buffer.Length; i++) samples[i] = (short)MathF.Round(Buffer[i] * k);
        return new ArtClip(name, SampleRate, Channels, samples, loop);
    }

    /// <summary>The note-local sample ranges [from, to) of a note at frame s0 with n samples that fall in the window.</summary>
    private IEnumerable<(int From, int To)> Ranges(long s0, int n)
    {
        var shifts = Wrap ? new long[] { -Frames, 0, Frames } : [0L];
        foreach (var shift in shifts)
        {
            var lo = Math.Max(WindowStart + shift, s0);
            var hi = Math.Min(WindowEnd + shift, s0 + n);
            if (lo < hi) yield return ((int)(lo - s0), (int)(hi - s0));
        }
    }

    private void Add(long frame, float left, float right)
    {
        if (Wrap) frame = ((frame % Frames) + Frames) % Frames;
        else if (frame < 0 || frame >= Frames) return;
        if (Channels == 1) Buffer[frame] += (left + right) * 0.7071f;
        else
        {
            Buffer[frame * 2] += left;
            Buffer[frame * 2 + 1] += right;
        }
    }

    private static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }
}
