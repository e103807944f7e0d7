/*
 * Drives the focus system with simulated keys, pad buttons and mouse moves, and checks which
 * control has the focus, whether the ring shows and who receives the input. Most tests build a
 * screen of four buttons, add a FocusScope, run a frame so that the scope becomes active, then
 * send input and run another frame. Pressed buttons write their names to a shared log, while a
 * watcher component notes the keys that get past the focus system to game code. While the ring is
 * hidden, the first Tab or arrow usually only shows it, so many tests press one key more than the
 * moves they expect.
 */
using System.Numerics;
using TubeSort.Harness;
using TubeSort.Platform.Input;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Tests;

/// <summary>Keyboard and controller focus: scopes, order, arrows, presses, backing out, the ring and the mouse.</summary>
public class FocusTests : IDisposable
{
    private readonly Headless _hl = new(540, 960);
    private readonly RectTransform _root;
    private readonly List<string> _log = new();

    public FocusTests()
    {
        // xUnit creates a new instance for each test, so the world, canvas and log built here are
        // not shared between tests.
        _root = _hl.World.CreateCanvas().RectTransform;
    }

    public void Dispose() => _hl.Dispose();

    private FocusSystem Focus => _hl.World.Focus;

    /// <summary>
    /// Places a button relative to its parent's centre, with y pointing up, so a negative y is
    /// lower on the screen. A press adds its name to the log, which therefore holds presses in
    /// order.
    /// </summary>
    private Button MakeButton(RectTransform parent, string name, Vector2 position, Vector2? size = null)
    {
        var rt = parent.CreateUi(name).Place(new Vector2(0.5f, 0.5f), size ?? new Vector2(200, 120), position);
        rt.Add<Image>();
        var b = rt.Add<Button>();
        b.OnClick.Add(() => _log.Add(name));
        return b;
    }

    /// <summary>A screen with a row of three buttons and one below them (given out of reading order).</summary>
    private RectTransform Screen(string name = "Screen")
    {
        var screen = _root.CreateUi(name);
        MakeButton(screen, "Below", new Vector2(0, -300));
        MakeButton(screen, "C", new Vector2(300, 0));
        MakeButton(screen, "A", new Vector2(-300, 0));
        // B is 10 units higher than A and C. Sorting strictly by height would put it first, so the
        // expected order A, B, C shows that small differences still count as one row.
        MakeButton(screen, "B", new Vector2(0, 10));
        return screen;
    }

    /// <summary>
    /// The frame after the press is what lets the world handle the key. This method has the same
    /// name as the enum, which is why the tests write Platform.Input.Key for its values.
    /// </summary>
    private void Key(Key k, bool shift = false) { _hl.Pointer.PressKey(k, shift: shift); _hl.Frames(); }
    private void Pad(PadButton b) { _hl.Pointer.PressPad(b); _hl.Frames(); }

    [Fact]
    public void Tab_goes_in_reading_order_and_wraps_and_Shift_Tab_goes_back()
    {
        var scope = Screen().Add<FocusScope>();
        // The scope becomes active and the tab order is known once a frame has run.
        _hl.Frames();
        Assert.Same(scope, Focus.ActiveScope);
        Assert.Equal(new[] { "A", "B", "C", "Below" }, Focus.TabOrder());
        Assert.False(Focus.RingVisible);
        Key(Platform.Input.Key.Tab); // the first key shows the ring where the focus is
        Assert.True(Focus.RingVisible);
        Assert.Equal("A", Focus.FocusedName);
        var seen = new List<string?>();
        // Starting from A, four Tabs give B, C, Below and then A again, which covers the wrap at
        // the end.
        for (int i = 0; i < 4; i++) { Key(Platform.Input.Key.Tab); seen.Add(Focus.FocusedName); }
        Assert.Equal(new[] { "B", "C", "Below", "A" }, seen);
        Key(Platform.Input.Key.Tab, shift: true);
        Assert.Equal("Below", Focus.FocusedName);
    }

