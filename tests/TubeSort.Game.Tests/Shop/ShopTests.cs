/*
 * Drives the shop in a running headless game and checks what it stores, shows and reports. Three
 * prefs carry the state: "Ch" + n is 1 for an owned character, "AdsCh" + n counts the videos still
 * to watch, and CurrentCh is the selected number. Opening the shop redraws items 1 to 8 from those
 * prefs, while 9 and 10 get their look when the game starts. A selection reaches the balls through
 * the templates, so it shows on the next board and not on the one in play. Tests of stored state
 * run two games, one after the other, on one TempDir.
 */
using TubeSort.Game.Ads;
using TubeSort.Game.Art;
using TubeSort.Game.Board;
using TubeSort.Game.Flow;
using TubeSort.Harness;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.Shop;

public class ShopTests
{
    /// <summary>
    /// The tests rely on this order of ShopArt.Status: 0 locked, 1 unlocked, 2 selected.
    /// </summary>
    private static readonly Sprite Locked = ShopArt.Status[0], Unlocked = ShopArt.Status[1], Selected = ShopArt.Status[2];

    [Fact]
    public void A_fresh_install_starts_with_marbles_selected_and_two_winter_skins_owned()
    {
        using var h = new GameHarness();
        Assert.Equal(1, h.Prefs.GetInt(Keys.FirstTimeShop));
        Assert.Equal(1, h.Prefs.GetInt(Keys.CurrentCh));
        Assert.Equal(1, h.Prefs.GetInt("Ch1"));
        for (int n = 2; n <= 8; n++)
        {
            Assert.Equal(0, h.Prefs.GetInt("Ch" + n));
            // A 0 from GetInt could also mean an absent key; HasKey shows that the set-up wrote
            // it.
            Assert.True(h.Prefs.HasKey("Ch" + n));
            Assert.Equal(1, h.Prefs.GetInt("AdsCh" + n));
        }
        Assert.Equal((1, 1), (h.Prefs.GetInt("Ch9"), h.Prefs.GetInt("Ch10")));
        Assert.Equal(0, h.Prefs.GetInt(Keys.clic_shop_button));
    }

    [Theory]
    [InlineData(1)] // an older install whose shop was set up long ago
    [InlineData(0)] // one whose shop set-up never ran
    public void Skins_9_and_10_are_owned_again_at_every_start(int firstTimeShop)
    {
        using var dir = new TempDir();
        // The inner block disposes the first game before the second opens the same folder, so the
        // second starts from what was stored.
        using (var h = new GameHarness(dir.Path))
        {
            // Character 4 is left owned and selected in both cases. With 1 the next start keeps
            // (1, 4); with 0 the set-up runs again and writes (0, 1).
            h.Prefs.SetInt(Keys.FirstTimeShop, firstTimeShop);
            h.Prefs.SetInt("Ch9", 0);
            h.Prefs.SetInt("Ch10", 0);
            h.Prefs.SetInt("Ch4", 1);
            h.Prefs.SetInt(Keys.CurrentCh, 4);
        }
        using var again = new GameHarness(dir.Path);
        Assert.Equal((1, 1), (again.Prefs.GetInt("Ch9"), again.Prefs.GetInt("Ch10")));
        // the first-run values overwrite the rest only when the set-up had not run
        Assert.Equal(firstTimeShop == 1 ? (1, 4) : (0, 1), (again.Prefs.GetInt("Ch4"), again.Prefs.GetInt(Keys.CurrentCh)));
    }

