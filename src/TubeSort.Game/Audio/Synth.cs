using System.Runtime.CompilerServices;

namespace TubeSort.Game.Audio;

/// <summary>Seeded xorshift64* generator, so every sound builds the same way each time.</summary>
internal sealed class SynthRandom
{
    private ulong _state;

    public SynthRandom(ulong seed)
    {
        _state = (seed + 0x9E3779B97F4A7C15UL) * 0xBF58476D1CE4E5B9UL;
        if (_state == 0) _state = 0x2545F4914F6CDD1DUL;
    }

    public ulong NextULong()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1).</summary>
    public float Bipolar() => (float)(NextDouble() * 2.0 - 1.0);

    public double Range(double min, double max) => min + (max - min) * NextDouble();

    public int Next(int count) => (int)(NextDouble() * count);

    public bool Chance(double p) => NextDouble() < p;

    /// <summary>An index drawn with the given (non-negative) weights.</summary>
    public int Pick(ReadOnlySpan<double> weights)
    {
        double total = 0;
        foreach (var w in weights) total += w;
        double r = NextDouble() * total;
        for (int i = 0; i < weights.Length; i++)
        {
            r -= weights[i];
            if (r < 0) return i;
        }
        return weights.Length - 1;
    }
}

/// <summary>Second-order filter (RBJ cookbook), direct form I.</summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public static Biquad LowPass(double sampleRate, double freq, double q) => Make(sampleRate, freq, q, Kind.Low, 0);
    public static Biquad HighPass(double sampleRate, double freq, double q) => Make(sampleRate, freq, q, Kind.High, 0);
    public static Biquad BandPass(double sampleRate, double freq, double q) => Make(sampleRate, freq, q, Kind.Band, 0);
    public static Biquad HighShelf(double sampleRate, double freq, double q, double gainDb) => Make(sampleRate, freq, q, Kind.Shelf, gainDb);

    private enum Kind { Low, High, Band, Shelf }

    private static Biquad Make(double sampleRate, double freq, double q, Kind kind, double gainDb)
    {
        var f = new Biquad();
        f.Set(sampleRate, freq, q, kind, gainDb);
        return f;
    }

    /// <summary>Retunes a low-pass in place, keeping its state (for swept filters).</summary>
    public void SetLowPass(double sampleRate, double freq, double q) => Set(sampleRate, freq, q, Kind.Low, 0);

    private void Set(double sampleRate, double freq, double q, Kind kind, double gainDb)
    {
        freq = Math.Clamp(freq, 1.0, sampleRate * 0.49);
        double w = 2 * Math.PI * freq / sampleRate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double b0, b1, b2, a0, a1, a2;
        switch (kind)
        {
            case Kind.Low:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case Kind.High:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case Kind.Band:
                b0 = alpha; b1 = 0; b2 = -alpha;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            default:
                double a = Math.Pow(10, gainDb / 40), sq = 2 * Math.Sqrt(a) * alpha;
                b0 = a * ((a + 1) + (a - 1) * cos + sq);
                b1 = -2 * a * ((a - 1) + (a + 1) * cos);
                b2 = a * ((a + 1) + (a - 1) * cos - sq);
                a0 = (a + 1) - (a - 1) * cos + sq;
                a1 = 2 * ((a - 1) - (a + 1) * cos);
                a2 = (a + 1) - (a - 1) * cos - sq;
                break;
        }
        _b0 = (float)(b0 / a0); _b1 = (float)(b1 / a0); _b2 = (float)(b2 / a0);
        _a1 = (float)(a1 / a0); _a2 = (float)(a2 / a0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Process(samples[i]);
    }
}

/// <summary>A small mono Schroeder reverb: damped parallel combs into series all-passes.</summary>
internal sealed class Reverb
{
    private readonly float[][] _combs;
    private readonly int[] _combPos;
    private readonly float[] _combLow;
    private readonly float[][] _allpasses;
    private readonly int[] _allPos;
    private readonly float _feedback, _damp;

