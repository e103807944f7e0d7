/*
 * Gives the other controllers one shared set of nullable references to the game's UI objects,
 * reached through the static instance that Awake claims and OnDestroy releases. Start caches the
 * sound and advert managers, and the handlers then react to buttons, animation clips and taps. The
 * mode-change offer has two exits: ChangeMode tears down the stage and opens the next chapter's
 * level list, while CancleChangeMode stays in the chapter and generates a stage. Both branch on
 * the stored CurrentChapter key, so that key must still hold the chapter just played when they
 * run.
 */
using System.Numerics;
using TubeSort.Game.Ads;
using TubeSort.Game.Audio;
using TubeSort.Platform.Animation;
using TubeSort.Platform.Audio;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Flow;

/// <summary>
/// Holds every screen, panel and widget the other controllers show, hide or fill, and the handlers for
/// Home, the menu animations, the click and confetti sounds, the mode-change offer and the free-undo offer.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>
    /// TypeWriterEffect rewrites this text at each typing step, with a prefix one character longer
    /// each time.
    /// </summary>
    public Text? LevelClearTextForWriting;
    public Text? InGame_Screen_Text;
    public Text? LevelClear_Screen_Text;
    public GameObject? Start_Screen;
    public GameObject? GameMode_Screen;
    public GameObject? LevelView_Screen;
    public GameObject? InGame_Screen;
    public GameObject? InGame_Menu;
    public GameObject? levelClear_Screen;
    public GameObject? Shop_Screen;
    public GameObject? skipLevel;
    public ParticleBurst? confitte;
    /// <summary>
    /// TypeWriterEffect activates this and ShopButton only after the whole message has been typed.
    /// </summary>
    public GameObject? NextButoon;
    public GameObject? ShopButton;
    public GameObject? Tutorial;
    /// <summary>
    /// Slot 0 is driven through the bool "Upper_Out", slot 1 through "InGame_Menu_In"; an empty
    /// slot makes its calls do nothing.
    /// </summary>
    public Animator?[] anim = new Animator?[2];
    public Text? UndoAvailable;
    public GameObject? UndoPenel;
    public GameObject? UndoMore5;
    public GameObject? SkipModePenel;
    public Text? Text1;
    public Text? Text2;
    public Image? LetsTry;
    /// <summary>
    /// Indexed by chapter minus one: the offer made in chapter 2 uses entry 1.
    /// </summary>
    public Sprite?[] ButtonSprite = new Sprite?[3];
    /// <summary>
    /// LevelUnlock hides this when a level starts, and HomeButton brings it back.
    /// </summary>
    public GameObject? BackGroundTree;
    public GameObject? SnowGiftPanel;
    private MusicAndSound? musicAndSound;
    private AdsManager? adsManager;
    public static UIManager? instance => World.Active?.Instances.Get<UIManager>();

    protected override void Awake() => Instance.Claim(this);

    protected override void OnDestroy() => Instance.Release(this);

    protected override void Start()
    {
        musicAndSound = MusicAndSound.instance;
        adsManager = AdsManager.instance;
    }

    /// <summary>
    /// Retries the lookup on each use until a manager is found, so one that was absent during Start
    /// is still picked up.
    /// </summary>
    private AdsManager? Ads => adsManager ??= AdsManager.instance;

    private IGameAnalytics? Analytics => World.GetService<IGameAnalytics>();

    /// <summary>
    /// Clears the stage and refreshes the cleared counts, but switches no screens; ChangeMode does
    /// that itself after calling it.
    /// </summary>
    public void HomeButton()
    {
        var stage = World.Find("GenerateStage");
        if (stage != null) World.Destroy(stage);
        LevelUnlock.instance?.UpdateLevelText();
        BackGroundTree?.SetActive(true);
    }

    private void PlayOwn(AudioClip? clip)
    {
        // Stays silent until Start has found the sound manager, and whenever isSound is not 1.
        if (musicAndSound != null && musicAndSound.isSound == 1) GameObject.GetComponent<AudioSource>()?.PlayOneShot(clip);
    }

    public void UIButtonSound() => PlayOwn(musicAndSound?.Menu);
    public void ConfettiSound() => PlayOwn(musicAndSound?.Confetti);

    /// <summary>
    /// The two animators have opposite polarity: here true means out, while for the menu panel
    /// below true means in.
    /// </summary>
    public void InGame_Menu_Out() => anim[0]?.SetBool("Upper_Out", true);
    public void InGame_Menu_In() => anim[0]?.SetBool("Upper_Out", false);
    public void InGame_Menu_Penel_In() => anim[1]?.SetBool("InGame_Menu_In", true);
    public void InGame_Menu_Penel_Out() => anim[1]?.SetBool("InGame_Menu_In", false);

    public void OfferToChangeMode()
    {
        SkipModePenel?.SetActive(true);
        (string t1, string t2, int sprite, string ev)? offer = Prefs.GetInt(Keys.CurrentChapter) switch
        {
            1 => ("You're very good with Easy Mode", "Want to try Normal Mode?", 0, "GoToNormalMode_shown"),
            2 => ("You're very good with Normal Mode", "Want to try Hero Mode?", 1, "GoToHeroMode_shown"),
            3 => ("You're very good with Normal Mode", "Want to try Legend Mode?", 2, "GoToLegendMode_shown"),
            _ => null,
        };
        if (offer is not { } o) return;
        if (Text1 != null) Text1.Value = o.t1;
        if (Text2 != null) Text2.Value = o.t2;
        if (LetsTry != null) LetsTry.Sprite = ButtonSprite[o.sprite];
        Analytics?.DesignEvent(o.ev);
    }

    public void ChangeMode()
    {
        HomeButton();
        SkipModePenel?.SetActive(false);
        InGame_Screen?.SetActive(false);
        LevelView_Screen?.SetActive(true);
        // The key is read once, before ClickHandlerChapter overwrites it: a stored 1 opens chapter
        // 2 and leaves 2 stored. Values outside 1 to 3 refill no list, yet the animation and
        // advert below still run.
        switch (Prefs.GetInt(Keys.CurrentChapter))
        {
            case 1: LevelUnlock.instance?.ClickHandlerChapter(2); Analytics?.DesignEvent("GoToNormalMode", 1); break;
            case 2: LevelUnlock.instance?.ClickHandlerChapter(3); Analytics?.DesignEvent("GoToHeroMode", 1); break;
            case 3: LevelUnlock.instance?.ClickHandlerChapter(4); Analytics?.DesignEvent("GoToLegendMode", 1); break;
        }
        TweenAnimationDirector.instance?.Restart("LevelView_Screen_Enter");
        Ads?.ShowInterstitialAd();
    }

    public void CancleChangeMode()
    {
        switch (Prefs.GetInt(Keys.CurrentChapter))
        {
            case 1: Analytics?.DesignEvent("GoToNormalMode_dismissed"); break;
            case 2: Analytics?.DesignEvent("GoToHeroMode_dismissed"); break;
            case 3: Analytics?.DesignEvent("GoToLegendMode_dismissed"); break;
        }
        Ads?.ShowInterstitialAd();
        InGame_Menu_In();
        GameManager.instance?.GenerateStage();
    }

    /// <summary>The watch-advert control of the free-undo panels: the refill comes with the advert's reward.</summary>
    public void FreeUndoClicked()
    {
        var ads = Ads;
        // Needs the advert manager, the mediation service and a loaded advert; if one is missing,
        // the player gets the no-advert alert and no event is sent.
        if (ads != null && World.GetService<IAdMediation>() is { } sdk && sdk.IsRewardedAdReady(ads.RewardedAdUnitId))
        {
            ads.ShowRewardedAd();
            if (RewardAdManager.instance is { } rewards) rewards.rewardAd = RewardAdManager.RewardAd.FreeUndo;
            Analytics?.DesignEvent("Undo_Reward_Shown");
            return;
        }
        RewardAdManager.ShowNoAdAlert(World);
    }

    public void FreeUndoDismissed() => Analytics?.DesignEvent("FreeUndo_dismissed");

    /// <summary>Hides the tutorial hint when its play button is pressed.</summary>
    protected override void Update()
    {
        if (!Input.Down) return;
        var cam = World.MainCamera;
        if (cam == null) return;
        // The hint is matched by a 3D ray and the object's exact name, so renaming that object
        // would leave the tutorial showing.
        var hit = World.Physics3D.Raycast(cam.ScreenPointToRay(Input.Position));
        if (hit is { } h && h.GameObject.Name == "TutorialPlayButton") Tutorial?.SetActive(false);
    }
}

/// <summary>On the in-game menu panel: its slide-out clip calls this at its end to hide the menu.</summary>
public sealed class AnimationEvents : Component
{
    private UIManager? uIManager;

    protected override void Start() => uIManager = UIManager.instance;

    /// <summary>
    /// Looks the manager up again if Start has not cached one.
    /// </summary>
    public void End_InGame_Menu_Penel_Out_Animation() => (uIManager ?? UIManager.instance)?.InGame_Menu?.SetActive(false);
}
