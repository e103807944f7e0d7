using System.Numerics;
using TubeSort.Game.Flow;
using TubeSort.Game.Screens;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Tweens;
using TubeSort.Platform.UI;

namespace TubeSort.Game.PlayAids;

/// <summary>The "no way out" notice: slides in from the nearer edge with a soft overshoot, hides at once.</summary>
internal sealed class DeadEndNotice
{
    private float _shown; // 0 hidden .. 1 fully in

    /// <param name="low">The undo offer sits at the top, so the notice comes up from the bottom.</param>
    public void Show(RectTransform? notice, bool show, bool low, float deltaTime)
    {
        if (notice == null) return;
        _shown = show ? MathF.Min(1f, _shown + deltaTime / 0.35f) : 0f;
        if (notice.GameObject.ActiveSelf != show) notice.GameObject.SetActive(show);
        if (!show) return;
        float e = Easing.Evaluate(Ease.OutBack, _shown);
        notice.AnchorMin = notice.AnchorMax = notice.Pivot = low ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 1f);
        var (top, bottom, width) = Room(notice);
        if (MathF.Abs(notice.SizeDelta.X - width) > 0.01f) notice.SizeDelta = new Vector2(width, notice.SizeDelta.Y);
        notice.AnchoredPosition = low
            ? new Vector2(0f, bottom - (1f - e) * 500f)
            : new Vector2(0f, -top + (1f - e) * 500f);
    }

    /// <summary>Just under the shown top bar, or just over the banner's strip; as wide as designed or as the window allows.</summary>
    private static (float Top, float Bottom, float Width) Room(RectTransform notice)
    {
        var canvas = notice.Canvas;
        if (canvas == null) return (PlayAidScreens.NoticeTop, PlayAidScreens.NoticeBottom, PlayAidScreens.NoticeSize.X);
        var bar = Screens.TopBarSizing.Shown(Flow.UIManager.instance?.InGame_Screen);
        float top = (bar?.Height ?? Screens.PlayScreens.UpperMenuHeight) + 12f;
        float bottom = BannerRoom.Units(canvas) + 30f;
        float width = MathF.Min(PlayAidScreens.NoticeSize.X, canvas.Size.X - 2 * Screens.Layout.Edge);
        return (top, bottom, width);
    }
}
