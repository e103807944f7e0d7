/*
 * Holds plain reference versions of the reverb, the pad voice and the lead mix against the
 * versions in Synth, Reverb and MusicGenerator. Each test makes seeded noise, runs the reference
 * on one copy and the tested code on another, and compares the arrays without tolerance. Because
 * float addition depends on order, the order of operations in the references is part of what is
 * tested. Rearranging their arithmetic, even in a mathematically equal way, can break the tests.
 */
using TubeSort.Game.Audio;

namespace TubeSort.Game.Tests.Audio;

/// <summary>
/// The music's one-pass stages give the same samples, to the bit, as the straightforward
/// block-by-block stages they replace (kept here as the reference).
/// </summary>
public class SynthEquivalenceTests
{
    /// <summary>
    /// The same seed gives the same noise on each run, and the tests use different seeds for
    /// buffers that must not resemble each other.
    /// </summary>
    private static float[] Noise(int n, ulong seed, float amp = 0.5f)
    {
        var rng = new SynthRandom(seed);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = amp * rng.Bipolar();
        return s;
    }

    /// <summary>The reverb as it was: each comb over the whole block in turn, then each all-pass.</summary>
    private static void ReferenceReverb(int sampleRate, double size, float feedback, float damp, ReadOnlySpan<float> input, Span<float> output, float wet)
    {
        // Delay lengths in samples for size 1 at 44100 Hz. For the case with rate 22050 and size
        // 1.3 the scale is 0.65, so 1116 becomes 725.
        int[] comb = [1116, 1188, 1277, 1356, 1422, 1491];
        int[] all = [556, 441, 341];
        double scale = size * sampleRate / 44100.0;
        var acc = new float[input.Length];
        foreach (int n in comb)
        {
            // At least one sample, since a tiny scale would give an empty line and the first read
            // would be out of range.
            var line = new float[Math.Max(1, (int)(n * scale))];
            int p = 0;
            float low = 0f;
            for (int i = 0; i < input.Length; i++)
            {
                // Read before the slot is overwritten, so y is what was stored one full line
                // length ago. A damp of 0 passes y on unchanged; nearer 1, low follows it more
                // slowly and the echoes get duller.
                float y = line[p];
                low = y + (low - y) * damp;
                line[p] = input[i] + low * feedback;
                if (++p == line.Length) p = 0;
                // The combs run side by side on the same input and add up here in list order,
                // which fixes the rounding of the sum.
                acc[i] += y;
            }
        }
        foreach (int n in all)
        {
            var line = new float[Math.Max(1, (int)(n * scale))];
            int p = 0;
            for (int i = 0; i < input.Length; i++)
            {
                // Both old values are saved first because the next two lines overwrite their
                // places. The all-passes run in series, each working on what the one before left
                // in acc.
                float d = line[p], x = acc[i];
                line[p] = x + d * 0.5f;
                acc[i] = d - x * 0.5f;
                if (++p == line.Length) p = 0;
            }
        }
        // Dividing by the number of combs keeps the summed level independent of how many there
        // are. The result is added to the output, not written over it.
        float g = wet / comb.Length;
        for (int i = 0; i < input.Length; i++) output[i] += acc[i] * g;
    }

    [Theory]
    [InlineData(44100, 0.45, 0.72f, 0.35f, 0.5f, 20000)]
    [InlineData(22050, 1.3, 0.84f, 0.4f, 0.9f, 50001)]
    public void Reverb_in_one_pass_equals_the_block_reverb(int rate, double size, float feedback, float damp, float wet, int n)
    {
        var input = Noise(n, 7);
        input.AsSpan(n / 2).Clear(); // a silent stretch: the tail rings on its own
        // The output already holds noise, so a Process that overwrote it instead of adding to it
        // would fail.
        var expected = Noise(n, 8, 0.1f);
        var added = (float[])expected.Clone();
        ReferenceReverb(rate, size, feedback, damp, input, expected, wet);
        new Reverb(rate, size, feedback, damp).Process(input, added, wet);
        Assert.Equal(expected, added);

        // Starting from zeros, the reference leaves only the wet signal here, and ProcessInPlace
        // must replace its input with exactly that.
        var silent = new float[n];
        ReferenceReverb(rate, size, feedback, damp, input, silent, wet);
        var inPlace = (float[])input.Clone();
        new Reverb(rate, size, feedback, damp).ProcessInPlace(inPlace, wet);
        Assert.Equal(silent, inPlace);
    }

