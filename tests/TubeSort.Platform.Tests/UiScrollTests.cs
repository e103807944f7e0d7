/*
 * Checks scrolling lists and the draw commands the UI produces, without opening a window. The
 * scroll tests share one list of 30 rows built in the constructor and drive it with the harness
 * pointer or by setting the content's position, then read the offset, the velocity or the hit
 * query. The drawing tests build a world around a recording backend, step it once and examine the
 * commands it kept. A positive content offset means the list has moved up; it runs from 0 at the
 * top to the content height less the view height, here 3000 - 1000 = 2000.
 */
using System.Numerics;
using TubeSort.Harness;
using TubeSort.Platform.Audio;
using TubeSort.Platform.Backend;
using TubeSort.Platform.Input;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Tests;

/// <summary>Records what a frame would draw, so drawing can be checked without a window.</summary>
internal sealed class RecordingRenderer : IRenderBackend
{
    public List<DrawCommand> Last { get; } = new();
    /// <summary>
    /// Copies the commands out of the draw list and drops those of the render before. The same list
    /// object is refilled each time, so a reference taken earlier shows the newest frame.
    /// </summary>
    public void Render(DrawList list) { Last.Clear(); Last.AddRange(list.Commands); }
    /// <summary>
    /// Measures by the approximation, so layout needs no font and a test can work out the same
    /// sizes itself.
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize) => ApproximateText.Measure(text, fontSize);
}

/// <summary>
/// Connects a world to the recorder and to scripted input, with no audio. Each property returns the
/// same object every time, so a test can keep reading the recorder that the world draws to.
/// </summary>
internal sealed class RecordingBackend : IBackend
{
    public RecordingRenderer Recorder { get; } = new();
    public ScriptedInput Scripted { get; } = new();
    public IRenderBackend? Renderer => Recorder;
    public IInputBackend Input => Scripted;
    public IAudioBackend? Audio => null;
}

public class UiScrollTests : IDisposable
{
    private readonly Headless _hl = new(540, 960);
    private readonly RectTransform _root;
    private readonly ScrollView _scroll;
    private readonly RectTransform _content;
    private readonly List<string> _clicked = new();

    /// <summary>
    /// The click list already exists at this point, as field initializers run first, so the item
    /// handlers can hold on to it.
    /// </summary>
    public UiScrollTests()
    {
        _root = _hl.World.CreateCanvas().RectTransform;
        (_scroll, _content) = BuildList(_root, 30, _clicked);
        _hl.Frames();
    }

    public void Dispose() => _hl.Dispose();

