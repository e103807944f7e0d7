using System.Runtime.CompilerServices;
using TubeSort.Platform.Input;

namespace TubeSort.Game.Audio;

/// <summary>
/// Composes and renders the background loop: a seeded chord progression in F major played by soft
/// pads and a round bass, a plucked pentatonic melody built from varied motifs, sparse bells, and a
/// shaker and soft kick in some sections. The loop is rendered with a tail that is folded back onto
/// its head, so the end runs seamlessly into the start.
/// </summary>
internal static class MusicGenerator
{
    public const int Bpm = 72;
    public const int BeatsPerBar = 4;
    public const int Bars = 24;
    public const int BarsPerSection = 4;
    public const int Beat = Synth.SampleRate * 60 / Bpm;
    public const int Bar = Beat * BeatsPerBar;
    public const int Eighth = Beat / 2;
    public const int LoopLength = Bar * Bars;
    private const double TailSeconds = 8.0;
    private const int PadDivider = 4;
    private const int PadRate = Synth.SampleRate / PadDivider;

    private const int Key = 5; // F
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Pentatonic = [0, 2, 4, 7, 9];

    /// <summary>What plays in each four-bar section.</summary>
    private readonly record struct Section(double Melody, bool Shaker, bool Kick, double Bells, bool BusyBass, float Pad);

    private static readonly Section[] Sections =
    [
        new(0.4, false, false, 0.25, false, 1.0f),
        new(0.85, false, false, 0.1, true, 1.0f),
        new(0.95, true, true, 0.1, true, 0.95f),
        new(0.0, false, false, 0.7, false, 1.1f),
        new(0.9, true, true, 0.15, true, 0.95f),
        new(0.45, true, false, 0.3, false, 1.0f),
    ];

    private static readonly float[] PadTable = Synth.HarmonicTable([1.0, 0.45, 0.22, 0.1, 0.05, 0.025]);
    private static readonly float[] BassTable = Synth.HarmonicTable([1.0, 0.22, 0.06]);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render(ulong seed)
    {
        var rng = new SynthRandom(seed);
        int total = LoopLength + Synth.Samples(TailSeconds);
        var mix = new float[total];
        var lead = new float[total];

        int[] chords = Progression(rng);
        var voicings = Voicings(chords);

        // Pads are dark and slow: they render at a quarter rate through a slowly swept low-pass
        // (its period divides the loop) and are interpolated up.
        var pad = new float[total / PadDivider + 2];
        RenderPads(pad, voicings, rng);
        var lp = Biquad.LowPass(PadRate, 1200, 0.6);
        const int block = 32;
        for (int i = 0; i < pad.Length; i += block)
        {
            double t = (double)i * PadDivider / LoopLength;
            lp.SetLowPass(PadRate, 1250 + 550 * Math.Sin(2 * Math.PI * 3 * t), 0.6);
            lp.Process(pad.AsSpan(i, Math.Min(block, pad.Length - i)));
        }
        Synth.AddUpsampled(pad, mix, PadDivider);

        RenderBass(mix, chords, rng);
        RenderMelody(lead, chords, rng);
        RenderBells(lead, chords, rng);
        RenderPercussion(mix, rng);

        // Dotted-eighth echo on the lead.
        Synth.Echo(lead, mix, Beat * 3 / 4, 0.33f, 0.32f, 3200);

        // The reverb runs at half rate: its tail is dark anyway. Its send (the pads times 0.3, the
        // lead times 0.45) is built at half rate over the lead as the lead is mixed in, and the
        // reverb replaces it with its wet signal in place.
        var half = MixLeadAndSend(mix, lead, pad);
        new Reverb(Synth.SampleRate / 2, 1.3, 0.84f, 0.4f).ProcessInPlace(half, 0.9f);
        Synth.AddUpsampled(half, mix, 2);

        // The lead and the pads (about 19 MB) are done with: collect them now, so that the loop's
        // own array takes their place instead of growing the process by as much again.
        lead = null!;
        pad = null!;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
        return FoldLoop(mix);
    }

    /// <summary>
    /// Adds the lead into the mix and returns the reverb send at half rate, written over the start of
    /// <paramref name="lead"/> (each half-rate sample lands where the lead has already been read).
    /// The values are those of up-sampling the pads times 0.3 into a silent buffer, adding the lead
    /// times 0.45, and averaging pairs (<see cref="Synth.Downsampled"/>), computed on the fly.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static Span<float> MixLeadAndSend(float[] mix, float[] lead, float[] pad)
    {
        const float padSend = 0.3f, leadSend = 0.45f, inv = 1f / PadDivider;
        int total = mix.Length;
        int padBlocks = Math.Min(pad.Length - 1, total / PadDivider);
        int halfLength = total / 2 + 1;
        float pair = 0f;
        for (int i = 0; i < total; i++)
        {
            float l = lead[i];
            mix[i] += l;
            float send = 0f;
            int j = i / PadDivider;
            if (j < padBlocks)
            {
                float a = pad[j] * padSend, step = (pad[j + 1] * padSend - a) * inv;
                send = 0f + (a + step * (i - j * PadDivider));
            }
            send += l * leadSend;
            if ((i & 1) == 0) pair = 0f + send;
            else lead[i >> 1] = (pair + send) * 0.5f;
        }
        if ((total & 1) == 1) lead[total >> 1] = pair * 0.5f;
        for (int j = (total + 1) / 2; j < halfLength; j++) lead[j] = 0f * 0.5f;
        return lead.AsSpan(0, halfLength);
    }

