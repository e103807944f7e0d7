namespace TubeSort.Platform.Audio;

/// <summary>A sound our code synthesises: mono float samples in -1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    /// <summary>
    /// A clip that stands in where nothing can be heard (no sound device): it has the name and length
    /// of the real sound but holds no samples.
    /// </summary>
    public static AudioClip Silent(string name, int sampleRate, int sampleCount) =>
        new(name, sampleRate, []) { _silentCount = sampleCount };

    private int _silentCount = -1;

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    /// <summary>True for a stand-in made by <see cref="Silent"/>.</summary>
    public bool IsSilent => _silentCount >= 0;
    public float Length => (IsSilent ? _silentCount : Samples.Length) / (float)SampleRate;

    /// <summary>The clip as a 16-bit PCM mono WAV file.</summary>
    public byte[] ToWav()
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataBytes = Samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(SampleRate); w.Write(SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (var s in Samples) w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }
}
