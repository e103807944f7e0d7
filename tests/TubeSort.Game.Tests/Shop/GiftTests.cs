/*
 * Covers the one-time gift that stands between a fresh install and the shop. Until the box has
 * been tapped, the shop button opens the gift panel; the tap stores the SnowGift mark, and from
 * then on the button opens the shop. The tests drive this through clicks, the clock and saved
 * preferences, and sample the box frame by frame to check its shaking, swelling and opening.
 * Restarting on the same folder shows that the mark lasts.
 */
using System.Numerics;
using TubeSort.Game.Art;
using TubeSort.Game.Flow;
using TubeSort.Harness;
using TubeSort.Platform.Animation;
using TubeSort.Platform.Input;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.Shop;

public class GiftTests
{
    /// <summary>
    /// Found through the panel's transform, so the box can still be read after it has been hidden.
    /// </summary>
    private static Transform Box(GameHarness h) => h.Ui.SnowGiftPanel!.Transform.Find("GiftBox")!;

    [Fact]
    public void The_first_shop_tap_of_a_fresh_install_shows_the_gift_and_counts_nothing()
    {
        using var h = new GameHarness();
        Assert.True(h.Shown("StartScreen_Shop"));
        h.Click("ShopButtonStart");
        Assert.True(h.Shown("SnowGiftPanel"));
        Assert.False(h.Shown("Shop_Screen"));
        Assert.True(h.Shown("TapToOpen"));
        Assert.False(h.Shown("Gift1") || h.Shown("Gift2") || h.Shown("GiftContinue"));
        // The shop counter stays at 0, since this tap led to the gift and not to the shop.
        Assert.Equal(0, h.Prefs.GetInt(Keys.clic_shop_button));
        Assert.DoesNotContain(h.AnalyticsEvents(), e => e.Name == "clic_shop_button");
        // closing it leaves the gift for later
        h.Click("GiftClose");
        Assert.False(h.Shown("SnowGiftPanel"));
        h.Click("ShopButtonStart");
        Assert.True(h.Shown("SnowGiftPanel"));
        // Closing without tapping the box leaves the mark at 0, which is why the second shop tap
        // brought the gift back.
        Assert.Equal(0, h.Prefs.GetInt(Keys.SnowGift));
    }

    [Fact]
    public void Tapping_the_box_marks_the_gift_at_once_and_the_next_shop_tap_opens_the_shop_mid_animation()
    {
        using var h = new GameHarness();
        h.Click("ShopButtonStart");
        h.Click("GiftBox");
        // The mark is set by the tap itself, not at the end of the animation, so leaving halfway
        // cannot bring the gift back.
        Assert.Equal(1, h.Prefs.GetInt(Keys.SnowGift));
        Assert.False(h.Shown("StartScreen_Shop"));
        Assert.False(h.Ui.ShopButton!.Transform.Find("LevelClear_Shop")!.GameObject.ActiveSelf);
        Assert.True(Box(h).GameObject.ActiveSelf); // still shaking

        // A tenth of a second is well inside the half second of shaking, so the panel is closed in
        // mid-animation.
        h.Advance(0.1f);
        h.Click("GiftClose");
        var enter = h.Ui.Shop_Screen!.Transform.Find("Ch4")!.GameObject.GetComponent<TweenAnimation>()!;
        h.Click("ShopButtonStart");
        Assert.True(h.Shown("Shop_Screen"));
        Assert.Equal(1, h.Prefs.GetInt(Keys.clic_shop_button));
        Assert.Equal(ShopArt.Status[2], h.StatusSprite(1));
        Assert.True(enter.IsPlaying);
        // Remembers the play count, because the tween is playing both before and after and only a
        // higher count proves a restart.
        int plays = enter.Plays;

        // and again while the shop's own entrance is still playing: it starts over
        h.Click("ShopBack");
        h.Click("ShopButtonStart");
        Assert.True(enter.Plays > plays);
        Assert.True(enter.IsPlaying);
        Assert.Equal(2, h.Prefs.GetInt(Keys.clic_shop_button));
        // Long enough for the rest of the box animation, which must still report its event
        // although the panel was closed.
        h.Advance(1f);
        Assert.Contains("GiftBoxOpened", h.DesignEventNames());
    }

