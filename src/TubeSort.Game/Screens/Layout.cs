using System.Numerics;
using TubeSort.Platform.Animation;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Screens;

/// <summary>
/// Placing interface objects from a screen's arrangement (canvas units): by their middle from the
/// parent's lower-left corner, or from the parent's top edge; and the height a wrapped text needs.
/// Values are only written when they change, so an arrangement run again costs no layout pass.
/// </summary>
public static class Layout
{
    /// <summary>Margin kept free at the edges of the window, in canvas units.</summary>
    public const float Edge = 24f;

    /// <summary>The middle at (<paramref name="x"/>, <paramref name="y"/>) from the parent's lower-left corner.</summary>
    public static void At(RectTransform rt, float x, float y, float w, float h) =>
        Set(rt, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    /// <summary>The top edge <paramref name="top"/> below the parent's top, the middle <paramref name="x"/> right of its centre.</summary>
    public static void FromTop(RectTransform rt, float x, float top, float w, float h) =>
        Set(rt, new Vector2(0.5f, 1f), new Vector2(x, -top - h / 2f), new Vector2(w, h));

    private static void Set(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        if (rt.AnchorMin != anchor) rt.AnchorMin = anchor;
        if (rt.AnchorMax != anchor) rt.AnchorMax = anchor;
        var pivot = new Vector2(0.5f, 0.5f);
        if (rt.Pivot != pivot) rt.Pivot = pivot;
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        if (rt.GameObject.GetComponent<TweenAnimation>() is { } anim) anim.MoveRest(position);
        else if (rt.AnchoredPosition != position) rt.AnchoredPosition = position;
    }

    /// <summary>Canvas units a text needs when wrapped at <paramref name="width"/> units.</summary>
    public static float TextHeight(Text t, float width)
    {
        var canvas = t.RectTransform.Canvas;
        float s = canvas?.ScaleFactor ?? 1f;
        if (s <= 0f) return t.FontSize * 1.3f;
        return t.LayoutLines(width * s, t.PixelFontSize(s)).Count * LineHeight(t);
    }

    /// <summary>Canvas units one line of the text takes.</summary>
    public static float LineHeight(Text t)
    {
        float s = t.RectTransform.Canvas?.ScaleFactor ?? 1f;
        if (s <= 0f) return t.FontSize * 1.3f;
        float px = t.PixelFontSize(s);
        return t.World.MeasureText("Ag", px).Y * t.LineSpacing / s;
    }

    /// <summary>Canvas units a one-line text takes.</summary>
    public static float TextWidth(Text t)
    {
        var canvas = t.RectTransform.Canvas;
        float s = canvas?.ScaleFactor ?? 1f;
        float px = t.PixelFontSize(s);
        return t.World.MeasureText(t.Value, px).X / MathF.Max(s, 0.0001f);
    }

    /// <summary>
    /// Items of these widths in lines no wider than <paramref name="room"/>: the fewest lines, each but
    /// the last as full as the others (indices in order).
    /// </summary>
    public static List<List<int>> EvenLines(IReadOnlyList<float> widths, float spacing, float room)
    {
        int n = widths.Count;
        if (n == 0) return new List<List<int>> { new() };
        for (int count = 1; count <= n; count++)
        {
            int per = (n + count - 1) / count;
            var lines = new List<List<int>>();
            for (int start = 0; start < n; start += per) lines.Add(Enumerable.Range(start, Math.Min(per, n - start)).ToList());
            if (lines.All(l => l.Sum(i => widths[i]) + spacing * (l.Count - 1) <= room + 0.5f)) return lines;
        }
        return Enumerable.Range(0, n).Select(i => new List<int> { i }).ToList();
    }
}
