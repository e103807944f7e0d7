using System.Numerics;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;

namespace TubeSort.Platform.UI;

/// <summary>
/// A rectangle laid out inside its parent's rectangle. Canvas units, y up, origin at the canvas'
/// bottom-left corner. The anchors are fractions of the parent rectangle; the rectangle's corners
/// sit at the anchor corners plus <see cref="OffsetMin"/> (left, bottom) and <see cref="OffsetMax"/>
/// (−right, −top). <see cref="AnchoredPosition"/> is the pivot's distance from the anchor
/// reference point, <see cref="SizeDelta"/> the size beyond the anchor rectangle.
/// The object's <see cref="Transform"/> follows: its local position is the pivot in the parent's
/// local coordinates (canvas units), so world positions read in canvas units; moving the transform
/// moves the anchored position. The transform's local scale scales the rectangle about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // last layout result
    private Vector2 _syncedLocal;
    private bool _synced;
    private RectF _localRect;
    private Vector2 _origin = Vector2.Zero;
    private Vector2 _scale = Vector2.One;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Changed(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Changed(); } }
    public Vector2 AnchoredPosition { get { PullTransform(); return _anchoredPosition; } set { PullTransform(); _anchoredPosition = value; Changed(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Changed(); } }

    /// <summary>Tells the interface layout that this rectangle changed.</summary>
    private void Changed() { if (IsBound) World.TouchLayout(); }

    /// <summary>Lower-left corner relative to the lower-left anchor: (left, bottom).</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            Changed();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor: (−right, −top).</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Changed();
        }
    }

    /// <summary>Stretches the rectangle over the anchors' span with these edge insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0, float anchorMinX = 0, float anchorMinY = 0, float anchorMaxX = 1, float anchorMaxY = 1)
    {
        _anchorMin = new Vector2(anchorMinX, anchorMinY);
        _anchorMax = new Vector2(anchorMaxX, anchorMaxY);
        Changed();
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>Places a fixed-size rectangle: anchors and pivot at <paramref name="anchor"/>, the pivot <paramref name="position"/> away from it.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _sizeDelta = size;
        Changed();
        AnchoredPosition = position;
        return this;
    }

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();
    public Canvas? Canvas { get { for (var r = this; r != null; r = r.ParentRect) if (r.GameObject.GetComponent<Canvas>() is { } c) return c; return null; } }

    /// <summary>The rectangle in its own local coordinates (canvas units, origin at the pivot, unscaled).</summary>
    public RectF Rect { get { EnsureLayout(); return _localRect; } }
    public Vector2 Size => new(Rect.Width, Rect.Height);

    /// <summary>The rectangle in canvas units (y up from the canvas' bottom-left), scale included.</summary>
    public RectF CanvasRect { get { EnsureLayout(); return ToCanvasRect(_localRect); } }

    /// <summary>The rectangle on screen in pixels (y down from the top-left).</summary>
    public RectF ScreenRect
    {
        get
        {
            var c = Canvas;
            return c == null ? default : c.CanvasToScreen(CanvasRect);
        }
    }

    public Vector2 ScreenCenter { get { var r = ScreenRect; return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f); } }

    /// <summary>The pivot's position in canvas units.</summary>
    public Vector2 CanvasPosition { get { EnsureLayout(); return _origin; } }

    /// <summary>A point of this rectangle's local space (origin at the pivot) in canvas units.</summary>
    public Vector2 LocalToCanvas(Vector2 local) { EnsureLayout(); return _origin + local * _scale; }

    public Vector2 CanvasToLocal(Vector2 canvas)
    {
        EnsureLayout();
        return new Vector2(Div(canvas.X - _origin.X, _scale.X), Div(canvas.Y - _origin.Y, _scale.Y));
    }

    /// <summary>Where another rectangle's pivot lies in this rectangle's local coordinates.</summary>
    public Vector2 InverseTransformPoint(RectTransform other) => CanvasToLocal(other.CanvasPosition);

    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var c = Canvas;
        return c == null ? Vector2.Zero : CanvasToLocal(c.ScreenToCanvas(screen));
    }

    /// <summary>Brings the whole canvas' layout (and the transforms that follow it) up to date now.</summary>
    public void ForceUpdateLayout() => Canvas?.ForceUpdateLayout();

    // ---- layout ---------------------------------------------------------------------

    /// <summary>Takes a move of the transform made by other code (a tween, a script) as a move of the anchored position.</summary>
    private void PullTransform()
    {
        if (!_synced || GameObject.GetComponent<Canvas>() != null) return;
        var lp = Transform.LocalPosition;
        var now = new Vector2(lp.X, lp.Y);
        if (now != _syncedLocal)
        {
            _anchoredPosition += now - _syncedLocal;
            _syncedLocal = now;
        }
    }

    private void EnsureLayout()
    {
        var parent = ParentRect;
        if (GameObject.GetComponent<Canvas>() is { } canvas) { canvas.LayoutRoot(this); return; }
        if (parent == null) { Layout(new RectF(0, 0, 0, 0), Vector2.Zero, Vector2.One); return; }
        parent.EnsureLayout();
        parent.LayoutChild(this);
    }

    internal void LayoutChild(RectTransform child) => child.Layout(_localRect, _origin, _scale);

    internal void SetRoot(Vector2 canvasSize)
    {
        _localRect = new RectF(-canvasSize.X * _pivot.X, -canvasSize.Y * _pivot.Y, canvasSize.X, canvasSize.Y);
        _scale = Vector2.One;
        _origin = canvasSize * _pivot;
        var lp = Transform.LocalPosition;
        if (lp.X != _origin.X || lp.Y != _origin.Y || Transform.LocalScale.X != 1f || Transform.LocalScale.Y != 1f)
        {
            Transform.LocalPosition = new Vector3(_origin, lp.Z);
            Transform.LocalScale = Vector3.One;
        }
        _syncedLocal = _origin;
        _synced = true;
    }

    /// <summary>Lays this rectangle out in a parent whose local rect, canvas origin and scale are given.</summary>
    internal void Layout(RectF parent, Vector2 parentOrigin, Vector2 parentScale)
    {
        PullTransform();
        var pmin = new Vector2(parent.X, parent.Y);
        var psize = new Vector2(parent.Width, parent.Height);
        var amin = pmin + psize * _anchorMin;
        var amax = pmin + psize * _anchorMax;
        var size = amax - amin + _sizeDelta;
        var pos = amin + (amax - amin) * _pivot + _anchoredPosition;
        _localRect = new RectF(-size.X * _pivot.X, -size.Y * _pivot.Y, size.X, size.Y);
        var ls = Transform.LocalScale;
        _scale = parentScale * new Vector2(ls.X, ls.Y);
        _origin = parentOrigin + pos * parentScale;
        var lp = Transform.LocalPosition;
        if (lp.X != pos.X || lp.Y != pos.Y) Transform.LocalPosition = new Vector3(pos, lp.Z);
        _syncedLocal = pos;
        _synced = true;
    }

    internal RectF ToCanvasRect(RectF local)
    {
        var a = _origin + new Vector2(local.X, local.Y) * _scale;
        var b = _origin + new Vector2(local.Right, local.Bottom) * _scale;
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    internal RectF CachedCanvasRect => ToCanvasRect(_localRect);
    internal Vector2 CachedScale => _scale;

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;
}

public static class RectExtensions
{
    /// <summary>The object's rectangle; throws when it is not an interface object.</summary>
    public static RectTransform Rect(this GameObject o) =>
        o.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{o.Name} has no RectTransform");
}
