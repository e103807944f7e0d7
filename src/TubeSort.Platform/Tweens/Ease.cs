/*
 * Names the easing curves and turns a tween's linear progress into eased progress through one pure
 * function, which Tween calls at each step.
 */
namespace TubeSort.Platform.Tweens;

public enum Ease
{
    /// <summary>The library default: quadratic ease-out.</summary>
    Default,
    Linear,
    OutQuad,
    InQuad,
    InOutQuad,
    OutCirc,
    OutCubic,
    InOutSine,
    OutBack,
}

public static class Easing
{
    /// <summary>Maps linear progress 0..1 to eased progress; 0 maps to 0 and 1 to 1 for every ease.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.Default:
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InQuad: return t * t;
            // Two half-parabolas meet at 0.5: t = 0.25 gives 0.125 and t = 0.75 gives 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1f;
                // Overshoots before settling: t = 0.5 gives about 1.09, so callers must accept
                // values above 1. The early return makes the end exact.
                return t >= 1f ? 1f : 1f + c3 * MathF.Pow(t - 1f, 3f) + c1 * MathF.Pow(t - 1f, 2f);
            default: return t;
        }
    }
}

public enum PathType { Linear, CatmullRom }
