using System.Numerics;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;

namespace TubeSort.Platform.UI;

/// <summary>What a graphic needs to draw itself: the screen rectangle and the inherited alpha and scale.</summary>
public readonly record struct UiDrawContext(RectF Screen, float Alpha, float PixelScale, Canvas Canvas);

/// <summary>Something drawn in an interface rectangle. Hit by the event-system query when <see cref="RaycastTarget"/> is set.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Multiplied onto <see cref="Color"/>: set by a button for its pressed and disabled looks.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    public RectTransform RectTransform => GameObject.Rect();

    /// <summary>Colour as drawn: tint, state tint and the alpha of enclosing groups.</summary>
    protected Color Effective(in UiDrawContext ctx)
    {
        var c = Color * StateTint;
        return c.WithAlpha(c.A * ctx.Alpha);
    }

    internal abstract void Draw(DrawList list, in UiDrawContext ctx);
}

/// <summary>
/// A sprite stretched over the rectangle, tinted. No sprite draws a plain rectangle of the tint.
/// A sprite with slice borders is nine-sliced unless <see cref="Sliced"/> is turned off.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public bool PreserveAspect { get; set; }
    public bool Sliced { get; set; } = true;

    internal override void Draw(DrawList list, in UiDrawContext ctx)
    {
        var c = Effective(ctx);
        if (c.A <= 0f) return;
        var sprite = Sprite ?? UiSprites.White;
        var dest = ctx.Screen;
        if (PreserveAspect && Sprite != null) dest = FitAspect(dest, Sprite.Width, Sprite.Height);
        if (dest.Width < 0.01f || dest.Height < 0.01f) return;
        float turn = Transform.RotationZ;
        if (turn != 0f)
        {
            // turned about the rectangle's centre (counter-clockwise, as transforms turn)
            var centre = new RectF(dest.X + dest.Width / 2f, dest.Y + dest.Height / 2f, dest.Width, dest.Height);
            list.Sprite(sprite, centre, c, -turn, new Vector2(dest.Width / 2f, dest.Height / 2f), Sliced && !PreserveAspect && !sprite.Border.IsEmpty,
                sliceScale: sprite.SliceScaleAt(ctx.PixelScale));
            return;
        }
        list.Sprite(sprite, dest, c, nineSlice: Sliced && !PreserveAspect && !sprite.Border.IsEmpty, sliceScale: sprite.SliceScaleAt(ctx.PixelScale));
    }

    /// <summary>The largest rectangle of the sprite's shape centred in <paramref name="r"/>.</summary>
    public static RectF FitAspect(RectF r, float w, float h)
    {
        if (w <= 0 || h <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float s = MathF.Min(r.Width / w, r.Height / h);
        float fw = w * s, fh = h * s;
        return new RectF(r.X + (r.Width - fw) / 2f, r.Y + (r.Height - fh) / 2f, fw, fh);
    }
}

public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>
/// A text in the rectangle: font size in canvas units, wrapped at word boundaries within the
/// rectangle's width (measured at the on-screen pixel size), aligned both ways, with an optional
/// drop shadow and outline. Explicit line breaks are kept.
/// </summary>
public sealed class Text : Graphic
{
    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 48f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    public Color? Shadow { get; set; }
    /// <summary>Shadow offset in canvas units (x right, y down).</summary>
    public Vector2 ShadowOffset { get; set; } = new(3f, 4f);
    public Color? Outline { get; set; }
    public float OutlineWidth { get; set; } = 2f;
    /// <summary>Draw smaller when the text would not fit its rectangle (a word wider than it, or more lines than it holds).</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>The pixel size the text is drawn at in a rectangle of this size: <paramref name="px"/>, or less to fit.</summary>
    public float FittedPixelSize(float widthPx, float heightPx, float px)
    {
        if (!ShrinkToFit || string.IsNullOrEmpty(Value)) return px;
        // the answer of the last call, while nothing it depends on changed (no layout work in a steady frame)
        if (_fitFor == px && _fitWidth == widthPx && _fitHeight == heightPx && _fitWrap == Wrap && _fitSpacing == LineSpacing
            && string.Equals(_fitValue, Value, StringComparison.Ordinal))
            return _fitResult;
        (_fitFor, _fitWidth, _fitHeight, _fitWrap, _fitSpacing, _fitValue) = (px, widthPx, heightPx, Wrap, LineSpacing, Value);
        _fitResult = Shrink(widthPx, heightPx, px);
        return _fitResult;
    }

    private float _fitFor = -1f, _fitWidth, _fitHeight, _fitSpacing, _fitResult;
    private bool _fitWrap;
    private string? _fitValue;

