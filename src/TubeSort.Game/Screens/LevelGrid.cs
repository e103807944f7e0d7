using System.Numerics;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Screens;

/// <summary>
/// The level tiles in as many columns as the list is wide for; the list's content is set to the
/// rows' height every time the chapter handler sets its own (it always sets 3006 units).
/// </summary>
public sealed class LevelGrid : Component
{
    public const float RowPitch = MenuScreens.RowHeight;
    private int _cols = MenuScreens.Columns;
    private float _pitch = ScreenLayouts.TilePitch;

    public float Height => (100 + _cols - 1) / _cols * RowPitch;

    public void Arrange(int cols, float pitch)
    {
        _cols = cols;
        _pitch = pitch;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var cell = t.GetChild(i).GameObject;
            if (!int.TryParse(cell.Name, out int level) || cell.GetComponent<RectTransform>() is not { } rt) continue;
            int col = (level - 1) % cols, row = (level - 1) / cols;
            var anchor = new Vector2(0f, 1f);
            var pos = new Vector2((col + 0.5f) * pitch, -(row * RowPitch + RowPitch / 2));
            if (rt.AnchorMin != anchor) rt.AnchorMin = anchor;
            if (rt.AnchorMax != anchor) rt.AnchorMax = anchor;
            if (rt.AnchoredPosition != pos) rt.AnchoredPosition = pos;
        }
        Update();
    }

    protected override void Update()
    {
        var rt = GameObject.Rect();
        float bottom = -Height;
        if (MathF.Abs(rt.OffsetMin.Y - bottom) > 0.5f) rt.OffsetMin = new Vector2(rt.OffsetMin.X, bottom);
    }
}