    /// <summary>A 1000 x 1000 view in the middle of the canvas, with rows of 100 units (items 80 high).</summary>
    internal static (ScrollView, RectTransform) BuildList(RectTransform root, int rows, List<string> clicked)
    {
        var view = root.CreateUi("List").Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 1000));
        view.Add<Image>().Color = Color.Hex("#202030");
        var content = view.CreateUi("Content");
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
        // With the horizontal anchors spread and the vertical ones both at the top, this is full
        // width and a fixed height of 100 units per row.
        content.SizeDelta = new Vector2(0, rows * 100);
        for (int i = 0; i < rows; i++)
        {
            // Each item is hung by its top edge 10 units into its row, which leaves 10 units free
            // below its 80. Item 12, for example, starts 1210 units down.
            var item = content.CreateUi("Item" + i).Place(new Vector2(0.5f, 1), new Vector2(900, 80), new Vector2(0, -10 - i * 100), new Vector2(0.5f, 1));
            item.Add<Image>();
            // Declared inside the loop, so each handler captures its own name; capturing i would
            // make them all see its final value.
            var name = item.GameObject.Name;
            item.Add<Button>().OnClick.Add(() => clicked.Add(name));
        }
        var scroll = view.Add<ScrollView>();
        scroll.Content = content;
        return (scroll, content);
    }

    private Vector2 ViewCenter => _scroll.GameObject.Rect().ScreenCenter;
    private UiEventSystem Events => UiEventSystem.For(_hl.World);

    [Fact]
    public void Items_outside_the_view_are_clipped_from_the_query()
    {
        var view = _scroll.GameObject.Rect().ScreenRect;
        // item 12 lies below the view at first: its centre is off the view, so nothing of it is hit
        var item12 = _content.Transform.Find("Item12")!.GameObject.Rect();
        // Item 12 starts 1210 units, or 605 pixels, below the view's top, and the view is only 500
        // pixels high.
        Assert.True(item12.ScreenRect.Y > view.Bottom);
        Assert.DoesNotContain(Events.Raycast(item12.ScreenCenter), h => h.GameObject.Name == "Item12");
        // scrolled by 50 units, item 10 is partly in the view and is hit only on its visible part
        _content.AnchoredPosition = new Vector2(0, 50);
        var item10 = _content.Transform.Find("Item10")!.GameObject.Rect();
        var r10 = item10.ScreenRect;
        Assert.True(r10.Y < view.Bottom && r10.Bottom > view.Bottom);
        // The item spans y 710 to 750 and the view ends at 730, so a point one pixel below its top
        // edge is visible and one pixel above its bottom edge is not.
        Assert.Contains(Events.Raycast(new Vector2(r10.X + 10, r10.Y + 1)), h => h.GameObject.Name == "Item10");
        Assert.DoesNotContain(Events.Raycast(new Vector2(r10.X + 10, r10.Bottom - 1)), h => h.GameObject.Name == "Item10");

        // scrolled by 1200 units, item 12 sits at the top of the view
        _content.AnchoredPosition = new Vector2(0, 1200);
        // The offset of 1200 leaves item 12 just 10 units below the top of the view, so its centre
        // can be hit.
        Assert.Equal("Item12", Events.Raycast(item12.ScreenCenter)[0].GameObject.Name);
    }

    [Fact]
    public void Dragging_scrolls_without_clicking_and_inertia_slows_down()
    {
        var c = ViewCenter;
        _hl.PressScreen(c);
        // Moves in steps so that the view sees a continuing drag. A pixel is two units, and the
        // content follows the pointer one to one.
        for (int i = 1; i <= 10; i++) _hl.MoveScreen(c - new Vector2(0, i * 20)); // up 200 px = 400 units
        Assert.True(_scroll.IsDragging);
        Assert.True(MathF.Abs(_content.AnchoredPosition.Y - 400f) < 0.5f, $"y {_content.AnchoredPosition.Y}");
        _hl.Release();
        Assert.Empty(_clicked);
        float v0 = _scroll.Velocity;
        Assert.True(v0 > 0f);
        float y1 = _content.AnchoredPosition.Y;
        // Half a second on, the list must have travelled further by itself while losing speed.
        _hl.Advance(0.5f);
        Assert.True(_content.AnchoredPosition.Y > y1);
        Assert.True(_scroll.Velocity < v0);
        _hl.Advance(5f);
        // The speed must reach exactly zero and not only become small, so the list does come to
        // rest.
        Assert.Equal(0f, _scroll.Velocity);
    }

    [Fact]
    public void Elastic_ends_spring_back_and_clamped_ends_stop()
    {
        _content.AnchoredPosition = new Vector2(0, -300); // pulled down past the top
        // A position set from code may lie outside the range; it is the following frames that
        // bring it back to the nearer end.
        _hl.Advance(1f);
        Assert.True(MathF.Abs(_content.AnchoredPosition.Y) < 0.01f, $"y {_content.AnchoredPosition.Y}");

        _content.AnchoredPosition = new Vector2(0, 5000); // past the bottom end (range 2000)
        _hl.Advance(1f);
        Assert.True(MathF.Abs(_content.AnchoredPosition.Y - 2000f) < 0.01f);
        // The normalized position is 0 at the bottom end and 1 at the top.
        Assert.Equal(0f, _scroll.VerticalNormalizedPosition, 3);

        _scroll.Movement = ScrollMovement.Clamped;
        var c = ViewCenter;
        _hl.PressScreen(c);
        // Pulls 300 pixels, or 600 units, further past the end where the list already stands.
        // Clamped movement must not give way at all.
        for (int i = 1; i <= 10; i++) _hl.MoveScreen(c - new Vector2(0, i * 30));
        _hl.Release();
        Assert.Equal(2000f, _content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Wheel_scrolls_within_bounds_and_normalized_position_maps_the_range()
    {
        // The pointer is put over the view first, so that the wheel turn falls on this list.
        _hl.Pointer.MoveTo(ViewCenter);
        _hl.Pointer.Wheel(-2f);
        _hl.Frames();
        // Turning the wheel by a negative amount moves down the list, by ScrollSensitivity units
        // per step.
        Assert.Equal(2 * _scroll.ScrollSensitivity, _content.AnchoredPosition.Y, 2);
        _hl.Pointer.Wheel(10f);
        _hl.Frames();
        // A turn larger than what is left stops at the top within a single frame, with no
        // overshoot to spring back from.
        Assert.Equal(0f, _content.AnchoredPosition.Y, 2);
        Assert.Equal(2000f, _scroll.ScrollRange, 2);
        _scroll.VerticalNormalizedPosition = 0.25f;
        // 0.25 is measured from the bottom, so the offset is (1 - 0.25) * 2000 = 1500.
        Assert.Equal(1500f, _content.AnchoredPosition.Y, 2);
        Assert.Equal(0.25f, _scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_tap_on_an_item_still_clicks_it()
    {
        var item = _content.Transform.Find("Item2")!.GameObject.Rect();
        _hl.TapScreen(item.ScreenCenter);
        Assert.Equal(new[] { "Item2" }, _clicked);
    }

    [Fact]
    public void The_list_covering_levels_uses_top_0_and_bottom_minus_3006()
    {
        var view = _scroll.GameObject.Rect();
        // Replaces the fixed height by anchors on all four sides, so from here the height is the
        // view's plus the offsets.
        _content.Stretch();
        _content.OffsetMax = new Vector2(_content.OffsetMax.X, 0f);
        _content.OffsetMin = new Vector2(_content.OffsetMin.X, -3006f);
        // The content is 1000 + 3006 units high in a view of 1000, so the part that can be
        // scrolled is exactly the 3006 that hang out.
        Assert.Equal(3006f, _scroll.ScrollRange, 2);
        // The content's pivot is on its top edge, so a top inset of 0 reads as an anchored
        // position of 0: the list starts at its top.
        Assert.Equal(0f, _content.AnchoredPosition.Y, 2);
        _scroll.VerticalNormalizedPosition = 0f;
        var vr = view.CanvasRect; var cr = _content.CanvasRect;
        Assert.Equal(vr.Y, cr.Y, 2); // the bottom end is in view
    }
}

/// <summary>
/// Checks the order, clipping and tint of the commands from one step of a world, as kept by the
/// recording backend.
/// </summary>
public class UiDrawTests
{
    [Fact]
    public void Draws_parents_before_children_and_clips_the_list()
    {
        var backend = new RecordingBackend();
        using var world = new World(new WorldOptions { Backend = backend, ScreenWidth = 540, ScreenHeight = 960, EchoLogToConsole = false });
        var root = world.CreateCanvas().RectTransform;
        var panel = root.CreateUi("Panel");
        panel.Add<Image>().Color = Color.Hex("#112233");
        var title = panel.CreateUi("Title").Place(new Vector2(0.5f, 1), new Vector2(600, 100), new Vector2(0, -80));
        var t = title.Add<Text>(); t.Value = "Hello"; t.FontSize = 64;
        var (_, content) = UiScrollTests.BuildList(root, 30, new List<string>());
        var hidden = root.CreateUi("Hidden"); hidden.Add<Image>();
        hidden.GameObject.SetActive(false);
        world.Step(1 / 60f);

        var cmds = backend.Recorder.Last;
        // The tint is used by no other image here, so it singles out the panel's sprite.
        int panelAt = cmds.FindIndex(c => c.Kind == DrawKind.Sprite && c.Tint == Color.Hex("#112233"));
        int textAt = cmds.FindIndex(c => c.Kind == DrawKind.Text && c.Text == "Hello");
        int push = cmds.FindIndex(c => c.Kind == DrawKind.PushClip);
        int pop = cmds.FindIndex(c => c.Kind == DrawKind.PopClip);
        // FindIndex gives -1 for a missing command. The check that panelAt is at least 0, together
        // with the chain of comparisons, therefore also proves that the other three were found.
        Assert.True(panelAt >= 0 && panelAt < textAt && textAt < push && push < pop);
        Assert.Equal(32f, cmds[textAt].FontSize); // 64 units at scale 0.5
        var clip = cmds[push].Dest;
        // 1000 units are 500 pixels, centred in 540 x 960: x (540 - 500) / 2 = 20 and y (960 -
        // 500) / 2 = 230.
        Assert.Equal(new RectF(20, 230, 500, 500), clip);
        // only the rows that reach into the view are drawn inside the clip
        var rows = cmds.Skip(push + 1).Take(pop - push - 1).Where(c => c.Kind == DrawKind.Sprite).ToList();
        // Items 0 to 9 lie within the 1000 unit view and item 10 starts at 1010. The count leaves
        // no room for the list's own background, which is drawn before the clip begins.
        Assert.Equal(10, rows.Count);
        Assert.All(rows, r => Assert.True(r.Dest.Intersect(clip).Height > 0));
        Assert.Equal(pop, cmds.Count - 1); // the hidden image is not drawn
    }

    [Fact]
    public void Group_alpha_multiplies_into_children()
    {
        var backend = new RecordingBackend();
        using var world = new World(new WorldOptions { Backend = backend, ScreenWidth = 540, ScreenHeight = 960, EchoLogToConsole = false });
        var root = world.CreateCanvas().RectTransform;
        var panel = root.CreateUi("Panel");
        panel.Add<CanvasGroup>().Alpha = 0.5f;
        var inner = panel.CreateUi("Inner");
        inner.Add<Image>().Color = new Color(1, 0, 0, 0.8f);
        world.Step(1 / 60f);
        // The panel has a group but no image, so the inner image is the only sprite to expect.
        var sprite = Assert.Single(backend.Recorder.Last, c => c.Kind == DrawKind.Sprite);
        // The group's 0.5 times the image's own 0.8 gives 0.4.
        Assert.Equal(0.4f, sprite.Tint.A, 4);
    }
}
