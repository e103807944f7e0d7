using System.Numerics;
using TubeSort.Platform.Input;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;

namespace TubeSort.Platform.UI;

/// <summary>
/// Marks a screen or panel as a focus scope. While it is the top-most open scope (the one drawn
/// last), the keys and the controller act on its controls: every button, toggle and slider under
/// it that can be pressed now, except those under a nested scope of their own.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>Esc (and the controller's B): backs out of the screen or panel. None: the key is left to the game.</summary>
    public Action? Back { get; set; }

    /// <summary>The controller's Start. None: Start presses the focused control, as Enter does.</summary>
    public Action? StartButton { get; set; }

    /// <summary>The control focused when the scope opens; asked again until the player moves the focus, so a control that appears later (Next after a message) still gets it.</summary>
    public Func<GameObject?>? Default { get; set; }

    /// <summary>
    /// The scope's own content (a board) keeps the arrows, Enter, Space and the controller: only Tab
    /// brings the focus to the scope's controls, Enter then presses the focused one, and an arrow
    /// gives the keys back to the content.
    /// </summary>
    public bool ContentKeepsKeys { get; set; }

    /// <summary>The focused control when another scope covered this one, given back when it is on top again.</summary>
    internal Component? Remembered;

    protected internal override void Awake() => World.Focus.Register(this);
    protected internal override void OnDestroy() => World.Focus.Unregister(this);

    /// <summary>Sets <see cref="Default"/> to one object.</summary>
    public FocusScope DefaultTo(GameObject? control)
    {
        Default = () => control;
        return this;
    }
}

/// <summary>Optional, on a control: its place in the Tab order, whether it takes focus at all, and the ring's corners.</summary>
public sealed class Focusable : Component
{
    /// <summary>Tab order: lower first; controls of equal order go in reading order (rows from the top, each from the left).</summary>
    public int Order { get; set; }
    /// <summary>Never focused (a control a mouse can use but keys need not).</summary>
    public bool Skip { get; set; }
    /// <summary>Corner radius of the ring as a fraction of the control's smaller side (0.5: round ends).</summary>
    public float Corner { get; set; } = 0.5f;
}

/// <summary>One control a focus layer offers: where it is on screen (pixels, y down) and what a press does.</summary>
public readonly record struct FocusTarget(string Name, RectF Rect, Action Press, float Corner = 0.5f);

/// <summary>
/// Something drawn over the interface that takes the keys while it is open (a dialog, an advert):
/// its controls in Tab order and what Esc does. The open layer of the highest order takes the keys
/// when it lies above the interface; the focus ring is drawn just above the layer.
/// </summary>
public interface IFocusLayer
{
    /// <summary>The layer's drawing order (see <see cref="IDrawLayer.Order"/>).</summary>
    int Order { get; }
    bool IsOpen { get; }
    /// <summary>The controls in Tab order; may be empty (then only Esc does something).</summary>
    IReadOnlyList<FocusTarget> FocusTargets();
    /// <summary>Esc or the controller's B.</summary>
    void Back();
    /// <summary>The control focused when the layer opens.</summary>
    int DefaultFocus => 0;
    /// <summary>An arrow that finds no control that way (a layer may scroll its content).</summary>
    void Nudge(Vector2 direction) { }
}

/// <summary>
/// Keyboard and controller focus. Each frame, before the interface takes the pointer: the top-most
/// open focus layer or scope owns the keys; Tab and Shift+Tab step through its controls in order,
/// the arrows (and the d-pad or left stick) move to the nearest control that way, Enter, Space or
/// A press the focused control, Esc or B back out, Start presses (or does the scope's own Start).
/// Keys it acts on are consumed: game code does not see them. The ring shows once a key is used
/// and hides when the mouse moves or is pressed; a press with the mouse also moves the focus there.
/// </summary>
public sealed class FocusSystem
{
    private readonly World _world;
    private readonly List<FocusScope> _scopes = new();
    private readonly List<IFocusLayer> _layers = new();
    private readonly Dictionary<int, RingLayer> _rings = new();

