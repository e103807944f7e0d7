namespace TubeSort.AudioCheck.Tests;

public class LevelsTests
{
    [Theory]
    [InlineData(1.0, 0.0, -3.01)]
    [InlineData(0.5, -6.02, -9.03)]
    [InlineData(0.1, -20.0, -23.01)]
    public void A_sine_has_its_rms_and_peak(double amp, double peakDb, double rmsDb)
    {
        var s = Signals.Sine(44100, 1, 1000, amp);
        Assert.Equal(peakDb, Levels.Db(Levels.Peak(s)), 1);
        Assert.Equal(rmsDb, Levels.Db(Levels.Rms(s)), 1);
        Assert.Equal(amp, Levels.FromDb(Levels.Db(amp)), 6);
    }

    [Fact]
    public void Silence_is_minus_200_db_and_windows_cover_whole_windows_only()
    {
        Assert.Equal(-200, Levels.Db(Levels.Rms(Signals.Silence(100, 1))));
        Assert.Equal(-200, Levels.Db(0));
        var w = Levels.WindowRms(Signals.Concat(Signals.Silence(100, 1), Signals.Sine(100, 1, 10, 1)), 50, 25);
        Assert.Equal(7, w.Length); // 200 samples: windows starting at 0, 25, .. 150
        Assert.Equal(0, w[0]);
        Assert.Equal(Math.Sqrt(0.5), w[^1], 2);
    }

    [Fact]
    public void The_loudest_window_finds_a_short_burst_in_quiet()
    {
        var s = Signals.Noise(44100, 2, 0.01, 1);
        Signals.Mix(s, 44100, 1.2, Signals.Sine(44100, 0.05, 800, 0.5));
        Assert.Equal(Levels.Db(0.5 / Math.Sqrt(2)), Levels.Db(Levels.LoudestWindowRms(s, 2205)), 0);
        Assert.True(Levels.Rms(s) < 0.1);
    }

    [Theory]
    [InlineData(48000)]
    [InlineData(44100)]
    public void Loudness_of_the_reference_sine_is_as_the_standard_gives_it(int rate)
    {
        // a 1 kHz sine at -23 dBFS in both channels reads -23 LUFS; in one channel 3 dB less
        var s = Signals.Sine(rate, 20, 1000, Levels.FromDb(-23));
        Assert.Equal(-23.0, Levels.IntegratedLoudness([s, s], rate), 1);
        Assert.Equal(-26.0, Levels.IntegratedLoudness([s], rate), 1);
        // K-weighting: the low end counts for less, the high end for more
        var low = Signals.Sine(rate, 20, 40, Levels.FromDb(-23));
        var high = Signals.Sine(rate, 20, 5000, Levels.FromDb(-23));
        Assert.InRange(Levels.IntegratedLoudness([low, low], rate), -30, -27);
        Assert.InRange(Levels.IntegratedLoudness([high, high], rate), -20, -18.5);
    }

    [Fact]
    public void The_loudest_window_in_loudness_units_finds_a_burst_and_counts_both_channels()
    {
        var s = Signals.Noise(48000, 2, 0.001, 7);
        Signals.Mix(s, 48000, 1.2, Signals.Sine(48000, 0.1, 1000, Levels.FromDb(-23)));
        // a 1 kHz sine at -23 dBFS in both channels is -23 LUFS (the reference), in one channel -26
        Assert.Equal(-23.0, Levels.LoudestWindowLoudness([s, s], 48000, 48000, 48000, 2400), 1);
        Assert.Equal(-26.0, Levels.LoudestWindowLoudness([s], 48000, 48000, 48000, 2400), 1);
        Assert.True(Levels.LoudestWindowLoudness([s, s], 48000, 0, 48000, 2400) < -50); // before it
    }

    [Fact]
    public void At_48_kHz_the_weighting_has_the_standards_coefficients()
    {
        var (b0, b1, b2, a1, a2) = Biquad.KShelf(48000).Coefficients;
        Assert.Equal(1.53512485958697, b0, 10);
        Assert.Equal(-2.69169618940638, b1, 10);
        Assert.Equal(1.19839281085285, b2, 10);
        Assert.Equal(-1.69065929318241, a1, 10);
        Assert.Equal(0.73248077421585, a2, 10);
        var hp = Biquad.KHighPass(48000).Coefficients;
        Assert.Equal((1.0, -2.0, 1.0), (hp.B0, hp.B1, hp.B2));
        Assert.Equal(-1.99004745483398, hp.A1, 10);
        Assert.Equal(0.99007225036621, hp.A2, 10);
    }

    [Fact]
    public void The_gates_leave_silence_and_quiet_stretches_out()
    {
        const int rate = 48000;
        var loud = Signals.Sine(rate, 10, 1000, Levels.FromDb(-20));
        double alone = Levels.IntegratedLoudness([loud], rate);
        // with as long again of silence, and of a stretch 30 dB quieter: the same loudness
        var withSilence = Signals.Concat(loud, Signals.Silence(rate, 10));
        var withQuiet = Signals.Concat(loud, Signals.Sine(rate, 10, 1000, Levels.FromDb(-50)));
        Assert.InRange(Levels.IntegratedLoudness([withSilence], rate), alone - 0.15, alone + 0.01);
        Assert.InRange(Levels.IntegratedLoudness([withQuiet], rate), alone - 0.15, alone + 0.01); // the blocks across the change count a little
        // a stretch only 6 dB quieter is kept, and lowers it
        var withSofter = Signals.Concat(loud, Signals.Sine(rate, 10, 1000, Levels.FromDb(-26)));
        Assert.InRange(Levels.IntegratedLoudness([withSofter], rate), alone - 4, alone - 1);
        Assert.Equal(-200, Levels.IntegratedLoudness([Signals.Silence(rate, 5)], rate));
        Assert.Equal(-200, Levels.IntegratedLoudness([Signals.Sine(rate, 0.3, 1000, 0.5)], rate)); // shorter than a block
        Assert.Equal(alone, Levels.IntegratedLoudness([withSilence], rate, 0, loud.Length), 1); // a part of a recording
    }
}
