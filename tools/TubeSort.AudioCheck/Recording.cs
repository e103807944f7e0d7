namespace TubeSort.AudioCheck;

/// <summary>A recording of 16-bit little-endian PCM with interleaved channels, as the sound server's monitor gives it.</summary>
public sealed class Recording
{
    private Recording(int rate, float[][] channels, int fullScale)
    {
        Rate = rate;
        Channels = channels;
        FullScaleSamples = fullScale;
        Mono = new float[channels[0].Length];
        foreach (var ch in channels)
            for (int i = 0; i < Mono.Length; i++) Mono[i] += ch[i] / channels.Length;
    }

    public int Rate { get; }
    /// <summary>Each channel's samples in -1..1.</summary>
    public float[][] Channels { get; }
    /// <summary>The channels averaged.</summary>
    public float[] Mono { get; }
    /// <summary>Samples at the ends of the 16-bit range (32767 or -32768) in any channel: clipped.</summary>
    public int FullScaleSamples { get; }
    public int Length => Mono.Length;
    public double Seconds => (double)Length / Rate;

    public static Recording Read(string path, int rate, int channels) => FromS16(File.ReadAllBytes(path), rate, channels);

    public static Recording FromS16(ReadOnlySpan<byte> bytes, int rate, int channels)
    {
        if (rate <= 0) throw new ArgumentOutOfRangeException(nameof(rate));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        int frames = bytes.Length / (2 * channels); // a partly written last frame is dropped
        var data = new float[channels][];
        for (int c = 0; c < channels; c++) data[c] = new float[frames];
        int fullScale = 0;
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++)
            {
                int at = 2 * (f * channels + c);
                short v = (short)(bytes[at] | bytes[at + 1] << 8);
                if (v is short.MaxValue or short.MinValue) fullScale++;
                data[c][f] = v / 32768f;
            }
        return new Recording(rate, data, fullScale);
    }

    /// <summary>A recording made of float channels (for tests); samples are rounded to 16 bits as a recording would be.</summary>
    public static Recording FromSamples(int rate, params float[][] channels)
    {
        int frames = channels[0].Length;
        var bytes = new byte[frames * channels.Length * 2];
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels.Length; c++)
            {
                short v = (short)Math.Clamp(MathF.Round(channels[c][f] * 32768f), short.MinValue, short.MaxValue);
                int at = 2 * (f * channels.Length + c);
                bytes[at] = (byte)v;
                bytes[at + 1] = (byte)(v >> 8);
            }
        return FromS16(bytes, rate, channels.Length);
    }

    /// <summary>The largest absolute sample of any channel.</summary>
    public float Peak()
    {
        float m = 0;
        foreach (var ch in Channels) m = Math.Max(m, Levels.Peak(ch));
        return m;
    }

    /// <summary>
    /// Runs of at least <paramref name="minFrames"/> frames at zero in every channel between the first
    /// and the last sound: where the sound server had nothing from the game to play (music and effects
    /// never stay at exactly zero for long), as (first frame, frames).
    /// </summary>
    public List<(int Start, int Length)> Gaps(int minFrames)
    {
        var gaps = new List<(int, int)>();
        int run = 0;
        bool sounded = false;
        for (int i = 0; i < Length; i++)
        {
            bool zero = true;
            foreach (var ch in Channels) zero &= ch[i] == 0;
            if (zero) { run++; continue; }
            if (sounded && run >= minFrames) gaps.Add((i - run, run));
            sounded = true;
            run = 0;
        }
        return gaps;
    }

    /// <summary>Index of the first sample of any channel above <paramref name="threshold"/>, or -1.</summary>
    public int FirstSound(float threshold)
    {
        for (int i = 0; i < Length; i++)
            foreach (var ch in Channels)
                if (Math.Abs(ch[i]) > threshold) return i;
        return -1;
    }
}
