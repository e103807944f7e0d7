using System.Collections;
using TubeSort.Game.Flow;
using TubeSort.Game.Screens;
using TubeSort.Game.Shop;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Routines;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;

namespace TubeSort.Game.Ads;

/// <summary>
/// Owns the interstitial, rewarded and banner units: starts the ad network, keeps the units loaded,
/// shows the banner once and interstitials on request, and turns a granted reward into the pending action.
/// Lives on a root object of its own that is kept across scene loads.
/// </summary>
public sealed class AdsManager : Component
{
    private static string MediationSdkKey => AdSettings.MediationSdkKey;
    public string InterstitialAdUnitId => AdSettings.InterstitialAdUnitId;
    public string RewardedAdUnitId => AdSettings.RewardedAdUnitId;
    public string BannerAdUnitId => AdSettings.BannerAdUnitId;

    private bool isBannerShowing;
    private GameManager? gameManager;
    private LevelUnlock? levelUnlock;
    private ShopManager? shopManager;
    public static AdsManager? instance => World.Active?.Instances.Get<AdsManager>();

    public const string ObjectName = "AdsManager";

    private IAdMediation? Mediation => World.GetService<IAdMediation>();
    private IGameAnalytics? Analytics => World.GetService<IGameAnalytics>();

    /// <summary>A root object of its own holding the live manager.</summary>
    public static AdsManager Create(World world) => world.CreateObject(ObjectName).AddComponent<AdsManager>();

    protected override void Awake()
    {
        if (!World.Instances.Claim(this))
        {
            World.Instances.RemoveDuplicate(this);
            return;
        }
        World.KeepAcrossLoads(GameObject);
    }

    protected override void OnDestroy() => Instance.Release(this);

    protected override void Start()
    {
        var sdk = Mediation;
        if (sdk != null)
        {
            sdk.OnSdkInitialized += OnSdkInitializedEvent;
            sdk.SetSdkKey(MediationSdkKey);
            sdk.InitializeSdk();
        }
        StartRoutine(nameof(ToggleBannerVisibility));
        gameManager = GameManager.instance;
        levelUnlock = LevelUnlock.instance;
        shopManager = ShopManager.instance;
    }

    private void OnSdkInitializedEvent(AdSdkConfiguration configuration)
    {
        Log.Write("Ad SDK initialized");
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
    }

    // ---- interstitial -----------------------------------------------------------------

    private void InitializeInterstitialAds()
    {
        var sdk = Mediation!;
        sdk.OnInterstitialLoaded += OnInterstitialLoadedEvent;
        sdk.OnInterstitialLoadFailed += OnInterstitialFailedEvent;
        sdk.OnInterstitialDisplayFailed += InterstitialFailedToDisplayEvent;
        sdk.OnInterstitialHidden += OnInterstitialDismissedEvent;
        LoadInterstitial();
    }

    private void LoadInterstitial() => Mediation?.LoadInterstitial(InterstitialAdUnitId);

    /// <summary>The after-level rule: an interstitial once three levels have been played.</summary>
    public void AdsChapterwise()
    {
        if (Prefs.GetInt(Keys.LevelPlayed) > 2) ShowInterstitialAd();
    }

    /// <summary>Shows a ready interstitial and counts it, or asks for one to load.</summary>
    public void ShowInterstitialAd()
    {
        if (Mediation is { } sdk && sdk.IsInterstitialReady(InterstitialAdUnitId))
        {
            ShowInterstitial();
            Prefs.SetInt(Keys.Interstitial_Shown, Prefs.GetInt(Keys.Interstitial_Shown) + 1);
            Analytics?.DesignEvent(Keys.Interstitial_Shown, Prefs.GetInt(Keys.Interstitial_Shown));
        }
        else LoadInterstitial();
    }

    public void ShowInterstitial()
    {
        if (Mediation is { } sdk && sdk.IsInterstitialReady(InterstitialAdUnitId)) sdk.ShowInterstitial(InterstitialAdUnitId);
    }

    /// <summary>A code in plain decimal with an ASCII minus sign, whatever the player's language writes.</summary>
    private static string Decimal(int code) => code.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // a load that keeps failing is logged every few seconds with the same words: made once per code
    private readonly Dictionary<(string, int), string> _messages = new();

    private string Message(string words, int code)
    {
        if (!_messages.TryGetValue((words, code), out var line)) _messages[(words, code)] = line = words + Decimal(code);
        return line;
    }

    private void OnInterstitialLoadedEvent(string adUnitId) => Log.Write("Interstitial loaded");

    private void OnInterstitialFailedEvent(string adUnitId, int errorCode)
    {
        Log.Write(Message("Interstitial failed to load with error code: ", errorCode));
        Invoke(nameof(LoadInterstitial), 2f);
    }

    private void InterstitialFailedToDisplayEvent(string adUnitId, int errorCode)
    {
        Log.Write("Interstitial failed to display with error code: " + Decimal(errorCode));
        LoadInterstitial();
    }

    private void OnInterstitialDismissedEvent(string adUnitId)
    {
        Log.Write("Interstitial dismissed");
        LoadInterstitial();
    }

    // ---- rewarded ---------------------------------------------------------------------

