/*
 * Checks how pointer input reaches UI elements, how the widgets answer it, how text is wrapped and
 * placed, and how copies of a prototype keep their own state. The tests build a canvas in a 540 x
 * 960 headless window, where one canvas unit is half a pixel; element sizes are given in units and
 * pointer positions in pixels. Queries go through Raycast, which lists the hit elements from the
 * top down, while presses and releases go through the harness and end in a widget's callback or
 * state. An element made with CreateUi and not placed fills its parent, which several tests use to
 * cover the whole screen.
 */
using System.Numerics;
using TubeSort.Harness;
using TubeSort.Platform.Animation;
using TubeSort.Platform.Backend;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Tests;

public class UiEventTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, which needs the world to exist. The
    /// test framework makes a new instance of the class for each test case, so no UI or pointer
    /// state carries over.
    /// </summary>
    private readonly Headless _hl = new(540, 960);
    private readonly Canvas _canvas;
    private readonly RectTransform _root;

    public UiEventTests()
    {
        _canvas = _hl.World.CreateCanvas();
        _root = _canvas.RectTransform;
    }

    public void Dispose() => _hl.Dispose();

    private UiEventSystem Events => _canvas.EventSystem;

    /// <summary>
    /// Builds a button that writes its name to the log on each click, so a test can check both
    /// which button fired and how often. The image gives it an area to hit and a graphic to tint.
    /// The label fills the button, so a tap on the centre falls on the label as well.
    /// </summary>
    private (Button Button, RectTransform Rect) MakeButton(string name, RectTransform parent, Vector2 position, List<string> log)
    {
        var rt = parent.CreateUi(name).Place(new Vector2(0.5f, 0.5f), new Vector2(300, 120), position);
        rt.Add<Image>();
        var b = rt.Add<Button>();
        b.OnClick.Add(() => log.Add(name));
        var label = rt.CreateUi("Label");
        label.Add<Text>().Value = name;
        return (b, rt);
    }

    private void Tap(Vector2 p) { _hl.PressScreen(p); _hl.ReleaseScreen(p); }

    [Fact]
    public void Query_lists_targets_top_most_first_and_skips_non_targets()
    {
        var back = _root.CreateUi("Backdrop");
        back.Add<Image>().RaycastTarget = false;           // a see-through screen background
        var panel = _root.CreateUi("Panel").Place(new Vector2(0.5f, 0.5f), new Vector2(600, 600));
        panel.Add<Image>();
        var icon = panel.CreateUi("Icon").Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        icon.Add<Image>();
        // In pixels the panel spans 300 x 300 around this point and the icon 50 x 50, so 100
        // pixels to the right is still on the panel but clear of the icon, and (10, 10) is outside
        // both.
        var center = new Vector2(270, 480);

        var hits = Events.Raycast(center);
        Assert.Equal(new[] { "Icon", "Panel" }, hits.Select(h => h.GameObject.Name));
        Assert.True(Events.IsOverUi(center));
        Assert.Equal(new[] { "Panel" }, Events.Raycast(center + new Vector2(100, 0)).Select(h => h.GameObject.Name));
        Assert.Empty(Events.Raycast(new Vector2(10, 10)));   // only the backdrop is there
        Assert.False(Events.IsOverUi(new Vector2(10, 10)));

        // No frame is run between this change and the next query, so Raycast has to work from the
        // current state of the tree rather than from the last drawn frame.
        icon.GameObject.SetActive(false);
        Assert.Equal(new[] { "Panel" }, Events.Raycast(center).Select(h => h.GameObject.Name));
        // Turning this off on the group takes the panel's own image out of the query, which leaves
        // nothing, as the backdrop isn't a target.
        panel.Add<CanvasGroup>().BlocksRaycasts = false;
        Assert.Empty(Events.Raycast(center));
    }

    [Fact]
    public void Later_siblings_are_on_top()
    {
        var a = _root.CreateUi("A"); a.Add<Image>();
        var b = _root.CreateUi("B"); b.Add<Image>();
        // Both images fill the canvas, so (5, 5) lies on each of them and only the sibling order
        // decides.
        Assert.Equal("B", Events.Raycast(new Vector2(5, 5))[0].GameObject.Name);
        // Index 0 is the bottom of the stack, so B drops below A.
        b.Transform.SetSiblingIndex(0);
        Assert.Equal("A", Events.Raycast(new Vector2(5, 5))[0].GameObject.Name);
    }

    [Fact]
    public void Button_clicks_on_press_and_release_over_it_through_its_label()
    {
        var log = new List<string>();
        var (btn, rt) = MakeButton("Play", _root, Vector2.Zero, log);
        _hl.Frames();
        // The button is anchored to the middle with no offset, so this taps pixel (270, 480).
        Tap(rt.ScreenCenter);
        Assert.Equal(new[] { "Play" }, log);
        Assert.Equal(1, btn.ClickCount);
    }

    [Fact]
    public void Release_elsewhere_or_disabled_or_hidden_is_not_a_click()
    {
        var log = new List<string>();
        var (btn, rt) = MakeButton("Play", _root, Vector2.Zero, log);
        _hl.Frames();
        var c = rt.ScreenCenter;
        _hl.PressScreen(c);
        // The press has been handled by the time PressScreen returns; the pressed state and its
        // tint can be read without running a frame.
        Assert.True(btn.IsPressed);
        Assert.Equal(btn.PressedColor, btn.Target!.StateTint);
        // The button covers pixels 195 to 345 across and 450 to 510 down, so (5, 5) is well
        // outside. Leaving it must already drop the pressed state, before the release.
        _hl.MoveScreen(new Vector2(5, 5));
        Assert.False(btn.IsPressed);
        _hl.ReleaseScreen(new Vector2(5, 5));
        Assert.Empty(log);

        btn.Interactable = false;
        // The tint follows the Interactable setter directly, without waiting for pointer input.
        Assert.Equal(btn.DisabledColor, btn.Target.StateTint);
        Tap(c);
        Assert.Empty(log);

        btn.Interactable = true;
        rt.GameObject.SetActive(false);
        Tap(c);
        Assert.Empty(log);
        rt.GameObject.SetActive(true);
        // The same tap at the same place now counts. That shows the earlier ones were refused
        // because of the button's state and not because they missed, and the single log entry
        // shows none of them was held back and delivered late.
        Tap(c);
        Assert.Equal(new[] { "Play" }, log);
    }

    [Fact]
    public void A_panel_over_a_button_takes_the_press()
    {
        var log = new List<string>();
        var (_, rt) = MakeButton("Play", _root, Vector2.Zero, log);
        // Created after the button, so it is the later sibling and lies on top; it also fills the
        // canvas and therefore covers the button's centre.
        var modal = _root.CreateUi("Modal");
        modal.Add<Image>().Color = new Color(0, 0, 0, 0.5f);
        _hl.Frames();
        Tap(rt.ScreenCenter);
        Assert.Empty(log);
        Assert.Equal("Modal", Events.Raycast(rt.ScreenCenter)[0].GameObject.Name);

        // With the modal hidden the press goes through again, so it was the cover alone that
        // stopped it.
        modal.GameObject.SetActive(false);
        Tap(rt.ScreenCenter);
        Assert.Equal(new[] { "Play" }, log);
    }

    [Fact]
    public void A_button_disabled_by_its_group_does_not_click()
    {
        var log = new List<string>();
        var group = _root.CreateUi("Group");
        var (_, rt) = MakeButton("Play", group, Vector2.Zero, log);
        // The group sits on the parent; the button's own Interactable isn't touched, so the block
        // has to be taken from the ancestor.
        group.Add<CanvasGroup>().Interactable = false;
        _hl.Frames();
        Tap(rt.ScreenCenter);
        Assert.Empty(log);
    }

    [Fact]
    public void A_higher_canvas_covers_a_lower_one()
    {
        var log = new List<string>();
        var (_, rt) = MakeButton("Play", _root, Vector2.Zero, log);
        // The sort order puts this canvas above the first one, whatever the sibling order inside
        // either of them.
        var over = _hl.World.CreateCanvas("Popups", sortOrder: 5).RectTransform;
        over.CreateUi("Blocker").Add<Image>().Color = Color.Clear; // invisible but still a target
        _hl.Frames();
        Tap(rt.ScreenCenter);
        Assert.Empty(log);
        // Events belongs to the lower canvas, yet the answer comes from the upper one: the query
        // covers the world's canvases together.
        Assert.Equal("Blocker", Events.Raycast(rt.ScreenCenter)[0].GameObject.Name);
    }

    [Fact]
    public void Slider_shows_its_value_and_takes_drags_when_interactive()
    {
        var rt = _root.CreateUi("Bar").Place(new Vector2(0.5f, 0.5f), new Vector2(800, 60));
        rt.Add<Image>();
        var fill = rt.CreateUi("Fill");
        fill.Add<Image>();
        var slider = rt.Add<Slider>();
        slider.FillRect = fill;
        slider.Value = 0.45f;
        // The slider shows its value by moving the fill's right anchor, so 0.45 of an 800 unit bar
        // is a fill 360 units wide.
        Assert.Equal(0.45f, fill.AnchorMax.X);
        Assert.True(MathF.Abs(fill.CanvasRect.Width - 360f) < 0.01f);
        // A value above the range is held at 1 and not rejected.
        slider.Value = 3f;
        Assert.Equal(1f, slider.Value);

        _hl.Frames();
        var r = rt.ScreenRect;
        // The bar is 400 pixels wide and starts at x 70, so a quarter of the way is x 170. A press
        // sets the value at once, before any drag.
        _hl.PressScreen(new Vector2(r.X + r.Width * 0.25f, r.Y + r.Height / 2));
        Assert.True(MathF.Abs(slider.Value - 0.25f) < 0.01f);
        _hl.MoveScreen(new Vector2(r.X + r.Width * 0.75f, r.Y + r.Height / 2));
        _hl.Release();
        Assert.True(MathF.Abs(slider.Value - 0.75f) < 0.01f);

        slider.Interactable = false;
        // Two pixels in from the left would give 2 / 400 = 0.005 if the press were taken, so a
        // value still at 0.75 shows it was ignored.
        _hl.PressScreen(new Vector2(r.X + 2, r.Y + r.Height / 2));
        _hl.Release();
        Assert.True(MathF.Abs(slider.Value - 0.75f) < 0.01f);
    }

    [Fact]
    public void Text_wraps_at_words_inside_its_rect()
    {
        var rt = _root.CreateUi("Msg").Place(new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        var text = rt.Add<Text>();
        text.FontSize = 40;
        text.Value = "Please Check your Internet and try again later.";
        var lines = text.CurrentLines();
        Assert.True(lines.Count > 1);
        // Joining the lines with single spaces must give the text back, so wrapping may drop the
        // space at a break but no letters.
        Assert.Equal(text.Value, string.Join(" ", lines));
        float px = text.PixelFontSize(_canvas.ScaleFactor);
        Assert.Equal(20f, px);
        // 40 units at scale 0.5 are 20 pixels, and the 400 unit rect is 200 pixels wide. A line
        // may exceed that only if it is a single word, as there is no space to break it at.
        Assert.All(lines, l => Assert.True(_hl.World.MeasureText(l, px).X <= rt.ScreenRect.Width || !l.Contains(' ')));
        text.Wrap = false;
        Assert.Single(text.CurrentLines());
    }
}

