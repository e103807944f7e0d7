/*
 * Checks that the advert strip along the window's bottom edge hides nothing the player needs, by
 * running the game headless and comparing screen rectangles in pixels. Y grows downwards, so a
 * control is clear when its bottom is no greater than the strip's top. The layout tests open a
 * screen, advance the game so it can settle, then pass it to one shared check of live buttons;
 * tubes and shop statuses are measured separately. The remaining tests turn to the banner itself:
 * its rectangle, what fills it when no advert comes, and how its text sits beside the Ad tag.
 */
using System.Numerics;
using TubeSort.Game.Ads;
using TubeSort.Game.Flow;
using TubeSort.Game.Screens;
using TubeSort.Harness;
using TubeSort.Platform.Backend;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;
using TubeSort.Services;

namespace TubeSort.Game.Tests.Ads;

/// <summary>The banner strip at the bottom of the window covers no control and no tube, at any window shape.</summary>
public class BannerRoomTests
{
    /// <summary>
    /// Width then height in pixels, from tall (360x800) through square to wide (2560x1080). The
    /// four layout theories run once per pair, so a shape added here extends them all.
    /// </summary>
    public static TheoryData<int, int> Shapes => new() { { 540, 960 }, { 1280, 720 }, { 360, 800 }, { 1000, 1000 }, { 2560, 1080 }, { 720, 1600 }, { 800, 600 } };

    /// <summary>
    /// Worked out from the window size and not from a drawn banner, so the layout tests need no
    /// advert on show.
    /// </summary>
    private static float StripTop(Headless h) => h.World.Screen.Height - BannerRoom.ScreenHeight(h.World.Screen.Width, h.World.Screen.Height);

    private static void NoControlUnderTheBanner(Headless h, string screen)
    {
        float top = StripTop(h);
        // OfType drops the nulls that come from objects without a Button; buttons on hidden
        // screens go out with IsActiveAndEnabled.
        var live = h.World.Objects.Roots.SelectMany(Tree).Select(o => o.GetComponent<Button>()).OfType<Button>().Where(b => b.IsActiveAndEnabled).ToList();
        // Without this, a screen that failed to open would pass, as the loop would have nothing to
        // check.
        Assert.NotEmpty(live);
        foreach (var b in live)
        {
            var r = Clipped(b.GameObject);
            // A button cut by its list's edge is still checked, but only by the part that shows.
            // Buttons wholly above or below the window are passed over too.
            if (r.Width <= 1 || r.Height <= 1 || r.Bottom <= 0 || r.Y >= h.World.Screen.Height) continue; // scrolled out of its list's view
            // Half a pixel is allowed for rounding: with the strip at 900, a bottom of 900.4
            // passes and 900.6 fails.
            Assert.True(r.Bottom <= top + 0.5f, $"{screen}: {b.GameObject.Name} reaches {r.Bottom:0.#} px, the banner starts at {top:0.#}");
        }
    }