    /// <param name="size">Scales the delay lengths (1 = a medium room).</param>
    /// <param name="feedback">Comb feedback, below 1; higher rings longer.</param>
    /// <param name="damp">0..1, how quickly the highs die away.</param>
    public Reverb(int sampleRate, double size, float feedback, float damp)
    {
        int[] comb = [1116, 1188, 1277, 1356, 1422, 1491];
        int[] all = [556, 441, 341];
        double scale = size * sampleRate / 44100.0;
        _combs = comb.Select(n => new float[Math.Max(1, (int)(n * scale))]).ToArray();
        _allpasses = all.Select(n => new float[Math.Max(1, (int)(n * scale))]).ToArray();
        _combPos = new int[_combs.Length];
        _combLow = new float[_combs.Length];
        _allPos = new int[_allpasses.Length];
        _feedback = feedback;
        _damp = damp;
    }

    /// <summary>Adds the wet signal of <paramref name="input"/> times <paramref name="wet"/> into <paramref name="output"/>.</summary>
    public void Process(ReadOnlySpan<float> input, Span<float> output, float wet)
    {
        if (output.Length < input.Length) throw new ArgumentException("output is shorter than input", nameof(output));
        Run(input, output, wet, inPlace: false);
    }

    /// <summary>
    /// Replaces <paramref name="samples"/> with their wet signal times <paramref name="wet"/>: the same
    /// values <see cref="Process"/> adds into a silent output, without a second buffer.
    /// </summary>
    public void ProcessInPlace(Span<float> samples, float wet) => Run(samples, samples, wet, inPlace: true);

    // The six combs and three all-passes of the usual room, with their state in locals for the
    // whole block; other shapes take the general step.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Run(ReadOnlySpan<float> input, Span<float> output, float wet, bool inPlace)
    {
        float g = wet / _combs.Length;
        if (_combs.Length != 6 || _allpasses.Length != 3)
        {
            for (int i = 0; i < input.Length; i++)
                output[i] = inPlace ? 0f + Step(input[i]) * g : output[i] + Step(input[i]) * g;
            return;
        }
        float[] c0 = _combs[0], c1 = _combs[1], c2 = _combs[2], c3 = _combs[3], c4 = _combs[4], c5 = _combs[5];
        float[] a0 = _allpasses[0], a1 = _allpasses[1], a2 = _allpasses[2];
        int p0 = _combPos[0], p1 = _combPos[1], p2 = _combPos[2], p3 = _combPos[3], p4 = _combPos[4], p5 = _combPos[5];
        int q0 = _allPos[0], q1 = _allPos[1], q2 = _allPos[2];
        float l0 = _combLow[0], l1 = _combLow[1], l2 = _combLow[2], l3 = _combLow[3], l4 = _combLow[4], l5 = _combLow[5];
        float fb = _feedback, damp = _damp;
        for (int i = 0; i < input.Length; i++)
        {
            float x = input[i], acc = 0f, y;
            y = c0[p0]; l0 = y + (l0 - y) * damp; c0[p0] = x + l0 * fb; if (++p0 == c0.Length) p0 = 0; acc += y;
            y = c1[p1]; l1 = y + (l1 - y) * damp; c1[p1] = x + l1 * fb; if (++p1 == c1.Length) p1 = 0; acc += y;
            y = c2[p2]; l2 = y + (l2 - y) * damp; c2[p2] = x + l2 * fb; if (++p2 == c2.Length) p2 = 0; acc += y;
            y = c3[p3]; l3 = y + (l3 - y) * damp; c3[p3] = x + l3 * fb; if (++p3 == c3.Length) p3 = 0; acc += y;
            y = c4[p4]; l4 = y + (l4 - y) * damp; c4[p4] = x + l4 * fb; if (++p4 == c4.Length) p4 = 0; acc += y;
            y = c5[p5]; l5 = y + (l5 - y) * damp; c5[p5] = x + l5 * fb; if (++p5 == c5.Length) p5 = 0; acc += y;
            float d;
            d = a0[q0]; a0[q0] = acc + d * 0.5f; acc = d - acc * 0.5f; if (++q0 == a0.Length) q0 = 0;
            d = a1[q1]; a1[q1] = acc + d * 0.5f; acc = d - acc * 0.5f; if (++q1 == a1.Length) q1 = 0;
            d = a2[q2]; a2[q2] = acc + d * 0.5f; acc = d - acc * 0.5f; if (++q2 == a2.Length) q2 = 0;
            output[i] = inPlace ? 0f + acc * g : output[i] + acc * g;
        }
        _combPos[0] = p0; _combPos[1] = p1; _combPos[2] = p2; _combPos[3] = p3; _combPos[4] = p4; _combPos[5] = p5;
        _allPos[0] = q0; _allPos[1] = q1; _allPos[2] = q2;
        _combLow[0] = l0; _combLow[1] = l1; _combLow[2] = l2; _combLow[3] = l3; _combLow[4] = l4; _combLow[5] = l5;
    }

