using TubeSort.Game.Audio;

namespace TubeSort.Game.Tests.Audio;

/// <summary>The limiter that brings a clip's peaks under the ceiling without changing its shape elsewhere.</summary>
public class SynthLimitTests
{
    private const int Rate = Synth.SampleRate;

    /// <summary>A quiet tone with two short loud bursts.</summary>
    private static float[] TwoBursts()
    {
        var s = new float[Rate / 2];
        for (int i = 0; i < s.Length; i++) s[i] = 0.3f * MathF.Sin(2 * MathF.PI * 440 * i / Rate);
        foreach (int at in (int[])[Rate / 10, Rate / 4])
            for (int i = 0; i < Rate / 200; i++) s[at + i] *= 4f; // 5 ms at 1.2
        return s;
    }

    [Fact]
    public void Peaks_come_down_to_the_ceiling_and_the_rest_is_left_alone()
    {
        var input = TwoBursts();
        var s = (float[])input.Clone();
        Synth.Limit(s, 0.9f);
        Assert.True(Synth.Peak(s) <= 0.9f + 1e-6f, $"peak {Synth.Peak(s)}");
        Assert.True(Synth.Peak(s) >= 0.85f); // brought to the ceiling, not far under it
        // before the first burst's look-ahead nothing changed; 0.2 s (five release times) after the last, the gain is back to within 1%
        Assert.Equal(input.AsSpan(0, Rate / 10 - Rate / 400).ToArray(), s.AsSpan(0, Rate / 10 - Rate / 400).ToArray());
        int after = Rate / 4 + Rate / 200 + Rate / 5;
        for (int i = after; i < s.Length; i++) Assert.True(Math.Abs(s[i] - input[i]) <= 0.01f * Math.Abs(input[i]) + 1e-6f, $"sample {i}: {s[i]} vs {input[i]}");
    }

    [Fact]
    public void The_gain_falls_as_a_ramp_before_a_peak_and_recovers_smoothly()
    {
        var input = TwoBursts();
        var s = (float[])input.Clone();
        Synth.Limit(s, 0.9f);
        int ahead = Synth.Samples(0.002);
        double steepest = 0;
        for (int i = 1; i < s.Length; i++)
        {
            if (Math.Abs(input[i]) < 0.05f || Math.Abs(input[i - 1]) < 0.05f) continue; // near zero crossings the ratio says little
            double g0 = s[i - 1] / input[i - 1], g1 = s[i] / input[i];
            steepest = Math.Max(steepest, Math.Abs(g1 - g0));
        }
        // the deepest cut is 0.9 / 1.2: spread over the look-ahead, each step is a small part of it
        Assert.True(steepest <= 0.25 / ahead * 2.5, $"gain stepped by {steepest:F4}");
    }

    [Fact]
    public void A_clip_under_the_ceiling_is_not_touched()
    {
        var s = TwoBursts().Select(v => v * 0.5f).ToArray();
        var before = (float[])s.Clone();
        Synth.Limit(s, 0.9f);
        Assert.Equal(before, s);
        Synth.Limit(Span<float>.Empty, 0.9f);
    }
}
