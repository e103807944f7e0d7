namespace TubeSort.Desktop.Tests;

/// <summary>The last stage of the window's sound: unity at the centre pan, peaks held under -1 dBFS.</summary>
public class OutputStageTests
{
    private const int Rate = 44100;

    /// <summary>Stereo frames of a sine, as the mixer hands them over (each channel at the centre pan).</summary>
    private static float[] Mixed(double seconds, float amplitude)
    {
        int frames = (int)(seconds * Rate);
        var s = new float[frames * 2];
        for (int f = 0; f < frames; f++)
            s[2 * f] = s[2 * f + 1] = amplitude * OutputStage.CentrePan * MathF.Sin(2 * MathF.PI * 300 * f / Rate);
        return s;
    }

    private static float Peak(ReadOnlySpan<float> s)
    {
        float m = 0;
        foreach (var v in s) m = Math.Max(m, Math.Abs(v));
        return m;
    }

    [Fact]
    public void A_clip_is_heard_at_its_own_level_when_nothing_adds_up_past_the_ceiling()
    {
        var stage = new OutputStage(Rate);
        var s = Mixed(0.5, 0.8f);
        stage.Process(s, 2);
        Assert.Equal(0.8f, Peak(s), 3);
        Assert.Equal(0, stage.LimitedFrames);
        Assert.Equal(1f, stage.Gain);
        Assert.Equal(Rate / 2, stage.Frames);
    }

    [Fact]
    public void Sounds_that_add_up_past_full_scale_are_held_at_the_ceiling_and_the_gain_comes_back()
    {
        var stage = new OutputStage(Rate);
        var loud = Mixed(0.2, 1.6f); // music and an effect at their peaks together
        // in device-sized pieces, as the device thread hands them over
        for (int at = 0; at < loud.Length; at += 882) stage.Process(loud.AsSpan(at, Math.Min(882, loud.Length - at)), 2);
        Assert.True(Peak(loud) <= OutputStage.Ceiling + 1e-6f, $"peak {Peak(loud)}");
        Assert.True(Peak(loud.AsSpan(loud.Length / 2)) >= OutputStage.Ceiling * 0.98f); // at the ceiling, not far under it
        Assert.True(stage.LimitedFrames > 0);

        var quiet = Mixed(0.5, 0.3f);
        stage.Process(quiet, 2);
        Assert.True(stage.Gain > 0.999f, $"gain {stage.Gain}"); // back after ten release times
        Assert.Equal(0.3f, Peak(quiet.AsSpan(quiet.Length / 2)), 3);
    }
}
