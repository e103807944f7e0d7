using System.Numerics;
using TubeSort.Game.Art;
using TubeSort.Game.ScreenFit;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Screens;

/// <summary>
/// The undo button's count badge: green while undos are left, grey at 0; and never so small in a small
/// window that the count cannot be read.
/// </summary>
public sealed class UndoBadge : Component
{
    /// <summary>Smallest on-screen size of the count, in pixels.</summary>
    public const float MinCountPixels = ScreenFit.TextFloor.Pixels;

    public static Color Available => UiArt.ChapterColors[0];
    public static Color Empty { get; } = Color.Hex("#8d93a3");

    public Image? Back;
    public Text? Count;

    protected override void Update()
    {
        if (Back == null || Count == null) return;
        Back.Color = Count.Value.Trim() == "0" ? Empty : Available;
        Count.Color = Count.Value.Trim() == "0" ? new Color(1f, 1f, 1f, 0.85f) : Color.White;

        var rt = GameObject.Rect();
        var canvas = rt.Canvas;
        if (canvas == null) return;
        float inherited = 1f;
        for (var p = Transform.Parent; p != null; p = p.Parent) inherited *= MathF.Abs(p.LocalScale.Y);
        float px = Count.FontSize * canvas.ScaleFactor * inherited;
        float grow = px <= 0f ? 1f : MathF.Max(1f, MinCountPixels / px);
        if (MathF.Abs(Transform.LocalScale.X - grow) > 1e-3f) Transform.LocalScale = new Vector3(grow, grow, 1f);
    }
}
