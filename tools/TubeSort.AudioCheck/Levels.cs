namespace TubeSort.AudioCheck;

/// <summary>Signal levels: RMS, peaks, windows, and integrated loudness (ITU-R BS.1770 with its gates).</summary>
public static class Levels
{
    /// <summary>Decibels of an amplitude ratio; silence is -200 dB.</summary>
    public static double Db(double ratio) => ratio > 1e-10 ? 20 * Math.Log10(ratio) : -200;

    public static double FromDb(double db) => Math.Pow(10, db / 20);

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

    /// <summary>RMS of consecutive windows of <paramref name="window"/> samples, one every <paramref name="hop"/> samples.</summary>
    public static double[] WindowRms(ReadOnlySpan<float> s, int window, int hop)
    {
        if (window <= 0 || hop <= 0) throw new ArgumentOutOfRangeException(nameof(window));
        int n = s.Length < window ? 0 : (s.Length - window) / hop + 1;
        var o = new double[n];
        for (int k = 0; k < n; k++) o[k] = Rms(s.Slice(k * hop, window));
        return o;
    }

    /// <summary>The largest RMS over any window of <paramref name="window"/> samples (the whole span when it is shorter).</summary>
    public static double LoudestWindowRms(ReadOnlySpan<float> s, int window)
    {
        if (s.Length == 0) return 0;
        int w = Math.Clamp(window, 1, s.Length);
        double sum = 0, best = 0;
        for (int i = 0; i < s.Length; i++)
        {
            sum += (double)s[i] * s[i];
            if (i >= w) sum -= (double)s[i - w] * s[i - w];
            if (i >= w - 1) best = Math.Max(best, sum);
        }
        return Math.Sqrt(Math.Max(0, best) / w);
    }

    /// <summary>
    /// The signal through the K-weighting of BS.1770: a high shelf (+4 dB above about 1.7 kHz) and a
    /// high-pass at about 38 Hz, designed for any sample rate so that at 48 kHz they are the
    /// standard's own coefficients.
    /// </summary>
    public static double[] KWeighted(ReadOnlySpan<float> s, int rate)
    {
        var shelf = Biquad.KShelf(rate);
        var hp = Biquad.KHighPass(rate);
        var o = new double[s.Length];
        for (int i = 0; i < s.Length; i++) o[i] = hp.Process(shelf.Process(s[i]));
        return o;
    }

    /// <summary>
    /// Loudness in LUFS of the loudest <paramref name="window"/> samples within [start, start + length):
    /// K-weighted mean square summed over the channels (the filter runs from 0.1 s before, to settle).
    /// </summary>
    public static double LoudestWindowLoudness(IReadOnlyList<float[]> channels, int rate, int start, int length, int window)
    {
        int settle = Math.Min(start, rate / 10), n = Math.Min(length, channels[0].Length - start);
        int w = Math.Clamp(window, 1, Math.Max(1, n));
        if (n <= 0) return -200;
        var power = new double[n];
        foreach (var ch in channels)
        {
            var k = KWeighted(ch.AsSpan(start - settle, settle + n), rate);
            for (int i = 0; i < n; i++) power[i] += k[settle + i] * k[settle + i];
        }
        double sum = 0, best = 0;
        for (int i = 0; i < n; i++)
        {
            sum += power[i];
            if (i >= w) sum -= power[i - w];
            if (i >= w - 1 || i == n - 1) best = Math.Max(best, sum / Math.Min(w, i + 1));
        }
        return best > 0 ? -0.691 + 10 * Math.Log10(best) : -200;
    }

    /// <summary>
    /// Integrated loudness in LUFS: K-weighted mean square summed over the channels, in 400 ms blocks
    /// every 100 ms, gated at -70 LUFS and then at 10 LU under the mean of the blocks left.
    /// Returns -200 for silence (or a span shorter than one block).
    /// </summary>
    public static double IntegratedLoudness(IReadOnlyList<float[]> channels, int rate, int start = 0, int length = -1)
    {
        if (length < 0) length = channels[0].Length - start;
        int block = (int)(0.4 * rate), step = (int)(0.1 * rate);
        if (length < block) return -200;
        int blocks = (length - block) / step + 1;
        var power = new double[blocks];
        foreach (var ch in channels)
        {
            var k = KWeighted(ch.AsSpan(start, length), rate);
            // running sum of squares over each block
            var prefix = new double[k.Length + 1];
            for (int i = 0; i < k.Length; i++) prefix[i + 1] = prefix[i] + k[i] * k[i];
            for (int b = 0; b < blocks; b++) power[b] += (prefix[b * step + block] - prefix[b * step]) / block;
        }
        static double Lufs(double p) => p > 0 ? -0.691 + 10 * Math.Log10(p) : -200;
        var loud = power.Where(p => Lufs(p) > -70).ToArray();
        if (loud.Length == 0) return -200;
        double relative = Lufs(loud.Average()) - 10;
        var kept = loud.Where(p => Lufs(p) > relative).ToArray();
        return kept.Length == 0 ? -200 : Lufs(kept.Average());
    }
}

/// <summary>Second-order filter (RBJ cookbook) in doubles.</summary>
internal struct Biquad
{
    private double _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

    /// <summary>The K-weighting's shelf: the analogue prototype of BS.1770 through the bilinear transform.</summary>
    public static Biquad KShelf(double rate)
    {
        const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / rate), vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
        return Make(vh + vb * k / q + k * k, 2 * (k * k - vh), vh - vb * k / q + k * k, 1 + k / q + k * k, 2 * (k * k - 1), 1 - k / q + k * k);
    }

    /// <summary>The K-weighting's high-pass (the "RLB" curve), with a numerator of 1, -2, 1 as the standard gives it.</summary>
    public static Biquad KHighPass(double rate)
    {
        const double f0 = 38.13547087602444, q = 0.5003270373238773;
        double k = Math.Tan(Math.PI * f0 / rate), a0 = 1 + k / q + k * k;
        return Make(a0, -2 * a0, a0, a0, 2 * (k * k - 1), 1 - k / q + k * k);
    }

    internal (double B0, double B1, double B2, double A1, double A2) Coefficients => (_b0, _b1, _b2, _a1, _a2);

    private static Biquad Make(double b0, double b1, double b2, double a0, double a1, double a2) =>
        new() { _b0 = b0 / a0, _b1 = b1 / a0, _b2 = b2 / a0, _a1 = a1 / a0, _a2 = a2 / a0 };

    public double Process(double x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }
}