    private void InitializeRewardedAds()
    {
        var sdk = Mediation!;
        sdk.OnRewardedAdLoaded += OnRewardedAdLoadedEvent;
        sdk.OnRewardedAdLoadFailed += OnRewardedAdFailedEvent;
        sdk.OnRewardedAdDisplayFailed += OnRewardedAdFailedToDisplayEvent;
        sdk.OnRewardedAdDisplayed += OnRewardedAdDisplayedEvent;
        sdk.OnRewardedAdClicked += OnRewardedAdClickedEvent;
        sdk.OnRewardedAdHidden += OnRewardedAdDismissedEvent;
        sdk.OnRewardedAdReceivedReward += OnRewardedAdReceivedRewardEvent;
        LoadRewardedAd();
    }

    public void ShowRewardedAd()
    {
        if (Mediation is { } sdk && sdk.IsRewardedAdReady(RewardedAdUnitId)) sdk.ShowRewardedAd(RewardedAdUnitId);
    }

    public void LoadRewardedAd() => Mediation?.LoadRewardedAd(RewardedAdUnitId);

    private void OnRewardedAdLoadedEvent(string adUnitId) => Log.Write("Rewarded ad loaded");

    private void OnRewardedAdFailedEvent(string adUnitId, int errorCode)
    {
        Log.Write(Message("Rewarded ad failed to load with error code: ", errorCode));
        Invoke(nameof(LoadRewardedAd), 2f);
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, int errorCode)
    {
        Log.Write("Rewarded ad failed to display with error code: " + Decimal(errorCode));
        LoadRewardedAd();
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId) => Log.Write("Rewarded ad displayed");

    private void OnRewardedAdClickedEvent(string adUnitId) => Log.Write("Rewarded ad clicked");

    private void OnRewardedAdDismissedEvent(string adUnitId)
    {
        Log.Write("Rewarded ad dismissed");
        LoadRewardedAd();
    }

    /// <summary>The reward dispatch: performs the action pending in <see cref="RewardAdManager"/>.</summary>
    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward)
    {
        Log.Write("Rewarded ad received reward");
        var rewards = RewardAdManager.instance;
        if (rewards == null) return;
        switch (rewards.rewardAd)
        {
            case RewardAdManager.RewardAd.SkipLevel:
                SkipRewarded();
                rewards.rewardAd = RewardAdManager.RewardAd.None;
                break;
            case RewardAdManager.RewardAd.ChUnlock:
                Live(ref shopManager, ShopManager.instance)?.AdsCounterForChUnlock(Prefs.GetInt(Keys.ClickedChShop));
                rewards.rewardAd = RewardAdManager.RewardAd.None;
                break;
            case RewardAdManager.RewardAd.FreeUndo:
                Prefs.SetInt(Keys.UndoAvailable, 5);
                var ui = UIManager.instance;
                ui?.UndoMore5?.SetActive(false);
                ui?.UndoPenel?.SetActive(false);
                if (ui?.UndoAvailable != null) ui.UndoAvailable.Value = Prefs.GetInt(Keys.UndoAvailable).ToString();
                rewards.rewardAd = RewardAdManager.RewardAd.None;
                break;
        }
    }

    private void SkipRewarded()
    {
        var game = Live(ref gameManager, GameManager.instance);
        // a board of a run (endless) goes on to the run's next board
        if (Boards.BoardPlay.InPlay(World) != null)
        {
            Boards.BoardPlay.instance?.SkipRewarded();
            return;
        }
        // the tutorial board has no chapter level to go on to: a skip there leaves the tutorial
        if (GameManager.TutorialInPlay || Prefs.GetInt(Keys.CurrentChapter) is not (>= 1 and <= 4))
        {
            SceneWiring.instance?.LeaveTutorial();
            return;
        }
        game?.AddValueIntoLevelNumber();
        Live(ref levelUnlock, LevelUnlock.instance)?.UpdateLevelText();
        game?.GenerateStage();
        // after level 100 the stage cycle returns to the modes: finish that switch
        if (UIManager.instance?.GameMode_Screen is { ActiveSelf: true }) SceneWiring.instance?.ShowModes();
    }

    /// <summary>The reference copied at start, or the class-wide one when that object has gone (a reloaded scene).</summary>
    private static T? Live<T>(ref T? copied, T? current) where T : Component
    {
        if (copied == null || !IsAlive(copied)) copied = current;
        return copied;
    }

    // ---- banner -----------------------------------------------------------------------

    private void InitializeBannerAds()
    {
        var sdk = Mediation!;
        sdk.CreateBanner(BannerAdUnitId, BannerPosition.BottomCenter);
        sdk.SetBannerBackgroundColor(BannerAdUnitId, new Color(0, 0, 0, 1));
    }

    private IEnumerator ToggleBannerVisibility()
    {
        yield return new WaitSeconds(5f);
        if (isBannerShowing) yield break;
        Log.Write("banner");
        Mediation?.ShowBanner(BannerAdUnitId);
        isBannerShowing = true;
        Prefs.SetInt(Keys.Banner_Shown, Prefs.GetInt(Keys.Banner_Shown) + 1);
        Analytics?.DesignEvent(Keys.Banner_Shown, Prefs.GetInt(Keys.Banner_Shown));
    }

    // ---- scene controls ---------------------------------------------------------------

    /// <summary>Opens the store page of another game of ours.</summary>
    public void GifAd() => World.Web.Open(AdSettings.GifAd);

    public void MediatioDebugger() => Mediation?.ShowMediationDebugger();
}
