using System.Numerics;
using TubeSort.Platform.Scene;

namespace TubeSort.Platform.UI;

public enum ScrollMovement { Elastic, Clamped, Unrestricted }

/// <summary>
/// A vertical list: the viewport (this object's rectangle unless set) clips the content, and the
/// content's anchored position y scrolls it. Dragging moves the content with the pointer; on release
/// it keeps its speed and slows down; past the ends it springs back (elastic) or stops (clamped).
/// The mouse wheel scrolls by <see cref="ScrollSensitivity"/> canvas units a notch.
/// </summary>
public sealed class ScrollView : Component, IUiDrag
{
    private Vector2 _dragStartPointer;
    private float _dragStartY;
    private float _prevY;
    private float _springVelocity;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;
    /// <summary>Seconds the elastic spring takes to settle roughly.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 80f;
    public bool Interactable { get; set; } = true;
    /// <summary>Content speed in canvas units per second (y).</summary>
    public float Velocity { get; set; }
    public bool IsDragging { get; private set; }

    public RectTransform ViewRect => Viewport ?? GameObject.Rect();

    protected internal override void Awake()
    {
        var vp = ViewRect.GameObject;
        if (vp.GetComponent<RectMask>() == null) vp.AddComponent<RectMask>();
    }

    /// <summary>Content and viewport top and bottom edges in the viewport's local coordinates.</summary>
    private (float CTop, float CBottom, float VTop, float VBottom) Bounds()
    {
        var view = ViewRect;
        var vr = view.Rect;
        var cr = Content!.CanvasRect;
        float cBottom = view.CanvasToLocal(new Vector2(0, cr.Y)).Y;
        float cTop = view.CanvasToLocal(new Vector2(0, cr.Y + cr.Height)).Y;
        return (MathF.Max(cTop, cBottom), MathF.Min(cTop, cBottom), vr.Y + vr.Height, vr.Y);
    }

    /// <summary>How far the content must move in y to sit within its bounds: positive = up.</summary>
    public float OutOfBounds()
    {
        if (Content == null) return 0f;
        var (cTop, cBottom, vTop, vBottom) = Bounds();
        if (cTop - cBottom <= vTop - vBottom || cTop < vTop) return vTop - cTop;
        if (cBottom > vBottom) return vBottom - cBottom;
        return 0f;
    }

    /// <summary>How far the content can scroll: its height beyond the viewport's.</summary>
    public float ScrollRange
    {
        get
        {
            if (Content == null) return 0f;
            var (cTop, cBottom, vTop, vBottom) = Bounds();
            return MathF.Max(0f, (cTop - cBottom) - (vTop - vBottom));
        }
    }

    /// <summary>1 with the list at its top end, 0 at its bottom end.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (Content == null) return 1f;
            float range = ScrollRange;
            var (cTop, _, vTop, _) = Bounds();
            return range <= 0f ? 1f : Math.Clamp(1f - (vTop - cTop) * -1f / range, 0f, 1f);
        }
        set
        {
            if (Content == null) return;
            var (cTop, _, vTop, _) = Bounds();
            float topY = ContentY + (vTop - cTop);
            SetContentY(topY + (1f - Math.Clamp(value, 0f, 1f)) * ScrollRange);
            Velocity = 0f;
        }
    }

    private void SetContentY(float y)
    {
        if (Content == null) return;
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = new Vector2(p.X, y);
    }

    private float ContentY => Content?.AnchoredPosition.Y ?? 0f;

    /// <summary>Scrolls the least that puts <paramref name="target"/> (a rectangle in the content) inside the viewport, <paramref name="margin"/> pixels in.</summary>
    public void ScrollIntoView(RectTransform target, float margin = 0f)
    {
        if (Content == null) return;
        var view = ViewRect.ScreenRect;
        var r = target.ScreenRect;
        float local = ViewRect.Rect.Height;
        if (view.Height <= 0f || local <= 0f) return;
        float perUnit = view.Height / local; // screen pixels per unit of the content's parent
        float move = 0f;
        if (r.Y < view.Y + margin) move = -(view.Y + margin - r.Y);
        else if (r.Bottom > view.Bottom - margin) move = r.Bottom - (view.Bottom - margin);
        if (move == 0f) return;
        Velocity = 0f;
        _springVelocity = 0f;
        SetContentY(ContentY + move / perUnit);
        float off = OutOfBounds();
        if (off != 0f && Movement != ScrollMovement.Unrestricted) SetContentY(ContentY + off);
    }

    protected internal override void Update()
    {
        if (Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        if (IsDragging)
        {
            float v = (ContentY - _prevY) / dt;
            Velocity = Inertia ? Velocity + (v - Velocity) * MathF.Min(1f, dt * 10f) : 0f;
            _prevY = ContentY;
            return;
        }
        float off = OutOfBounds();
        if (off != 0f && Movement == ScrollMovement.Clamped)
        {
            SetContentY(ContentY + off);
            Velocity = 0f;
            off = 0f;
        }
        if (off != 0f && Movement == ScrollMovement.Elastic)
        {
            // critically damped spring towards the bound
            float y = ContentY, target = y + off;
            float omega = 2f / MathF.Max(0.0001f, Elasticity);
            float x = omega * dt;
            float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
            float change = y - target;
            float temp = (_springVelocity + omega * change) * dt;
            _springVelocity = (_springVelocity - omega * temp) * exp;
            float ny = target + (change + temp) * exp;
            if (MathF.Abs(ny - target) < 0.5f) { ny = target; _springVelocity = 0f; }
            SetContentY(ny);
            Velocity = 0f;
        }
        else if (Inertia && Velocity != 0f)
        {
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(Velocity) < 1f) Velocity = 0f;
            SetContentY(ContentY + Velocity * dt);
        }
        else Velocity = 0f;
        _prevY = ContentY;
    }

    bool IUiDrag.CanDrag => Interactable && Content != null && IsActiveAndEnabled;

    void IUiDrag.DragBegin(Vector2 screen)
    {
        IsDragging = true;
        Velocity = 0f;
        _springVelocity = 0f;
        _dragStartPointer = ViewRect.ScreenToLocal(screen);
        _dragStartY = ContentY;
        _prevY = ContentY;
    }

    void IUiDrag.DragMove(Vector2 screen)
    {
        var p = ViewRect.ScreenToLocal(screen);
        float y = _dragStartY + (p.Y - _dragStartPointer.Y);
        SetContentY(y);
        float off = OutOfBounds();
        if (off != 0f)
        {
            if (Movement == ScrollMovement.Clamped) SetContentY(y + off);
            else if (Movement == ScrollMovement.Elastic)
            {
                // past the end the content follows the pointer less and less
                float view = MathF.Max(1f, ViewRect.Rect.Height);
                float over = -off;
                float damped = (1f - 1f / (MathF.Abs(over) * 0.55f / view + 1f)) * view * MathF.Sign(over);
                SetContentY(y + off + damped);
            }
        }
    }

    void IUiDrag.DragEnd(Vector2 screen) => IsDragging = false;

    void IUiDrag.Wheel(float amount)
    {
        Velocity = 0f;
        SetContentY(ContentY - amount * ScrollSensitivity);
        float off = OutOfBounds();
        if (off != 0f && Movement != ScrollMovement.Unrestricted) SetContentY(ContentY + off);
    }
}