    private float Shrink(float widthPx, float heightPx, float px)
    {
        // never under the interface's floor: a text that still does not fit wraps or overflows, and the layout test says so
        float floor = MathF.Max(4f, MathF.Min(px, InterfaceScale.For(World).TextFloorPixels));
        for (int guard = 0; px > floor && guard < 40; guard++)
        {
            var lines = LayoutLines(widthPx, px);
            float lineH = World.MeasureText("Ag", px).Y * LineSpacing;
            bool fits = lineH * lines.Count <= heightPx + 0.5f && lines.All(l => World.MeasureText(l, px).X <= widthPx + 0.5f);
            if (fits) break;
            px = MathF.Max(floor, MathF.Floor(px * 0.92f));
        }
        return px;
    }

    /// <summary>The font size in whole screen pixels at the current canvas scale.</summary>
    public float PixelFontSize(float pixelScale) => MathF.Max(1f, MathF.Round(FontSize * pixelScale));

    /// <summary>The lines as they are drawn for a rectangle <paramref name="widthPx"/> pixels wide.</summary>
    public List<string> LayoutLines(float widthPx, float fontPx)
    {
        var lines = new List<string>();
        foreach (var para in (Value ?? "").Replace("\r\n", "\n").Split('\n'))
        {
            if (!Wrap || World.MeasureText(para, fontPx).X <= widthPx) { lines.Add(para); continue; }
            var line = "";
            foreach (var word in para.Split(' '))
            {
                var trial = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && World.MeasureText(trial, fontPx).X > widthPx)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = trial;
            }
            lines.Add(line);
        }
        return lines;
    }

    // the lines of the last draw, kept while the text, width, size and wrapping stay the same
    private List<string>? _lines;
    private string? _linesValue;
    private float _linesWidth, _linesFont;
    private bool _linesWrap;
    private float _lineHeight, _lineHeightFont = -1f;

    private List<string> DrawnLines(float widthPx, float fontPx)
    {
        if (_lines == null || _linesWidth != widthPx || _linesFont != fontPx || _linesWrap != Wrap || !string.Equals(_linesValue, Value, StringComparison.Ordinal))
        {
            _lines = LayoutLines(widthPx, fontPx);
            _linesValue = Value;
            _linesWidth = widthPx;
            _linesFont = fontPx;
            _linesWrap = Wrap;
        }
        return _lines;
    }

    /// <summary>The lines as drawn at the current layout.</summary>
    public List<string> CurrentLines()
    {
        var c = RectTransform.Canvas;
        float ps = (c?.ScaleFactor ?? 1f) * MathF.Abs(RectTransform.CachedScale.Y);
        var r = RectTransform.ScreenRect;
        return LayoutLines(r.Width, FittedPixelSize(r.Width, r.Height, PixelFontSize(ps)));
    }

    internal override void Draw(DrawList list, in UiDrawContext ctx)
    {
        var c = Effective(ctx);
        if (c.A <= 0f || string.IsNullOrEmpty(Value)) return;
        var r = ctx.Screen;
        float px = FittedPixelSize(r.Width, r.Height, PixelFontSize(ctx.PixelScale));
        var lines = DrawnLines(r.Width, px);
        if (_lineHeightFont != px) { _lineHeight = World.MeasureText("Ag", px).Y; _lineHeightFont = px; }
        float lineH = _lineHeight * LineSpacing;
        float total = lineH * lines.Count;
        float y = VerticalAlign switch
        {
            VerticalAlign.Top => r.Y,
            VerticalAlign.Bottom => r.Bottom - total,
            _ => r.Y + (r.Height - total) / 2f,
        };
        foreach (var line in lines)
        {
            float w = World.MeasureText(line, px).X;
            float x = Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.Right - w,
                _ => r.X + (r.Width - w) / 2f,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (Shadow is { } sh)
                list.Text(line, at + ShadowOffset * ctx.PixelScale, px, sh.WithAlpha(sh.A * c.A));
            if (Outline is { } ol)
            {
                float o = MathF.Max(1f, MathF.Round(OutlineWidth * ctx.PixelScale));
                var oc = ol.WithAlpha(ol.A * c.A);
                for (int dx = -1; dx <= 1; dx++)
                    for (int dy = -1; dy <= 1; dy++)
                        if (dx != 0 || dy != 0) list.Text(line, at + new Vector2(dx * o, dy * o), px, oc);
            }
            list.Text(line, at, px, c);
            y += lineH;
        }
    }
}

/// <summary>Multiplies the alpha of everything under the object; can also stop the object's subtree from being hit.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;
}

/// <summary>Clips the drawing and the hits of everything under the object to its rectangle.</summary>
public sealed class RectMask : Component { }