/// <summary>
/// Covers the toggle, the query a game board can make before it takes a press, and the pixel
/// position of aligned text.
/// </summary>
public class UiWidgetTests : IDisposable
{
    private readonly Headless _hl = new(540, 960);
    private readonly RectTransform _root;

    public UiWidgetTests() => _root = _hl.World.CreateCanvas().RectTransform;
    public void Dispose() => _hl.Dispose();

    [Fact]
    public void Toggle_flips_and_shows_its_check_mark()
    {
        var rt = _root.CreateUi("Sound").Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        rt.Add<Image>();
        var check = rt.CreateUi("Check");
        var toggle = rt.Add<Toggle>();
        toggle.Checkmark = check.GameObject;
        var seen = new List<bool>();
        toggle.OnValueChanged.Add(seen.Add);
        _hl.Frames();
        // The toggle starts off, and after one frame the check mark object is inactive to match.
        Assert.False(check.GameObject.ActiveSelf);
        _hl.TapScreen(rt.ScreenCenter);
        Assert.True(toggle.IsOn);
        Assert.True(check.GameObject.ActiveSelf);
        _hl.TapScreen(rt.ScreenCenter);
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void Board_style_check_sees_ui_under_the_pointer_only_over_targets()
    {
        // Anchored and pivoted at the bottom centre, 200 units high: a strip over the lowest 100
        // pixels, from y 860 to 960. The press at y 950 falls on it and the one at y 400 does not.
        var bottom = _root.CreateUi("BottomMenu").Place(new Vector2(0.5f, 0), new Vector2(1080, 200), Vector2.Zero, new Vector2(0.5f, 0));
        bottom.Add<Image>();
        _hl.PressScreen(new Vector2(270, 950));
        Assert.NotEmpty(_hl.World.UiRaycast(_hl.World.Input.Position));
        _hl.Release();
        _hl.PressScreen(new Vector2(270, 400));
        Assert.Empty(_hl.World.UiRaycast(_hl.World.Input.Position));
        Assert.False(UiEventSystem.For(_hl.World).IsPointerOverUi);
        _hl.Release();
    }

    /// <summary>
    /// The last two numbers are the share of the free space that goes to the left of and above the
    /// text: 0 for left or top, 1 for right or bottom, 0.5 for the middle.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.Left, VerticalAlign.Top, 0f, 0f)]
    [InlineData(TextAlign.Right, VerticalAlign.Bottom, 1f, 1f)]
    [InlineData(TextAlign.Center, VerticalAlign.Middle, 0.5f, 0.5f)]
    public void Text_is_placed_by_its_alignment_in_whole_pixels(TextAlign h, VerticalAlign v, float fx, float fy)
    {
        var backend = new RecordingBackend();
        // The world is built directly here because the test needs its own backend, whose recorder
        // keeps the draw commands.
        using var world = new World(new WorldOptions { Backend = backend, ScreenWidth = 540, ScreenHeight = 960, EchoLogToConsole = false });
        var rt = world.CreateCanvas().RectTransform.CreateUi("Label").Place(new Vector2(0.5f, 0.5f), new Vector2(800, 400));
        var t = rt.Add<Text>();
        t.Value = "Level 12"; t.FontSize = 50; t.Align = h; t.VerticalAlign = v;
        t.Shadow = Color.Black;
        world.Step(1 / 60f);
        var texts = backend.Recorder.Last.Where(c => c.Kind == DrawKind.Text).ToList();
        Assert.Equal(2, texts.Count);
        Assert.Equal(Color.Black, texts[0].Tint);        // the shadow goes first, under the text
        var main = texts[1];
        Assert.Equal(25f, main.FontSize);
        // The recording backend measures text with this same function, so the expected size agrees
        // with the layout's, provided the size in pixels (50 x 0.5 = 25) is used.
        var size = ApproximateText.Measure("Level 12", 25f);
        var r = rt.ScreenRect;
        // The free space is the rect's width less the text's. The label's rect starts at x 70, so
        // left-aligned text is drawn at 70; the rounding keeps the other cases on whole pixels
        // too.
        Assert.Equal(MathF.Round(r.X + (r.Width - size.X) * fx), main.Dest.X);
        Assert.Equal(MathF.Round(r.Y + (r.Height - size.Y) * fy), main.Dest.Y);
    }
}

public class UiTemplateTests
{
    [Fact]
    public void Copies_of_a_button_prototype_have_their_own_handlers_and_state()
    {
        using var hl = new Headless(540, 960);
        var root = hl.World.CreateCanvas().RectTransform;
        var proto = hl.World.Templates.CreatePrototype("LevelButton");
        var prt = proto.AddComponent<RectTransform>();
        prt.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        var img = proto.AddComponent<Image>();
        var pb = proto.AddComponent<Button>();
        var log = new List<string>();
        // Added before any copy is made, so both copies take this handler along.
        pb.OnClick.Add(() => log.Add("shared"));
        proto.AddComponent<Animator>().Bind("On", new AnimClip { ToScale = Vector2.One }, new AnimClip { ToScale = Vector2.Zero });

        var a = hl.World.Instantiate(proto, Vector3.Zero, 0f, root.Transform);
        var b = hl.World.Instantiate(proto, Vector3.Zero, 0f, root.Transform);
        a.Name = "1"; b.Name = "2";
        // The 200 unit buttons are moved 600 units apart, as both copies start at the same place
        // and the upper one would take the other's clicks.
        a.Rect().AnchoredPosition = new Vector2(-300, 0);
        b.Rect().AnchoredPosition = new Vector2(300, 0);
        a.GetComponent<Button>()!.OnClick.Add(() => log.Add("one"));
        a.GetComponent<Animator>()!.SetBool("On", true);
        hl.Frames();

        // The copy's button must point at the copy's own image; a reference left on the prototype
        // would tint the wrong graphic.
        Assert.Same(a.GetComponent<Image>(), a.GetComponent<Button>()!.Target);
        // The handler added to the first copy must not have reached the prototype's list.
        Assert.Single(pb.OnClick);
        Assert.False(b.GetComponent<Animator>()!.GetBool("On"));
        Assert.True(hl.ClickButton("2"));
        Assert.True(hl.ClickButton("1"));
        // Button 2 logs only the shared handler; button 1 logs the shared one and then its own, in
        // the order they were added.
        Assert.Equal(new[] { "shared", "shared", "one" }, log);
    }
}
