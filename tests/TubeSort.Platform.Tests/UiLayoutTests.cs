/*
 * Checks the arithmetic that turns anchors, pivots, offsets and scale into rectangles on the
 * canvas and on the screen. Canvas coordinates are in units with y pointing up from the
 * bottom-left corner, while screen coordinates are in pixels with y pointing down from the top, so
 * many expected values flip or rescale between the two. The tests set layout properties on a fresh
 * canvas and read the rects back, mostly without running a frame. Float results are compared
 * within a tolerance of 0.01 unless a test gives its own.
 */
using System.Numerics;
using TubeSort.Harness;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Tests;

public class UiLayoutTests
{
    private const float Eps = 0.01f;

    private static void Near(float expected, float actual, float eps = Eps) =>
        Assert.True(MathF.Abs(expected - actual) <= eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the canvas size is the
    /// window divided by it. For 1280 x 720 these are 1.185 and 0.375, so the scale is 0.375 and
    /// the canvas is 3413.3 x 1920: the spare width becomes extra units.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(1280, 720, 0.375f, 3413.333f, 1920f)]
    [InlineData(800, 800, 0.416667f, 1920f, 1920f)]
    public void Canvas_fits_the_reference_area_whole(int w, int h, float scale, float cw, float ch)
    {
        using var hl = new Headless(w, h);
        var canvas = hl.World.CreateCanvas();
        Near(scale, canvas.ScaleFactor, 1e-4f);
        Near(cw, canvas.Size.X, 0.05f);
        Near(ch, canvas.Size.Y, 0.05f);
        // Taking the smaller ratio means that neither side falls below the reference size; the
        // larger ratio would cut one of them off.
        Assert.True(canvas.Size.X >= 1080f - Eps && canvas.Size.Y >= 1920f - Eps);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    public void Edge_pinned_rects_follow_the_window_edges(int w, int h)
    {
        using var hl = new Headless(w, h);
        var canvas = hl.World.CreateCanvas();
        float s = canvas.ScaleFactor;
        var root = canvas.RectTransform;

        // a bar along the top, 200 units high
        var bar = root.CreateUi("TopBar");
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        // With the anchors spread over the full width, SizeDelta.X is added to the parent's width,
        // so 0 means exactly as wide. The vertical anchors coincide, so there 200 is the height
        // itself.
        bar.SizeDelta = new Vector2(0, 200);
        var top = bar.ScreenRect;
        Near(0, top.X); Near(0, top.Y); Near(w, top.Width); Near(200 * s, top.Height);

        // a 100-unit button 20 units in from the bottom-right corner
        var btn = root.CreateUi("Corner").Place(new Vector2(1, 0), new Vector2(100, 100), new Vector2(-20, 20));
        // Place was given no pivot and hangs the rect by the anchor's own corner, so the offset
        // (-20, 20) is the gap from the edges to the button's right and bottom sides.
        var r = btn.ScreenRect;
        Near(w - 20 * s, r.Right); Near(h - 20 * s, r.Bottom); Near(100 * s, r.Width);

        // a centred panel keeps its size in canvas units
        var panel = root.CreateUi("Panel").Place(new Vector2(0.5f, 0.5f), new Vector2(800, 600));
        var p = panel.ScreenRect;
        Near(w / 2f, p.X + p.Width / 2f); Near(h / 2f, p.Y + p.Height / 2f); Near(800 * s, p.Width);
    }

    [Fact]
    public void Offsets_follow_the_left_bottom_and_minus_right_top_convention()
    {
        using var hl = new Headless(1080, 1920);
        var root = hl.World.CreateCanvas().RectTransform;
        var view = root.CreateUi("View").Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 1200));
        var content = view.CreateUi("Container");
        content.Stretch(left: 10, right: 20);
        content.OffsetMax = new Vector2(content.OffsetMax.X, -0f);   // top 0
        content.OffsetMin = new Vector2(content.OffsetMin.X, -3006f); // bottom -3006

        Assert.Equal(new Vector2(10, -3006), content.OffsetMin);
        Assert.Equal(new Vector2(-20, 0), content.OffsetMax);
        // SizeDelta is OffsetMax minus OffsetMin: (-20 - 10, 0 + 3006). Setting one offset must
        // leave the other edge where it was, or these sums would not hold.
        Assert.Equal(new Vector2(-30, 3006), content.SizeDelta);
        var cr = content.CanvasRect;
        var vr = view.CanvasRect;
        Near(vr.Y + vr.Height, cr.Y + cr.Height);          // tops aligned
        Near(vr.Y - 3006, cr.Y);                           // bottom 3006 below the view's bottom
        Near(vr.X + 10, cr.X); Near(vr.X + vr.Width - 20, cr.X + cr.Width);
        // The height is the parent's 1200 plus the 3006 that hang below it, 4206 in all.
        Near(1200 + 3006, content.Size.Y);
    }

