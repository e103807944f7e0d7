using TubeSort.Platform;

namespace TubeSort.Game;

/// <summary>
/// Owns the interstitial, rewarded and banner units: starts the ad network, keeps the units loaded,
/// shows the banner once and interstitials on request, and turns a granted reward into the pending action.
/// (Outline: the advert work fills in the bodies.)
/// </summary>
public sealed class AdsManager : Component
{
    public string InterstitialAdUnitId => AdSettings.InterstitialAdUnitId;
    public string RewardedAdUnitId => AdSettings.RewardedAdUnitId;
    public string BannerAdUnitId => AdSettings.BannerAdUnitId;
    public static AdsManager? instance;

    private IAdMediation? Mediation => World.GetService<IAdMediation>();

    public void AdsChapterwise() { }
    public void ShowInterstitialAd() { }
    public void ShowInterstitial() { }
    public void ShowRewardedAd() { if (Mediation is { } m && m.IsRewardedAdReady(RewardedAdUnitId)) m.ShowRewardedAd(RewardedAdUnitId); }
    public void LoadRewardedAd() => Mediation?.LoadRewardedAd(RewardedAdUnitId);
    public void GifAd() { }
    public void MediatioDebugger() => Mediation?.ShowMediationDebugger();
}