    /// <summary>
    /// Adds the rendered tail (everything ringing past the loop end) onto the head, which is what a
    /// circular render would give: the last sample then runs on into the first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] FoldLoop(float[] mix)
    {
        int tail = mix.Length - LoopLength;
        int fade = Synth.SampleRate;
        for (int i = 0; i < tail; i++)
        {
            float g = i < tail - fade ? 1f : (float)(tail - i) / fade;
            mix[i] += mix[LoopLength + i] * g;
        }
        var loop = mix.AsSpan(0, LoopLength).ToArray();
        // A constant offset keeps the loop seamless.
        float mean = (float)Synth.Mean(loop);
        for (int i = 0; i < loop.Length; i++) loop[i] -= mean;
        return loop;
    }

    // Chords are scale degrees 0..5 (I..vi), played as diatonic sevenths.
    private static readonly double[][] Next =
    [
        [0, 2, 1, 3, 2, 3], // I
        [0, 0, 1, 1, 3, 1], // ii
        [0, 1, 0, 2, 0, 3], // iii
        [2, 1, 1, 0, 2, 2], // IV
        [3, 0, 1, 1, 0, 2], // V
        [0, 2, 1, 3, 1, 0], // vi
    ];

    /// <summary>Six four-bar phrases: A B A' C A'' B', opening on I and ending on V to turn back to I.</summary>
    internal static int[] Progression(SynthRandom rng)
    {
        int[] a = Phrase(rng, 0), b = Phrase(rng, rng.Chance(0.5) ? 5 : 3), c = Phrase(rng, rng.Chance(0.5) ? 3 : 1);
        int[] a1 = Vary(a, rng), a2 = Vary(a, rng), b1 = (int[])b.Clone();
        // The last phrase turns back to the top: end on V, approached from something else.
        b1[3] = 4;
        if (b1[2] == 4) b1[2] = rng.Chance(0.5) ? 1 : 3;
        return [.. a, .. b, .. a1, .. c, .. a2, .. b1];
    }

    private static int[] Phrase(SynthRandom rng, int start)
    {
        var p = new int[BarsPerSection];
        p[0] = start;
        for (int i = 1; i < p.Length; i++) p[i] = Step(p[i - 1], rng);
        return p;
    }

    private static int Step(int from, SynthRandom rng) => rng.Pick(Next[from]);

    private static int[] Vary(int[] phrase, SynthRandom rng)
    {
        var p = (int[])phrase.Clone();
        int i = rng.Chance(0.5) ? 3 : 2;
        int fresh = Step(p[i - 1], rng);
        if (i == 2 && fresh == p[3]) fresh = Step(p[i - 1], rng);
        p[i] = fresh == p[i - 1] ? p[i] : fresh;
        return p;
    }

    /// <summary>Pitch classes of a degree's seventh chord.</summary>
    private static int[] ChordClasses(int degree) =>
        [.. Enumerable.Range(0, 4).Select(k => (Key + Major[(degree + 2 * k) % 7]) % 12)];

    /// <summary>Four-note voicings in F3..C5, each as close as possible to the one before.</summary>
    private static int[][] Voicings(int[] chords)
    {
        var result = new int[chords.Length][];
        int[] prev = [57, 60, 64, 67];
        for (int c = 0; c < chords.Length; c++)
        {
            var classes = ChordClasses(chords[c]);
            int[]? best = null;
            double bestCost = double.MaxValue;
            var pick = new int[4];
            Search(0);
            result[c] = best!;
            prev = best!;

            void Search(int k)
            {
                if (k == 4)
                {
                    var v = pick.Order().ToArray();
                    if (v[3] - v[0] > 14) return;
                    for (int i = 1; i < 4; i++) if (v[i] - v[i - 1] < 2) return;
                    double cost = 0;
                    for (int i = 0; i < 4; i++) cost += Math.Abs(v[i] - prev[i]);
                    cost += 0.3 * Math.Abs(v.Average() - 62);
                    if (cost < bestCost) { bestCost = cost; best = v; }
                    return;
                }
                for (int note = 53; note <= 72; note++)
                {
                    if (note % 12 != classes[k]) continue;
                    pick[k] = note;
                    Search(k + 1);
                }
            }
        }
        return result;
    }