    [Fact]
    public void Opening_refreshes_items_1_to_8_and_counts_each_opening()
    {
        using var h = new GameHarness();
        // Written after the game has started, so item 3 can show as unlocked only if opening the
        // shop reads the prefs again.
        h.Prefs.SetInt("Ch3", 1);
        h.OpenShopFromStart();
        Assert.Equal(Selected, h.StatusSprite(1));
        Assert.Equal(Unlocked, h.StatusSprite(3));
        Assert.False(h.LockShown(3));
        // AdsCh3 is still 1 at this point, so the badge follows ownership and not the count of
        // videos left.
        Assert.False(h.BadgeShown(3));
        Assert.Equal(Locked, h.StatusSprite(2));
        Assert.True(h.LockShown(2) && h.BadgeShown(2));
        // 9 and 10 as the scene made them: unlocked, no lock, no badge
        Assert.Equal(Unlocked, h.StatusSprite(9));
        Assert.False(h.LockShown(10) || h.BadgeShown(10));

        h.Click("ShopBack");
        Assert.False(h.Shown("Shop_Screen"));
        h.Click("ShopButtonStart");
        h.WaitForShop();
        Assert.Equal(2, h.Prefs.GetInt(Keys.clic_shop_button));
        // Each event carries the running total, not a plain 1, so two openings give 1 and then 2.
        Assert.Equal(new double?[] { 1, 2 }, h.AnalyticsEvents().Where(e => e.Name == "clic_shop_button").Select(e => e.Value).ToArray());
    }

    [Fact]
    public void Tapping_the_selected_character_does_nothing()
    {
        using var h = new GameHarness();
        // An advert is ready on purpose: the empty RewardedShown below then means that none was
        // asked for, not that none was available.
        var fake = h.UseFakeAds(ready: true);
        h.OpenShopFromStart();
        // Counted after the opening, which logs an event of its own.
        int events = h.AllEvents().Count;
        h.Click("Ch1");
        Assert.Equal(1, h.Prefs.GetInt(Keys.CurrentCh));
        Assert.Equal(Selected, h.StatusSprite(1));
        Assert.Equal(events, h.AllEvents().Count);
        Assert.Empty(fake.RewardedShown);
        Assert.Empty(h.AlertsShown());
    }

    [Fact]
    public void Tapping_an_unlocked_character_selects_it_without_an_advert()
    {
        using var h = new GameHarness();
        var fake = h.UseFakeAds(ready: true);
        h.Prefs.SetInt("Ch3", 1);
        h.Prefs.SetInt(Keys.CurrentCh, 3);
        h.OpenShopFromStart();
        Assert.Equal(Selected, h.StatusSprite(3));
        // Taken before the tap, to show that a selection leaves the templates as they are.
        var templates = h.TemplateSprites();

        h.Click("Ch9");
        Assert.Equal(9, h.Prefs.GetInt(Keys.CurrentCh));
        Assert.Equal(1, h.Prefs.GetInt("Ch9"));
        Assert.Equal(Selected, h.StatusSprite(9));
        // Selecting 9 also has to redraw the item that was selected before it.
        Assert.Equal(Unlocked, h.StatusSprite(3));
        Assert.Empty(fake.RewardedShown);
        Assert.Empty(h.AlertsShown());
        Assert.Equal(0, h.Prefs.GetInt(Keys.Shop_Rewarded_Shown));
        Assert.Equal(templates, h.TemplateSprites()); // the balls change at the next board
    }

    /// <summary>
    /// The test body compares these texts to choose its set-up, so a text changed here must change
    /// there too. A reworded "nothing loaded", for example, would run without the fake network and
    /// no longer test that case.
    /// </summary>
    public static TheoryData<string> NotReady => new()
    {
        "no ad network",          // the world has no ad network service at all
        "nothing loaded",         // the network has no rewarded advert loaded
        "no advert manager",      // ready, but no advert manager in the scene
    };

