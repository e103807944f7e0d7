using System.Numerics;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Editor;

/// <summary>
/// Lays out a screen of a board and its controls for the window's shape: on a tall window the controls
/// go below the board, on a wide one (room for the board beside a column of controls) to its right.
/// </summary>
public sealed class SplitLayout : Component
{
    /// <summary>The controls' column is as wide as the reference canvas; the board gets the rest.</summary>
    public const float ColumnWidth = 1080f;

    public RectTransform? Board;
    public RectTransform? Controls;
    /// <summary>A panel over the screen that grows with the column on a wide window (the check's).</summary>
    public RectTransform? Panel;
    /// <summary>Room above the board for the screen's title bar.</summary>
    public float TopInset = 210f;
    /// <summary>Room below the controls on a tall window (the banner's strip).</summary>
    public float BottomInset = BannerRoom.CanvasHeight + 20f;
    public float ControlsHeight = 700f;
    /// <summary>The most the column grows on a wide window.</summary>
    public const float MostScale = 1.45f;

    private Vector2 _for;

    /// <summary>True when the last layout put the controls beside the board.</summary>
    public bool Wide { get; private set; }

    // at once when the screen opens, so its first frame already takes presses where its controls are drawn
    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    public void Apply(bool force = false)
    {
        if (Board == null || Controls == null || GameObject.Rect().Canvas is not { } canvas) return;
        var size = canvas.Size;
        if (!force && size == _for) return;
        _for = size;
        Wide = size.X >= 2f * ColumnWidth;
        if (Wide)
        {
            // the column grows with the room beside the board, so its text stays readable on a wide window
            float scale = Math.Clamp(MathF.Min(size.X * 0.45f / ColumnWidth, (size.Y - 160f) / ControlsHeight), 1f, MostScale);
            Controls.Transform.LocalScale = new Vector3(scale, scale, 1f);
            if (Panel != null) Panel.Transform.LocalScale = new Vector3(scale, scale, 1f);
            Controls.Place(new Vector2(1, 0.5f), new Vector2(ColumnWidth, ControlsHeight), new Vector2(-40, 0));
            Board.Stretch(60, 60, ColumnWidth * scale + 100, TopInset);
        }
        else
        {
            Controls.Transform.LocalScale = Vector3.One;
            if (Panel != null) Panel.Transform.LocalScale = Vector3.One;
            Controls.Place(new Vector2(0.5f, 0), new Vector2(ColumnWidth, ControlsHeight), new Vector2(0, BottomInset));
            Board.Stretch(30, BottomInset + ControlsHeight + 10, 30, TopInset);
        }
    }
}
