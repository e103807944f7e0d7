using System.Numerics;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;

namespace TubeSort.Platform.UI;

/// <summary>
/// The root of a screen-space interface. The reference area (1080 x 1920 by default) fits the
/// window whole: scale s = min(screenW / refW, screenH / refH), adjusted by the world's
/// <see cref="InterfaceScale"/> (a floor for small windows, the player's text size), and the canvas is
/// screen / s units large: the reference width on narrow windows, the reference height on wide ones,
/// fewer units than the reference where the floor or the text size grows the interface. Canvas units have y up from the bottom-left corner; screen pixels have y down from the
/// top-left. Put the canvas on a root object; add interface objects under it with
/// <see cref="UiFactory.CreateUi"/>.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _referenceResolution = new(1080f, 1920f);

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set { _referenceResolution = value; if (IsBound) World.TouchLayout(); }
    }
    /// <summary>Canvases with a higher order draw over (and are hit before) lower ones.</summary>
    public int SortOrder { get; set; }

    public UiEventSystem EventSystem => UiEventSystem.For(World);

    /// <summary>Screen pixels per canvas unit: the reference area fitted to the window, then as the world's <see cref="InterfaceScale"/> says.</summary>
    public float ScaleFactor => InterfaceScale.For(World).For(ReferenceResolution);

    /// <summary>The canvas' size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            float f = ScaleFactor;
            return f <= 0f ? ReferenceResolution : new Vector2(World.Screen.Width / f, World.Screen.Height / f);
        }
    }

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float f = ScaleFactor;
        return new Vector2(screen.X / f, (World.Screen.Height - screen.Y) / f);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        float f = ScaleFactor;
        return new Vector2(canvas.X * f, World.Screen.Height - canvas.Y * f);
    }

    /// <summary>A canvas-space rectangle (Y = lower edge) as a screen rectangle (Y = upper edge).</summary>
    public RectF CanvasToScreen(RectF r)
    {
        float f = ScaleFactor;
        return new RectF(r.X * f, World.Screen.Height - (r.Y + r.Height) * f, r.Width * f, r.Height * f);
    }

    protected internal override void Awake()
    {
        _ = RectTransform;
        EventSystem.Register(this);
    }

    protected internal override void OnDestroy() => UiEventSystem.For(World).Unregister(this);

    internal void LayoutRoot(RectTransform rt) => rt.SetRoot(Size);

    /// <summary>Lays out every rectangle under this canvas (active or not) and moves their transforms.</summary>
    public void ForceUpdateLayout()
    {
        var root = RectTransform;
        root.SetRoot(Size);
        LayoutTree(root);
    }

    private static void LayoutTree(RectTransform parent)
    {
        var t = parent.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var rt = t.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            parent.LayoutChild(rt);
            LayoutTree(rt);
        }
    }
}

/// <summary>Building interface objects.</summary>
public static class UiFactory
{
    /// <summary>A root object with a canvas.</summary>
    public static Canvas CreateCanvas(this World world, string name = "Canvas", int sortOrder = 0)
    {
        var o = world.CreateObject(name);
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An interface object under <paramref name="parent"/>, stretched over it unless placed otherwise.</summary>
    public static RectTransform CreateUi(this World world, string name, RectTransform parent)
    {
        var o = world.CreateObject(name, parent.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    public static RectTransform CreateUi(this RectTransform parent, string name) => parent.World.CreateUi(name, parent);

    /// <summary>The interface elements under a screen point (pixels, y down), top-most first.</summary>
    public static List<UiHit> UiRaycast(this World world, Vector2 screenPoint) => UiEventSystem.For(world).Raycast(screenPoint);

    public static T Add<T>(this RectTransform rt) where T : Component, new() => rt.GameObject.AddComponent<T>();
}