    [Fact]
    public void The_box_shakes_then_swells_short_of_twenty_and_bursts_open_in_order()
    {
        using var h = new GameHarness();
        h.Click("ShopButtonStart");
        var box = Box(h);
        // A twin of the world's random source with the same seed. It predicts the first shake step
        // as long as the values are drawn in the same order and nothing else draws between the
        // reseeding and the call.
        var random = new RandomSource(4242);
        h.World.Random.Reseed(4242);
        var samples = new List<(double T, float Rot, Vector3 Scale, bool Shown)>();
        var snow = h.Snow();
        double t0 = h.Now;
        snow.PlayGiftAnimation();
        // the first shake step ran at once, drawing r, then a, b, c from the world's random source
        float r = random.Range(-10f, 10f), a = random.Range(0.9f, 1.3f), b = random.Range(0.9f, 1.3f), c = random.Range(0.9f, 1.3f);
        Assert.Equal(r, box.RotationZ, 4);
        Assert.Equal(new Vector3(a, b, c), box.LocalScale);
        Assert.Equal(1, h.Prefs.GetInt(Keys.SnowGift));

        // Taken before the burst, so that the later check counts only the sound the box adds.
        int confettiSounds = h.SoundCount("Confetti");
        var burst = h.Ui.SnowGiftPanel!.Transform.Find("GiftConfetti")!.GameObject.GetComponent<UiConfetti>()!;
        // Goes one frame at a time for a full second, to catch every drawn state from the first
        // shake to after the burst.
        while (h.Now - t0 < 1.0)
        {
            h.Frames();
            samples.Add((h.Now - t0, box.RotationZ, box.LocalScale, box.GameObject.ActiveSelf));
        }
        // The small margin keeps a sample at the 0.5 s boundary, where swelling may have begun,
        // out of the shaking checks.
        var shake = samples.Where(s => s.T < 0.5 - 1e-6).ToList();
        Assert.All(shake, s => Assert.InRange(s.Rot, -10f, 10f));
        Assert.All(shake, s => Assert.True(s.Scale.X is >= 0.9f and <= 1.3f && s.Scale.Y is >= 0.9f and <= 1.3f && s.Scale.Z is >= 0.9f and <= 1.3f, s.Scale.ToString()));
        // With a wait of 0.02 s there is room for up to 25 steps in half a second, so ten
        // different scales is a loose lower limit.
        Assert.True(shake.Select(s => s.Scale).Distinct().Count() >= 10, "the box keeps shaking for half a second");

        var shown = samples.Where(s => s.Shown).ToList();
        // The box must be hidden before a frame shows it at the full scale of 20.
        Assert.All(shown, s => Assert.True(s.Scale.X < 20f && s.Scale.Y < 20f && s.Scale.Z < 20f));
        Assert.True(shown.Max(s => s.Scale.X) > 10f, "the box swells");
        double hiddenAt = samples.First(s => !s.Shown).T;
        Assert.InRange(hiddenAt, 0.7, 0.78); // 0.5 s of shaking (to the next 0.02 s wait), then 0.2 s of swelling
        // Once hidden, it must not flash up again in a later frame.
        Assert.All(samples.Where(s => s.T >= hiddenAt), s => Assert.False(s.Shown));

        Assert.True(h.Shown("Gift1") && h.Shown("Gift2") && h.Shown("GiftContinue"));
        Assert.False(h.Shown("TapToOpen"));
        Assert.Equal(1, burst.PlayCount);
        Assert.Equal(confettiSounds + 1, h.SoundCount("Confetti"));
        Assert.Single(h.DesignEventNames(), n => n == "GiftBoxOpened");

        // continue: the panel closes and the shop opens
        h.Click("GiftContinue");
        Assert.False(h.Shown("SnowGiftPanel"));
        Assert.True(h.Shown("Shop_Screen"));
        Assert.Equal(1, h.Prefs.GetInt(Keys.clic_shop_button));
    }

    [Fact]
    public void A_second_tap_on_the_box_does_not_start_a_second_animation()
    {
        using var h = new GameHarness();
        h.Click("ShopButtonStart");
        h.Click("GiftBox");
        // The press must be turned down, which this call reports as false.
        Assert.False(h.ClickButton("GiftBox"));
        // Runs past the roughly 0.7 s of the animation, so a second one would have had time to
        // send its event.
        h.Advance(1.2f);
        Assert.Single(h.DesignEventNames(), n => n == "GiftBoxOpened");
    }

    [Fact]
    public void After_a_restart_both_gift_markers_are_hidden_from_the_start()
    {
        using var dir = new TempDir();
        // The inner block ends the first run before the second harness opens the same folder. It
        // ends right after the tap, so the mark must already be saved by then.
        using (var h = new GameHarness(dir.Path))
        {
            Assert.True(h.Shown("StartScreen_Shop"));
            h.Click("ShopButtonStart");
            h.Click("GiftBox");
        }
        using var again = new GameHarness(dir.Path);
        // Searches all objects, as a hidden one has to be found before its state can be read.
        Assert.False(again.World.Objects.All().Single(o => o.Name == "StartScreen_Shop").ActiveSelf);
        Assert.False(again.World.Objects.All().Single(o => o.Name == "LevelClear_Shop").ActiveSelf);
        again.Click("ShopButtonStart");
        Assert.True(again.Shown("Shop_Screen"));
        Assert.False(again.Shown("SnowGiftPanel"));
    }

    [Fact]
    public void Esc_closes_the_gift_panel_then_the_shop_and_leaves_the_screen_below()
    {
        using var h = new GameHarness();
        h.Click("ShopButtonStart");
        h.Pointer.PressKey(Key.Escape); h.Frames();
        Assert.False(h.Shown("SnowGiftPanel"));
        Assert.True(h.Shown("Start_Screen"));
        // Sets the mark directly, so that the next shop tap opens the shop without playing the
        // gift.
        h.Prefs.SetInt(Keys.SnowGift, 1);
        h.Click("ShopButtonStart");
        h.Pointer.PressKey(Key.Escape); h.Frames();
        Assert.False(h.Shown("Shop_Screen"));
        Assert.True(h.Shown("Start_Screen"));
    }
}
