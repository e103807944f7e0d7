namespace TubeSort.Platform.Scene;

/// <summary>Scaled game time. The host feeds real (or fixed) frame deltas; everything else reads this.</summary>
public sealed class GameClock
{
    /// <summary>Seconds of game time since the world started (scaled).</summary>
    public double Now { get; private set; }
    public float Time => (float)Now;
    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double UnscaledNow { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public long FrameCount { get; private set; }

    internal void Advance(float realDelta)
    {
        UnscaledDeltaTime = realDelta;
        UnscaledNow += realDelta;
        DeltaTime = realDelta * TimeScale;
        Now += DeltaTime;
        FrameCount++;
    }
}