    /// <summary>What shows of a control: its rectangle cut by the lists (masks) it scrolls in.</summary>
    private static RectF Clipped(GameObject o)
    {
        var r = o.Rect().ScreenRect;
        // Starts at the parent, so a mask on the object itself doesn't cut it; nested masks each
        // narrow the result further, and disabled ones are ignored.
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<RectMask>() is { Enabled: true } && t.GameObject.GetComponent<RectTransform>() is { } mask)
                r = r.Intersect(mask.ScreenRect);
        return r;
    }

    /// <summary>
    /// Yields the object itself first, then its descendants depth first, without filtering inactive
    /// ones; that is left to the caller.
    /// </summary>
    private static IEnumerable<GameObject> Tree(GameObject o) => new[] { o }.Concat(o.Transform.Children.SelectMany(c => Tree(c.GameObject)));

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_menus_and_the_list_stay_above_the_banner(int width, int height)
    {
        using var h = new GameHarness(width: width, height: height);
        NoControlUnderTheBanner(h, "start");
        SceneWiring.instance!.BackToStart();
        h.Ui.Start_Screen!.SetActive(false);
        SceneWiring.instance.ShowModes();
        h.Frames();
        NoControlUnderTheBanner(h, "modes");
        SceneWiring.instance.OpenChapter(1);
        h.Advance(0.5f);
        NoControlUnderTheBanner(h, "levels");
        // The button check sees only the rows as they are scrolled now. The list's own rectangle
        // must end above the strip as well, or other rows could scroll under it.
        var list = h.World.Find("LevelScrollRect")!.Rect().ScreenRect;
        Assert.True(list.Bottom <= StripTop(h) + 0.5f, $"the level list reaches {list.Bottom:0.#} px, the banner starts at {StripTop(h):0.#}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_board_and_its_bar_stay_above_the_banner(int width, int height)
    {
        foreach (var level in new[] { "1-1", "4-100", "tuto" })
        {
            using var h = new GameHarness(level: level, width: width, height: height);
            h.Frames(2);
            NoControlUnderTheBanner(h, "board " + level);
            float top = StripTop(h);
            foreach (var tube in h.Board!.stackClass)
            {
                // Tubes are placed in world space and have no screen rectangle here, so the
                // stack's position is converted to pixels first.
                var bottom = h.ToScreen(tube.Stack!.Transform.Position);
                Assert.True(bottom.Y <= top, $"{level}: a tube's base is at {bottom.Y:0.#} px, the banner starts at {top:0.#}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_shop_and_the_gift_panel_stay_above_the_banner(int width, int height)
    {
        using var h = new GameHarness(width: width, height: height);
        h.Click("ShopButtonStart");
        h.Advance(0.5f);
        Assert.True(h.Shown("SnowGiftPanel"));
        NoControlUnderTheBanner(h, "gift");
        h.Click("GiftClose");
        // With this preference set, the same button opens the shop instead of the gift panel.
        h.Prefs.SetInt(Keys.SnowGift, 1);
        h.Click("ShopButtonStart");
        h.Advance(1f); // the items have slid in
        Assert.True(h.Shown("Shop_Screen"));
        NoControlUnderTheBanner(h, "shop");
        float top = StripTop(h);
        for (int n = 1; n <= 10; n++)
        {
            // The status is found by position, as the item's second child, so reordering an item's
            // children would make this measure something else.
            var status = Clipped(h.World.Find("Ch" + n)!.Transform.GetChild(1).GameObject);
            if (status.Height <= 1) continue; // scrolled out of the list's view
            Assert.True(status.Bottom <= top + 0.5f, $"shop: the status of item {n} reaches {status.Bottom:0.#} px, the banner starts at {top:0.#}");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_menu_panel_the_undo_offers_the_clear_screen_and_the_mode_offer_stay_above_the_banner(int width, int height)
    {
        // The braces dispose of this game before the second one below is started.
        using (var h = new GameHarness(level: "1-4", width: width, height: height))
        {
            h.Click("MenuButton");
            h.Advance(0.6f);
            Assert.True(h.Shown("ShareButton"));
            NoControlUnderTheBanner(h, "menu");
            SceneWiring.instance!.CloseMenu();
            h.Advance(0.6f);
            foreach (var panel in new[] { h.Ui.UndoPenel!, h.Ui.UndoMore5! })
            {
                // Each panel is switched on directly, with no play leading up to it, and off again
                // before the next so that they are measured one at a time.
                panel.SetActive(true);
                h.Advance(0.5f);
                NoControlUnderTheBanner(h, panel.Name);
                panel.SetActive(false);
            }
            h.SolveBoard();
            h.RunUntil(() => h.Shown("NextButton"), 20, "the clear screen's Next");
            h.Advance(0.5f);
            NoControlUnderTheBanner(h, "clear");
        }
        using var o = new GameHarness(level: "1-2", width: width, height: height);
        o.SolveBoard();
        o.Advance(0.6f);
        Assert.True(o.Shown("SkipModePenel"));
        NoControlUnderTheBanner(o, "offer");
    }

    [Fact]
    public void The_banner_is_drawn_in_that_strip()
    {
        using var h = new GameHarness(width: 1280, height: 720, ads: new AdNetworkOptions { Consent = ConsentDialogState.DoesNotApply });
        h.Advance(6f);
        Assert.True(h.Ads.BannerVisible);
        var r = h.Ads.Overlay.BannerRect;
        Assert.Equal(0f, r.X);
        Assert.Equal(1280f, r.Width);
        Assert.Equal(720f, r.Bottom, 3);
        // The strip's height is set in units of a canvas 1920 high, so at 720 pixels the scale is
        // 0.375 and 100 units would take 37.5 pixels.
        Assert.Equal(BannerRoom.CanvasHeight * 720f / 1920f, r.Height, 3);
    }

    [Fact]
    public void With_no_advert_to_fill_it_the_strip_shows_the_game_s_own_banner_not_an_empty_bar()
    {
        var frames = new FrameRecorder();
        using var h = new GameHarness(width: 540, height: 960, renderer: frames, ads: new AdNetworkOptions { Mode = AdNetworkMode.NoFill, Consent = ConsentDialogState.DoesNotApply });
        h.Advance(6f);
        Assert.True(h.Ads.BannerVisible);
        Assert.False(h.Ads.BannerFilled);
        Assert.True(h.Ads.Overlay.HouseBannerShown);
        var strip = h.Ads.Overlay.BannerRect;
        // Compares top and bottom only; the sides are not looked at.
        bool Inside(RectF r) => r.Y >= strip.Y - 0.5f && r.Bottom <= strip.Bottom + 0.5f;
        var texts = frames.Last.Where(c => c.Kind == DrawKind.Text && c.Dest.Y >= strip.Y - 0.5f).Select(c => c.Text).ToList();
        Assert.Contains(TubeSort.Game.Ads.HouseAdverts.Creatives.HouseBanner!.Headline, texts);
        Assert.DoesNotContain("Ad", texts); // the game's own banner is no advert
        // more than the black background: the house creative in its colour
        Assert.Contains(frames.Last, c => c.Kind == DrawKind.Sprite && Inside(c.Dest) && c.Tint == TubeSort.Game.Ads.HouseAdverts.Creatives.HouseBanner!.Colour);
        h.TapScreen(new System.Numerics.Vector2(strip.X + strip.Width / 2f, strip.Y + strip.Height / 2f));
        Assert.Contains("adnetwork: house banner clicked", h.LogLines);
    }

    [Theory]
    [InlineData(360, 360)]
    [InlineData(700, 400)]
    [InlineData(1900, 360)]
    [InlineData(540, 960)]
    public void The_banner_line_keeps_clear_of_its_Ad_tag(int width, int height)
    {
        var recorder = new FrameRecorder();
        using var h = new GameHarness(width: width, height: height, renderer: recorder, ads: new AdNetworkOptions { Consent = ConsentDialogState.DoesNotApply });
        h.Advance(6f);
        Assert.True(h.Ads.BannerVisible);
        var strip = h.Ads.Overlay.BannerRect;
        // Takes only the position from the draw command and measures the size from the string and
        // its font size.
        RectF Bounds(DrawCommand c) { var size = ApproximateText.Measure(c.Text!, c.FontSize); return new RectF(c.Dest.X, c.Dest.Y, size.X, size.Y); }
        var texts = recorder.Last.Where(c => c.Kind == DrawKind.Text && c.Dest.Y >= strip.Y - 0.5f).ToList();
        // Single fails on a missing tag as well as on a second one.
        var tag = Bounds(Assert.Single(texts, c => c.Text == "Ad"));
        var lines = texts.Where(c => c.Text != "Ad").ToList();
        Assert.NotEmpty(lines);
        foreach (var line in lines)
        {
            var r = Bounds(line);
            var o = r.Intersect(tag);
            // Texts collide only when they overlap by more than half a pixel on both axes: 10 wide
            // by 0.3 high passes.
            Assert.True(o.Width <= 0.5f || o.Height <= 0.5f, $"\"{line.Text}\" {r} runs over the Ad tag {tag} at {width}x{height}");
            Assert.True(r.X >= strip.X && r.Right <= strip.Right + 0.5f, $"\"{line.Text}\" leaves the banner at {width}x{height}");
        }
    }
}
