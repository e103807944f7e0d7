using System.Numerics;
using TubeSort.Platform.Picking;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.ScreenFit;

/// <summary>One screen-shape profile: a ratio and the corrections applied at it.</summary>
public sealed class CustomAspect
{
    public string name = "Default";
    public Vector2 aspect = new(16, 9);
    public float cameraSizeChange;
    public Vector3 backgroundScaleChange;
    public float offsetUI;
}

/// <summary>
/// Fits the camera, the background and the objects pinned to the top and bottom edges to the screen's
/// shape: the aspect is rounded to hundredths and every matching profile applies its corrections to the
/// start values, the last match deciding.
/// </summary>
public sealed class AARAutoAspectRatio : Component
{
    public Camera? cameraObject;
    internal float cameraInitialSize;
    public bool orthographicCamera = true;
    public bool livePreview;
    public Transform? backgroundObject;
    internal Vector3 backgroundInitialScale;
    public Transform?[] topUI = Array.Empty<Transform?>();
    public Transform?[] bottomUI = Array.Empty<Transform?>();
    internal float[] topUIInitialPosition = Array.Empty<float>();
    internal float[] bottomUIInitialPosition = Array.Empty<float>();
    public CustomAspect[] customAspects = Array.Empty<CustomAspect>();
    internal float currentAspect;

    /// <summary>Fits done so far (the first at start).</summary>
    public int Fits { get; private set; }

    protected override void Start()
    {
        cameraObject ??= World.MainCamera;
        if (cameraObject == null) return;
        currentAspect = cameraObject.Aspect;
        cameraInitialSize = orthographicCamera ? cameraObject.OrthographicSize : cameraObject.FieldOfView;
        if (backgroundObject != null) backgroundInitialScale = backgroundObject.LocalScale;
        if (topUI.Length > 0) topUIInitialPosition = topUI.Select(t => t?.Position.Y ?? 0f).ToArray();
        if (bottomUI.Length > 0) bottomUIInitialPosition = bottomUI.Select(t => t?.Position.Y ?? 0f).ToArray();
        UpdateUI();
    }

    protected override void Update()
    {
        if (cameraObject == null) return;
        if (cameraObject.Aspect != currentAspect || livePreview)
        {
            currentAspect = cameraObject.Aspect;
            UpdateUI();
        }
    }

    /// <summary>x rounded to the nearest integer, halves to even, as a single-precision product.</summary>
    public static float RoundHundredths(float value) => MathF.Round(value * 100f, MidpointRounding.ToEven) / 100f;

    /// <summary>The rounded ratio a profile stands for; a ratio of exactly 0.625 stands for 0.63.</summary>
    public static float Target(Vector2 aspect)
    {
        float r = aspect.X / aspect.Y;
        return r == 0.625f ? 0.63f : RoundHundredths(r);
    }

    public void UpdateUI()
    {
        if (cameraObject == null) return;
        Fits++;
        float a = RoundHundredths(cameraObject.Aspect);
        foreach (var p in customAspects)
        {
            if (a != Target(p.aspect)) continue;
            if (orthographicCamera) cameraObject.OrthographicSize = cameraInitialSize + p.cameraSizeChange;
            else cameraObject.FieldOfView = cameraInitialSize + p.cameraSizeChange;
            if (backgroundObject != null) backgroundObject.LocalScale = backgroundInitialScale + p.backgroundScaleChange;
            float d = orthographicCamera ? p.cameraSizeChange : p.offsetUI;
            for (int i = 0; i < topUI.Length; i++)
                if (topUI[i] is { } t && GameObject.IsAlive(t.GameObject))
                    t.Position = new Vector3(t.Position.X, topUIInitialPosition[i] + d, t.Position.Z);
            for (int i = 0; i < bottomUI.Length; i++)
                if (bottomUI[i] is { } b && GameObject.IsAlive(b.GameObject))
                    b.Position = new Vector3(b.Position.X, bottomUIInitialPosition[i] - d, b.Position.Z);
        }
    }
}
