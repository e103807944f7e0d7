/*
 * Gives the shop tests their shared steps as extensions on GameHarness: putting in a fake ad
 * network, opening the shop, and reading how its items and the balls look. The item readers go
 * through Item, which finds "Ch" plus the number by name, so the shop must be on screen first.
 * They then reach the lock, status image and badge by child position, so a change to the order of
 * an item's children breaks them.
 */
using TubeSort.Game.Ads;
using TubeSort.Game.Board;
using TubeSort.Game.Flow;
using TubeSort.Game.Shop;
using TubeSort.Harness;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.Shop;

internal static class ShopDriver
{
    public static ShopManager Shop(this GameHarness h) => ShopManager.instance ?? throw new InvalidOperationException("no ShopManager");
    public static SnowEdition Snow(this GameHarness h) => h.Game.GameObject.GetComponent<SnowEdition>() ?? throw new InvalidOperationException("no SnowEdition");

    /// <summary>The fake network, plus advert managers when the scene has none yet.</summary>
    public static FakeAdMediation UseFakeAds(this GameHarness h, bool ready, bool withAdsManager = true)
    {
        var fake = new FakeAdMediation { RewardedReady = ready };
        h.World.AddService<IAdMediation>(fake);
        // A manager already in the scene is kept, so the world does not end up with two.
        if (withAdsManager && h.World.Instances.Get<AdsManager>() == null)
            h.World.CreateObject("TestAds").AddComponent<AdsManager>();
        if (h.World.Instances.Get<RewardAdManager>() == null)
            h.World.CreateObject("TestRewards").AddComponent<RewardAdManager>();
        // The components just added need a frame to start before a test relies on them.
        h.Frames();
        return fake;
    }

    /// <summary>From the start screen with the gift already opened: the shop button opens the shop.</summary>
    public static void OpenShopFromStart(this GameHarness h)
    {
        h.Prefs.SetInt(Keys.SnowGift, 1);
        h.Click("ShopButtonStart");
        Assert.True(h.Shown("Shop_Screen"));
        h.WaitForShop();
    }

    /// <summary>Lets the items slide in, as a player would before tapping one.</summary>
    public static void WaitForShop(this GameHarness h) => h.Advance(0.7f);

    public static GameObject Item(this GameHarness h, int n) => h.World.Find("Ch" + n) ?? throw new InvalidOperationException($"no shop item Ch{n} on screen");
    public static Sprite? StatusSprite(this GameHarness h, int n) => h.Item(n).Transform.GetChild(1).GameObject.GetComponent<Image>()!.Sprite;
    public static bool LockShown(this GameHarness h, int n) => h.Item(n).Transform.GetChild(0).GameObject.ActiveSelf;
    /// <summary>
    /// The badge is the first child of the status image, not of the item, hence the two steps down.
    /// </summary>
    public static bool BadgeShown(this GameHarness h, int n) => h.Item(n).Transform.GetChild(1).GetChild(0).GameObject.ActiveSelf;

    /// <summary>
    /// Index k - 1 holds the sprite of template "Ch" + k, the same order as CharacterArt.Set, so
    /// the two arrays can be compared directly.
    /// </summary>
    public static Sprite?[] TemplateSprites(this GameHarness h) =>
        Enumerable.Range(1, BallColours.All.Count).Select(k => h.World.Templates.LoadPrototype("Characters/Ch" + k)!.GetComponent<SpriteRenderer>()!.Sprite).ToArray();

    /// <summary>The sprites of the balls of the board in play, by colour number.</summary>
    public static IEnumerable<(int Colour, Sprite? Sprite)> BallSprites(this GameHarness h) =>
        h.Board!.stackClass.SelectMany(t => t.Tube).Select(b =>
            (BallColours.All.First(c => c.Tag == b.Tag).Number, b.GetComponent<SpriteRenderer>()!.Sprite));
}