    private FocusScope? _scope;      // the scope that owns the keys, or
    private IFocusLayer? _layer;     // the layer that does
    private Component? _control;     // the focused control of the scope
    private string? _target;         // the focused target of the layer
    private bool _moved;             // the player moved the focus since the owner opened
    private int _scopeStamp = -1, _scopeCount = -1;
    private FocusScope? _topScope;
    private Vector2 _pointer;
    private bool _pointerSeen;

    internal FocusSystem(World world) => _world = world;

    /// <summary>The ring is showing (a key was used since the mouse last moved).</summary>
    public bool RingVisible { get; private set; }

    /// <summary>The focused control of the scope that owns the keys (null when a layer owns them or nothing is focused).</summary>
    public GameObject? Focused { get { PickOwner(); return _scope != null ? CurrentTarget()?.Control?.GameObject : null; } }

    /// <summary>The name of the focused control or layer target, or null.</summary>
    public string? FocusedName { get { PickOwner(); return CurrentTarget()?.Name; } }

    /// <summary>The scope that owns the keys now, if a scope does.</summary>
    public FocusScope? ActiveScope { get { PickOwner(); return _scope; } }

    /// <summary>The layer that owns the keys now, if a layer does.</summary>
    public IFocusLayer? ActiveLayer { get { PickOwner(); return _layer; } }

    /// <summary>The names of the focusable controls of the owner, in Tab order.</summary>
    public IReadOnlyList<string> TabOrder()
    {
        PickOwner();
        if (_layer != null) return _layer.FocusTargets().Select(t => t.Name).ToList();
        if (_scope != null) return Targets(_scope).Select(t => t.Control.GameObject.Name).ToList();
        return Array.Empty<string>();
    }

    /// <summary>The focused control's rectangle on screen, or null.</summary>
    public RectF? FocusRect => CurrentTarget() is { } t ? t.Rect : null;

    /// <summary>Moves the focus to this control of the active scope (as a mouse press does), without showing the ring.</summary>
    public bool FocusOn(GameObject control)
    {
        PickOwner();
        if (_scope == null) return false;
        foreach (var t in Targets(_scope))
            if (t.Control.GameObject == control) { SetControl(t.Control); return true; }
        return false;
    }

    internal void Register(FocusScope s)
    {
        if (!_scopes.Contains(s)) _scopes.Add(s);
        _scopeCount = -1;
        Ring(CanvasOrder + 1);
    }
    internal void Unregister(FocusScope s) { _scopes.Remove(s); _scopeCount = -1; }

    /// <summary>A layer drawn over the interface that takes the keys while open.</summary>
    public void AddLayer(IFocusLayer layer)
    {
        if (!_layers.Contains(layer)) _layers.Add(layer);
        Ring(layer.Order + 1);
    }

    public void RemoveLayer(IFocusLayer layer) => _layers.Remove(layer);

    private int CanvasOrder => UiEventSystem.For(_world).Order;

    private void Ring(int order)
    {
        if (_rings.ContainsKey(order)) return;
        var r = new RingLayer(this, order);
        _rings[order] = r;
        _world.Drawing.AddLayer(r);
    }

    // ---- who owns the keys -------------------------------------------------------------

    private void PickOwner()
    {
        IFocusLayer? top = null;
        foreach (var l in _layers)
            if (l.IsOpen && (top == null || l.Order > top.Order)) top = l;
        FocusScope? scope = null;
        if (top == null || top.Order <= CanvasOrder) scope = TopScope();
        if (scope != null) top = null;
        if (ReferenceEquals(scope, _scope) && ReferenceEquals(top, _layer))
        {
            if (_scope != null && !IsAlive(_scope)) _scope = null;
            return;
        }
        if (_scope != null && IsAlive(_scope) && Valid(_control)) _scope.Remembered = _control;
        _scope = scope;
        _layer = top;
        _control = null;
        _target = null;
        _moved = false;
        if (_scope?.Remembered is { } back && Valid(back)) { _control = back; _moved = true; }
        // a screen whose content has the keys (the board) opens with them there, not on its controls
        if (_scope is { ContentKeepsKeys: true }) RingVisible = false;
        if (_layer != null)
        {
            var targets = _layer.FocusTargets();
            int d = _layer.DefaultFocus;
            if (d >= 0 && d < targets.Count) _target = targets[d].Name;
        }
    }