    /// <summary>The pad voice as it was: one loop with the envelope's stages as branches.</summary>
    private static void ReferencePadVoice(Span<float> dst, int rate, int start, float[] table, double freq, float amp,
        double attack, double hold, double releaseTau, double releaseTime, float phase)
    {
        int holdN = (int)(hold * rate), relN = (int)(releaseTime * rate);
        int n = Math.Min(holdN + relN, dst.Length - start);
        // Has to come before the slice: a start past the end makes n negative, and a negative
        // start would make Slice throw.
        if (n <= 0 || start < 0) return;
        // A swell longer than the hold is cut to it: 3 s against 2 s at 11025 Hz gives 22050
        // samples, not 33075. The hold must be at least one sample, or Clamp's limits cross and it
        // throws.
        int att = Math.Clamp((int)(attack * rate), 1, holdN);
        int fade = Math.Min(relN, rate / 4);
        uint inc = Synth.ToPhase(freq / rate), ph = Synth.ToPhase(phase);
        // The factor per sample that brings the envelope down to 1/e after releaseTau seconds.
        float decay = (float)Math.Exp(-1.0 / (releaseTau * rate));
        var d = dst.Slice(start, n);
        float env = amp, invAtt = 1f / att, invFade = 1f / Math.Max(1, fade);
        for (int i = 0; i < n; i++)
        {
            float g = env;
            if (i < att)
            {
                // u runs from 0 towards 1 and the next line bends it into an S-curve, flat at both
                // ends: u = 0.5 gives 0.5, u = 0.25 gives about 0.16.
                float u = i * invAtt;
                g *= u * u * (3f - 2f * u);
            }
            else if (i >= holdN)
            {
                env *= decay;
                // Counted to the end of what is written, so a release cut short by the buffer also
                // fades out there. The last sample has left = 1.
                int left = n - i;
                g = left < fade ? env * left * invFade : env;
            }
            d[i] += g * Synth.Lookup(table, ph);
            // The unsigned phase wraps on overflow, which starts the next cycle without a range
            // check.
            ph += inc;
        }
    }

    /// <summary>
    /// With a 2 s hold and a 1.5 s release the voice is 22050 + 16537 samples. From start 100 a
    /// buffer of 30000 leaves room for 29900, which ends in the release; from 9000 only 21000 fit,
    /// which ends in the sustain.
    /// </summary>
    [Theory]
    [InlineData(11025, 100, 0.5, 2.0, 0.6, 1.5, 20000)] // the whole voice
    [InlineData(11025, 100, 0.5, 2.0, 0.6, 1.5, 30000)] // cut short by the end of the buffer, in the release
    [InlineData(11025, 9000, 0.5, 2.0, 0.6, 1.5, 30000)] // cut in the sustain
    [InlineData(11025, 29000, 0.5, 2.0, 0.6, 1.5, 30000)] // cut in the swell
    [InlineData(11025, 100, 0.5, 2.0, 0.6, 0.0, 30000)] // no release
    [InlineData(11025, 100, 3.0, 2.0, 0.6, 0.1, 30000)] // a swell longer than the hold
    public void Pad_voice_in_stages_equals_the_one_loop_voice(int rate, int start, double attack, double hold, double tau, double release, int length)
    {
        var expected = Noise(length, 4, 0.1f);
        var actual = (float[])expected.Clone();
        ReferencePadVoice(expected, rate, start, Synth.SineTable, 220.5, 0.3f, attack, hold, tau, release, 0.25f);
        Synth.AddPadVoice(actual, rate, start, Synth.SineTable, 220.5, 0.3f, attack, hold, tau, release, 0.25f);
        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData(4000)]
    [InlineData(4001)]
    [InlineData(4003)]
    public void Lead_mixed_with_its_send_equals_upsampling_adding_and_downsampling(int total)
    {
        var mix = Noise(total, 1);
        var lead = Noise(total, 2);
        // The pad has a quarter of the mix's rate, with two samples to spare for lengths that do
        // not divide by 4: 4003 gives 1002.
        var pad = Noise(total / 4 + 2, 3);

        // the reference: the steps one after another, each over a whole buffer
        var expectedMix = (float[])mix.Clone();
        var send = new float[total];
        Synth.AddUpsampled(pad, send, 4, 0.3f);
        for (int i = 0; i < total; i++)
        {
            expectedMix[i] += lead[i];
            // The lead goes into the mix at full level but into the send at 0.45, on top of the
            // upsampled pad already there.
            send[i] += lead[i] * 0.45f;
        }
        var expectedHalf = Synth.Downsampled(send, 2);

        // Changes mix in place and returns the send at half rate, which is why the reference took
        // its copy of mix beforehand.
        var half = MusicGenerator.MixLeadAndSend(mix, lead, pad);
        Assert.Equal(expectedMix, mix);
        Assert.Equal(expectedHalf, half.ToArray());
    }
}
