using TubeSort.Platform;

namespace TubeSort.Game;

/// <summary>The pending rewarded action and the skip-level starter. (Outline: the advert work fills in the bodies.)</summary>
public sealed class RewardAdManager : Component
{
    public enum RewardAd
    {
        SkipLevel = 0,
        ChUnlock = 1,
        FreeUndo = 2,
        None = 3,
    }

    public RewardAd rewardAd = RewardAd.None;
    public static RewardAdManager? instance;

    protected override void Awake() => Instance.Claim(ref instance, this);

    protected override void OnDestroy() => Instance.Release(ref instance, this);

    public void SkipLevel() { }
}