    private static bool IsAlive(Component c) => Component.IsAlive(c);

    // two reusable paths, so finding the top scope allocates nothing (it runs whenever the layout moved)
    private readonly List<int> _bestPath = new(), _path = new();

    /// <summary>The open scope drawn last: canvases by sort order, then the tree in drawing order.</summary>
    private FocusScope? TopScope()
    {
        if (_scopeStamp == _world.LayoutStamp && _scopeCount == _scopes.Count && (_topScope == null || Open(_topScope)))
            return _topScope;
        _scopeStamp = _world.LayoutStamp;
        for (int i = _scopes.Count - 1; i >= 0; i--)
            if (!IsAlive(_scopes[i])) _scopes.RemoveAt(i);
        _scopeCount = _scopes.Count;
        FocusScope? best = null;
        for (int i = 0; i < _scopes.Count; i++)
        {
            var s = _scopes[i];
            if (!Open(s) || !DrawPath(s.GameObject, _path)) continue;
            if (best == null || Later(_path, _bestPath))
            {
                best = s;
                _bestPath.Clear();
                _bestPath.AddRange(_path);
            }
        }
        _topScope = best;
        return best;
    }

    private static bool Open(FocusScope s) => IsAlive(s) && s.IsActiveAndEnabled && s.GameObject.ActiveInHierarchy;

