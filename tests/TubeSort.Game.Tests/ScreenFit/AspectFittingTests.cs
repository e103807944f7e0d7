/*
 * Checks how AARAutoAspectRatio adapts the camera, the pinned interface objects and the background
 * to the shape of the screen. Most tests build a Rig, a small headless scene with known start
 * values, whose constructor runs frames so that the fit has been applied by the time a test reads
 * the results. The rounding test calls the static matching functions directly, and the last one
 * runs the real game to see that the board stays in view.
 */
using System.Numerics;
using TubeSort.Game.ScreenFit;
using TubeSort.Harness;
using TubeSort.Levels;
using TubeSort.Platform.Picking;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.Tests.ScreenFit;

public class AspectFittingTests
{
    private sealed class Rig : IDisposable
    {
        public readonly Headless H;
        public readonly Camera Cam;
        public readonly AARAutoAspectRatio Fit;
        public readonly Transform Top, Bottom, Back;

        /// <summary>
        /// The camera, the pinned objects and the profiles must all be in place before the closing
        /// H.Frames(), because the tests read the fitted values as soon as the constructor returns.
        /// Expected numbers build on the values set here: size 8, field of view 60, pins at y 6 and
        /// -6, scale 1.
        /// </summary>
        public Rig(int w, int h, bool orthographic, params CustomAspect[] profiles)
        {
            H = new Headless(w, h);
            var cam = H.World.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            Cam = cam.AddComponent<Camera>();
            Cam.OrthographicSize = 8f;
            Cam.FieldOfView = 60f;
            Top = H.World.CreateObject("top").Transform; Top.Position = new Vector3(1, 6, 0);
            Bottom = H.World.CreateObject("bottom").Transform; Bottom.Position = new Vector3(2, -6, 0);
            Back = H.World.CreateObject("back").Transform; Back.LocalScale = new Vector3(1, 1, 1);
            var o = H.World.CreateObject("fit");
            Fit = o.AddComponent<AARAutoAspectRatio>();
            Fit.orthographicCamera = orthographic;
            Fit.backgroundObject = Back;
            Fit.topUI = new Transform?[] { Top };
            Fit.bottomUI = new Transform?[] { Bottom };
            Fit.customAspects = profiles;
            H.Frames();
        }

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// The z change stays 0, so a background correction widens x and y only and leaves the depth
    /// scale at 1.
    /// </summary>
    private static CustomAspect P(float x, float y, float size, float offset = 0f, float bg = 0f) =>
        new() { aspect = new Vector2(x, y), cameraSizeChange = size, offsetUI = offset, backgroundScaleChange = new Vector3(bg, bg, 0) };

    [Theory]
    [InlineData(0.5625f, 9f, 16f, true)]     // 56.25 rounds to 56: matches 9:16
    [InlineData(0.625f, 10f, 16f, false)]    // 62.5 rounds to 62, the 10:16 profile stands for 0.63
    [InlineData(0.63f, 10f, 16f, true)]
    [InlineData(0.575f, 9f, 16f, false)]     // 57.5 rounds to 58
    [InlineData(0.565f, 9f, 16f, true)]      // 56.5 rounds to 56 (halves to even)
    public void Rounding_decides_which_profiles_match(float aspect, float x, float y, bool match)
    {
        Assert.Equal(match, AARAutoAspectRatio.RoundHundredths(aspect) == AARAutoAspectRatio.Target(new Vector2(x, y)));
    }