    [Fact]
    public void Explicit_order_comes_before_reading_order_and_skipped_or_disabled_controls_take_no_focus()
    {
        var screen = Screen();
        screen.Add<FocusScope>();
        // Order -1 puts Below ahead of A, which has no Focusable and so is placed by reading
        // order.
        _hl.World.Find("Below")!.AddComponent<Focusable>().Order = -1;
        _hl.World.Find("B")!.AddComponent<Focusable>().Skip = true;
        _hl.World.Find("C")!.GetComponent<Button>()!.Interactable = false;
        _hl.Frames();
        Assert.Equal(new[] { "Below", "A" }, Focus.TabOrder());
    }

    [Theory]
    [InlineData(Platform.Input.Key.Right, "B")]
    [InlineData(Platform.Input.Key.Down, "Below")]
    [InlineData(Platform.Input.Key.Left, "A")] // nothing further left: the focus stays
    [InlineData(Platform.Input.Key.Up, "A")]
    public void Arrows_move_to_the_nearest_control_that_way(Key arrow, string expected)
    {
        // A is made the default so that each case starts from the same corner of the layout.
        Screen().Add<FocusScope>().DefaultTo(_hl.World.Find("A"));
        _hl.Frames();
        Key(arrow); // shows the ring on the default
        Assert.Equal("A", Focus.FocusedName);
        Key(arrow);
        Assert.Equal(expected, Focus.FocusedName);
    }

    [Fact]
    public void The_pad_moves_presses_and_backs_out_like_the_keys()
    {
        int back = 0;
        var scope = Screen().Add<FocusScope>();
        scope.Back = () => back++;
        _hl.Frames();
        Pad(PadButton.Right); // shows
        Pad(PadButton.Right);
        // The first Right only shows the ring on A, the second moves to B, and Down goes from
        // there to Below.
        Pad(PadButton.Down);
        Assert.Equal("Below", Focus.FocusedName);
        Pad(PadButton.A);
        Pad(PadButton.Start); // no Start action of its own: presses too
        Assert.Equal(new[] { "Below", "Below" }, _log);
        Pad(PadButton.B);
        Assert.Equal(1, back);
    }

    [Fact]
    public void Enter_and_Space_press_the_focused_control_and_game_code_no_longer_sees_the_key()
    {
        Screen().Add<FocusScope>().DefaultTo(_hl.World.Find("C"));
        var seen = _hl.World.CreateObject("Watcher").AddComponent<KeyWatcher>();
        _hl.Frames();
        Key(Platform.Input.Key.Enter); // the ring was hidden: Enter still presses the default
        Key(Platform.Input.Key.Space);
        Key(Platform.Input.Key.H); // not the focus' key: left to the game
        Assert.Equal(new[] { "C", "C" }, _log);
        // Only H is recorded, so Enter and Space were taken by the focus system before the
        // watcher's Update looked at the input.
        Assert.Equal(new[] { Platform.Input.Key.H }, seen.Seen);
    }

    [Fact]
    public void Esc_calls_the_scopes_back_action_and_without_one_the_key_is_left_to_the_game()
    {
        int back = 0;
        var scope = Screen().Add<FocusScope>();
        var seen = _hl.World.CreateObject("Watcher").AddComponent<KeyWatcher>();
        _hl.Frames();
        Key(Platform.Input.Key.Escape);
        // With Back unset, Escape passes through to the watcher.
        Assert.Equal(new[] { Platform.Input.Key.Escape }, seen.Seen);
        scope.Back = () => back++;
        Key(Platform.Input.Key.Escape);
        Assert.Equal(1, back);
        // Still one entry: the second Escape went to Back and was kept from game code.
        Assert.Single(seen.Seen);
    }

