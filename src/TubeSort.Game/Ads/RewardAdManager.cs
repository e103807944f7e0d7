using TubeSort.Game.Flow;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;

namespace TubeSort.Game.Ads;

/// <summary>The pending rewarded action and the skip-level starter.</summary>
public sealed class RewardAdManager : Component
{
    public enum RewardAd
    {
        SkipLevel = 0,
        ChUnlock = 1,
        FreeUndo = 2,
        None = 3,
    }

    public const string NoAdTitle = "Slow/No Internet";
    public const string NoAdMessage = "Please Check your Internet and try again later.";

    public RewardAd rewardAd = RewardAd.None;
    private GameManager? gameManager;
    private LevelUnlock? levelUnlock;
    private UIManager? uIManager;
    public static RewardAdManager? instance => World.Active?.Instances.Get<RewardAdManager>();

    protected override void Awake() => Instance.Claim(this);

    protected override void OnDestroy() => Instance.Release(this);

    protected override void Start()
    {
        gameManager = GameManager.instance;
        levelUnlock = LevelUnlock.instance;
        uIManager = UIManager.instance;
    }

    private IGameAnalytics? Analytics => World.GetService<IGameAnalytics>();

    /// <summary>The no-advert alert the starters of rewarded adverts show.</summary>
    public static void ShowNoAdAlert(World world) => world.GetService<IMobileToolkit>()?.ShowAlert(NoAdTitle, NoAdMessage);

    /// <summary>The skip control: starts a rewarded advert; the level is skipped when the reward arrives.</summary>
    public void SkipLevel()
    {
        var ads = AdsManager.instance;
        var sdk = World.GetService<IAdMediation>();
        if (ads == null || sdk == null || !sdk.IsRewardedAdReady(ads.RewardedAdUnitId))
        {
            ads?.LoadRewardedAd();
            ShowNoAdAlert(World);
            return;
        }
        ads.ShowRewardedAd();
        rewardAd = RewardAd.SkipLevel;
        Prefs.SetInt(Keys.Skip_Level_Rewarded_Shown, Prefs.GetInt(Keys.Skip_Level_Rewarded_Shown) + 1);
        Analytics?.DesignEvent(Keys.Skip_Level_Rewarded_Shown, Prefs.GetInt(Keys.Skip_Level_Rewarded_Shown));
        Analytics?.DesignEvent("level_click_button_skip_level_" + Boards.BoardPlay.LevelId(World));
    }
}