    [Theory]
    [MemberData(nameof(NotReady))]
    public void A_locked_character_without_a_ready_advert_shows_the_alert_and_counts_nothing(string why)
    {
        using var h = new GameHarness(adNetwork: why != "no ad network");
        FakeAdMediation? fake = null;
        if (why == "nothing loaded") fake = h.UseFakeAds(ready: false);
        if (why == "no advert manager")
        {
            // UseFakeAds makes sure both managers exist, then AdsManager alone is removed.
            // RewardAdManager must stay, since its pending reward is read below.
            fake = h.UseFakeAds(ready: true);
            h.World.Destroy(AdsManager.instance!.GameObject);
            // The frame lets the destruction take effect before the static instance is checked.
            h.Frames();
            Assert.Null(AdsManager.instance);
        }
        Assert.Equal(why == "no ad network", h.World.GetService<IAdMediation>() == null);
        h.OpenShopFromStart();
        // Kept from before the tap, so the later comparison shows that a failed attempt leaves the
        // pending reward unchanged.
        var pending = RewardAdManager.instance!.rewardAd;

        h.Click("Ch5");
        Assert.Equal(("Slow/No Internet", "Please Check your Internet and try again later."), Assert.Single(h.AlertsShown()));
        // The tapped number is stored even when no video starts, so ClickedChShop alone does not
        // mean that a reward is on its way.
        Assert.Equal(5, h.Prefs.GetInt(Keys.ClickedChShop));
        Assert.Equal(0, h.Prefs.GetInt(Keys.Shop_Rewarded_Shown));
        Assert.DoesNotContain(h.AnalyticsEvents(), e => e.Name == "Shop_Rewarded_Shown");
        Assert.Equal(1, h.Prefs.GetInt(Keys.CurrentCh));
        Assert.Equal(1, h.Prefs.GetInt("AdsCh5"));
        Assert.Equal(pending, RewardAdManager.instance.rewardAd);
        // In the "no ad network" case there is no fake to ask, and the empty list stands in for
        // its record.
        Assert.Empty(fake?.RewardedShown ?? new List<string>()); // no video was asked for
        h.DismissAlert();
        Assert.True(h.Shown("Shop_Screen"));
    }

    [Fact]
    public void A_locked_character_with_a_ready_advert_starts_it_and_the_reward_unlocks_and_selects_it()
    {
        using var h = new GameHarness();
        var fake = h.UseFakeAds(ready: true);
        h.OpenShopFromStart();

        // The fake records the request but grants no reward, so the test makes the reward call
        // itself further down.
        h.Click("Ch5");
        Assert.Empty(h.AlertsShown());
        Assert.Equal(new[] { AdsManager.instance!.RewardedAdUnitId }, fake.RewardedShown);
        Assert.Equal(RewardAdManager.RewardAd.ChUnlock, RewardAdManager.instance!.rewardAd);
        Assert.Equal(5, h.Prefs.GetInt(Keys.ClickedChShop));
        Assert.Equal(1, h.Prefs.GetInt(Keys.Shop_Rewarded_Shown));
        Assert.Equal(1.0, h.AnalyticsEvents().Single(e => e.Name == "Shop_Rewarded_Shown").Value);
        Assert.Equal(0, h.Prefs.GetInt("Ch5")); // nothing until the reward

        // the reward dispatch, as the advert manager performs it
        h.Shop().AdsCounterForChUnlock(h.Prefs.GetInt(Keys.ClickedChShop));
        // One video was needed, so a single call takes the counter from 1 to 0 and that unlocks
        // the character.
        Assert.Equal(0, h.Prefs.GetInt("AdsCh5"));
        Assert.Equal(1, h.Prefs.GetInt("Ch5"));
        Assert.Equal(5, h.Prefs.GetInt(Keys.CurrentCh));
        var ev = Assert.Single(h.AppEvents(), e => e.Name == "Character_Unlock");
        Assert.Null(ev.Value);
        Assert.Equal(new Dictionary<string, string> { ["Ch_Unlock"] = "Character_Number_5" }, ev.Params);
        Assert.Contains("5", h.LogLines.Select(l => l.Split(' ').Last()));
        Assert.Equal(Selected, h.StatusSprite(5));
        Assert.Equal(Unlocked, h.StatusSprite(1));
        Assert.False(h.LockShown(5));
        Assert.False(h.BadgeShown(5)); // owned: no "1 ad" beside the tick
        // Still one entry: the unlock redraws the items without counting as another opening.
        Assert.Equal(new double?[] { 1 }, h.AnalyticsEvents().Where(e => e.Name == "clic_shop_button").Select(e => e.Value).ToArray());

        h.Click("ShopBack");
        h.Click("ShopButtonStart");
        h.WaitForShop();
        // Reopening redraws item 5 from the prefs, so this checks the stored state and not just
        // the images changed by the reward.
        Assert.False(h.BadgeShown(5));
        Assert.Equal(Selected, h.StatusSprite(5));

        // tapping it now selects nothing new and starts no advert
        h.Click("Ch5");
        Assert.Single(fake.RewardedShown);
    }

