/*
 * Measures the clips of SoundBank as sample arrays: length, level, edges, pitch, loop point and
 * repeatability. Names drive most tests, with Clip fetching the shared clip from SoundBank.All and
 * Render building a new one for the determinism check. Level checks between clips go through
 * Heard, which applies the playback volume, and then through Synth's K-weighted measures. Peak,
 * Rms and CrossingFrequency work on the raw samples, so they judge the clip itself and not how
 * loud the game plays it.
 */
using TubeSort.Game.Audio;
using TubeSort.Game.Flow;
using TubeSort.Harness;
using TubeSort.Platform.Audio;

namespace TubeSort.Game.Tests.Audio;

public class SoundBankTests
{
    /// <summary>
    /// Converts between seconds and sample counts throughout; the name test below also holds each
    /// clip to this rate.
    /// </summary>
    private const int Rate = 44100;

    public static TheoryData<string> AllNames => new(SoundBank.Names);
    public static TheoryData<string> Effects => new("Pop", "Push", "Failed", "Menu", "Confetti", "Typing");
    /// <summary>
    /// Typing is left out because it is meant to be quieter; it is measured against these in a test
    /// of its own.
    /// </summary>
    private static readonly string[] LoudEffects = ["Pop", "Push", "Failed", "Menu", "Confetti"];

    private static AudioClip Clip(string name) => SoundBank.All[name];

    [Fact]
    public void All_lists_each_clip_under_its_property_name()
    {
        Assert.Equal(["Pop", "Push", "Failed", "Menu", "Confetti", "Typing", "BackgroundMusic"], SoundBank.Names);
        // Both sides are sorted, so only the set of keys matters and not the order in which the
        // dictionary gives them.
        Assert.Equal(SoundBank.Names.Order(), SoundBank.All.Keys.Order());
        foreach (var name in SoundBank.Names)
        {
            // The property is static, hence the null target. A name without a matching public
            // property makes GetProperty return null and the test throw.
            var fromProperty = (AudioClip?)typeof(SoundBank).GetProperty(name)!.GetValue(null);
            Assert.Same(SoundBank.All[name], fromProperty);
            Assert.Equal(name, fromProperty!.Name);
            Assert.Equal(Rate, fromProperty.SampleRate);
        }
    }

    [Fact]
    public void Unknown_name_is_refused() =>
        Assert.Throws<ArgumentException>(() => SoundBank.Render("Whistle"));