    private static void RenderPads(float[] pad, int[][] voicings, SynthRandom rng)
    {
        double hold = (double)Bar / Synth.SampleRate + 0.2;
        for (int bar = 0; bar < voicings.Length; bar++)
        {
            float level = Sections[bar / BarsPerSection].Pad;
            foreach (var note in voicings[bar])
            {
                double f = Synth.MidiToHz(note);
                foreach (var cents in (double[])[-6, 6])
                {
                    double fv = f * Math.Pow(2, cents / 1200);
                    Synth.AddPadVoice(pad, PadRate, bar * Bar / PadDivider, PadTable, fv, 0.06f * level,
                        attack: 1.0, hold: hold, releaseTau: 0.6, releaseTime: 2.6, phase: (float)rng.NextDouble());
                }
            }
        }
    }

    private static void RenderBass(float[] mix, int[] chords, SynthRandom rng)
    {
        int prev = 41;
        for (int bar = 0; bar < chords.Length; bar++)
        {
            int root = (Key + Major[chords[bar]]) % 12;
            int note = Enumerable.Range(36, 14).Where(n => n % 12 == root).MinBy(n => Math.Abs(n - prev));
            prev = note;
            bool busy = Sections[bar / BarsPerSection].BusyBass;
            double beat = (double)Beat / Synth.SampleRate;
            int at = bar * Bar;
            Synth.AddTone(mix, at, BassTable, Synth.MidiToHz(note), 0.3f, 0.02, 1.6,
                busy ? 2 * beat + 0.05 : 4 * beat + 0.1, release: 0.12, phase: 0f);
            if (busy)
            {
                int fifth = note + 7 <= 50 ? note + 7 : note - 5;
                int second = rng.Chance(0.6) ? fifth : note + 12;
                Synth.AddTone(mix, at + 2 * Beat, BassTable, Synth.MidiToHz(second), 0.22f, 0.02, 1.2,
                    2 * beat + 0.1, release: 0.12, phase: 0f);
            }
        }
    }

    /// <summary>A one-bar rhythm (eighth positions) and the scale steps between its notes.</summary>
    private sealed record Motif(int[] Onsets, int[] Steps);

    private static readonly int[][] Rhythms =
    [
        [0, 3, 4, 6], [0, 2, 3, 4], [0, 4, 5, 6], [0, 3, 6], [2, 3, 4, 7],
        [0, 1, 2, 4], [0, 2, 4, 6], [0, 6], [1, 2, 4], [0, 2, 5],
    ];
    private static readonly int[][] Cadences = [[0, 2, 4], [0, 4], [0, 3], [0, 1, 2]];

    private static Motif NewMotif(SynthRandom rng, int[][] rhythms)
    {
        var onsets = rhythms[rng.Next(rhythms.Length)];
        var steps = new int[onsets.Length];
        ReadOnlySpan<double> w = [0.5, 1, 3, 1, 3, 1, 0.5]; // steps -3..3
        for (int i = 0; i < steps.Length; i++) steps[i] = rng.Pick(w) - 3;
        return new Motif(onsets, steps);
    }

    private static Motif Varied(Motif m, SynthRandom rng)
    {
        var steps = (int[])m.Steps.Clone();
        for (int i = 0; i < steps.Length; i++)
            if (rng.Chance(0.3)) steps[i] = Math.Clamp(steps[i] + (rng.Chance(0.5) ? 1 : -1), -3, 3);
        return new Motif(m.Onsets, steps);
    }

    private static readonly float[] PluckPartials = [1f, 0.4f, 0.15f, 0.07f];
    private static readonly double[] PluckTaus = [0.55, 0.3, 0.17, 0.1];