    [Fact]
    public void A_second_reward_for_an_unlocked_character_unlocks_nothing_twice()
    {
        using var h = new GameHarness();
        h.UseFakeAds(ready: true);
        h.OpenShopFromStart();
        h.Click("Ch6");
        h.Shop().AdsCounterForChUnlock(6);
        h.Shop().AdsCounterForChUnlock(6);
        // The counter does not stop at zero: two calls take it from 1 to 0 to -1. The unlock event
        // belongs to the first call, so a late or repeated reward does not report it again.
        Assert.Equal(-1, h.Prefs.GetInt("AdsCh6"));
        Assert.Single(h.AppEvents(), e => e.Name == "Character_Unlock");
        // an unlocked character is never offered an advert again
        h.Click("Ch1");
        h.Click("Ch6");
        Assert.Equal(6, h.Prefs.GetInt(Keys.CurrentCh));
    }

    /// <summary>
    /// 0 and 11 are the nearest values outside the range, and -3 stands for the negative ones.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(-3)]
    public void UpdateSprite_outside_1_to_10_changes_nothing(int index)
    {
        using var h = new GameHarness();
        var before = h.TemplateSprites();
        h.Shop().UpdateSprite(index);
        Assert.Equal(before, h.TemplateSprites());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(10)]
    public void UpdateSprite_dresses_every_ball_template_in_the_character(int character)
    {
        using var h = new GameHarness();
        h.Shop().UpdateSprite(character);
        // Both arrays run by colour number, so this also catches a right sprite on the wrong
        // colour.
        Assert.Equal(CharacterArt.Set(character), h.TemplateSprites());
    }

    [Fact]
    public void The_shop_items_are_found_by_name_while_a_board_is_live()
    {
        using var h = new GameHarness();
        // The test does not go through OpenShopFromStart, so it has to mark the gift as opened
        // itself for the shop button to lead to the shop.
        h.Prefs.SetInt(Keys.SnowGift, 1);
        h.OpenLevel(1, 1);
        Assert.NotNull(h.Board);
        // the balls are copies of the templates "Ch1".."Ch14": named apart from them, tagged as before
        var balls = h.Board!.stackClass.SelectMany(t => t.Tube).ToList();
        Assert.All(balls, b => Assert.EndsWith("(Clone)", b.Name));
        // Cutting the seven characters of "(Clone)" turns "Ch3(Clone)" into "Ch3", which must
        // match the number of the ball's colour tag. The suffix is what keeps a lookup of "Ch3"
        // from returning a ball instead of the shop item.
        Assert.All(balls, b => Assert.Equal(b.Name[..^"(Clone)".Length], "Ch" + BallColours.All.First(c => c.Tag == b.Tag).Number));
        Assert.Null(h.World.Find("Ch1")); // the shop is not shown

        h.SolveBoard();
        h.RunUntil(() => h.Shown("ShopButton"), 10, "the clear screen's shop button");
        Assert.NotNull(h.Board); // still on the board behind the clear screen
        // Owning character 2 lets the tap below select it without an advert.
        h.Prefs.SetInt("Ch2", 1);
        h.Click("ShopButton");
        Assert.True(h.Shown("Shop_Screen"));
        h.WaitForShop();
        // The Button tells a shop item from anything else that might carry the same name.
        for (int n = 1; n <= 10; n++) Assert.NotNull(h.Item(n).GetComponent<Button>());
        Assert.Equal(Unlocked, h.StatusSprite(2));
        h.Click("Ch2");
        Assert.Equal(2, h.Prefs.GetInt(Keys.CurrentCh));
        Assert.All(h.BallSprites(), b => Assert.Same(CharacterArt.Set(1)[b.Colour - 1], b.Sprite)); // this board keeps its look
    }