    /// <summary>
    /// One sample through every comb (summed in order) and then the all-passes in series: each delay
    /// line sees the same values as when it ran over a whole block on its own, so the sums are
    /// the same to the bit, with one pass over the samples instead of nine.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float Step(float input)
    {
        float acc = 0f, fb = _feedback, damp = _damp;
        for (int c = 0; c < _combs.Length; c++)
        {
            var line = _combs[c];
            int p = _combPos[c];
            float y = line[p];
            float low = y + (_combLow[c] - y) * damp;
            _combLow[c] = low;
            line[p] = input + low * fb;
            _combPos[c] = ++p == line.Length ? 0 : p;
            acc += y;
        }
        for (int a = 0; a < _allpasses.Length; a++)
        {
            var line = _allpasses[a];
            int p = _allPos[a];
            float d = line[p];
            line[p] = acc + d * 0.5f;
            acc = d - acc * 0.5f;
            _allPos[a] = ++p == line.Length ? 0 : p;
        }
        return acc;
    }
}

/// <summary>Building blocks for the game's synthesised sounds: oscillators, envelopes, noise, levels.</summary>
internal static class Synth
{
    public const int SampleRate = 44100;

    private const int TableBits = 12;
    private const int TableSize = 1 << TableBits;

    /// <summary>One cycle of a sine, with guard samples for interpolation.</summary>
    public static readonly float[] SineTable = HarmonicTable([1.0]);

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static double MidiToHz(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>One cycle of a wave made of harmonics 1..n with the given amplitudes, peak 1.</summary>
    public static float[] HarmonicTable(ReadOnlySpan<double> amplitudes)
    {
        var t = new float[TableSize + 2];
        double peak = 0;
        var raw = new double[TableSize];
        for (int i = 0; i < TableSize; i++)
        {
            double ph = 2 * Math.PI * i / TableSize, v = 0;
            for (int h = 0; h < amplitudes.Length; h++) v += amplitudes[h] * Math.Sin((h + 1) * ph);
            raw[i] = v;
            peak = Math.Max(peak, Math.Abs(v));
        }
        for (int i = 0; i < TableSize; i++) t[i] = (float)(raw[i] / peak);
        t[TableSize] = t[0];
        t[TableSize + 1] = t[1];
        return t;
    }

    /// <summary>Table look-up with linear interpolation; <paramref name="phase"/> is a fraction of a cycle in 32 bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Lookup(float[] table, uint phase)
    {
        int i = (int)(phase >> (32 - TableBits));
        float f = (phase & ((1u << (32 - TableBits)) - 1)) * (1f / (1 << (32 - TableBits)));
        float a = table[i];
        return a + (table[i + 1] - a) * f;
    }

    /// <summary>A phase in cycles (0..1) or a step in cycles per sample, as a 32-bit fraction.</summary>
    public static uint ToPhase(double cycles) => (uint)(long)Math.Round((cycles - Math.Floor(cycles)) * 4294967296.0);

    /// <summary>Table look-up with linear interpolation; <paramref name="phase"/> in cycles, 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Lookup(float[] table, float phase)
    {
        float x = phase * TableSize;
        int i = (int)x;
        float f = x - i;
        return table[i] + (table[i + 1] - table[i]) * f;
    }

    /// <summary>
    /// Adds a decaying tone from a wave table: linear attack, then exponential decay with time constant
    /// <paramref name="tau"/> (seconds); optional linear release over the last <paramref name="release"/> seconds.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddTone(Span<float> dst, int start, float[] table, double freq, float amp,
        double attack, double tau, double duration, double release = 0.0, float phase = 0f)
    {
        int n = Math.Min(Samples(duration), dst.Length - start);
        if (n <= 0 || start < 0) return;
        int att = Math.Clamp(Samples(attack), 1, n);
        int rel = Math.Min(n - att, Samples(release));
        int relStart = n - rel;
        uint inc = ToPhase(freq / SampleRate), ph = ToPhase(phase);
        float decay = tau > 0 ? (float)Math.Exp(-1.0 / (tau * SampleRate)) : 1f;
        float env = amp, invAtt = 1f / att, invRel = 1f / Math.Max(1, rel);
        var d = dst.Slice(start, n);
        int i = 0;
        for (; i < att; i++)
        {
            d[i] += env * i * invAtt * Lookup(table, ph);
            ph += inc;
        }
        for (; i < relStart; i++)
        {
            d[i] += env * Lookup(table, ph);
            ph += inc;
            env *= decay;
        }
        for (; i < n; i++)
        {
            d[i] += env * (n - i) * invRel * Lookup(table, ph);
            ph += inc;
            env *= decay;
        }
    }