    private static void RenderMelody(float[] lead, int[] chords, SynthRandom rng)
    {
        // Melody notes: F major pentatonic from F4 to C6.
        var scale = Enumerable.Range(65, 20).Where(n => Pentatonic.Contains(((n - Key) % 12 + 12) % 12)).ToArray();
        var themes = new[] { NewMotif(rng, Rhythms), NewMotif(rng, Rhythms), NewMotif(rng, Rhythms) };
        int pos = scale.Length / 2;
        for (int section = 0; section < Sections.Length; section++)
        {
            double density = Sections[section].Melody;
            if (density <= 0) continue;
            // Each section states a theme, answers it, restates it varied, then closes.
            var theme = themes[section % 2 == 0 ? 0 : 1];
            if (section == 4) theme = themes[2];
            var bars = new[] { theme, NewMotif(rng, Rhythms), Varied(theme, rng), NewMotif(rng, Cadences) };
            for (int b = 0; b < BarsPerSection; b++)
            {
                int bar = section * BarsPerSection + b;
                var chord = ChordClasses(chords[bar]);
                var m = bars[b];
                for (int i = 0; i < m.Onsets.Length; i++)
                {
                    if (i > 0 && !rng.Chance(density)) continue;
                    pos = Reflect(pos + m.Steps[i], scale.Length);
                    int note = scale[pos];
                    if (m.Onsets[i] % 4 == 0) note = NearestChordTone(note, chord);
                    pos = NearestIndex(scale, note);
                    int next = i + 1 < m.Onsets.Length ? m.Onsets[i + 1] : 8;
                    double length = (next - m.Onsets[i]) * (double)Eighth / Synth.SampleRate;
                    int at = bar * Bar + m.Onsets[i] * Eighth + rng.Next(Synth.Samples(0.006));
                    float vel = 0.16f * (float)rng.Range(0.85, 1.1) * (m.Onsets[i] == 0 ? 1.1f : 1f);
                    Pluck(lead, at, Synth.MidiToHz(note), vel, Math.Min(length + 0.6, 2.2));
                }
            }
        }
    }

    private static void Pluck(float[] dst, int at, double f, float vel, double duration)
    {
        for (int p = 0; p < PluckPartials.Length; p++)
        {
            double fp = f * (p + 1) * (p == 1 ? 1.002 : 1.0);
            // Each partial stops once it has decayed by about 60 dB.
            double length = Math.Min(duration, 7 * PluckTaus[p]);
            Synth.AddTone(dst, at, Synth.SineTable, fp, vel * PluckPartials[p], 0.004, PluckTaus[p], length,
                release: 0.15, phase: 0.17f * p);
        }
    }

    private static void RenderBells(float[] lead, int[] chords, SynthRandom rng)
    {
        for (int bar = 0; bar < chords.Length; bar++)
        {
            double chance = Sections[bar / BarsPerSection].Bells;
            var chord = ChordClasses(chords[bar]);
            for (int half = 0; half < 4; half++)
            {
                if (!rng.Chance(chance * 0.5)) continue;
                int pc = chord[rng.Next(chord.Length)];
                int note = 84 + pc;
                double f = Synth.MidiToHz(note);
                int at = bar * Bar + half * Beat + (rng.Chance(0.3) ? Eighth : 0);
                float amp = (float)rng.Range(0.04, 0.07);
                Synth.AddTone(lead, at, Synth.SineTable, f, amp, 0.002, 0.8, 3.0, release: 0.3);
                Synth.AddTone(lead, at, Synth.SineTable, f * 2.76, amp * 0.15f, 0.001, 0.25, 1.0, release: 0.1);
                Synth.AddTone(lead, at, Synth.SineTable, f * 5.4, amp * 0.05f, 0.001, 0.1, 0.5, release: 0.05);
            }
        }
    }

    private static void RenderPercussion(float[] mix, SynthRandom rng)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            var sec = Sections[bar / BarsPerSection];
            int start = bar * Bar;
            if (sec.Shaker)
            {
                for (int e = 0; e < 8; e++)
                {
                    float amp = (e % 2 == 1 ? 0.03f : 0.014f) * (float)rng.Range(0.8, 1.15);
                    var bp = Biquad.BandPass(Synth.SampleRate, 6500, 0.9);
                    Synth.AddNoise(mix, start + e * Eighth, rng, bp, amp, 0.003, 0.02, 0.1);
                    if (rng.Chance(0.2))
                        Synth.AddNoise(mix, start + e * Eighth + Eighth / 2, rng, bp, amp * 0.5f, 0.003, 0.015, 0.08);
                }
            }
            if (sec.Kick)
            {
                foreach (var beat in (int[])[0, 2])
                    Synth.AddGlide(mix, start + beat * Beat, 115, 50, 0.04, 0.28f, 0.003, 0.15, 0.6);
                if (rng.Chance(0.3))
                    Synth.AddGlide(mix, start + 3 * Beat + Eighth, 115, 50, 0.04, 0.12f, 0.003, 0.12, 0.5);
            }
        }
    }

    private static int Reflect(int i, int n) => i < 0 ? -i : i >= n ? 2 * (n - 1) - i : i;

    private static int NearestChordTone(int note, int[] chord)
    {
        for (int d = 0; d < 6; d++)
        {
            if (chord.Contains(((note - d) % 12 + 12) % 12)) return note - d;
            if (chord.Contains((note + d) % 12)) return note + d;
        }
        return note;
    }

    private static int NearestIndex(int[] scale, int note)
    {
        int best = 0;
        for (int i = 1; i < scale.Length; i++)
            if (Math.Abs(scale[i] - note) < Math.Abs(scale[best] - note)) best = i;
        return best;
    }
}