    [Fact]
    public void Transform_follows_the_rect_and_moving_it_moves_the_anchored_position()
    {
        using var hl = new Headless(540, 960);
        var canvas = hl.World.CreateCanvas();
        var root = canvas.RectTransform;
        var top = root.CreateUi("Upper").Place(new Vector2(0.5f, 1f), new Vector2(1080, 300), Vector2.Zero, new Vector2(0.5f, 1f));
        // Brings the transforms up to date with the rects, since no frame has run before they are
        // read.
        canvas.ForceUpdateLayout();
        // world positions are canvas units, y up: the pivot sits on the top edge
        Near(1920f, top.Transform.Position.Y);
        Near(540f, top.Transform.Position.X);

        top.Transform.LocalPosition += new Vector3(0, 250, 0); // what a tween would do
        // The link works both ways: a change to the transform is taken back into the anchored
        // position and isn't overwritten by the next layout.
        Assert.Equal(new Vector2(0, 250), top.AnchoredPosition);
        Near(1920f + 250f, top.CanvasRect.Y + top.CanvasRect.Height);
    }

    [Fact]
    public void Scale_applies_about_the_pivot_and_to_children()
    {
        using var hl = new Headless(1080, 1920);
        var root = hl.World.CreateCanvas().RectTransform;
        var panel = root.CreateUi("Panel").Place(new Vector2(0.5f, 0.5f), new Vector2(400, 200));
        var child = panel.CreateUi("Child").Place(new Vector2(1, 1), new Vector2(50, 50), Vector2.Zero, new Vector2(1, 1));
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var pr = panel.CanvasRect;
        // The panel shrinks about its centre (540, 960) to 200 x 100, so its left edge is at 440.
        Near(200, pr.Width); Near(540 - 100, pr.X);
        var cr = child.CanvasRect;
        // The child hangs from the panel's top-right corner, which is now at (640, 1010), and its
        // 50 units are halved to 25 by the parent's scale.
        Near(25, cr.Width); Near(540 + 100, cr.X + cr.Width); Near(960 + 50, cr.Y + cr.Height);
    }

    [Fact]
    public void Snapping_a_list_to_an_item_uses_positions_in_the_view_space()
    {
        using var hl = new Headless(540, 960);
        var root = hl.World.CreateCanvas().RectTransform;
        var view = root.CreateUi("LevelScrollRect").Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 1200));
        var content = view.CreateUi("Container");
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 4000);
        var items = new List<RectTransform>();
        for (int i = 0; i < 30; i++)
            items.Add(content.CreateUi((i + 1).ToString()).Place(new Vector2(0.5f, 1f), new Vector2(200, 120), new Vector2(0, -60 - i * 130), new Vector2(0.5f, 0.5f)));

        // The twentieth item; its centre lies 60 + 19 * 130 = 2530 units below the top of the
        // content.
        var target = items[19];
        view.ForceUpdateLayout();
        var a = view.InverseTransformPoint(content);
        var b = view.InverseTransformPoint(target);
        // the same through the transforms, which follow the layout
        var a2 = view.Transform.InverseTransformPoint(content.Transform.Position);
        Near(a.Y, a2.Y);
        // Both points are in the view's space, so their difference doesn't depend on how far the
        // list is scrolled already. Here it is 2530 - 0.95 * 120 = 2416.
        float y = a.Y - b.Y - 0.95f * target.Rect.Height;
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, y);

        // the target's pivot now sits 0.95 of its height below the content's anchor point (the view's top)
        var after = view.InverseTransformPoint(target);
        // The content's pivot started level with the view's top, so the bracket is zero and the
        // item's centre has to end 114 units below that top.
        Near(view.Rect.Y + view.Rect.Height - 0.95f * 120f - (a.Y - (view.Rect.Y + view.Rect.Height)), after.Y, 0.05f);
        Near(y, content.AnchoredPosition.Y);
        Near(60 + 19 * 130 - 114, y);
    }

    [Fact]
    public void Screen_and_canvas_points_convert_both_ways()
    {
        using var hl = new Headless(1280, 720);
        var canvas = hl.World.CreateCanvas();
        // The bottom-left pixel corner is the canvas origin, because y is flipped.
        var c = canvas.ScreenToCanvas(new Vector2(0, 720));
        Assert.Equal(Vector2.Zero, c);
        var back = canvas.CanvasToScreen(new Vector2(100, 1920));
        // 100 units at scale 0.375 are 37.5 pixels, and the canvas top at 1920 is screen y 0.
        Near(37.5f, back.X); Near(0f, back.Y);
    }
}
