namespace TubeSort.Platform.Scene;

/// <summary>Uniform random numbers from a seedable source.</summary>
public sealed class RandomSource
{
    private Random _rng;

    public RandomSource(int? seed = null) => _rng = seed is { } s ? new Random(s) : new Random();

    public void Reseed(int seed) => _rng = new Random(seed);

    /// <summary>An integer in [min, maxExclusive).</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _rng.Next(min, maxExclusive);

    /// <summary>A float in the closed range [min, max].</summary>
    public float Range(float min, float max) => (float)(min + _rng.Next(0, 1 << 24) / (double)((1 << 24) - 1) * (max - min));

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
