/*
 * Opens the game in a GameHarness at fixed window sizes and compares the board, in screen pixels,
 * with the window's edges, the top bar and the room kept for the banner. Most tests use the
 * shipped level 4-100, and LargeBoard builds the boards of 14 and 16 tubes. TubesOnScreen turns
 * tube positions into pixel rectangles through the main camera. Each test runs a few frames before
 * it measures, and again after a resize, so that the fit has been applied.
 */
using System.Numerics;
using TubeSort.Game.LevelFiles;
using TubeSort.Game.Tests.Board;
using TubeSort.Harness;
using TubeSort.Levels;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.ScreenFit;

/// <summary>The board fills wide windows and stays whole between the top bar and the banner's room.</summary>
public class BoardFitTests
{
    /// <summary>Every tube's screen rectangle, from its base to the top of a ball lifted over it.</summary>
    private static List<RectF> TubesOnScreen(GameHarness g)
    {
        var cam = g.World.MainCamera!;
        var board = g.Board!;
        // The sizes from BoardGeometry are multiplied by the board's world scale, because the tube
        // positions read below are already in world units.
        float scale = board.Transform.LossyScale.Y;
        var list = new List<RectF>();
        foreach (var s in board.stackClass)
        {
            var p = s.Stack!.Transform.Position;
            float half = BoardGeometry.TubeWidth / 2f * scale, up = BoardGeometry.RowExtent(board.TubeHeight) * scale;
            // The position is the middle of the tube's base, so the width goes half to each side
            // and the height goes up. World y grows upward and screen y downward: a is the top
            // left corner and b the bottom right, which keeps the width and height positive.
            var a = cam.WorldToScreenPoint(new Vector3(p.X - half, p.Y + up, 0));
            var b = cam.WorldToScreenPoint(new Vector3(p.X + half, p.Y, 0));
            list.Add(new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y));
        }
        return list;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 500)]
    [InlineData(1500, 400)]
    [InlineData(360, 360)]
    [InlineData(800, 800)]
    [InlineData(540, 960)]
    [InlineData(430, 960)]
    [InlineData(720, 960)]
    public void Every_tube_of_4_100_lies_inside_the_play_area(int w, int h)
    {
        using var g = new GameHarness(width: w, height: h, level: "4-100");
        g.Frames(3);
        var bar = g.Ui.InGame_Screen!.Transform.GetChild(0).GameObject.Rect().ScreenRect;
        float bannerTop = h - BannerRoom.ScreenHeight(w, h);
        // Counted first, since the loop below would also pass on a board without tubes.
        Assert.Equal(14, g.Board!.stackClass.Length);
        foreach (var r in TubesOnScreen(g))
        {
            Assert.True(r.X >= 0 && r.Right <= w, $"tube {r} leaves the window sideways at {w}x{h}");
            // Half a pixel of rounding is allowed at the bar and the banner, but none at the
            // window's sides.
            Assert.True(r.Y >= bar.Bottom - 0.5f, $"tube {r} reaches under the top bar (bottom {bar.Bottom}) at {w}x{h}");
            Assert.True(r.Bottom <= bannerTop + 0.5f, $"tube {r} reaches into the banner's room (top {bannerTop}) at {w}x{h}");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1600, 900)]
    public void At_16_9_the_board_spans_most_of_the_window(int w, int h)
    {
        using var g = new GameHarness(width: w, height: h, level: "4-100");
        g.Frames(3);
        var tubes = TubesOnScreen(g);
        float width = tubes.Max(r => r.Right) - tubes.Min(r => r.X);
        Assert.True(width >= 0.6f * w, $"board {width:0} px wide of {w}");
        // the balls grew with it: a ball is far bigger than at the template's own layout (about 3 % of the height)
        var ball = g.Board!.stackClass[0].Tube.Peek();
        // World diameter times pixels per unit gives the size on screen. At 1280x720 the ball must
        // be at least 0.055 * 720 = 39.6 px.
        float ballPx = BoardGeometry.BallDiameter * ball.Transform.LossyScale.Y * g.World.MainCamera!.PixelsPerUnit;
        Assert.True(ballPx >= 0.055f * h, $"ball {ballPx:0} px at {w}x{h}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(430, 960)]
    [InlineData(360, 1000)]
    public void Narrow_windows_keep_the_template_layout(int w, int h)
    {
        using var g = new GameHarness(width: w, height: h, level: "4-100");
        g.Frames(3);
        var file = LevelDirectory.Shipped.Load("4-100");
        var board = g.Board!;
        Assert.Equal(Vector3.One, board.Transform.LossyScale);
        for (int i = 0; i < file.Tubes.Count; i++)
        {
            // Index i means the same tube in both lists, so stackClass has to keep the order of
            // the level file.
            var p = board.stackClass[i].Stack!.Transform.Position;
            Assert.Equal(file.Tubes[i].X, p.X, 4);
            Assert.Equal(file.Tubes[i].Y, p.Y, 4);
        }
    }

    /// <summary>A board of twelve colours (the game's ball templates) and empty tubes up to <paramref name="tubes"/>, laid out as the generator does.</summary>
    private static InMemoryLevels LargeBoard(int tubes, int height)
    {
        // Tube t holds colour (t + k) % 12 + 1 at place k: with height 6, tube 0 gets 1 to 6 and
        // tube 11 gets 12, 1, 2, 3, 4, 5. Each place holds every colour once across the twelve
        // tubes, so each colour has exactly height balls. Tubes from index 12 on stay empty, four
        // of them on a board of 16.
        var balls = Enumerable.Range(0, tubes).Select(t => t < 12 ? Enumerable.Range(0, height).Select(k => (t + k) % 12 + 1).ToArray() : new int[0]).ToArray();
        return new InMemoryLevels().Add("1-1", Board.Fixtures.Level(height, tubes, 12, balls));
    }

    [Theory]
    [InlineData(16, 6, 1280, 720)]
    [InlineData(16, 6, 540, 960)]
    [InlineData(16, 5, 1280, 720)]
    [InlineData(16, 5, 540, 960)]
    [InlineData(16, 4, 540, 960)]
    [InlineData(14, 6, 1280, 720)]
    [InlineData(14, 6, 540, 960)]
    [InlineData(16, 6, 430, 960)]
    [InlineData(16, 6, 720, 960)]
    public void The_largest_boards_fit_the_window_with_balls_of_at_least_28_px(int tubes, int height, int w, int h)
    {
        using var g = new GameHarness(width: w, height: h, level: "1-1", levels: LargeBoard(tubes, height));
        g.Frames(3);
        var board = g.Board!;
        Assert.Equal(tubes, board.stackClass.Length);
        var bar = g.Ui.InGame_Screen!.Transform.GetChild(0).GameObject.Rect().ScreenRect;
        float bannerTop = h - BannerRoom.CanvasHeight * g.Ui.InGame_Screen.Rect().Canvas!.ScaleFactor;
        foreach (var r in TubesOnScreen(g))
        {
            Assert.True(r.X >= 0 && r.Right <= w, $"tube {r} leaves the window sideways at {w}x{h}");
            Assert.True(r.Y >= bar.Bottom - 0.5f, $"tube {r} reaches under the top bar (bottom {bar.Bottom}) at {w}x{h}");
            Assert.True(r.Bottom <= bannerTop + 0.5f, $"tube {r} reaches into the banner's room (top {bannerTop}) at {w}x{h}");
        }
        var ball = board.stackClass[0].Tube.Peek();
        float ballPx = BoardGeometry.BallDiameter * ball.Transform.LossyScale.Y * g.World.MainCamera!.PixelsPerUnit;
        Assert.True(ballPx >= 28f, $"ball {ballPx:0.0} px across at {w}x{h}");
        // no tube, nor the centre of a ball lifted over it, reaches another tube
        var cam = g.World.MainCamera!;
        float scale = board.Transform.LossyScale.Y;
        var rects = board.stackClass.Select(st =>
        {
            var p = st.Stack!.Transform.Position;
            // The top is TopAnchorY, not the RowExtent of TubesOnScreen, so the upper half of a
            // lifted ball may reach into the row above without failing the test.
            var a = cam.WorldToScreenPoint(new Vector3(p.X - BoardGeometry.TubeWidth / 2f * scale, p.Y + BoardGeometry.TopAnchorY(height) * scale, 0));
            var b = cam.WorldToScreenPoint(new Vector3(p.X + BoardGeometry.TubeWidth / 2f * scale, p.Y, 0));
            return new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y);
        }).ToList();
        // Compares each pair once. The comparisons are strict, so tubes that just touch pass: one
        // spanning x 10 to 50 and one spanning 50 to 90 do not overlap.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].X < rects[j].Right && rects[j].X < rects[i].Right && rects[i].Y < rects[j].Bottom && rects[j].Y < rects[i].Bottom,
                    $"tubes {i} and {j} overlap at {w}x{h}");
    }

    [Fact]
    public void Resizing_refits_and_going_back_to_portrait_restores_the_template()
    {
        using var g = new GameHarness(width: 540, height: 960, level: "4-100");
        g.Frames(3);
        var board = g.Board!;
        var first = board.stackClass[0].Stack!.Transform.Position;
        g.World.Screen.Resize(1280, 720);
        g.Frames(3);
        Assert.True(board.Transform.LossyScale.X > 1f);
        Assert.NotEqual(first, board.stackClass[0].Stack!.Transform.Position);
        g.World.Screen.Resize(540, 960);
        g.Frames(3);
        Assert.Equal(Vector3.One, board.Transform.LossyScale);
        // Compared exactly, so a refit that rescaled the current positions and left a small drift
        // would fail here.
        Assert.Equal(first, board.stackClass[0].Stack!.Transform.Position);
    }

    [Fact]
    public void A_move_on_a_refitted_board_lands_in_the_target_tube()
    {
        using var g = new GameHarness(width: 1280, height: 720, level: "4-100");
        g.Frames(3);
        var board = g.Board!;
        int empty = Array.FindIndex(board.stackClass, s => s.Tube.Count == 0);
        int source = 0;
        var ball = board.stackClass[source].Tube.Peek();
        g.TapTube(source);
        g.Frames(30);
        g.TapTube(empty);
        g.SettleBoard();
        Assert.Single(board.stackClass[empty].Tube);
        Assert.Same(ball, board.stackClass[empty].Tube.Peek());
        // Child 0 of the stack is the slot for the first ball in a tube. Both positions are in
        // world space, so a ball sent to an unscaled slot would miss by more than the 0.01
        // allowed.
        var slot = board.stackClass[empty].Stack!.Transform.GetChild(0).Position;
        Assert.True(Vector3.Distance(slot, ball.Transform.Position) < 0.01f);
    }
}
