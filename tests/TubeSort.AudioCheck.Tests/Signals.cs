namespace TubeSort.AudioCheck.Tests;

/// <summary>Synthetic test signals.</summary>
internal static class Signals
{
    public static float[] Sine(int rate, double seconds, double freq, double amp, double phase = 0)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = (float)(amp * Math.Sin(2 * Math.PI * freq * i / rate + phase));
        return s;
    }

    public static float[] Noise(int rate, double seconds, double amp, int seed)
    {
        var rng = new Random(seed);
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = (float)(amp * (rng.NextDouble() * 2 - 1));
        return s;
    }

    public static float[] Silence(int rate, double seconds) => new float[(int)(seconds * rate)];

    public static float[] Concat(params float[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> from <paramref name="at"/> seconds on.</summary>
    public static void Mix(float[] dst, int rate, double at, float[] src)
    {
        int start = (int)(at * rate);
        for (int i = 0; i < src.Length && start + i < dst.Length; i++) dst[start + i] += src[i];
    }

    /// <summary>A short decaying tone, like an effect.</summary>
    public static float[] Blip(int rate, double seconds, double freq, double amp)
    {
        var s = Sine(rate, seconds, freq, amp);
        for (int i = 0; i < s.Length; i++) s[i] *= (float)Math.Exp(-3.0 * i / s.Length);
        return s;
    }

    /// <summary>One pass of a loop of whole cycles, so it runs on into itself without a seam.</summary>
    public static float[] Loop(int rate, double seconds)
    {
        var s = new float[(int)(seconds * rate)];
        foreach (var (cycles, amp) in new[] { (221, 0.12), (447, 0.07), (903, 0.04), (1777, 0.02) })
            for (int i = 0; i < s.Length; i++) s[i] += (float)(amp * Math.Sin(2 * Math.PI * cycles * i / s.Length + cycles));
        return s;
    }
}
