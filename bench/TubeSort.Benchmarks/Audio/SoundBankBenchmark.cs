/*
 * Times SoundBank.Render for the background music alone and for the other names together, so the
 * two costs are reported separately.
 */
using BenchmarkDotNet.Attributes;
using TubeSort.Game.Audio;
using TubeSort.Platform.Audio;

namespace TubeSort.Benchmarks.Audio;

/// <summary>Building the sounds from scratch (uncached), as at game start.</summary>
[MemoryDiagnoser]
public class SoundBankBenchmark
{
    [Benchmark]
    public AudioClip BuildMusic() => SoundBank.Render("BackgroundMusic");

    [Benchmark]
    public int BuildEffects()
    {
        int samples = 0;
        foreach (var name in SoundBank.Names)
            if (name != "BackgroundMusic") samples += SoundBank.Render(name).Samples.Length;
        // Returning the sample total gives BenchmarkDotNet a result to consume.
        return samples;
    }
}