    /// <summary>The canvas' sort order, then the sibling index at each level from the root down; false off any canvas.</summary>
    private static bool DrawPath(GameObject o, List<int> path)
    {
        path.Clear();
        Canvas? canvas = null;
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            canvas ??= t.GameObject.GetComponent<Canvas>();
            if (t.Parent != null) path.Add(t.GetSiblingIndex());
        }
        if (canvas == null) return false;
        path.Add(canvas.SortOrder);
        path.Reverse();
        return true;
    }

    // drawn later: greater at the first difference, or a descendant (longer) of the other
    private static bool Later(List<int> a, List<int> b)
    {
        for (int i = 0; i < Math.Min(a.Count, b.Count); i++)
            if (a[i] != b[i]) return a[i] > b[i];
        return a.Count > b.Count;
    }

    // ---- the controls of a scope -------------------------------------------------------

    private readonly record struct ScopeTarget(Component Control, RectF Rect, int Order, float Corner);

    private List<ScopeTarget> Targets(FocusScope scope)
    {
        var found = new List<ScopeTarget>();
        Collect(scope.GameObject, scope, null, null, found);
        found.RemoveAll(t => t.Rect.Width < 1f || t.Rect.Height < 1f);
        return ReadingOrder(found);
    }

    private void Collect(GameObject o, FocusScope scope, ScrollView? scroll, RectF? clip, List<ScopeTarget> into)
    {
        if (!o.ActiveSelf) return;
        if (o != scope.GameObject && o.GetComponent<FocusScope>() is { Enabled: true }) return; // a scope of its own
        if (o.GetComponent<CanvasGroup>() is { Enabled: true } g && (!g.Interactable || !g.BlocksRaycasts)) return;
        var rt = o.GetComponent<RectTransform>();
        if (rt == null) return;
        var rect = rt.ScreenRect;
        if (o.GetComponent<ScrollView>() is { Enabled: true } sv) scroll = sv;
        if (o.GetComponent<RectMask>() is { Enabled: true } && !(scroll != null && scroll.ViewRect == rt))
            clip = clip is { } c ? c.Intersect(rect) : rect;
        var focusable = o.GetComponent<Focusable>();
        if (focusable is not { Skip: true })
        {
            foreach (var comp in o.Components)
            {
                if (comp is not IUiPress press || !press.CanPress || !comp.IsActiveAndEnabled) continue;
                bool inView = scroll != null || OnScreen(rect, clip);
                if (inView) into.Add(new ScopeTarget(comp, rect, focusable?.Order ?? 0, focusable?.Corner ?? 0.5f));
                break;
            }
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject, scope, scroll, clip, into);
    }

    private bool OnScreen(RectF r, RectF? clip)
    {
        var screen = new RectF(0, 0, _world.Screen.Width, _world.Screen.Height);
        var v = screen.Intersect(r);
        if (v.Width < 1f || v.Height < 1f) return false;
        if (clip is { } c && c.Intersect(r) is var cv && (cv.Width < 1f || cv.Height < 1f)) return false;
        return true;
    }

    /// <summary>By order, then in rows from the top (a row: controls whose middles lie within the first one's height), each from the left.</summary>
    private static List<ScopeTarget> ReadingOrder(List<ScopeTarget> targets)
    {
        var result = new List<ScopeTarget>();
        foreach (var group in targets.GroupBy(t => t.Order).OrderBy(g => g.Key))
        {
            var left = group.OrderBy(t => t.Rect.Y).ThenBy(t => t.Rect.X).ToList();
            while (left.Count > 0)
            {
                var first = left[0];
                var row = left.Where(t => Middle(t.Rect).Y >= first.Rect.Y && Middle(t.Rect).Y <= first.Rect.Bottom
                    || Middle(first.Rect).Y >= t.Rect.Y && Middle(first.Rect).Y <= t.Rect.Bottom).ToList();
                result.AddRange(row.OrderBy(t => t.Rect.X));
                left.RemoveAll(row.Contains);
            }
        }
        return result;
    }

    private static Vector2 Middle(RectF r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    private bool Valid(Component? c) =>
        c != null && IsAlive(c) && _scope != null && c.IsActiveAndEnabled && c is IUiPress { CanPress: true } && InScope(c.GameObject, _scope);

    private static bool InScope(GameObject o, FocusScope scope)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject == scope.GameObject) return true;
            if (t.GameObject.GetComponent<FocusScope>() is { Enabled: true }) return false;
        }
        return false;
    }

    // ---- the frame -----------------------------------------------------------------------

    private static readonly IReadOnlyList<Key> NoKeys = Array.Empty<Key>();
    private static readonly IReadOnlyList<PadButton> NoPad = Array.Empty<PadButton>();

    /// <summary>Runs once a frame, after the input is sampled and before the interface takes the pointer.</summary>
    internal void Tick()
    {
        PickOwner();
        var input = _world.Input;
        var raw = input.Raw;
        TrackPointer(input, raw);
        var keys = raw.KeysPressed ?? NoKeys;
        var pad = raw.PadPressed ?? NoPad;
        if (keys.Count == 0 && pad.Count == 0) return;
        if (_scope == null && _layer == null) return;
        foreach (var k in keys)
        {
            if (HandleKey(k, raw.Shift)) input.Consume(k);
            PickOwner(); // a press may have opened or closed a screen
        }
        foreach (var b in pad)
        {
            if (HandlePad(b)) input.Consume(b);
            PickOwner();
        }
    }

    private void TrackPointer(PointerInput input, InputSample raw)
    {
        if (input.SyntheticTap) return; // taps made by keys are not the mouse
        var p = raw.PointerPosition;
        // a pointer outside the window (its position first reported when the window takes the focus) is not the player's mouse
        bool inside = p.X >= 0 && p.Y >= 0 && p.X < _world.Screen.Width && p.Y < _world.Screen.Height;
        bool moved = _pointerSeen && inside && Vector2.DistanceSquared(p, _pointer) > 4f;
        _pointer = p;
        _pointerSeen = true;
        if (moved) RingVisible = false;
        if (!raw.PointerDown) return;
        RingVisible = false;
        if (_scope != null && UiEventSystem.For(_world).PressTargetAt(p) is { } hit && Valid(hit)) SetControl(hit);
        else if (_layer != null)
            foreach (var t in _layer.FocusTargets())
                if (t.Rect.Contains(p)) { _target = t.Name; _moved = true; }
    }

    private bool KeepsKeys => _scope is { ContentKeepsKeys: true };

    private bool HandleKey(Key k, bool shift)
    {
        switch (k)
        {
            case Key.Tab: Step(shift ? -1 : 1); return true;
            case Key.Up: return Arrow(new Vector2(0, -1));
            case Key.Down: return Arrow(new Vector2(0, 1));
            case Key.Left: return Arrow(new Vector2(-1, 0));
            case Key.Right: return Arrow(new Vector2(1, 0));
            case Key.Enter:
            case Key.Space: return Press();
            case Key.Escape: return Back();
            default: return false;
        }
    }

    private bool HandlePad(PadButton b)
    {
        switch (b)
        {
            case PadButton.Up: return Arrow(new Vector2(0, -1));
            case PadButton.Down: return Arrow(new Vector2(0, 1));
            case PadButton.Left: return Arrow(new Vector2(-1, 0));
            case PadButton.Right: return Arrow(new Vector2(1, 0));
            case PadButton.A: return Press();
            case PadButton.B: return !KeepsKeys && Back();
            case PadButton.Start:
                if (_scope?.StartButton is { } start) { start(); return true; }
                return !KeepsKeys && Press();
            default: return false;
        }
    }

    /// <summary>Tab: the next control in order (wrapping); the first key only shows the ring where the focus is.</summary>
    private void Step(int by)
    {
        var targets = Current();
        if (targets.Count == 0) { RingVisible = true; return; }
        int at = IndexOfFocus(targets);
        if (at < 0) at = by > 0 ? 0 : targets.Count - 1;
        else if (RingVisible) at = (at + by + targets.Count) % targets.Count;
        Focus(targets[at]);
    }

    private bool Arrow(Vector2 dir)
    {
        if (KeepsKeys)
        {
            if (!RingVisible) return false;
            RingVisible = false; // the arrows belong to the content again
            return false;
        }
        var targets = Current();
        if (targets.Count == 0) { RingVisible = true; return true; }
        int at = IndexOfFocus(targets);
        if (at < 0 || !RingVisible)
        {
            Focus(targets[at < 0 ? 0 : at]);
            return true;
        }
        if (_layer == null && _control is Slider slider && dir.Y == 0)
        {
            slider.Value += dir.X * 0.1f;
            return true;
        }
        int next = Nearest(targets.Select(t => t.Rect).ToList(), at, dir);
        if (next >= 0) Focus(targets[next]);
        else _layer?.Nudge(dir);
        return true;
    }

    private bool Press()
    {
        if (KeepsKeys && !RingVisible) return false;
        var targets = Current();
        int at = IndexOfFocus(targets);
        if (at < 0)
        {
            if (KeepsKeys) return false;
            return true; // a panel over other things takes the key even with nothing to press yet
        }
        RingVisible = true;
        var t = targets[at];
        t.Press();
        return true;
    }

    private bool Back()
    {
        if (_layer != null) { _layer.Back(); return true; }
        if (_scope?.Back is { } back) { back(); return true; }
        return false;
    }

    // ---- the owner's controls as targets -------------------------------------------------

    private sealed record Live(string Name, RectF Rect, Action Press, float Corner, Component? Control);

    private List<Live> Current()
    {
        if (_layer != null)
            return _layer.FocusTargets().Select(t => new Live(t.Name, t.Rect, t.Press, t.Corner, null)).ToList();
        if (_scope == null) return new List<Live>();
        return Targets(_scope).Select(t => new Live(t.Control.GameObject.Name, t.Rect, () => PressControl(t.Control), t.Corner, t.Control)).ToList();
    }

    private int IndexOfFocus(List<Live> targets)
    {
        if (_layer != null)
        {
            int li = targets.FindIndex(t => t.Name == _target);
            if (li >= 0 || targets.Count == 0) return li;
            // the control focused went (or none was there yet): the layer's own choice
            int d = Math.Clamp(_layer.DefaultFocus, 0, targets.Count - 1);
            _target = targets[d].Name;
            return d;
        }
        if (!Valid(_control) || (!_moved && _scope?.Default != null))
        {
            // the scope's default, for as long as the player has not moved the focus
            var d = _scope?.Default?.Invoke();
            int di = d == null ? -1 : targets.FindIndex(t => t.Control!.GameObject == d);
            if (di >= 0) { _control = targets[di].Control; return di; }
            if (_scope?.Default != null && !Valid(_control)) return -1;
        }
        int i = targets.FindIndex(t => ReferenceEquals(t.Control, _control));
        if (i >= 0) return i;
        if (_scope?.Default == null && targets.Count > 0) { _control = targets[0].Control; return 0; }
        return -1;
    }

    private void Focus(Live t)
    {
        RingVisible = true;
        _moved = true;
        if (_layer != null) { _target = t.Name; return; }
        SetControl(t.Control!);
    }

    private void SetControl(Component c)
    {
        _control = c;
        _moved = true;
        // a control in a list comes into view
        for (var p = c.Transform.Parent; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<ScrollView>() is { } sv && c.GameObject.GetComponent<RectTransform>() is { } rt)
            {
                sv.ScrollIntoView(rt, 8f);
                break;
            }
    }

    private static void PressControl(Component c)
    {
        switch (c)
        {
            case Button b: b.Press(); break;
            case Toggle t: t.IsOn = !t.IsOn; break;
            case Slider s: s.Value = s.Value >= 1f ? 0f : MathF.Min(1f, s.Value + 0.1f); break;
        }
    }

    /// <summary>The nearest rectangle ahead in <paramref name="dir"/>: distance along it, plus twice the distance across.</summary>
    public static int Nearest(IReadOnlyList<RectF> rects, int from, Vector2 dir)
    {
        var a = Middle(rects[from]);
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < rects.Count; i++)
        {
            if (i == from) continue;
            var d = Middle(rects[i]) - a;
            float along = Vector2.Dot(d, dir);
            // ahead: its middle beyond this one's edge that way
            float edge = MathF.Abs(dir.X) * rects[from].Width / 2f + MathF.Abs(dir.Y) * rects[from].Height / 2f;
            if (along < MathF.Max(1f, edge)) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }

    // ---- the ring ------------------------------------------------------------------------

    private Live? CurrentTarget()
    {
        if (_layer == null && _scope == null) return null;
        var targets = Current();
        int at = IndexOfFocus(targets);
        return at < 0 ? null : targets[at];
    }

    private int OwnerOrder => _layer != null ? _layer.Order + 1 : CanvasOrder + 1;

    private static readonly Color RingColour = Color.Hex("#ffbe0b");
    private static readonly Color RingEdge = new(0.06f, 0.07f, 0.16f, 0.85f);

    private void DrawRing(DrawList list, int order)
    {
        if (!RingVisible || order != OwnerOrder) return;
        var focused = _layer != null || _scope == null ? CurrentTarget() : FocusedLive();
        if (focused is not { } t) return;
        var r = t.Rect;
        float side = MathF.Min(r.Width, r.Height);
        float w = MathF.Round(Math.Clamp(side * 0.06f, 3f, 6f));
        float gap = MathF.Max(2f, w * 0.6f);
        var inner = new RectF(r.X - gap - w, r.Y - gap - w, r.Width + 2 * (gap + w), r.Height + 2 * (gap + w));
        var outer = new RectF(inner.X - 2, inner.Y - 2, inner.Width + 4, inner.Height + 4);
        float corner = Math.Clamp(t.Corner, 0f, 0.5f);
        int radius = Math.Max((int)w + 3, (int)MathF.Round(corner * MathF.Min(inner.Width, inner.Height)));
        list.Sprite(UiSprites.Rounded(radius + 2, (int)w + 4), outer, RingEdge, nineSlice: true);
        list.Sprite(UiSprites.Rounded(radius, (int)w), inner, RingColour, nineSlice: true);
    }

    // the focused control alone, without walking the whole scope each frame
    private Live? FocusedLive()
    {
        if (_scope == null) return null;
        if (!Valid(_control) || (!_moved && _scope.Default != null)) return CurrentTarget();
        var rt = _control!.GameObject.GetComponent<RectTransform>();
        if (rt == null) return null;
        var f = _control.GameObject.GetComponent<Focusable>();
        return new Live(_control.GameObject.Name, rt.ScreenRect, () => { }, f?.Corner ?? 0.5f, _control);
    }

    private sealed class RingLayer(FocusSystem focus, int order) : IDrawLayer
    {
        public int Order => order;
        public void Draw(DrawList list) => focus.DrawRing(list, order);
    }
}
