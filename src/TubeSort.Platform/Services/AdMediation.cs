using TubeSort.Platform.Rendering;

namespace TubeSort.Platform.Services;

/// <summary>Whether a consent dialog applies to the player, as the ad network reports it at initialisation.</summary>
public enum ConsentDialogState
{
    Unknown = 0,
    Applies = 1,
    DoesNotApply = 2,
}

/// <summary>What the ad network reports when it has finished initialising.</summary>
public sealed record AdSdkConfiguration(ConsentDialogState ConsentDialogState);

/// <summary>The reward a rewarded advert grants: a label and an amount.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>Where the banner sits on the screen.</summary>
public enum BannerPosition { BottomCenter, TopCenter }

/// <summary>
/// The ad-mediation service: SDK key and initialisation, consent, and the interstitial, rewarded and
/// banner units. Every event is raised on the frame loop, never from another thread. Unit events carry
/// the unit id; failures carry the network's numeric error code.
/// </summary>
public interface IAdMediation
{
    void SetSdkKey(string sdkKey);
    void InitializeSdk();
    bool IsInitialized { get; }
    event Action<AdSdkConfiguration>? OnSdkInitialized;
    void SetHasUserConsent(bool consent);

    // interstitial unit
    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);
    event Action<string>? OnInterstitialLoaded;
    event Action<string, int>? OnInterstitialLoadFailed;
    event Action<string, int>? OnInterstitialDisplayFailed;
    event Action<string>? OnInterstitialDisplayed;
    event Action<string>? OnInterstitialClicked;
    event Action<string>? OnInterstitialHidden;

    // rewarded unit
    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);
    event Action<string>? OnRewardedAdLoaded;
    event Action<string, int>? OnRewardedAdLoadFailed;
    event Action<string, int>? OnRewardedAdDisplayFailed;
    event Action<string>? OnRewardedAdDisplayed;
    event Action<string>? OnRewardedAdClicked;
    event Action<string>? OnRewardedAdHidden;
    event Action<string, AdReward>? OnRewardedAdReceivedReward;

    // banner unit
    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);

    void ShowMediationDebugger();
}
