using System.Numerics;
using TubeSort.Platform.Input;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;

namespace TubeSort.Platform.UI;

/// <summary>
/// Keyboard and controller focus. Each frame, before the interface takes the pointer: the top-most
/// open focus layer or scope owns the keys; Tab and Shift+Tab step through its controls in order,
/// the arrows (and the d-pad or left stick) move to the nearest control that way, Enter, Space or
/// A press the focused control, Esc or B back out, Start presses (or does the scope's own Start).
/// Keys it acts on are consumed: game code does not see them. The ring shows once a key is used
/// and hides when the mouse moves or is pressed; a press with the mouse also moves the focus there.
/// </summary>
public sealed partial class FocusSystem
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
}
