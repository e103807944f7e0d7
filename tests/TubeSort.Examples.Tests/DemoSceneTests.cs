/*
 * Exercises the demo scene, its overlay and its painted art without a window. Installed puts the
 * scene into a Headless world, and the tests then tap world points, advance time and read the
 * components back through h.World. Movement plays out over time, so a test that compares resting
 * positions has to advance far enough first. The test that made a harness owns it and disposes it
 * with using. The art test needs no world and reads the pixels directly.
 */
using System.Numerics;
using TubeSort.Game.Board;
using TubeSort.Harness;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Examples.Tests;

public class DemoSceneTests
{
    /// <summary>
    /// Runs two frames after installing, so the tests start from a scene that has already been
    /// updated. The caller must dispose the result.
    /// </summary>
    private static Headless Installed()
    {
        var h = new Headless();
        DemoScene.Install(h.World);
        h.Frames(2);
        return h;
    }

    [Fact]
    public void Scene_has_a_main_camera_of_size_eight()
    {
        using var h = Installed();
        var cam = h.World.MainCamera;
        Assert.NotNull(cam);
        Assert.Equal("MainCamera", cam!.GameObject.Tag);
        Assert.Equal(8f, cam.OrthographicSize);
    }

    /// <summary>
    /// The index wraps over six sprites from a start at 5: one tap gives (5 + 1) % 6 = 0, three
    /// give 2 and seven give 0 again.
    /// </summary>
    [Theory]
    [InlineData(1, 0)] // it starts on the last of the six colours
    [InlineData(3, 2)]
    [InlineData(7, 0)] // six colours: round again
    public void Tapping_the_big_ball_clicks_punches_and_changes_its_colour(int taps, int expectedIndex)
    {
        using var h = Installed();
        var big = h.World.Find("BigBall")!;
        var tap = big.GetComponent<TapToRecolour>()!;
        for (int i = 0; i < taps; i++)
        {
            // Slightly off centre but still on the ball, so the hit area is tested and not just
            // its middle point.
            h.TapWorld(DemoScene.BigBallHome + new Vector3(0.3f, -0.2f, 0f));
            // Half a second lets the punch finish before the next tap; without it the exact
            // comparison with BigBallHome below would catch the ball in motion.
            h.Advance(0.5f);
        }
        Assert.Equal(taps, tap.Taps);
        Assert.Equal(taps, h.SoundCount("click"));
        Assert.Equal(expectedIndex, tap.Index);
        Assert.Same(tap.Sprites[expectedIndex], big.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(DemoScene.BigBallHome, big.Transform.LocalPosition); // the punch settles back home
    }

    [Fact]
    public void The_punch_moves_the_ball_while_it_runs()
    {
        using var h = Installed();
        var big = h.World.Find("BigBall")!;
        h.TapWorld(DemoScene.BigBallHome);
        h.Frames(3);
        Assert.NotEqual(DemoScene.BigBallHome, big.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0f, 0f)]      // a tube, well below the ball
    [InlineData(3.5f, 3.9f)]  // beside it
    [InlineData(0f, 5.0f)]    // just above its rim
    public void Taps_elsewhere_do_nothing(float x, float y)
    {
        using var h = Installed();
        var sprite = h.World.Find("BigBall")!.GetComponent<SpriteRenderer>()!.Sprite;
        h.TapWorld(new Vector3(x, y, 0f));
        h.Advance(0.3f);
        Assert.Equal(0, h.SoundCount("click"));
        Assert.Same(sprite, h.World.Find("BigBall")!.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void The_wanderer_keeps_looping_its_path()
    {
        using var h = Installed();
        var wanderer = h.World.Find("Wanderer")!;
        var loop = wanderer.GetComponent<LoopingPath>()!;
        var home = new Vector3(-2.6f, 1.5f, 0f);
        // RunUntil stops as soon as the third lap is counted, which is why the position can be
        // compared exactly with home. Four loops' worth of seconds is the limit for three laps.
        h.RunUntil(() => loop.Laps == 3, maxSeconds: DemoScene.WanderLoopSeconds * 4, what: "three laps");
        Assert.Equal(home, wanderer.Transform.LocalPosition); // each lap ends where it began
        h.Advance(DemoScene.WanderLoopSeconds * 0.5f);
        var halfway = wanderer.Transform.LocalPosition;
        Assert.True(Vector3.Distance(home, halfway) > 2f, $"halfway at {halfway}");
        h.Frames(5);
        Assert.NotEqual(halfway, wanderer.Transform.LocalPosition); // still moving
        // Only half a loop and five frames have passed since the third lap ended, so the count
        // must not have moved.
        Assert.Equal(3, loop.Laps);
    }

    [Fact]
    public void Overlay_draws_the_title_and_hint_centred_and_counts_taps()
    {
        using var h = Installed();
        var tap = h.World.Find("BigBall")!.GetComponent<TapToRecolour>()!;
        var overlay = new DemoOverlay(h.World, tap);
        var list = new DrawList();
        overlay.Draw(list);
        var texts = list.Commands.Where(c => c.Kind == DrawKind.Text).ToList();
        Assert.Equal(new[] { DemoOverlay.Title, DemoOverlay.Subtitle, DemoOverlay.Hint }, texts.Select(t => t.Text));
        var title = texts[0];
        float width = h.World.MeasureText(title.Text!, title.FontSize).X;
        // Dest.X is the left edge, so adding half the measured width gives the text's centre,
        // which may miss the screen's centre by half a pixel.
        Assert.Equal(h.World.Screen.Width / 2f, title.Dest.X + width / 2f, 0.5f);
        Assert.Contains(list.Commands, c => c.Kind == DrawKind.Sprite && c.NineSlice);

        h.TapWorld(DemoScene.BigBallHome);
        // The list keeps its commands until cleared; the second Draw must be judged on its own
        // output.
        list.Clear();
        overlay.Draw(list);
        Assert.Contains(list.Commands, c => c.Kind == DrawKind.Text && c.Text!.EndsWith("taps: 1"));
    }

    [Fact]
    public void Demo_art_paints_at_its_declared_sizes_with_soft_edges()
    {
        var ball = DemoArt.Ball(DemoArt.Palette[0], 0).Image;
        int c = DemoArt.BallPixels / 2;
        // Pixels are four bytes each, row by row, with alpha last: pixel (x, y) has its alpha at
        // (y * Width + x) * 4 + 3, so the corner's is byte 3.
        Assert.Equal(255, ball.Rgba[(c * ball.Width + c) * 4 + 3]);
        Assert.Equal(0, ball.Rgba[3]); // corner
        // somewhere along the rim the alpha is between clear and solid
        bool soft = Enumerable.Range(0, c).Any(x => ball.Rgba[(c * ball.Width + x) * 4 + 3] is > 0 and < 255);
        Assert.True(soft);
        Assert.Equal((125, 470), (DemoArt.Tube().Image.Width, DemoArt.Tube().Image.Height));
        Assert.True(DemoArt.Click().Length is > 0.05f and < 0.2f);
    }
}