    [Fact]
    public void Orthographic_fit_moves_the_camera_and_the_pinned_objects()
    {
        using var r = new Rig(540, 960, true, P(9, 16, 0.8f, bg: 0.5f));
        // 540/960 is 0.5625, which matches 9:16, so the size becomes 8 + 0.8. The pins move
        // outward by the same 0.8, and x is left alone.
        Assert.Equal(8.8f, r.Cam.OrthographicSize, 4);
        Assert.Equal(6.8f, r.Top.Position.Y, 4);
        Assert.Equal(-6.8f, r.Bottom.Position.Y, 4);
        Assert.Equal(1f, r.Top.Position.X);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), r.Back.LocalScale);
    }

    [Fact]
    public void Perspective_fit_uses_the_field_of_view_and_the_interface_offset()
    {
        using var r = new Rig(540, 960, false, P(9, 16, 5f, offset: 1.5f));
        Assert.Equal(65f, r.Cam.FieldOfView, 4);
        Assert.Equal(8f, r.Cam.OrthographicSize);
        // In perspective the pins move by the profile's offset, 6 + 1.5, and not by the 5 degrees
        // added to the field of view.
        Assert.Equal(7.5f, r.Top.Position.Y, 4);
        Assert.Equal(-7.5f, r.Bottom.Position.Y, 4);
    }

    [Fact]
    public void The_last_matching_profile_wins()
    {
        // 9:16 and 18:32 both match this screen, and the later one gives 8 + 2 = 10; adding both
        // up would give 10.5. The 3:4 profile comes last but does not match, so its 9 is ignored.
        using var r = new Rig(540, 960, true, P(9, 16, 0.5f), P(18, 32, 2f), P(3, 4, 9f));
        Assert.Equal(10f, r.Cam.OrthographicSize, 4);
    }

    [Fact]
    public void No_match_keeps_everything_and_an_exact_0625_screen_does_not_match_10_16()
    {
        using var r = new Rig(500, 800, true, P(10, 16, 3f)); // 500/800 is exactly 0.625
        Assert.Equal(8f, r.Cam.OrthographicSize);
        Assert.Equal(6f, r.Top.Position.Y);
    }

    [Fact]
    public void Corrections_are_taken_from_the_start_values_on_every_change_and_only_on_a_change()
    {
        using var r = new Rig(540, 960, true, P(9, 16, 1f), P(3, 4, 2f));
        Assert.Equal(9f, r.Cam.OrthographicSize, 4);
        // Read after the constructor's own frames, so the first fit is already counted.
        int fits = r.Fit.Fits;
        r.H.Frames(5);
        Assert.Equal(fits, r.Fit.Fits); // no live preview, no change: no fit
        // 720/960 is 0.75, which switches from the 9:16 profile to the 3:4 one.
        r.H.World.Screen.Resize(720, 960);
        r.H.Frames();
        Assert.Equal(10f, r.Cam.OrthographicSize, 4); // 8 + 2, not 9 + 2
        Assert.Equal(8f, r.Top.Position.Y, 4);
        r.H.World.Screen.Resize(800, 800); // no profile: the last fit stays
        r.H.Frames();
        Assert.Equal(10f, r.Cam.OrthographicSize, 4);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 960)]
    [InlineData(800, 800)]
    [InlineData(1280, 720)]
    [InlineData(430, 960)]
    [InlineData(360, 1000)]
    [InlineData(505, 960)]
    public void The_game_keeps_the_whole_board_in_view_at_any_shape(int w, int h)
    {
        using var g = new GameHarness(width: w, height: h, level: "4-100");
        var cam = g.World.MainCamera!;
        // The orthographic size is half the visible height, so multiplying by width over height
        // gives half the visible width.
        float halfWidth = cam.OrthographicSize * cam.Aspect;
        var (left, bottom, right, top) = TubeSort.Levels.BoardGeometry.PlayArea;
        Assert.True(halfWidth >= right, $"visible half-width {halfWidth} at {w}x{h}");
        // Half a unit must stay free above the play area's top edge.
        Assert.True(cam.OrthographicSize >= top + 0.5f);
        foreach (var tube in g.Board!.stackClass)
        {
            // Projects the tube's own position to pixels, which must land within the screen's
            // width and height.
            var p = cam.WorldToScreenPoint(tube.Stack!.Transform.Position);
            Assert.InRange(p.X, 0, w);
            Assert.InRange(p.Y, 0, h);
        }
    }
}
