namespace Zelquist.art;

/// <summary>The game's clips, synthesised: start-up jingle, background music, click, burst jump, start/win.</summary>
internal static class SoundArt
{
    public const int SampleRate = 44100;
    public const string Loader = "sound/loader";
    public const string Music = "sound/music";
    public const string Click = "sound/click";
    public const string Jump = "sound/jump";
    public const string StartWin = "sound/startwin";

    /// <summary>Music tempo and length: 8 bars of 4 beats at 90 beats per minute.</summary>
    public const double Bpm = 90;
    public const int MusicBeats = 32;

    public static ArtClip[] Clips()
    {
        var makers = new Func<ArtClip>[] { MakeMusic, MakeLoader, MakeClick, MakeJump, MakeStartWin };
        var clips = new ArtClip[makers.Length];
        Parallel.For(0, makers.Length, i => clips[i] = makers[i]());
        return clips;
    }

    /// <summary>
    /// Rings out over the start-up screen: one note for each of the three slow logo reveals (1.4 s apart),
    /// then a quick run for the last four and a chord.
    /// </summary>
    private static ArtClip MakeLoader()
    {
        var s = new Synth(SampleRate, (int)(4.8 * SampleRate), 1, wrap: false);
        void Bell(double t, int note, float g, double decay = 1.1) =>
            s.Note(t, 3, Synth.Midi(note), g, attack: 0.004, decay: decay, ratio: 3.5, index: 1.4, indexDecay: 0.18, detuneCents: 4);
        Bell(0.0, 72, 0.5f);
        Bell(0.0, 60, 0.25f, 1.6);
        Bell(1.4, 76, 0.5f);
        Bell(1.4, 64, 0.22f, 1.6);
        Bell(2.8, 79, 0.5f);
        Bell(2.8, 67, 0.22f, 1.6);
        Bell(2.9, 81, 0.35f, 0.5);
        Bell(3.0, 84, 0.35f, 0.5);
        Bell(3.1, 88, 0.35f, 0.6);
        foreach (var n in new[] { 60, 64, 67, 72, 76 }) Bell(3.2, n, 0.2f, 0.9);
        s.Echo(0.23, 0.3f, 0.35f);
        s.FadeOut(0.5);
        return s.ToClip(Loader, -1.0, loop: false);
    }

    /// <summary>
    /// Fmaj7 - G6 - Em7 - Am7, two bars each: a soft pad, a round bass, a quiet arpeggio and an e-piano tune.
    /// Every note that rings past the end is folded back to the start, so the loop has no seam.
    /// </summary>
    private static ArtClip MakeMusic()
    {
        var beat = 60 / Bpm;
        var frames = (int)Math.Round(MusicBeats * beat * SampleRate);
        int[][] chords = [[53, 57, 60, 64], [55, 59, 62, 64], [52, 55, 59, 62], [57, 60, 64, 67]];
        int[] bass = [41, 43, 40, 45];
        (double Beat, int Note, double Len)[] tune =
        [
            (0, 76, 1.5), (1.5, 74, 0.5), (2, 72, 2), (4, 69, 1), (5, 72, 1), (6, 74, 2),
            (8, 74, 1.5), (9.5, 76, 0.5), (10, 79, 2), (12, 76, 1), (13, 74, 1), (14, 71, 2),
            (16, 71, 1.5), (17.5, 74, 0.5), (18, 76, 2), (20, 79, 1), (21, 76, 1), (22, 74, 2),
            (24, 72, 1.5), (25.5, 74, 0.5), (26, 76, 3), (29, 72, 1), (30, 69, 2),
        ];
        int[] arp = [0, 2, 1, 3, 2, 1, 3, 2];
        var parts = new List<Action<Synth>>();
        for (var c = 0; c < 4; c++)
        {
            var chord = c;
            parts.Add(s =>
            {
                foreach (var n in chords[chord])
                    s.Pad(chord * 8 * beat - 0.5, 8 * beat + 1.0, Synth.Midi(n), 0.05f, 1.4, n % 2 == 0 ? 0.35f : 0.65f);
            });
        }
        parts.Add(s =>
        {
            for (var c = 0; c < 4; c++)
                foreach (var b in new[] { 0.0, 3.0, 4.0, 6.5 })
                    s.Note((c * 8 + b) * beat, 2.5 * beat, Synth.Midi(bass[c]), b is 0 or 4 ? 0.32f : 0.2f,
                        attack: 0.01, decay: 0.7, ratio: 1, index: 0.6, indexDecay: 0.15, release: 0.15);
        });
        for (var half = 0; half < 2; half++)
        {
            var h = half;
            parts.Add(s =>
            {
                for (var c = 2 * h; c < 2 * h + 2; c++)
                    for (var e = 0; e < 16; e++)
                    {
                        var note = chords[c][arp[e % 8]] + 12;
                        var accent = e % 4 == 0 ? 1f : 0.7f;
                        s.Note((c * 8 + e * 0.5) * beat, 0.9, Synth.Midi(note), 0.07f * accent, e % 2 == 0 ? 0.3f : 0.7f,
                            attack: 0.004, decay: 0.35, ratio: 2, index: 0.5, indexDecay: 0.1, detuneCents: 3);
                    }
            });
        }
        parts.Add(s =>
        {
            foreach (var (b, n, len) in tune)
                s.Note(b * beat, len * beat + 0.6, Synth.Midi(n), 0.2f, 0.55f,
                    attack: 0.006, decay: 0.9, ratio: 1, index: 1.6, indexDecay: 0.35, detuneCents: 5, release: 0.2);
        });
        // every thread renders all parts into its own stretch of the loop: no extra buffers, nothing to mix
        var mix = new Synth(SampleRate, frames, 2, wrap: true);
        const int stretches = 32;
        Parallel.For(0, stretches, k =>
        {
            var window = mix.Window((int)((long)frames * k / stretches), (int)((long)frames * (k + 1) / stretches));
            foreach (var part in parts) part(window);
        });
        mix.Echo(0.75 * beat, 0.3f, 0.3f);
        mix.HighPass(25);
        return mix.ToClip(Music, -1.0, loop: true);
    }