    [Fact]
    public void The_top_most_open_scope_takes_the_keys_and_the_one_below_gets_its_focus_back()
    {
        Screen("Below_Screen").Add<FocusScope>();
        var panel = _root.CreateUi("Panel").Place(new Vector2(0.5f, 0.5f), new Vector2(600, 400));
        panel.Add<Image>();
        MakeButton(panel, "Ok", new Vector2(-120, 0));
        MakeButton(panel, "Cancel", new Vector2(120, 0));
        var panelScope = panel.Add<FocusScope>();
        // Hidden before the first frame, the panel does not compete yet and the screen below holds
        // the focus.
        panel.GameObject.SetActive(false);
        _hl.Frames();
        Key(Platform.Input.Key.Tab); Key(Platform.Input.Key.Tab); Key(Platform.Input.Key.Tab); // A, B, C
        Assert.Equal("C", Focus.FocusedName);

        panel.GameObject.SetActive(true);
        _hl.Frames();
        Assert.Same(panelScope, Focus.ActiveScope);
        Assert.Equal(new[] { "Ok", "Cancel" }, Focus.TabOrder());
        // The newly opened panel starts on its first control in reading order, and Enter presses
        // that one, not C below it.
        Assert.Equal("Ok", Focus.FocusedName);
        Key(Platform.Input.Key.Enter);
        Assert.Equal(new[] { "Ok" }, _log);

        panel.GameObject.SetActive(false);
        _hl.Frames();
        // The lower scope remembered C while the panel was open; it does not start again at A.
        Assert.Equal("C", Focus.FocusedName);
    }

    [Fact]
    public void A_default_that_appears_later_gets_the_focus_unless_the_player_moved_it()
    {
        var screen = Screen();
        var later = MakeButton(screen, "Later", new Vector2(0, -500));
        later.GameObject.SetActive(false);
        // The default is still inactive here, so the scope has to hold on to it and look again
        // later.
        screen.Add<FocusScope>().DefaultTo(later.GameObject);
        _hl.Frames();
        Key(Platform.Input.Key.Enter); // nothing to press yet: nothing is pressed
        Assert.Empty(_log);
        later.GameObject.SetActive(true);
        _hl.Frames();
        // The earlier Enter pressed nothing and did not count as a move by the player, so the
        // default still takes the focus when it appears.
        Assert.Equal("Later", Focus.FocusedName);
        Key(Platform.Input.Key.Enter);
        Assert.Equal(new[] { "Later" }, _log);
    }

    [Fact]
    public void Moving_the_mouse_hides_the_ring_a_key_shows_it_and_a_click_moves_the_focus()
    {
        Screen().Add<FocusScope>();
        _hl.Frames();
        Key(Platform.Input.Key.Tab);
        Assert.True(Focus.RingVisible);
        _hl.MoveScreen(new Vector2(30, 40));
        // Two different positions make sure that the pointer really travels, wherever it was
        // before.
        _hl.MoveScreen(new Vector2(60, 80));
        Assert.False(Focus.RingVisible);
        Key(Platform.Input.Key.Down);
        Assert.True(Focus.RingVisible);
        Assert.Equal("A", Focus.FocusedName); // shown again where it was, not moved
        var c = _hl.World.Find("C")!.Rect().ScreenCenter;
        _hl.TapScreen(c);
        // The tap both presses C and moves the focus there, but the ring stays hidden because the
        // mouse was used.
        Assert.Equal(new[] { "C" }, _log);
        Assert.Equal("C", Focus.FocusedName);
        Assert.False(Focus.RingVisible);
    }

