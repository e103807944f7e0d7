/*
 * Installs the game with each preview value of GameLaunch.Show, runs it for two seconds, then
 * checks that the expected object is in the scene and that "gift-open" alone stores the gift as
 * opened.
 */
using TubeSort.Game.Flow;
using TubeSort.Game.Launch;
using TubeSort.Harness;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.Tests.Shop;

public class ShopPreviewTests
{
    [Theory]
    [InlineData("shop", "Shop_Screen", false)]
    [InlineData("gift", "SnowGiftPanel", false)]
    [InlineData("gift-open", "GiftContinue", true)]
    public void The_preview_flags_open_the_shop_and_the_gift(string show, string shown, bool opensGift)
    {
        using var h = new Headless();
        TubeSortGame.Install(h.World, new GameLaunch { Show = show });
        h.Advance(2f);
        Assert.NotNull(h.World.Find(shown));
        Assert.Equal(opensGift ? 1 : 0, h.Prefs.GetInt(Keys.SnowGift));
    }
}