    [Fact]
    public void The_next_board_after_a_selection_shows_the_new_character()
    {
        using var h = new GameHarness();
        h.Prefs.SetInt(Keys.SnowGift, 1);
        h.OpenLevel(1, 1);
        // Colour numbers start at 1 and the sprite array at 0, hence the - 1. This is the look
        // before the selection, for comparison with the next board.
        Assert.All(h.BallSprites(), b => Assert.Same(CharacterArt.Set(1)[b.Colour - 1], b.Sprite));
        h.SolveBoard();
        h.RunUntil(() => h.Shown("ShopButton"), 10);
        h.Click("ShopButton");
        h.WaitForShop();
        // Character 10 is owned from the first start, so the tap selects it at once.
        h.Click("Ch10");
        h.Click("ShopBack");
        // Closing the shop returns to the clear screen it was opened from, where the Next button
        // is.
        Assert.True(h.Shown("levelClear_Screen"));
        h.Click("NextButton");
        h.Frames(); // the new board starts
        Assert.Equal("Level 1-2", h.Board!.GameObject.Name);
        var sprites = h.BallSprites().ToList();
        // Assert.All passes on an empty list, so a board without balls has to be ruled out first.
        Assert.NotEmpty(sprites);
        Assert.All(sprites, b => Assert.Same(CharacterArt.Set(10)[b.Colour - 1], b.Sprite));
    }

    [Fact]
    public void A_skin_for_the_run_shows_on_the_board_and_stores_nothing()
    {
        using var dir = new TempDir();
        using (var h = new GameHarness(dir.Path, level: "4-100", skin: 7))
        {
            Assert.All(h.BallSprites(), b => Assert.Same(CharacterArt.Set(7)[b.Colour - 1], b.Sprite));
            // The skin given for the run dresses the balls but leaves the stored selection at 1,
            // which is what the second game then shows.
            Assert.Equal(1, h.Prefs.GetInt(Keys.CurrentCh));
        }
        using var again = new GameHarness(dir.Path, level: "4-100");
        Assert.All(again.BallSprites(), b => Assert.Same(CharacterArt.Set(1)[b.Colour - 1], b.Sprite));
    }

    [Fact]
    public void Items_9_and_10_start_in_the_stored_state_since_opening_leaves_them_alone()
    {
        using var dir = new TempDir();
        using (var h = new GameHarness(dir.Path))
        {
            h.OpenShopFromStart();
            h.Click("Ch9");
            Assert.Equal(Selected, h.StatusSprite(9));
            Assert.Equal(Unlocked, h.StatusSprite(1));
        }
        using var again = new GameHarness(dir.Path);
        again.OpenShopFromStart();
        // Opening does not redraw item 9, so its selected look must have been set from CurrentCh
        // when this second game started.
        Assert.Equal(Selected, again.StatusSprite(9));
        Assert.Equal(Unlocked, again.StatusSprite(10));
        Assert.Equal(Unlocked, again.StatusSprite(1));
        again.Click("Ch10");
        // Moving the selection between two items that opening skips must still redraw both.
        Assert.Equal((Unlocked, Selected), (again.StatusSprite(9), again.StatusSprite(10)));
    }
}