    [Fact]
    public void The_ring_is_drawn_around_the_focused_control_only_while_it_shows_and_costs_no_frames_when_still()
    {
        var recorder = new FrameRecorder();
        // This test needs a world of its own, since the shared one is created without a frame
        // recorder.
        using var h = new Headless(540, 960, renderer: recorder);
        var root = h.World.CreateCanvas().RectTransform;
        var screen = root.CreateUi("Screen");
        var rt = screen.CreateUi("Only").Place(new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        rt.Add<Image>().Sprite = UiSprites.White;
        rt.Add<Button>();
        screen.Add<FocusScope>();
        h.Frames(2);
        // The number of draw commands without the ring, against which the later counts are
        // compared.
        int plain = recorder.Last.Count;
        h.Pointer.PressKey(Platform.Input.Key.Tab);
        h.Frames();
        Assert.Equal(plain + 2, recorder.Last.Count); // the ring: a dark edge and the bright ring
        // The ring is drawn last, so it is the final command; it must reach beyond the control on
        // all four sides.
        var ring = recorder.Last[^1].Dest;
        var control = rt.ScreenRect;
        Assert.True(ring.X < control.X && ring.Y < control.Y && ring.Right > control.Right && ring.Bottom > control.Bottom);
        h.Frames(3);
        Assert.True(h.World.Drawing.List.Unchanged); // a still ring changes nothing
        // No wake-up is planned, so a visible ring does not keep the world drawing.
        Assert.Null(h.World.NextWakeDelay);
        h.MoveScreen(new Vector2(10, 10));
        h.MoveScreen(new Vector2(40, 10));
        // The count returns to the plain number: moving the mouse removes both ring commands.
        Assert.Equal(plain, recorder.Last.Count);
    }

    [Fact]
    public void A_scope_whose_content_keeps_the_keys_takes_only_Tab_until_a_control_has_the_ring()
    {
        int back = 0;
        var scope = Screen().Add<FocusScope>();
        // With this set, keys other than Tab belong to the scope's content while the ring is
        // hidden, even though buttons are present.
        scope.ContentKeepsKeys = true;
        scope.Back = () => back++;
        var seen = _hl.World.CreateObject("Watcher").AddComponent<KeyWatcher>();
        _hl.Frames();
        Key(Platform.Input.Key.Right);
        Key(Platform.Input.Key.Enter);
        Pad(PadButton.B);
        // Right and Enter reached the watcher, as pad B did, and no button was pressed.
        Assert.Equal(new[] { Platform.Input.Key.Right, Platform.Input.Key.Enter }, seen.Seen);
        Assert.Equal(new[] { PadButton.B }, seen.SeenPad);
        Assert.Empty(_log);
        Key(Platform.Input.Key.Tab);
        // The first Tab shows the ring on A and the second moves it to B, so Enter now presses B.
        Key(Platform.Input.Key.Tab);
        Key(Platform.Input.Key.Enter);
        Assert.Equal(new[] { "B" }, _log);
        Key(Platform.Input.Key.Left); // back to the content: the ring goes, the arrow is the content's
        // A lies to the left of B, yet Left does not move there: it hides the ring and is passed
        // on to the watcher.
        Assert.False(Focus.RingVisible);
        Assert.Equal(Platform.Input.Key.Left, seen.Seen[^1]);
        Key(Platform.Input.Key.Escape);
        // The count covers the whole test so far: pad B was left to the watcher, so the single
        // call is Escape's.
        Assert.Equal(1, back);

        // opened again after another screen had the ring: the keys start with the content
        var other = _root.CreateUi("Other");
        MakeButton(other, "Elsewhere", Vector2.Zero);
        // Created last, this scope lies on top and becomes the active one, so the next Tab shows
        // the ring there.
        other.Add<FocusScope>();
        _hl.Frames();
        Key(Platform.Input.Key.Tab);
        Assert.True(Focus.RingVisible);
        other.GameObject.SetActive(false);
        _hl.Frames();
        Assert.Same(scope, Focus.ActiveScope);
        // The ring shown on the other screen is not carried over when this scope becomes active
        // again.
        Assert.False(Focus.RingVisible);
    }

    [Fact]
    public void A_control_focused_in_a_scrolled_list_comes_into_view()
    {
        var screen = _root.CreateUi("List");
        var scroll = screen.CreateUi("Scroll").Place(new Vector2(0.5f, 0.5f), new Vector2(600, 600));
        scroll.Add<Image>();
        var view = scroll.Add<ScrollView>();
        view.Movement = ScrollMovement.Clamped;
        var content = scroll.CreateUi("Content");
        // Anchors at the parent's top edge and a pivot at the top make the content hang down from
        // there; the offsets give it a height of 2000, well over the view's 600.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.OffsetMin = new Vector2(0, -2000);
        content.OffsetMax = Vector2.Zero;
        view.Content = content;
        for (int i = 0; i < 10; i++)
        {
            // Items are 200 apart, from -100 for Item0 to -1500 for Item7, so Item7 starts far
            // below the visible part.
            var rt = content.CreateUi("Item" + i).Place(new Vector2(0.5f, 1), new Vector2(400, 150), new Vector2(0, -100 - i * 200));
            rt.Add<Image>();
            rt.Add<Button>();
        }
        screen.Add<FocusScope>();
        _hl.Frames();
        Assert.Equal(10, Focus.TabOrder().Count); // the items out of view can be reached too
        // The first Down only shows the ring on Item0; the other seven move it to Item7.
        for (int i = 0; i < 8; i++) Key(Platform.Input.Key.Down);
        Assert.Equal("Item7", Focus.FocusedName);
        var item = _hl.World.Find("Item7")!.Rect().ScreenRect;
        var viewport = scroll.ScreenRect;
        // Half a pixel of tolerance allows for rounding in the scroll position.
        Assert.True(item.Y >= viewport.Y - 0.5f && item.Bottom <= viewport.Bottom + 0.5f, $"{item} is not inside {viewport}");
    }

    [Fact]
    public void A_modal_dialog_takes_the_keys_over_the_interface()
    {
        Screen().Add<FocusScope>();
        string? chosen = null;
        var dialogs = ModalDialogs.For(_hl.World);
        dialogs.Show(new ModalDialog("Title", "Message", new (string, Action?)[] { ("Yes", () => chosen = "Yes"), ("No", () => chosen = "No") }));
        _hl.Frames();
        // The dialog is a focus layer, not a scope, and it comes before the screen's active scope.
        Assert.Same(dialogs, Focus.ActiveLayer);
        Assert.Equal(new[] { "Yes", "No" }, Focus.TabOrder());
        Assert.Equal("Yes", Focus.FocusedName);
        Key(Platform.Input.Key.Right);
        // The first Right shows the ring on Yes and the second moves it to No, which Space then
        // chooses.
        Key(Platform.Input.Key.Right);
        Assert.Equal("No", Focus.FocusedName);
        Key(Platform.Input.Key.Space);
        Assert.Equal("No", chosen);
        Assert.Empty(_log); // the screen under it saw nothing
        // Making a choice also closes the dialog.
        Assert.Null(dialogs.Current);

        dialogs.Show(new ModalDialog("Title", "Message", new (string, Action?)[] { ("Yes", () => chosen = "Yes2"), ("Cancel", () => chosen = "Cancel") }));
        _hl.Frames();
        // Escape picks Cancel although the focus would begin on Yes, so the order of the choices
        // passed in matters.
        Key(Platform.Input.Key.Escape); // the last choice
        Assert.Equal("Cancel", chosen);
        Assert.Null(Focus.ActiveLayer);
    }

    /// <summary>Records the keys and buttons game code sees.</summary>
    public sealed class KeyWatcher : Component
    {
        public List<Key> Seen { get; } = new();
        public List<PadButton> SeenPad { get; } = new();

        protected internal override void Update()
        {
            // Asks about each key every frame, so the list holds only presses still visible when
            // Update runs; several in one frame are added in enum order.
            foreach (var k in Enum.GetValues<Key>()) if (Input.KeyPressed(k)) Seen.Add(k);
            foreach (var b in Enum.GetValues<PadButton>()) if (Input.PadPressed(b)) SeenPad.Add(b);
        }
    }
}