    [Theory]
    [InlineData("Pop", 0.08, 0.16)]
    [InlineData("Push", 0.2, 0.3)]
    [InlineData("Failed", 0.25, 0.35)]
    [InlineData("Menu", 0.04, 0.08)]
    [InlineData("Confetti", 1.0, 1.4)]
    [InlineData("Typing", 0.03, 0.05)]
    [InlineData("BackgroundMusic", 60.0, 100.0)]
    public void Length_is_within_bounds(string name, double min, double max)
    {
        var clip = Clip(name);
        Assert.InRange(clip.Length, min, max);
        // Length must follow from the sample count: 4410 samples are 0.1 s.
        Assert.Equal(clip.Samples.Length / (double)Rate, clip.Length, 6);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Clip_is_audible_unclipped_and_centred(string name)
    {
        var s = Clip(name).Samples;
        // Checked before the measurements, because one NaN would spread through the peak, the RMS
        // and the average.
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        Assert.InRange(Peak(s), 0.1f, 0.95f);
        Assert.True(Rms(s) > 0.02, $"{name} RMS {Rms(s)}");
        // Averaged in double: a minute of music is over 2.6 million samples, and a float sum would
        // lose small values.
        Assert.True(Math.Abs(s.Average(v => (double)v)) < 0.001, $"{name} has a DC offset");
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_starts_and_ends_quietly(string name)
    {
        var s = Clip(name).Samples;
        float peak = Peak(s);
        // The limit is relative to the clip's own peak, so changing its overall level does not
        // affect the result. A larger first or last sample would be heard as a click.
        Assert.True(Math.Abs(s[0]) <= 0.01f * peak, $"{name} starts at {s[0]}");
        Assert.True(Math.Abs(s[^1]) <= 0.01f * peak, $"{name} ends at {s[^1]}");
        // The last 2 ms are a fade, well below the body of the sound.
        Assert.True(Peak(s.AsSpan(s.Length - Rate / 500)) <= 0.1f * peak, $"{name} is cut off at the end");
        // Something is heard within the first 5 ms: the fade-in is short.
        Assert.True(Peak(s.AsSpan(0, Rate / 200)) >= 0.2f * peak, $"{name} starts late");
    }

    /// <summary>A clip as heard: times the volume its source plays it at.</summary>
    private static float[] Heard(string name) => Clip(name).Samples.Select(v => v * SoundBank.PlayedAt(name)).ToArray();

    /// <summary>Loudness as the game weighs it: K-weighted RMS over the loudest window.</summary>
    private static double Loudness(string name, double window = 0.03) => Synth.ShortTermLoudness(Heard(name), window);

    [Fact]
    public void Effects_sit_at_comparable_loudness()
    {
        var loudness = LoudEffects.ToDictionary(n => n, n => Loudness(n));
        // These are amplitudes, so the allowed ratio of 1.6 is 20 * log10(1.6), about 4.1 dB: 0.10
        // against 0.15 passes, 0.10 against 0.17 fails.
        double max = loudness.Values.Max(), min = loudness.Values.Min();
        // Within about 4 dB of each other, as heard.
        Assert.True(max / min <= 1.6, string.Join(", ", loudness.Select(kv => $"{kv.Key} {kv.Value:F3}")));
    }

    [Fact]
    public void Typing_and_music_sit_under_the_effects()
    {
        // Measuring against the quietest effect puts typing and music below the whole group at
        // once.
        double quietestEffect = LoudEffects.Min(n => Loudness(n));
        double typing = Loudness("Typing");
        Assert.True(typing <= 0.6 * quietestEffect, $"typing {typing:F3} vs effects {quietestEffect:F3}");

        var music = Heard("BackgroundMusic");
        double musicRms = Synth.KWeightedRms(music);
        Assert.True(musicRms <= 0.5 * quietestEffect, $"music {musicRms:F3} vs effects {quietestEffect:F3}");
        // The whole-clip figure alone could hide a loud passage among quiet ones, so the loudest
        // 0.4 s gets its own, looser limit.
        double musicLoudest = Synth.ShortTermLoudness(music, 0.4);
        Assert.True(musicLoudest <= 0.75 * quietestEffect, $"music peaks at {musicLoudest:F3} vs effects {quietestEffect:F3}");
    }

    [Fact]
    public void Failed_is_low_and_push_is_bright()
    {
        double failed = CrossingFrequency(SoundBank.Failed.Samples);
        double push = CrossingFrequency(SoundBank.Push.Samples);
        Assert.True(failed < 500, $"Failed crosses at {failed:F0} Hz");
        Assert.True(push > 1000, $"Push crosses at {push:F0} Hz");
        Assert.True(push > 3 * failed);
    }

    [Fact]
    public void Music_is_whole_bars()
    {
        // A remainder would make the beat stumble each time the loop starts over.
        Assert.Equal(0, SoundBank.BackgroundMusic.Samples.Length % MusicGenerator.Bar);
    }

    [Fact]
    public void Music_loop_is_seamless()
    {
        var s = SoundBank.BackgroundMusic.Samples;
        // Played as a loop: 20 ms either side of the loop point, joined.
        int w = Rate / 50;
        // With w = 882, join[w - 1] is the clip's last sample and join[w] its first, just as they
        // follow each other when looped.
        float[] join = [.. s.AsSpan(s.Length - w), .. s.AsSpan(0, w)];

        // The step and the bend (second difference) across the join are no larger than the
        // largest ones anywhere else in those 40 ms.
        double maxStep = 0, maxBend = 0;
        // The bend needs a neighbour on both sides, so the two end samples of the join are not
        // used as centres.
        for (int i = 1; i + 1 < join.Length; i++)
        {
            // Bends centred on these two samples reach across the loop point, and the step from w
            // - 1 to w is the loop step itself. Counting them would let a bad join raise its own
            // limit.
            if (i == w - 1 || i == w) continue;
            maxStep = Math.Max(maxStep, Math.Abs(join[i + 1] - join[i]));
            maxBend = Math.Max(maxBend, Math.Abs(join[i + 1] - 2 * join[i] + join[i - 1]));
        }
        // In a silent join the limits would be zero and the checks below would pass without
        // proving anything.
        Assert.True(maxStep > 0);
        float jump = Math.Abs(s[0] - s[^1]);
        Assert.True(jump <= maxStep, $"loop jump {jump} vs largest nearby step {maxStep}");
        foreach (int i in (int[])[w - 1, w])
        {
            double bend = Math.Abs(join[i + 1] - 2 * join[i] + join[i - 1]);
            Assert.True(bend <= maxBend, $"bend {bend} at the loop vs largest nearby {maxBend}");
        }
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Building_is_deterministic(string name)
    {
        var a = SoundBank.Render(name);
        var b = SoundBank.Render(name);
        // Two separate arrays show that Render really built the clip twice, so the equality below
        // is not an array compared with itself.
        Assert.NotSame(a.Samples, b.Samples);
        Assert.Equal(a.Samples, b.Samples);
        Assert.Equal(Clip(name).Samples, a.Samples);
    }

    private static float Peak(ReadOnlySpan<float> s)
    {
        float m = 0;
        foreach (var v in s) m = Math.Max(m, Math.Abs(v));
        return m;
    }

    /// <summary>
    /// Squares are summed in double to keep precision over long clips. The span must not be empty,
    /// as 0 / 0 gives NaN.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += (double)v * v;
        return Math.Sqrt(sum / s.Length);
    }

    /// <summary>The largest RMS over a sliding window (the whole clip if it is shorter).</summary>
    private static double LoudestWindowRms(float[] s, double seconds)
    {
        int w = Math.Min(s.Length, (int)(seconds * Rate));
        double sum = 0, best = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // A running sum avoids adding up each window anew. With w = 3, step i = 3 adds s[3]
            // and drops s[0], leaving samples 1 to 3.
            sum += (double)s[i] * s[i];
            if (i >= w) sum -= (double)s[i - w] * s[i - w];
            // Only full windows count; the first is complete at i = w - 1.
            if (i >= w - 1) best = Math.Max(best, sum);
        }
        return Math.Sqrt(best / w);
    }

    /// <summary>Half the zero-crossing rate between the first and last samples above a tenth of the peak: a rough pitch.</summary>
    private static double CrossingFrequency(float[] s)
    {
        // The gate keeps a quiet lead-in or tail, where tiny sign changes say nothing about pitch,
        // out of the count.
        float gate = 0.1f * Peak(s);
        int first = Array.FindIndex(s, v => Math.Abs(v) >= gate);
        int last = Array.FindLastIndex(s, v => Math.Abs(v) >= gate);
        int crossings = 0;
        for (int i = first + 1; i <= last; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
        // A cycle crosses zero twice, hence the halving: 40 crossings within 4410 samples (0.1 s)
        // give 200 Hz.
        return crossings / 2.0 / ((last - first) / (double)Rate);
    }
}
