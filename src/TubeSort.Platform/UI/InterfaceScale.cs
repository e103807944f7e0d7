using System.Numerics;
using TubeSort.Platform.Input;
using TubeSort.Platform.Scene;

namespace TubeSort.Platform.UI;

/// <summary>
/// How big the interface is drawn, for every canvas and for the layers drawn by code (dialogs,
/// notices, adverts). A layout fits its reference area to the window (scale = pixels per unit); the
/// scale never goes under <see cref="MinScale"/> (so the smallest text stays readable on small
/// windows, and the layouts rearrange to the fewer units left), is multiplied by the player's
/// <see cref="Zoom"/> (text size), and that zoom stops where the shorter side would keep fewer than
/// <see cref="MinShortSide"/> units. Unset, it is the plain fit.
/// </summary>
public sealed class InterfaceScale
{
    private readonly World _world;
    private float _minScale, _zoom = 1f, _minShortSide, _floor;

    private InterfaceScale(World world) => _world = world;

    public static InterfaceScale For(World world) => world.GetOrAdd(w => new InterfaceScale(w));

    /// <summary>Screen pixels per unit never go under this.</summary>
    public float MinScale { get => _minScale; set => Set(ref _minScale, MathF.Max(0f, value)); }

    /// <summary>The player's text size: 1 as designed, 1.25, 1.5.</summary>
    public float Zoom { get => _zoom; set => Set(ref _zoom, Math.Clamp(value, 0.5f, 3f)); }

    /// <summary>Units the shorter side of the window keeps however far <see cref="Zoom"/> asks to grow (0: no limit).</summary>
    public float MinShortSide { get => _minShortSide; set => Set(ref _minShortSide, MathF.Max(0f, value)); }

    /// <summary>The smallest pixel size a text that shrinks to fit its box may take.</summary>
    public float TextFloorPixels { get => _floor; set => Set(ref _floor, MathF.Max(0f, value)); }

    private void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        _world.TouchLayout();
    }

    /// <summary>The scale for a layout whose plain fit to the window is <paramref name="fit"/>.</summary>
    public float Adjust(float fit)
    {
        var s = _world.Screen;
        float floor = MathF.Max(fit, _minScale);
        float zoomed = floor * _zoom;
        if (_minShortSide > 0f && _zoom > 1f) zoomed = MathF.Min(zoomed, MathF.Max(floor, MathF.Min(s.Width, s.Height) / _minShortSide));
        return zoomed;
    }

    /// <summary>The scale for a reference area of this size (fitted whole to the window, then adjusted).</summary>
    public float For(Vector2 reference)
    {
        var s = _world.Screen;
        return Adjust(MathF.Min(s.Width / reference.X, s.Height / reference.Y));
    }
}

/// <summary>
/// Calls <see cref="Arrange"/> with the canvas' size in units whenever it changes (the window, the
/// player's text size), and each time the object is shown (its texts may have changed meanwhile):
/// a screen re-places its parts to the room it has.
/// </summary>
public sealed class Responsive : Component
{
    private Vector2 _arranged = new(-1, -1);
    private int _key;

    public Action<Vector2>? Arrange { get; set; }

    /// <summary>Something else the arrangement depends on (which parts show): a change arranges again.</summary>
    public Func<int>? Key { get; set; }

    /// <summary>Arranges again on the next frame even if the size is the same (the content changed).</summary>
    public void Invalidate() => _arranged = new Vector2(-1, -1);

    protected internal override void OnEnable()
    {
        Invalidate();
        Run();
    }
    protected internal override void Update() => Run();

    private void Run()
    {
        if (Arrange == null || GameObject.GetComponent<RectTransform>()?.Canvas is not { } canvas) return;
        var size = canvas.Size;
        int key = Key?.Invoke() ?? 0;
        if (size == _arranged && key == _key) return;
        _arranged = size;
        _key = key;
        Arrange(size);
    }

    /// <summary>Puts <paramref name="arrange"/> on <paramref name="rt"/>'s object (one per object) and runs it now if the object shows (else when it is first shown).</summary>
    public static Responsive On(RectTransform rt, Action<Vector2> arrange)
    {
        var r = rt.GameObject.GetComponent<Responsive>() ?? rt.GameObject.AddComponent<Responsive>();
        var before = r.Arrange;
        r.Arrange = before == null ? arrange : size => { before(size); arrange(size); };
        r.Invalidate();
        if (rt.GameObject.ActiveInHierarchy && rt.Canvas is { } c) { r._arranged = c.Size; arrange(c.Size); }
        return r;
    }
}
