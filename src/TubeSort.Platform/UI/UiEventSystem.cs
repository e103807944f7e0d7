using System.Numerics;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;

namespace TubeSort.Platform.UI;

/// <summary>One interface element under a point.</summary>
public readonly record struct UiHit(GameObject GameObject, Graphic Graphic, RectF ScreenRect);

/// <summary>An element that takes presses: it gets the press when it is the nearest such element above the top hit.</summary>
internal interface IUiPress
{
    bool CanPress { get; }
    void PressBegin(Vector2 screen);
    /// <summary>The pointer moved while held; <paramref name="over"/> says whether this element is still the top target.</summary>
    void PressMove(Vector2 screen, bool over);
    void PressEnd(Vector2 screen, bool click);
    void PressCancel();
    /// <summary>True when dragging belongs to the element itself (a slider), so a scroll view above does not take it.</summary>
    bool OwnsDrag { get; }
}

/// <summary>An element that is dragged (a scroll view) and scrolled with the wheel.</summary>
internal interface IUiDrag
{
    bool CanDrag { get; }
    void DragBegin(Vector2 screen);
    void DragMove(Vector2 screen);
    void DragEnd(Vector2 screen);
    void Wheel(float amount);
}

/// <summary>
/// The interface of a world: draws every canvas as one layer over the world, answers the query
/// "which interface elements are under this screen point" (top-most first), and routes the pointer
/// to buttons, sliders and scroll views. One per world, found with <see cref="For"/>.
/// </summary>
public sealed class UiEventSystem : IDrawLayer
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private IUiPress? _press;
    private IUiDrag? _drag;
    private bool _dragging;
    private bool _tracking;
    private Vector2 _pressAt;

    // the live canvases in drawing order, reused from frame to frame (a nested walk gets its own)
    private readonly List<Canvas> _live = new();
    private int _walkDepth;
    // what the last layout saw; it runs again only when one of these moved on
    private int _layoutStamp = -1;
    private int _layoutWidth, _layoutHeight;
    private int _layoutCanvases;
    // the frame's drawing, with its delegates made once
    private DrawList? _drawList;
    private readonly Visit _drawVisit;
    private readonly Action<RectF> _pushClip;
    private readonly Action _popClip;
    private static readonly Comparison<Canvas> BySortOrder = (a, b) => a.SortOrder.CompareTo(b.SortOrder);

    /// <summary>Screen pixels the pointer must travel before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;
    public int Order { get; set; } = 100;

    private UiEventSystem(World world)
    {
        _world = world;
        _drawVisit = DrawGraphic;
        _pushClip = r => _drawList!.PushClip(r);
        _popClip = () => _drawList!.PopClip();
        world.Drawing.AddLayer(this);
        world.Pump.AddTicker(Tick);
    }

    public static UiEventSystem For(World world) => world.GetOrAdd(w => new UiEventSystem(w));

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);

    private void CollectLiveCanvases(List<Canvas> into)
    {
        into.Clear();
        for (int i = _canvases.Count - 1; i >= 0; i--)
            if (!Component.IsAlive(_canvases[i])) _canvases.RemoveAt(i);
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled) into.Add(c);
        into.Sort(BySortOrder); // stable enough: equal orders keep no promised order
    }

    /// <summary>Lays out every live canvas now.</summary>
    public void ForceUpdateLayout()
    {
        var live = new List<Canvas>();
        CollectLiveCanvases(live);
        foreach (var c in live) c.ForceUpdateLayout();
        NoteLayout(live.Count);
    }

    /// <summary>Lays out the live canvases when something the layout depends on changed since the last time.</summary>
    private void UpdateLayoutIfChanged(List<Canvas> live)
    {
        var s = _world.Screen;
        if (_layoutStamp == _world.LayoutStamp && _layoutWidth == s.Width && _layoutHeight == s.Height && _layoutCanvases == live.Count)
            return;
        foreach (var c in live) c.ForceUpdateLayout();
        NoteLayout(live.Count);
    }

    // the layout's own moves of transforms do not count as changes
    private void NoteLayout(int canvases)
    {
        LayoutPasses++;
        _layoutStamp = _world.LayoutStamp;
        _layoutWidth = _world.Screen.Width;
        _layoutHeight = _world.Screen.Height;
        _layoutCanvases = canvases;
    }

    /// <summary>How many times the layout has run (for tests: it should not run on frames where nothing changed).</summary>
    internal int LayoutPasses { get; private set; }

    // ---- traversal --------------------------------------------------------------------

    private delegate void Visit(Graphic g, in UiDrawContext ctx, RectF? clip, bool hittable);

    /// <summary>Visits the graphics of active objects in drawing order (parents first, then children, siblings in order).</summary>
    private void Walk(Visit visit, Action<RectF>? pushClip, Action? popClip)
    {
        var live = _walkDepth == 0 ? _live : new List<Canvas>();
        _walkDepth++;
        try
        {
            CollectLiveCanvases(live);
            UpdateLayoutIfChanged(live);
            foreach (var canvas in live)
                WalkNode(canvas, canvas.RectTransform, 1f, true, null, canvas.ScaleFactor, visit, pushClip, popClip);
        }
        finally
        {
            _walkDepth--;
        }
    }

    private static void WalkNode(Canvas canvas, RectTransform rt, float alpha, bool hittable, RectF? clip, float factor,
        Visit visit, Action<RectF>? pushClip, Action? popClip)
    {
        var o = rt.GameObject;
        if (!o.ActiveSelf) return;
        bool masked = false;
        var screen = canvas.CanvasToScreen(rt.CachedCanvasRect);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup { Enabled: true } g)
            {
                alpha *= Math.Clamp(g.Alpha, 0f, 1f);
                if (!g.BlocksRaycasts) hittable = false;
            }
        }
        var ctx = new UiDrawContext(screen, alpha, factor * MathF.Abs(rt.CachedScale.Y), canvas);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { Enabled: true, IsDestroyed: false } gr) visit(gr, ctx, clip, hittable);
        if (o.GetComponent<RectMask>() is { Enabled: true })
        {
            masked = true;
            clip = clip is { } c ? c.Intersect(screen) : screen;
            pushClip?.Invoke(clip.Value);
        }
        var t = rt.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var crt = t.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (crt != null) WalkNode(canvas, crt, alpha, hittable, clip, factor, visit, pushClip, popClip);
        }
        if (masked) popClip?.Invoke();
    }

    // ---- drawing ----------------------------------------------------------------------

    public void Draw(DrawList list)
    {
        var previous = _drawList;
        _drawList = list;
        try { Walk(_drawVisit, _pushClip, _popClip); }
        finally { _drawList = previous; }
    }

    private void DrawGraphic(Graphic g, in UiDrawContext ctx, RectF? clip, bool hittable)
    {
        if (clip is { } c && ctx.Screen.Intersect(c) is { } vis && (vis.Width <= 0 || vis.Height <= 0)) return; // wholly clipped
        g.Draw(_drawList!, ctx);
    }

    // ---- the query --------------------------------------------------------------------

    /// <summary>Every raycast target under the screen point (pixels, y down), top-most first.</summary>
    public List<UiHit> Raycast(Vector2 screenPoint)
    {
        var hits = new List<UiHit>();
        Walk((Graphic g, in UiDrawContext ctx, RectF? clip, bool hittable) =>
        {
            if (!hittable || !g.RaycastTarget) return;
            if (clip is { } c && !c.Contains(screenPoint)) return;
            if (!ctx.Screen.Contains(screenPoint)) return;
            hits.Add(new UiHit(g.GameObject, g, ctx.Screen));
        }, null, null);
        hits.Reverse();
        return hits;
    }

    /// <summary>True when an interface element is under the point (the board ignores such presses).</summary>
    public bool IsOverUi(Vector2 screenPoint) => Raycast(screenPoint).Count > 0;

    public bool IsPointerOverUi => IsOverUi(_world.Input.Position);

    /// <summary>The element that would take a press at the point: the nearest pressable element at or above the top hit.</summary>
    public Component? PressTargetAt(Vector2 screenPoint)
    {
        var hits = Raycast(screenPoint);
        return hits.Count == 0 ? null : FindUp<IUiPress>(hits[0].GameObject) as Component;
    }

    private static T? FindUp<T>(GameObject start) where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
                if (c is T found && c.IsActiveAndEnabled) return found;
        }
        return null;
    }

    private static bool GroupsAllow(GameObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false }) return false;
        return true;
    }

    // ---- pointer routing --------------------------------------------------------------

    private void Tick()
    {
        // transforms follow their rectangles: lay out again when anything they depend on changed
        CollectLiveCanvases(_live);
        UpdateLayoutIfChanged(_live);
        var input = _world.Input;
        var pos = input.Position;
        if (input.Down)
        {
            Cancel();
            var hits = Raycast(pos);
            if (hits.Count > 0)
            {
                var top = hits[0].GameObject;
                _press = FindUp<IUiPress>(top);
                if (_press != null && (!_press.CanPress || !GroupsAllow(((Component)_press).GameObject))) _press = null;
                _drag = _press is { OwnsDrag: true } ? null : FindUp<IUiDrag>(top);
                if (_drag is { CanDrag: false }) _drag = null;
                _tracking = _press != null || _drag != null;
                _pressAt = pos;
                _press?.PressBegin(pos);
            }
        }
        else if (_tracking && input.Held)
        {
            if (!_dragging && _drag != null && Vector2.Distance(pos, _pressAt) >= DragThreshold)
            {
                _press?.PressCancel();
                _press = null;
                _dragging = true;
                _drag.DragBegin(_pressAt);
            }
            if (_dragging) _drag?.DragMove(pos);
            else if (_press != null) _press.PressMove(pos, Alive(_press) && PressTargetAt(pos) == _press);
        }
        if (_tracking && !input.Up && !input.Held) Cancel(); // the release was not ours to see
        if (_tracking && input.Up)
        {
            if (_dragging) { if (Alive(_drag)) _drag!.DragEnd(pos); }
            else if (_press != null && Alive(_press)) _press.PressEnd(pos, PressTargetAt(pos) == _press && _press.CanPress);
            _press = null; _drag = null; _dragging = false; _tracking = false;
        }
        if (input.Wheel != 0f)
        {
            var hits = Raycast(pos);
            if (hits.Count > 0 && FindUp<IUiDrag>(hits[0].GameObject) is { CanDrag: true } d) d.Wheel(input.Wheel);
        }
    }

    private static bool Alive(object? o) => o is Component c && c.IsActiveAndEnabled;

    private void Cancel()
    {
        if (_dragging && Alive(_drag)) _drag!.DragEnd(_pressAt);
        else if (Alive(_press)) _press!.PressCancel();
        _press = null; _drag = null; _dragging = false; _tracking = false;
    }
}
