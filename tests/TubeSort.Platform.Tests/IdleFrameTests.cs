/*
 * Checks that a world at rest does no layout and repeats its picture, yet still reports when it
 * must next wake. StillScene builds the shared starting point, and the tests then disturb one
 * thing: a rectangle, the window size, a tween, a timer, the clock's scale or a posted callback.
 * They read the result through LayoutPasses, the draw list's Unchanged flag, IsAnimating and
 * NextWakeDelay, where 0 means a frame is wanted now and null means nothing is waiting.
 */
using System.Collections;
using System.Numerics;
using TubeSort.Harness;
using TubeSort.Platform.Backend;
using TubeSort.Platform.Picking;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Routines;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Tweens;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Tests;

/// <summary>Frames where nothing changes: no layout, the same picture, and timed work still on time.</summary>
public class IdleFrameTests
{
    private sealed class Counting : IRenderBackend
    {
        public int Frames;
        public void Render(DrawList list) => Frames++;
        /// <summary>
        /// Text is measured by approximation, so the wrapped label can be laid out without a real
        /// renderer.
        /// </summary>
        public Vector2 MeasureText(string text, float fontSize) => ApproximateText.Measure(text, fontSize);
    }

    private sealed class Owner : Component { }

    /// <summary>A world with a canvas holding a picture and a text, and a sprite in the world, all still.</summary>
    private static (Headless H, RectTransform Panel, Owner Owner) StillScene()
    {
        var h = new Headless(540, 960, renderer: new Counting());
        var cam = h.World.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var dot = h.World.CreateObject("dot");
        dot.AddComponent<SpriteRenderer>().Sprite = new Sprite("dot", 8, 8, () => new PixelImage(8, 8));
        var canvas = h.World.CreateCanvas();
        var panel = canvas.RectTransform.CreateUi("Panel");
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 200));
        panel.Add<Image>();
        var label = panel.CreateUi("Label");
        label.Add<Text>().Value = "a line of text that wraps inside the panel";
        var owner = h.World.CreateObject("owner").AddComponent<Owner>();
        // The first frames lay out and draw the new objects. They must be over before a test takes
        // its baseline, or that work would count as a change.
        h.Frames(3);
        return (h, panel, owner);
    }

    [Fact]
    public void A_still_frame_lays_nothing_out_and_repeats_the_picture()
    {
        var (h, panel, _) = StillScene();
        using var _h = h;
        var es = UiEventSystem.For(h.World);
        int passes = es.LayoutPasses;
        long changes = h.World.Drawing.PictureChanges;
        h.Frames(30);
        Assert.Equal(passes, es.LayoutPasses);
        Assert.Equal(changes, h.World.Drawing.PictureChanges);
        Assert.True(h.World.Drawing.List.Unchanged);
        Assert.False(h.World.IsAnimating);
        Assert.Null(h.World.NextWakeDelay);

        // a change to a rectangle lays out again and changes the picture, once
        float x = panel.Transform.LocalPosition.X;
        panel.AnchoredPosition += new Vector2(10, 0);
        h.Frames();
        Assert.True(es.LayoutPasses > passes);
        // The anchors stay put, so a shift of 10 in AnchoredPosition shows up as a shift of 10 in
        // the local position.
        Assert.Equal(x + 10, panel.Transform.LocalPosition.X, 3);
        Assert.False(h.World.Drawing.List.Unchanged);
        // Unchanged compares a frame with the one before it, so it takes a second, quiet frame to
        // turn true again.
        h.Frames();
        Assert.True(h.World.Drawing.List.Unchanged);

        // so does a new window size
        passes = es.LayoutPasses;
        h.World.Screen.Resize(800, 600);
        h.Frames();
        Assert.True(es.LayoutPasses > passes);
        Assert.False(h.World.Drawing.List.Unchanged);
    }

    [Fact]
    public void A_moved_transform_moves_its_rectangle_on_the_next_frame()
    {
        var (h, panel, _) = StillScene();
        using var _h = h;
        var before = panel.ScreenRect;
        panel.Transform.LocalPosition += new Vector3(50, 0, 0);
        h.Frames();
        // The move is in canvas units but ScreenRect is in screen pixels, hence the scale factor.
        Assert.Equal(before.X + 50 * panel.Canvas!.ScaleFactor, panel.ScreenRect.X, 2);
        Assert.False(h.World.Drawing.List.Unchanged);
    }

    [Fact]
    public void A_tween_keeps_the_world_animating_until_it_ends()
    {
        var (h, _, _) = StillScene();
        using var _h = h;
        var dot = h.World.Find("dot")!;
        dot.Transform.TweenLocalPosition(new Vector3(1, 0, 0), 0.5f, Ease.Linear);
        h.Frames();
        Assert.True(h.World.IsAnimating);
        Assert.Equal(0, h.World.NextWakeDelay);
        // 0.6 s runs past the tween's 0.5 s; the two extra frames let the final position be drawn
        // and then repeated.
        h.Advance(0.6f);
        h.Frames(2);
        Assert.False(h.World.IsAnimating);
        Assert.True(h.World.Drawing.List.Unchanged);
    }

    private static IEnumerator WaitThenMark(List<double> at, World world, float seconds)
    {
        // The wait counts game time, so TimeScale stretches it; the time noted is that of the
        // frame which resumes the routine.
        yield return new WaitSeconds(seconds);
        at.Add(world.Clock.Now);
    }

    [Fact]
    public void A_timer_due_in_five_seconds_fires_at_five_seconds_while_idle()
    {
        var (h, _, owner) = StillScene();
        using var _h = h;
        var fired = new List<double>();
        double start = h.Now;
        owner.StartRoutine(WaitThenMark(fired, h.World, 5f));
        owner.Invoke(() => fired.Add(h.World.Clock.Now), 5f);
        // The third timer runs on unscaled time. TimeScale is untouched here, so the three can be
        // checked against the same start.
        h.World.Pump.PostAfter(5f, () => fired.Add(h.World.Clock.UnscaledNow));
        h.Frames();

        // idle: nothing moves, and the world says when it must wake
        Assert.False(h.World.IsAnimating);
        // One frame has already used up part of the five seconds, so the delay may be slightly
        // below 5.
        Assert.InRange(h.World.NextWakeDelay!.Value, 5 - 2 * Headless.Step, 5);
        h.Advance(4.9f);
        Assert.Empty(fired);
        Assert.True(h.World.Drawing.List.Unchanged);
        Assert.InRange(h.World.NextWakeDelay!.Value, 0, 0.1 + Headless.Step);

        h.Advance(0.2f);
        Assert.Equal(3, fired.Count);
        // A timer fires on the first frame at or after its due time, so it may be up to one step
        // late; 1e-6 absorbs rounding.
        Assert.All(fired, t => Assert.InRange(t - start, 5 - 1e-6, 5 + Headless.Step + 1e-6));
        Assert.Null(h.World.NextWakeDelay);
    }

    [Fact]
    public void A_slowed_clock_stretches_the_wait_on_game_time()
    {
        var (h, _, owner) = StillScene();
        using var _h = h;
        owner.StartRoutine(WaitThenMark(new List<double>(), h.World, 2f));
        h.World.Clock.TimeScale = 0.5f;
        h.Frames();
        // Two game seconds at half speed take four real ones, and NextWakeDelay is given in real
        // seconds. The slack covers the frame already run.
        Assert.InRange(h.World.NextWakeDelay!.Value, 4 - 4 * Headless.Step, 4);
        h.World.Clock.TimeScale = 0f;
        Assert.Null(h.World.NextWakeDelay); // a stopped clock never wakes a wait on game time
    }

    [Fact]
    public void Callbacks_posted_for_later_frames_keep_the_world_awake()
    {
        var (h, _, _) = StillScene();
        using var _h = h;
        bool ran = false;
        h.World.Pump.Post(() => ran = true, frames: 3);
        // The delay is 0 before a frame has run: a callback counted in frames needs frames to be
        // produced, or it would not come due.
        Assert.Equal(0, h.World.NextWakeDelay);
        h.Frames(3);
        Assert.True(ran);
        Assert.Null(h.World.NextWakeDelay);
    }
}
