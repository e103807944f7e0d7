/*
 * Turns the key owner into a flat list of targets and finds the focused one in it. For a scope,
 * Targets walks the object tree through Collect and sorts the result into reading order; for a
 * layer, Current takes the layer's own list. IndexOfFocus then matches that list against _control
 * or _target, and may rewrite them when the old focus has gone. Focus and SetControl store a new
 * choice, while Nearest picks the neighbour for an arrow. PickOwner must have set _scope or _layer
 * first.
 */
using System.Numerics;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;

namespace TubeSort.Platform.UI;

/// <summary>The focus system's controls: what a scope offers, in reading order, and the focused one among them.</summary>
public sealed partial class FocusSystem
{
    // ---- the controls of a scope -------------------------------------------------------

    private readonly record struct ScopeTarget(Component Control, RectF Rect, int Order, float Corner);

    private List<ScopeTarget> Targets(FocusScope scope)
    {
        var found = new List<ScopeTarget>();
        Collect(scope.GameObject, scope, null, null, found);
        found.RemoveAll(t => t.Rect.Width < 1f || t.Rect.Height < 1f);
        return ReadingOrder(found);
    }

    /// <summary>
    /// Depth-first walk in which scroll and clip are passed down by value, so what one branch sets
    /// does not reach its siblings. An early return drops the object together with everything below
    /// it.
    /// </summary>
    private void Collect(GameObject o, FocusScope scope, ScrollView? scroll, RectF? clip, List<ScopeTarget> into)
    {
        if (!o.ActiveSelf) return;
        if (o != scope.GameObject && o.GetComponent<FocusScope>() is { Enabled: true }) return; // a scope of its own
        if (o.GetComponent<CanvasGroup>() is { Enabled: true } g && (!g.Interactable || !g.BlocksRaycasts)) return;
        var rt = o.GetComponent<RectTransform>();
        if (rt == null) return;
        var rect = rt.ScreenRect;
        if (o.GetComponent<ScrollView>() is { Enabled: true } sv) scroll = sv;
        // The viewport mask of the scroll view does not narrow the clip: entries scrolled out of
        // sight stay reachable, and SetControl scrolls to them.
        if (o.GetComponent<RectMask>() is { Enabled: true } && !(scroll != null && scroll.ViewRect == rt))
            clip = clip is { } c ? c.Intersect(rect) : rect;
        var focusable = o.GetComponent<Focusable>();
        // Skip leaves out only this object's own control; its children are still visited below.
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
                // With a first control spanning 100 to 140, one spanning 110 to 190 has its middle
                // at 150, outside, but the first's middle, 120, lies inside it, so they share a
                // row. The first control always matches itself, so each pass shortens the list and
                // the loop ends.
                var row = left.Where(t => Middle(t.Rect).Y >= first.Rect.Y && Middle(t.Rect).Y <= first.Rect.Bottom
                    || Middle(first.Rect).Y >= t.Rect.Y && Middle(first.Rect).Y <= t.Rect.Bottom).ToList();
                result.AddRange(row.OrderBy(t => t.Rect.X));
                left.RemoveAll(row.Contains);
            }
        }
        return result;
    }

    private static Vector2 Middle(RectF r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    /// <summary>
    /// Looks at the control and its scope only, not at size, clipping, canvas groups or Skip, so a
    /// valid control can still be missing from Targets.
    /// </summary>
    private bool Valid(Component? c) =>
        c != null && IsAlive(c) && _scope != null && c.IsActiveAndEnabled && c is IUiPress { CanPress: true } && InScope(c.GameObject, _scope);

    private static bool InScope(GameObject o, FocusScope scope)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            // Tested before the nested-scope check, since the scope itself is an enabled
            // FocusScope and would otherwise end the walk with false.
            if (t.GameObject == scope.GameObject) return true;
            if (t.GameObject.GetComponent<FocusScope>() is { Enabled: true }) return false;
        }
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

    /// <summary>
    /// More than a lookup: when it falls back to a default or to the first target, it stores that
    /// choice. It returns -1 when nothing is focused.
    /// </summary>
    private int IndexOfFocus(List<Live> targets)
    {
        if (_layer != null)
        {
            int li = targets.FindIndex(t => t.Name == _target);
            // An empty list must leave here, because Math.Clamp throws when its upper bound, then
            // -1, is below 0.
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
            // A scope with a Default that is not in the list yet gets no focus rather than the
            // first control, so the default can still take it on a later call.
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

    /// <summary>
    /// Setting _moved stops Default from being asked again. RingVisible is left alone, so a mouse
    /// press can move the focus without showing the ring.
    /// </summary>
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
            // Each press adds a tenth and stops at 1, so 0.95 becomes 1; the press after that
            // returns to 0.
            case Slider s: s.Value = s.Value >= 1f ? 0f : MathF.Min(1f, s.Value + 0.1f); break;
        }
    }

    /// <summary>The nearest rectangle ahead in <paramref name="dir"/>: distance along it, plus twice the distance across.</summary>
    public static int Nearest(IReadOnlyList<RectF> rects, int from, Vector2 dir)
    {
        // Moving right from a control 100 wide, a middle 120 ahead and level scores 120, while one
        // 80 ahead and 40 aside scores 160, so the level one wins. On equal scores the earlier
        // index stays, and -1 means nothing lies that way.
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
            // Middles less than half the starting control's size ahead are passed over, which also
            // rules out those behind it.
            if (along < MathF.Max(1f, edge)) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }
}
