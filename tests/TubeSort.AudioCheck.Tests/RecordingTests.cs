/*
 * Checks how Recording decodes interleaved 16-bit bytes (FromS16) or takes ready float channels
 * (FromSamples), and what it then reports: length, mono mix, peak, samples at full scale, first
 * sound and gaps. Inputs are small enough to work out by hand, and the 1000 Hz rate used for first
 * sound and gaps makes one frame one millisecond.
 */
namespace TubeSort.AudioCheck.Tests;

public class RecordingTests
{
    [Fact]
    public void Interleaved_16_bit_samples_are_read_per_channel_and_a_partial_frame_is_dropped()
    {
        // Seven samples in two channels make three frames and a half; the last value, 100, has no
        // partner and is dropped.
        short[] samples = [16384, -16384, 32767, 0, -32768, 8192, 100];
        var bytes = samples.SelectMany(v => new[] { (byte)v, (byte)(v >> 8) }).ToArray();
        var r = Recording.FromS16(bytes, 8000, 2);
        Assert.Equal(3, r.Length);
        Assert.Equal([0.5f, 32767 / 32768f, -1f], r.Channels[0]);
        Assert.Equal([-0.5f, 0f, 0.25f], r.Channels[1]);
        // Mono is the mean of the two channels: the last frame gives (-1 + 0.25) / 2 = -0.375.
        Assert.Equal([0f, 32767 / 65536f, -0.375f], r.Mono);
        // Both ends of the range count: 32767 and -32768, one of each here.
        Assert.Equal(2, r.FullScaleSamples);
        Assert.Equal(1f, r.Peak());
        Assert.Equal(3 / 8000.0, r.Seconds);
    }

    [Fact]
    public void The_first_sound_is_the_first_sample_over_the_threshold_in_any_channel()
    {
        var left = Signals.Silence(1000, 1);
        var right = Signals.Silence(1000, 1);
        right[700] = 0.01f;
        left[800] = 0.5f;
        var r = Recording.FromSamples(1000, left, right);
        // The lower threshold is met first by the right channel and the higher one only by the
        // left, so both channels have to be searched; -1 means that nothing exceeds the threshold.
        Assert.Equal(700, r.FirstSound(0.001f));
        Assert.Equal(800, r.FirstSound(0.1f));
        Assert.Equal(-1, r.FirstSound(0.6f));
        Assert.Equal(0, r.FullScaleSamples);
    }

    [Fact]
    public void Gaps_are_runs_of_zeros_in_every_channel_between_the_first_and_the_last_sound()
    {
        // The sine fills frames 500 to 1499, so the silent half seconds around it must not be
        // reported as gaps.
        var left = Signals.Concat(Signals.Silence(1000, 0.5), Signals.Sine(1000, 1, 7, 0.3), Signals.Silence(1000, 0.5));
        var right = (float[])left.Clone();
        Array.Clear(left, 700, 20);
        Array.Clear(right, 700, 20); // both: a gap of 20 ms
        Array.Clear(left, 1100, 30); // one channel only: not a gap
        Array.Clear(left, 1300, 3);
        Array.Clear(right, 1300, 3); // shorter than asked for
        var r = Recording.FromSamples(1000, left, right);
        var gaps = r.Gaps(minFrames: 5);
        var gap = Assert.Single(gaps);
        Assert.InRange(gap.Start, 699, 700); // the sine may cross zero on the frame before
        Assert.InRange(gap.Length, 20, 21);
        // With no sound there is no first or last one for a gap to lie between.
        Assert.Empty(Recording.FromSamples(1000, Signals.Silence(1000, 1)).Gaps(5));
    }

    [Fact]
    public void A_signal_driven_past_full_scale_counts_its_clipped_samples()
    {
        // At amplitude 1.2 the sine is past full scale wherever |sin| exceeds 1/1.2, more than a
        // third of the time; at 0.89 it never gets there.
        var loud = Signals.Sine(44100, 0.1, 441, 1.2);
        var r = Recording.FromSamples(44100, loud, loud);
        Assert.True(r.FullScaleSamples > 100);
        var fine = Signals.Sine(44100, 0.1, 441, 0.89);
        Assert.Equal(0, Recording.FromSamples(44100, fine, fine).FullScaleSamples);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Rate_and_channels_must_be_positive(int bad)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Recording.FromS16(new byte[8], bad, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => Recording.FromS16(new byte[8], 8000, bad));
    }
}
