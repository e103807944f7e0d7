namespace TubeSort.Desktop;

/// <summary>
/// The last stage of the sound output, on the device's mixed samples (interleaved stereo floats):
/// it gives back the 3.25 dB the mixer's centre pan takes off every mono sound (so a clip at full
/// scale is heard at full scale), and holds peaks under -1 dBFS where sounds happen to add up (the
/// music's loudest moment under an effect): the gain drops at once to what keeps the sample at the
/// ceiling and comes back over about 50 ms.
/// </summary>
internal sealed class OutputStage
{
    /// <summary>The mixer's pan law at the centre: 0.5 x 0.5 x (3 - 0.25) per channel.</summary>
    public const float CentrePan = 0.6875f;
    public static readonly float Ceiling = MathF.Pow(10f, -1f / 20f);

    private readonly float _release;
    private float _gain = 1f;

    public OutputStage(int sampleRate, double releaseSeconds = 0.05) =>
        _release = 1f - (float)Math.Exp(-1.0 / (releaseSeconds * sampleRate));

    /// <summary>The limiter's gain after the last frame (1: not limiting).</summary>
    public float Gain => _gain;
    /// <summary>Frames whose peak was brought down, since the start.</summary>
    public long LimitedFrames { get; private set; }
    public long Frames { get; private set; }

    /// <summary>Processes interleaved frames of <paramref name="channels"/> samples in place.</summary>
    public void Process(Span<float> samples, int channels)
    {
        const float makeUp = 1f / CentrePan;
        float ceiling = Ceiling, gain = _gain, release = _release;
        int frames = samples.Length / channels;
        long limited = 0;
        for (int f = 0; f < frames; f++)
        {
            var frame = samples.Slice(f * channels, channels);
            float peak = 0f;
            for (int c = 0; c < channels; c++)
            {
                frame[c] *= makeUp;
                peak = MathF.Max(peak, MathF.Abs(frame[c]));
            }
            if (peak * gain > ceiling) { gain = ceiling / peak; limited++; }
            for (int c = 0; c < channels; c++) frame[c] *= gain;
            gain += (1f - gain) * release;
        }
        _gain = gain;
        LimitedFrames += limited;
        Frames += frames;
    }
}
