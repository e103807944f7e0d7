using System.Numerics;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Screens;

/// <summary>
/// Keeps a top bar's controls big enough to hit in small windows: when the canvas scale would draw a
/// control smaller than <see cref="MinControlPixels"/>, the bar grows taller and every control on it
/// grows about its own pivot, spreading out from its anchor by the same factor.
/// </summary>
public sealed class TopBarSizing : Component
{
    /// <summary>Smallest on-screen size of a top-bar control, in pixels.</summary>
    public const float MinControlPixels = 42f;
    /// <summary>The size of the bar's round controls in canvas units.</summary>
    public const float ControlSize = 140f;

    private readonly Dictionary<RectTransform, Vector2> _rest = new();
    private float _applied = 0f;

    /// <summary>How far the tutorial's tip box reaches below its bar, in canvas units.</summary>
    public const float TutorialTipDepth = 265f;

    /// <summary>How much the bar and its controls grow at this canvas scale (1 when they are big enough).</summary>
    public static float ScaleFor(float canvasScale) =>
        canvasScale <= 0f ? 1f : MathF.Max(1f, MinControlPixels / (ControlSize * canvasScale));

    /// <summary>The bar's height in canvas units at this canvas scale.</summary>
    public static float BarHeight(float canvasScale) => PlayScreens.UpperMenuHeight * ScaleFor(canvasScale);

    public float Applied => MathF.Max(1f, _applied);

    protected override void Update() => Apply();

    protected override void Start() => Apply();

    public void Apply()
    {
        var rt = GameObject.Rect();
        var canvas = rt.Canvas;
        if (canvas == null) return;
        float f = ScaleFor(canvas.ScaleFactor);
        bool fresh = false;
        for (int i = 0; i < Transform.ChildCount; i++) // by index: no enumerator to allocate each frame
            if (Transform.GetChild(i).GameObject.GetComponent<RectTransform>() is { } c && !_rest.ContainsKey(c))
            {
                _rest[c] = c.AnchoredPosition; // as built, at scale 1
                fresh = true;
            }
        if (f == _applied && !fresh) return;
        _applied = f;
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, PlayScreens.UpperMenuHeight * f);
        foreach (var (c, rest) in _rest)
        {
            if (!IsAlive(c)) continue;
            c.AnchoredPosition = rest * f;
            c.Transform.LocalScale = new Vector3(f, f, 1f);
        }
    }
}

/// <summary>Keeps a panel pinned under the top bar clear of it when the bar grows in a small window.</summary>
public sealed class BelowTopBar : Component
{
    /// <summary>Space between the bar and the panel, in canvas units.</summary>
    public float Gap = 20f;

    protected override void Update()
    {
        var rt = GameObject.Rect();
        if (rt.Canvas is not { } canvas) return;
        float y = -TopBarSizing.BarHeight(canvas.ScaleFactor) - Gap;
        if (MathF.Abs(rt.AnchoredPosition.Y - y) > 0.01f) rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
    }
}