    /// <summary>A soft, short tick: a high sine blip over a pinch of filtered noise.</summary>
    private static ArtClip MakeClick()
    {
        var n = (int)(0.035 * SampleRate);
        var s = new Synth(SampleRate, n, 1, wrap: false);
        uint seed = 0x9E3779B9;
        var lp = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / SampleRate;
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            var noise = (seed / (float)uint.MaxValue) * 2 - 1;
            lp += (noise - lp) * 0.35f;
            var env = (float)(Math.Min(1, t / 0.0008) * Math.Exp(-t / 0.006));
            var tone = Synth.Sine(t * 1600) * 0.8f + Synth.Sine(t * 3200) * 0.2f;
            s.Buffer[i] = env * (tone + lp * 0.5f);
        }
        return s.ToClip(Click, -3.0, loop: false);
    }

    /// <summary>
    /// The burst: a rounded "bloop" whose pitch rises, 90 ms long with a fast decay, so many of them a second
    /// blend into a patter instead of a buzz.
    /// </summary>
    private static ArtClip MakeJump()
    {
        var n = (int)(0.09 * SampleRate);
        var s = new Synth(SampleRate, n, 1, wrap: false);
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / SampleRate;
            var f = 420 * Math.Pow(2, Math.Min(t, 0.05) / 0.05 * 0.9);
            phase += f / SampleRate;
            var env = Math.Min(1, t / 0.003) * Math.Exp(-t / 0.028);
            if (i > n - 200) env *= (n - i) / 200.0;
            s.Buffer[i] = (float)(env * (Synth.Sine(phase) + 0.18 * Synth.Sine(phase * 2 + 0.25)));
        }
        return s.ToClip(Jump, -4.0, loop: false);
    }

    /// <summary>A bright rising arpeggio into a shimmering major chord: a game starts or is won.</summary>
    private static ArtClip MakeStartWin()
    {
        var s = new Synth(SampleRate, (int)(2.2 * SampleRate), 1, wrap: false);
        int[] run = [67, 72, 76, 79, 84];
        for (var i = 0; i < run.Length; i++)
            s.Note(i * 0.075, 0.6, Synth.Midi(run[i]), 0.35f, attack: 0.003, decay: 0.25, ratio: 2, index: 1.2, indexDecay: 0.08);
        foreach (var n in new[] { 60, 64, 67, 72, 76, 79 })
            s.Note(0.4, 1.8, Synth.Midi(n), 0.22f, attack: 0.01, decay: 0.7, ratio: 3.5, index: 1.0, indexDecay: 0.3, detuneCents: 6);
        s.Echo(0.16, 0.25f, 0.3f);
        s.FadeOut(0.3);
        return s.ToClip(StartWin, -1.0, loop: false);
    }
}