    /// <summary>
    /// Adds a pad voice at sample rate <paramref name="rate"/>: a smooth swell over <paramref name="attack"/>,
    /// flat sustain until <paramref name="hold"/> seconds, then an exponential release with time constant
    /// <paramref name="releaseTau"/> whose last quarter second fades fully to zero.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddPadVoice(Span<float> dst, int rate, int start, float[] table, double freq, float amp,
        double attack, double hold, double releaseTau, double releaseTime, float phase)
    {
        int holdN = (int)(hold * rate), relN = (int)(releaseTime * rate);
        int n = Math.Min(holdN + relN, dst.Length - start);
        if (n <= 0 || start < 0) return;
        int att = Math.Clamp((int)(attack * rate), 1, holdN);
        int fade = Math.Min(relN, rate / 4);
        uint inc = ToPhase(freq / rate), ph = ToPhase(phase);
        float decay = (float)Math.Exp(-1.0 / (releaseTau * rate));
        var d = dst.Slice(start, n);
        float env = amp, invAtt = 1f / att, invFade = 1f / Math.Max(1, fade);
        // the swell, the sustain, the release and its last fade, each in a loop of its own
        int i = 0, swellEnd = Math.Min(att, n), holdEnd = Math.Min(Math.Max(holdN, swellEnd), n);
        for (; i < swellEnd; i++)
        {
            float u = i * invAtt;
            d[i] += env * (u * u * (3f - 2f * u)) * Lookup(table, ph);
            ph += inc;
        }
        for (; i < holdEnd; i++)
        {
            d[i] += env * Lookup(table, ph);
            ph += inc;
        }
        int fadeStart = Math.Clamp(n - fade + 1, i, n);
        for (; i < fadeStart; i++)
        {
            env *= decay;
            d[i] += env * Lookup(table, ph);
            ph += inc;
        }
        for (; i < n; i++)
        {
            env *= decay;
            d[i] += env * (n - i) * invFade * Lookup(table, ph);
            ph += inc;
        }
    }

    /// <summary>
    /// Adds <paramref name="src"/>, sampled <paramref name="factor"/> times slower, into <paramref name="dst"/>
    /// times <paramref name="gain"/>, by linear interpolation.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddUpsampled(ReadOnlySpan<float> src, Span<float> dst, int factor, float gain = 1f)
    {
        float inv = 1f / factor;
        int blocks = Math.Min(src.Length - 1, dst.Length / factor);
        for (int j = 0; j < blocks; j++)
        {
            float a = src[j] * gain, step = (src[j + 1] * gain - a) * inv;
            var d = dst.Slice(j * factor, factor);
            for (int k = 0; k < d.Length; k++) d[k] += a + step * k;
        }
    }

    /// <summary>Averages each run of <paramref name="factor"/> samples into one (a crude anti-aliased down-sampling).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Downsampled(ReadOnlySpan<float> src, int factor)
    {
        var o = new float[src.Length / factor + 1];
        float inv = 1f / factor;
        for (int j = 0; j < o.Length; j++)
        {
            float sum = 0;
            int end = Math.Min(src.Length, (j + 1) * factor);
            for (int i = j * factor; i < end; i++) sum += src[i];
            o[j] = sum * inv;
        }
        return o;
    }

    /// <summary>
    /// Adds a sine whose pitch glides exponentially from <paramref name="f0"/> towards <paramref name="f1"/>
    /// with time constant <paramref name="glideTau"/>, with a linear attack and exponential decay.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddGlide(Span<float> dst, int start, double f0, double f1, double glideTau,
        float amp, double attack, double tau, double duration, float harmonic2 = 0f, float harmonic3 = 0f)
    {
        int n = Math.Min(Samples(duration), dst.Length - start);
        if (n <= 0 || start < 0) return;
        int att = Math.Max(1, Samples(attack));
        double glide = Math.Exp(-1.0 / (glideTau * SampleRate));
        float decay = (float)Math.Exp(-1.0 / (tau * SampleRate));
        double f = f0, phase = 0;
        float env = amp;
        var d = dst.Slice(start, n);
        for (int i = 0; i < n; i++)
        {
            float g = i < att ? env * i / att : env;
            float p = (float)phase;
            float v = Lookup(SineTable, p);
            if (harmonic2 != 0) v += harmonic2 * Lookup(SineTable, Frac(p * 2));
            if (harmonic3 != 0) v += harmonic3 * Lookup(SineTable, Frac(p * 3));
            d[i] += g * v;
            phase += f / SampleRate;
            if (phase >= 1) phase -= 1;
            f = f1 + (f - f1) * glide;
            if (i >= att) env *= decay;
        }
    }

    /// <summary>Adds a burst of white noise through <paramref name="filter"/>, with attack and exponential decay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddNoise(Span<float> dst, int start, SynthRandom rng, Biquad filter, float amp,
        double attack, double tau, double duration)
    {
        int n = Math.Min(Samples(duration), dst.Length - start);
        if (n <= 0 || start < 0) return;
        int att = Math.Max(1, Samples(attack));
        float decay = (float)Math.Exp(-1.0 / (tau * SampleRate));
        float env = amp;
        var d = dst.Slice(start, n);
        for (int i = 0; i < n; i++)
        {
            float g = i < att ? env * i / att : env;
            d[i] += g * filter.Process(rng.Bipolar());
            if (i >= att) env *= decay;
        }
    }

    /// <summary>A feedback delay (echo) with a low-pass in the loop; adds the echoes times <paramref name="wet"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Echo(ReadOnlySpan<float> input, Span<float> output, int delay, float feedback, float wet, double dampHz)
    {
        var line = new float[delay];
        var lp = Biquad.LowPass(SampleRate, dampHz, 0.707);
        int p = 0;
        for (int i = 0; i < input.Length; i++)
        {
            float y = line[p];
            line[p] = input[i] + lp.Process(y) * feedback;
            if (++p == delay) p = 0;
            output[i] += y * wet;
        }
    }

    public static float Frac(float x) => x - MathF.Floor(x);

    public static float Peak(ReadOnlySpan<float> s)
    {
        float m = 0;
        foreach (var v in s) m = Math.Max(m, Math.Abs(v));
        return m;
    }

    public static double Rms(ReadOnlySpan<float> s)
    {
        if (s.Length == 0) return 0;
        double sum = 0;
        foreach (var v in s) sum += (double)v * v;
        return Math.Sqrt(sum / s.Length);
    }

    public static double Mean(ReadOnlySpan<float> s)
    {
        if (s.Length == 0) return 0;
        double sum = 0;
        foreach (var v in s) sum += v;
        return sum / s.Length;
    }

    /// <summary>Short fades at both ends: raised-cosine in, raised-cosine out.</summary>
    public static void Fade(Span<float> s, double fadeIn, double fadeOut)
    {
        int a = Math.Min(s.Length, Samples(fadeIn)), b = Math.Min(s.Length, Samples(fadeOut));
        for (int i = 0; i < a; i++) s[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / a);
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / b);
    }

    /// <summary>
    /// Removes the mean by subtracting a copy of a smooth window (zero at both ends), so the
    /// clip's ends stay silent and its average becomes exactly zero.
    /// </summary>
    public static void RemoveDc(Span<float> s)
    {
        if (s.Length < 3) return;
        double sum = 0, wsum = 0;
        var w = new float[s.Length];
        for (int i = 0; i < s.Length; i++)
        {
            w[i] = MathF.Sin(MathF.PI * i / (s.Length - 1));
            w[i] *= w[i];
            sum += s[i];
            wsum += w[i];
        }
        float c = (float)(sum / wsum);
        for (int i = 0; i < s.Length; i++) s[i] -= c * w[i];
    }

    /// <summary>The signal through the loudness weighting of ITU-R BS.1770 (a high shelf and a high-pass).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] KWeighted(ReadOnlySpan<float> s)
    {
        var shelf = Biquad.HighShelf(SampleRate, 1681.97, 0.7072, 3.99984);
        var hp = Biquad.HighPass(SampleRate, 38.1355, 0.5003);
        var o = new float[s.Length];
        for (int i = 0; i < s.Length; i++) o[i] = hp.Process(shelf.Process(s[i]));
        return o;
    }

    /// <summary>RMS of the K-weighted signal, without keeping the weighted copy (for long clips).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double KWeightedRms(ReadOnlySpan<float> s)
    {
        if (s.Length == 0) return 0;
        var shelf = Biquad.HighShelf(SampleRate, 1681.97, 0.7072, 3.99984);
        var hp = Biquad.HighPass(SampleRate, 38.1355, 0.5003);
        double sum = 0;
        foreach (var v in s)
        {
            float k = hp.Process(shelf.Process(v));
            sum += (double)k * k;
        }
        return Math.Sqrt(sum / s.Length);
    }

    /// <summary>Loudness of a short sound: the largest K-weighted RMS over windows of <paramref name="window"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double ShortTermLoudness(ReadOnlySpan<float> s, double window = 0.03)
    {
        var k = KWeighted(s);
        int w = Math.Min(k.Length, Samples(window));
        if (w == 0) return 0;
        double sum = 0, best = 0;
        for (int i = 0; i < k.Length; i++)
        {
            sum += (double)k[i] * k[i];
            if (i >= w) sum -= (double)k[i - w] * k[i - w];
            if (i >= w - 1) best = Math.Max(best, sum);
        }
        return Math.Sqrt(Math.Max(0, best) / w);
    }

    /// <summary>
    /// Brings every peak over <paramref name="ceiling"/> down to it with a smooth gain, the waveform's
    /// shape kept: the gain starts falling <paramref name="lookahead"/> seconds before a peak and comes
    /// back with time constant <paramref name="release"/>. Samples away from the peaks are untouched.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Limit(Span<float> s, float ceiling, double lookahead = 0.002, double release = 0.04)
    {
        int n = s.Length, ahead = Math.Max(1, Samples(lookahead));
        var need = new float[n];
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            float a = Math.Abs(s[i]);
            need[i] = a > ceiling ? ceiling / a : 1f;
            any |= a > ceiling;
        }
        if (!any) return;
        // the least gain needed over the next `ahead` samples (a running minimum: the queue holds the
        // indices whose need is still the least of those after them), recovering no faster than the release
        var gain = new float[n];
        var queue = new int[n]; // indices only ever go in at the back, so a plain array does
        int head = 0, tail = 0;
        float back = 1f - (float)Math.Exp(-1.0 / (release * SampleRate)), r = 1f;
        for (int j = 0; j < n + ahead; j++)
        {
            if (j < n)
            {
                while (tail > head && need[queue[tail - 1]] >= need[j]) tail--;
                queue[tail++] = j;
            }
            int i = j - ahead; // the window [i, i + ahead] is complete
            if (i < 0) continue;
            while (queue[head] < i) head++;
            r = Math.Min(need[queue[head]], r + (1f - r) * back);
            gain[i] = r;
        }
        // averaged over the `ahead` samples before: each of those already held the gain this one needs,
        // so the average never lets it past the ceiling, and the fall is a ramp instead of a step
        double sum = 0, full = 1.0 / (ahead + 1);
        for (int i = 0; i < n; i++)
        {
            sum += gain[i];
            if (i > ahead) sum -= gain[i - ahead - 1];
            float smooth = (float)(i >= ahead ? sum * full : sum / (i + 1));
            s[i] *= Math.Min(smooth, need[i]);
        }
    }

    /// <summary>Scales to <paramref name="target"/> loudness, backing off if that would push the peak past <paramref name="peakLimit"/>.</summary>
    public static void Normalise(Span<float> s, double loudness, double target, float peakLimit)
    {
        if (loudness <= 0) return;
        float gain = (float)(target / loudness);
        float peak = Peak(s) * gain;
        if (peak > peakLimit) gain *= peakLimit / peak;
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
    }
}
