/*
 * Brings the game into states where two panels, labels or notices could share the screen, then
 * checks which of them show and where they lie. Presence is read with Shown, or with Visible where
 * a panel may be active yet faded out. Positions come from screen rectangles, from LayoutCheck, or
 * from the draw calls that a FrameRecorder keeps. Animated panels are given time to settle before
 * they are measured.
 */
using TubeSort.Game.Flow;
using TubeSort.Game.ScreenFit;
using TubeSort.Game.Screens;
using TubeSort.Harness;
using TubeSort.Platform.Input;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.Screens;

/// <summary>One panel at a time, nothing on top of another, and nothing behind a card that should not show.</summary>
public class PanelStackTests
{
    /// <summary>Shown and not faded out by its groups.</summary>
    private static bool Visible(GameObject? o)
    {
        // A missing object counts as not visible, so callers can pass the result of a lookup
        // without testing it first.
        if (o == null || !o.ActiveInHierarchy) return false;
        // A group fades everything below it, so the walk goes from the object up to the root. Each
        // group is judged alone and the alphas are not multiplied: two nested groups at 0.2 still
        // count as visible.
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true, Alpha: < 0.05f }) return false;
        return true;
    }

    private static GameObject? Named(GameHarness h, string name) => ScreenFocus.Under(h.World.Find("Canvas"), name);

    [Fact]
    public void Out_of_undos_with_no_video_the_panels_show_one_at_a_time()
    {
        using var h = new GameHarness(level: "1-1");
        h.Frames(3);
        // With a single undo left, the first click on UndoButton uses it up and the second meets
        // the empty count.
        h.Prefs.SetInt(Keys.UndoAvailable, 1);
        var b = h.Board!;
        // One tube with a ball and one empty tube make a move that is allowed, which gives the
        // undo something to take back.
        int from = Array.FindIndex(b.stackClass, t => t.Tube.Count > 0), to = Array.FindIndex(b.stackClass, t => t.Tube.Count == 0);
        h.TapTube(from); h.SettleBoard(); h.TapTube(to); h.SettleBoard();
        h.Click("UndoButton"); // the last undo
        h.SettleBoard();
        Assert.True(h.Shown("UndoMore5"));
        h.Click("UndoButton"); // none left: "No undos left"
        Assert.True(h.Shown("UndoPenel"));
        Assert.False(h.Shown("UndoMore5"), "\"That was your last undo\" still shows behind \"No undos left\"");
        h.Click("UndoWatch"); // no video to show: the alert, over the one panel it answers
        Assert.Equal("Slow/No Internet", h.CurrentDialog()?.Title);
        // Keeps the names of the panels that are up, so the comparison fails both when a second
        // one shows and when UndoPenel has gone. The alert is a dialog and is checked apart from
        // them.
        var panels = new[] { "UndoMore5", "UndoPenel", "SkipModePenel", "levelClear_Screen", "InGame_Menu", "NoWayOut" }.Where(h.Shown).ToList();
        Assert.Equal(new[] { "UndoPenel" }, panels);
        h.DismissAlert();
        h.Click("UndoClose");
        Assert.False(h.Shown("UndoPenel"));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(700, 400)]
    [InlineData(1280, 720)]
    [InlineData(360, 360)]
    public void The_menus_round_controls_each_have_a_label_and_nothing_covers_them(int w, int hgt)
    {
        using var h = new GameHarness(level: "1-1", width: w, height: hgt);
        h.Click("MenuButton");
        h.Advance(0.5f);
        foreach (var (button, label, text) in new[] { ("MusicButton", "MusicLabel", "Music"), ("SoundButton", "SoundLabel", "Sound"), ("ShareButton", "ShareLabel", "Share"), ("ReviewButton", "ReviewLabel", "Rate us") })
        {
            var b = h.World.Find(button)!.Rect().ScreenRect;
            var l = h.World.Find(label);
            Assert.True(Visible(l), $"{button} has no label at {w}x{hgt}");
            Assert.Equal(text, l!.GetComponent<Text>()!.Value);
            var lr = l.Rect().ScreenRect;
            // The label's top may lie from 1 px above the button's bottom to less than one button
            // height below it. For a button 60 px high that ends at 200, that is from 199 to just
            // under 260.
            Assert.True(lr.Y >= b.Bottom - 1f && lr.Y - b.Bottom < b.Height, $"{label} {lr} is not just under {button} {b} at {w}x{hgt}");
            Assert.Null(h.WhyNotClickable(button)); // nothing lies on it
        }
        // Other kinds of fault are left out here, as this test is about controls and texts that
        // collide.
        var overlaps = LayoutCheck.Faults(h, TubeSort.Game.ScreenFit.TextFloor.Pixels).Where(f => f.Contains("overlap") || f.Contains("runs into")).ToList();
        Assert.True(overlaps.Count == 0, string.Join("\n", overlaps));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(360, 360)]
    public void The_share_notice_stands_above_the_banner(int w, int hgt)
    {
        var recorder = new FrameRecorder();
        using var h = new GameHarness(level: "1-1", width: w, height: hgt, renderer: recorder);
        h.Click("MenuButton");
        h.Advance(0.5f);
        h.Click("ShareButton");
        h.Advance(0.5f);
        Assert.NotNull(Notices.For(h.World).Current);
        float bannerTop = hgt - BannerRoom.ScreenHeight(w, hgt);
        // the notice's dark box (its own colour), drawn over everything but the dialogs
        var box = recorder.Last.Last(c => c.Kind == DrawKind.Sprite && MathF.Abs(c.Tint.R - 0.09f) < 0.01f && MathF.Abs(c.Tint.G - 0.1f) < 0.01f && MathF.Abs(c.Tint.B - 0.17f) < 0.01f);
        // The box is recognised by its tint, within 0.01 on each channel, and the last match is
        // the one drawn on top. A change to the notice's colour has to be made in that search too,
        // which throws when nothing matches.
        Assert.True(box.Dest.Bottom <= bannerTop + 0.5f, $"the notice reaches {box.Dest.Bottom:0} px at {w}x{hgt}, the banner starts at {bannerTop:0}");
    }

    [Fact]
    public void At_700x400_the_result_line_is_readable_and_clear_of_Next()
    {
        using var h = new GameHarness(level: "1-4", width: 700, height: 400);
        h.SolveBoard();
        h.RunUntil(() => h.Shown("NextButton") && h.Shown("ResultLine"), 20, "the result line and Next");
        h.Frames(2);
        var line = h.World.Find("ResultLine")!.GetComponent<Text>()!;
        Assert.StartsWith("Solved in", line.Value);
        var r = line.RectTransform.ScreenRect;
        // Measures the size after the text has been fitted to its box, since that can be smaller
        // than the font size asked for.
        float px = line.FittedPixelSize(r.Width, r.Height, line.PixelFontSize(line.RectTransform.Canvas!.ScaleFactor));
        Assert.True(px >= TubeSort.Game.ScreenFit.TextFloor.Pixels, $"the result line is drawn at {px} px");
        var faults = LayoutCheck.Faults(h, TubeSort.Game.ScreenFit.TextFloor.Pixels).Where(f => f.Contains("Solved in") || f.Contains("NextButton")).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // Screen y grows downward, so an overlap would make this gap negative.
        float gap = h.World.Find("NextButton")!.Rect().ScreenRect.Y - r.Bottom;
        Assert.True(gap >= 4f, $"the result line ends {gap:0.#} px above Next");
    }

    [Fact]
    public void The_tutorials_clear_card_shows_alone()
    {
        using var h = new GameHarness(width: 1280, height: 720);
        h.Click("PlayButton");
        h.Frames(3);
        // Seen before the board is solved, so that its absence afterwards shows that the clear
        // card hid it.
        Assert.True(Visible(Named(h, "HowTo")));
        h.SolveBoard();
        h.RunUntil(() => h.Shown("NextButton"), 20, "the tutorial's Next");
        h.Frames(2);
        foreach (var name in new[] { "HowTo", "SkipTutorial", "Tip" })
            Assert.False(Visible(Named(h, name)), $"{name} shows behind the clear card");
        var card = h.World.Find("ClearPanel")!.Rect().ScreenRect;
        // The stars are optional here: they are measured only when they are up.
        if (h.World.Find("ResultStars") is { ActiveInHierarchy: true } stars)
        {
            var s = stars.Rect().ScreenRect;
            Assert.True(s.Y >= card.Y && s.Bottom <= card.Bottom, $"the stars {s} stand outside the card {card}");
        }
        h.Keys(Platform.Input.Key.Enter); // Next: off the tutorial, and the bar is whole again for the next time
        Assert.True(h.Shown("GameMode_Screen"));
    }
}
