/*
 * Decides what a shop button opens and plays the opening of the winter gift. The stored SnowGift
 * key is the only state that counts: ShopClicked reads it at every press, and PlayGiftAnimation
 * sets it to 1. Bind must supply the scene objects before the box can be animated, and Start
 * caches the managers. The animation runs as a routine over several frames: shake, swell, then the
 * swap from box to gifts.
 */
using System.Collections;
using System.Numerics;
using TubeSort.Game.Flow;
using TubeSort.Platform.Animation;
using TubeSort.Platform.Routines;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Shop;

/// <summary>
/// The one-time winter gift: until it is opened the shop buttons open the gift panel and two gift
/// markers show; tapping the box shakes it, swells it and bursts it open with confetti and two gifts.
/// Afterwards the shop buttons open the shop.
/// </summary>
public sealed class SnowEdition : Component
{
    private GameObject? StartScreen_Shop;
    private GameObject? LevelClear_Shop;
    private Transform? animatedGiftBox;
    private UiConfetti? Confitte;
    private GameObject? TapToOpen;
    private GameObject? ContinueButton;
    private GameObject? Gift1;
    private GameObject? Gift2;
    /// <summary>
    /// Cached in Start; the methods that use them fall back to the static instances, so a call made
    /// before Start still works.
    /// </summary>
    private TweenAnimationDirector? tweenAnimation;
    private UIManager? uIManager;
    private ShopManager? shopManager;

    /// <summary>
    /// At one random pose every 0.02 s, the shake shows at most about 25 poses.
    /// </summary>
    public const float ShakeSeconds = 0.5f;
    public const float ShakeStep = 0.02f;
    public const float SwellSeconds = 0.2f;
    public const float SwellScale = 20f;

    /// <summary>Scene wiring: the objects this component drives (its fields stay private).</summary>
    public void Bind(GameObject startScreenShop, GameObject levelClearShop, Transform giftBox, UiConfetti confetti,
        GameObject tapToOpen, GameObject continueButton, GameObject gift1, GameObject gift2)
    {
        StartScreen_Shop = startScreenShop;
        LevelClear_Shop = levelClearShop;
        animatedGiftBox = giftBox;
        Confitte = confetti;
        TapToOpen = tapToOpen;
        ContinueButton = continueButton;
        Gift1 = gift1;
        Gift2 = gift2;
    }

    protected override void Awake()
    {
        // Hides the markers of a gift opened in an earlier run; a marker not yet bound is null and
        // is passed over.
        if (Prefs.GetInt(Keys.SnowGift) == 1)
        {
            StartScreen_Shop?.SetActive(false);
            LevelClear_Shop?.SetActive(false);
        }
    }

    protected override void Start()
    {
        uIManager = UIManager.instance;
        tweenAnimation = TweenAnimationDirector.instance;
        shopManager = ShopManager.instance;
    }

    private IGameAnalytics? Analytics => World.GetService<IGameAnalytics>();

    public void ShopClicked()
    {
        var ui = uIManager ?? UIManager.instance;
        if (Prefs.GetInt(Keys.SnowGift) == 1)
        {
            // The screen is shown before its cards are refreshed, the order ClickhandlerShopButton
            // expects, and the entrance tweens are restarted last.
            ui?.Shop_Screen?.SetActive(true);
            (shopManager ?? ShopManager.instance)?.ClickhandlerShopButton();
            (tweenAnimation ?? TweenAnimationDirector.instance)?.Restart("Shop_Enter");
        }
        else ui?.SnowGiftPanel?.SetActive(true);
    }

    public void PlayGiftAnimation()
    {
        StartRoutine(nameof(CRPlayRewardAnim));
        // Stored at the tap and not when the animation ends, so a gift interrupted halfway still
        // counts as opened.
        Prefs.SetInt(Keys.SnowGift, 1);
        StartScreen_Shop?.SetActive(false);
        LevelClear_Shop?.SetActive(false);
    }

    private IEnumerator CRPlayRewardAnim()
    {
        var box = animatedGiftBox;
        if (box == null) yield break;
        box.GameObject.SetActive(true);
        double start = Time.Now;
        var rnd = World.Random;
        while (Time.Now - start < ShakeSeconds)
        {
            box.RotationZ = rnd.Range(-10f, 10f);
            float a = rnd.Range(0.9f, 1.3f);
            float b = rnd.Range(0.9f, 1.3f);
            float c = rnd.Range(0.9f, 1.3f);
            // Each axis gets its own factor, so the box is squashed and stretched as well as
            // resized.
            box.LocalScale = new Vector3(a, b, c);
            yield return new WaitSeconds(ShakeStep);
        }
        start = Time.Now;
        // The swell starts from the last random pose, which avoids a jump. From a scale of 1,
        // halfway through (0.1 s) the box is at 1 + 19 * 0.5 = 10.5.
        var startScale = box.LocalScale;
        while (Time.Now - start < SwellSeconds)
        {
            float t = (float)((Time.Now - start) / SwellSeconds);
            box.LocalScale = Vector3.Lerp(startScale, new Vector3(SwellScale), t);
            yield return null;
        }
        (uIManager ?? UIManager.instance)?.ConfettiSound();
        // The loop may stop a little short of full scale, which does not show because the box
        // disappears here as the gifts take its place.
        box.GameObject.SetActive(false);
        Gift1?.SetActive(true);
        Gift2?.SetActive(true);
        ContinueButton?.SetActive(true);
        TapToOpen?.SetActive(false);
        Confitte?.Play();
        Analytics?.DesignEvent("GiftBoxOpened");
    }
}
