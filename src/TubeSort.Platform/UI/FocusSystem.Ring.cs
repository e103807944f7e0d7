/*
 * Draws a two-tone frame round the focused control. Each RingLayer passes its own order to
 * DrawRing, which draws only when that order is the present owner's, so the frame lands just above
 * whatever holds the keys. The rectangle comes from CurrentTarget, which builds the owner's whole
 * target list, or from FocusedLive, which reads one scope control.
 */
using TubeSort.Platform.Rendering;

namespace TubeSort.Platform.UI;

/// <summary>The focus ring: drawn just above the layer or interface that owns the keys.</summary>
public sealed partial class FocusSystem
{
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
        // A control 80 high and wider than that gives 4.8, rounded to a line of 5, then a gap of
        // 3, so the inner frame starts 8 outside the control on each side.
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
        // While Default is still followed, or the control is no longer valid, IndexOfFocus has to
        // choose again and store its choice in _control, which needs the full list.
        if (!Valid(_control) || (!_moved && _scope.Default != null)) return CurrentTarget();
        var rt = _control!.GameObject.GetComponent<RectTransform>();
        if (rt == null) return null;
        var f = _control.GameObject.GetComponent<Focusable>();
        // The press does nothing because DrawRing reads only the rectangle and corner.
        return new Live(_control.GameObject.Name, rt.ScreenRect, () => { }, f?.Corner ?? 0.5f, _control);
    }

    private sealed class RingLayer(FocusSystem focus, int order) : IDrawLayer
    {
        public int Order => order;
        public void Draw(DrawList list) => focus.DrawRing(list, order);
    }
}
