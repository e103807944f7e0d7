using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;

namespace TubeSort.Harness;

/// <summary>
/// A test-only ad network: it reports initialisation with the consent state the test chooses (on the
/// frame loop, the frame after <see cref="InitializeSdk"/>, or at once through <see cref="RaiseInitialized"/>)
/// and records every consent call. Its interstitial never fills; its rewarded unit is ready when the test says
/// so, and records the readiness questions and the show requests.
/// </summary>
public sealed class FakeAdMediation(World? world = null, ConsentDialogState state = ConsentDialogState.Unknown) : IAdMediation
{
    public ConsentDialogState State { get; set; } = state;
    public List<bool> ConsentCalls { get; } = new();
    public int Subscribers => OnSdkInitialized?.GetInvocationList().Length ?? 0;
    public bool IsInitialized { get; private set; }
    public bool RewardedReady { get; set; }
    public List<string> ReadinessAsked { get; } = new();
    public List<string> RewardedShown { get; } = new();

    public event Action<AdSdkConfiguration>? OnSdkInitialized;

    public void SetSdkKey(string sdkKey) { }
    /// <summary>A network that never reports its start by itself (the test may still raise it).</summary>
    public bool Silent { get; init; }

    public void InitializeSdk()
    {
        if (Silent) return;
        if (world != null) world.Pump.Post(() => RaiseInitialized());
        else RaiseInitialized();
    }
    public void SetHasUserConsent(bool consent) => ConsentCalls.Add(consent);

    /// <summary>Reports the SDK initialised with <see cref="State"/> (or the state given).</summary>
    public void RaiseInitialized(ConsentDialogState? state = null)
    {
        IsInitialized = true;
        OnSdkInitialized?.Invoke(new AdSdkConfiguration(state ?? State));
    }

#pragma warning disable CS0067 // the units report nothing, so their events are never raised
    public event Action<string>? OnInterstitialLoaded;
    public event Action<string, int>? OnInterstitialLoadFailed;
    public event Action<string, int>? OnInterstitialDisplayFailed;
    public event Action<string>? OnInterstitialDisplayed;
    public event Action<string>? OnInterstitialClicked;
    public event Action<string>? OnInterstitialHidden;
    public event Action<string>? OnRewardedAdLoaded;
    public event Action<string, int>? OnRewardedAdLoadFailed;
    public event Action<string, int>? OnRewardedAdDisplayFailed;
    public event Action<string>? OnRewardedAdDisplayed;
    public event Action<string>? OnRewardedAdClicked;
    public event Action<string>? OnRewardedAdHidden;
    public event Action<string, AdReward>? OnRewardedAdReceivedReward;
#pragma warning restore CS0067

    public void LoadInterstitial(string adUnitId) { }
    public bool IsInterstitialReady(string adUnitId) => false;
    public void ShowInterstitial(string adUnitId) { }
    public void LoadRewardedAd(string adUnitId) { }
    public bool IsRewardedAdReady(string adUnitId)
    {
        ReadinessAsked.Add(adUnitId);
        return RewardedReady;
    }

    public void ShowRewardedAd(string adUnitId) => RewardedShown.Add(adUnitId);
    public void CreateBanner(string adUnitId, BannerPosition position) { }
    public void SetBannerBackgroundColor(string adUnitId, Color color) { }
    public void ShowBanner(string adUnitId) { }
    public void ShowMediationDebugger() { }
}
