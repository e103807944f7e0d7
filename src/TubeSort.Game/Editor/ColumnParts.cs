using System.Numerics;
using TubeSort.Game.Screens;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Editor;

/// <summary>
/// A group of a board screen's controls (the steppers, the palette, the tools, a line of text): as
/// tall as it needs at a column's width. The column places its node; the part lays its controls out inside.
/// </summary>
public abstract class ColumnPart(RectTransform node)
{
    public RectTransform Node { get; } = node;

    /// <summary>Canvas units the part takes at <paramref name="width"/>.</summary>
    public abstract float Height(float width);

    /// <summary>Lays the controls out in the node, now <paramref name="width"/> units wide.</summary>
    public virtual void Arrange(float width) { }
}

/// <summary>
/// Controls in lines across the column: as few lines as fit, as even as can be (three and three
/// rather than four and two), each line in the middle. Each control has a cell of its own size.
/// </summary>
public sealed class FlowPart : ColumnPart
{
    private readonly RectTransform[] _items;
    private readonly Func<RectTransform, Vector2> _cell;
    private readonly Action<RectTransform, float, float, Vector2>? _place;

    public float Spacing { get; init; } = 20f;
    public float LineGap { get; init; } = 14f;
    /// <summary>Pills: the full lines as wide as the widest, their controls widened to it (a shorter last line keeps its own widths).</summary>
    public bool Even { get; init; }

    /// <param name="cell">The cell each control takes (its size in the flow).</param>
    /// <param name="place">Puts a control in its cell (x of its middle and top from the node's top middle); unset, the control fills the cell.</param>
    public FlowPart(RectTransform node, IEnumerable<RectTransform> items, Func<RectTransform, Vector2> cell, Action<RectTransform, float, float, Vector2>? place = null)
        : base(node)
    {
        _items = items.ToArray();
        _cell = cell;
        _place = place;
    }

    private RectTransform[] Shown => _items.Where(i => i.GameObject.ActiveSelf).ToArray();

    public override float Height(float width)
    {
        var items = Shown;
        var cells = items.Select(i => Clamp(_cell(i), width)).ToArray();
        var lines = Layout.EvenLines(cells.Select(c => c.X).ToArray(), Spacing, width);
        return lines.Sum(l => l.Max(i => cells[i].Y)) + LineGap * Math.Max(0, lines.Count - 1);
    }

    public override void Arrange(float width)
    {
        var items = Shown;
        var cells = items.Select(i => Clamp(_cell(i), width)).ToArray();
        var lines = Layout.EvenLines(cells.Select(c => c.X).ToArray(), Spacing, width);
        float widest = lines.Max(l => LineWidth(l, cells));
        int full = lines.Max(l => l.Count);
        float top = 0;
        foreach (var line in lines)
        {
            float lineW = LineWidth(line, cells);
            float extra = Even && line.Count == full ? (widest - lineW) / line.Count : 0f;
            float x = -(lineW + extra * line.Count) / 2f;
            float lineH = line.Max(i => cells[i].Y);
            foreach (int i in line)
            {
                var cell = new Vector2(cells[i].X + extra, cells[i].Y);
                float mid = x + cell.X / 2f;
                if (_place != null) _place(items[i], mid, top, cell);
                else Layout.FromTop(items[i], mid, top + (lineH - cell.Y) / 2f, cell.X, cell.Y);
                x += cell.X + Spacing;
            }
            top += lineH + LineGap;
        }
    }

    private float LineWidth(List<int> line, Vector2[] cells) => line.Sum(i => cells[i].X) + Spacing * Math.Max(0, line.Count - 1);

    // a control wider than the column gets the column's width
    private static Vector2 Clamp(Vector2 cell, float width) => new(MathF.Min(cell.X, width), cell.Y);
}

/// <summary>
/// Three controls side by side (Previous, Play, Next), or where they do not fit across, the middle one
/// on a line of its own over the two others.
/// </summary>
public sealed class SidesPart(RectTransform node, RectTransform left, RectTransform middle, RectTransform right, Func<RectTransform, Vector2> cell) : ColumnPart(node)
{
    public float Spacing { get; init; } = 20f;
    public float LineGap { get; init; } = 14f;

    private bool OneLine(float width) => cell(left).X + cell(middle).X + cell(right).X + 2 * Spacing <= width + 0.5f;

    public override float Height(float width) =>
        OneLine(width) ? MathF.Max(cell(left).Y, MathF.Max(cell(middle).Y, cell(right).Y))
        : cell(middle).Y + LineGap + MathF.Max(cell(left).Y, cell(right).Y);

    public override void Arrange(float width)
    {
        Vector2 l = cell(left), m = cell(middle), r = cell(right);
        if (OneLine(width))
        {
            float x = -(l.X + m.X + r.X + 2 * Spacing) / 2f;
            float h = Height(width);
            Layout.FromTop(left, x + l.X / 2f, (h - l.Y) / 2f, l.X, l.Y);
            Layout.FromTop(middle, x + l.X + Spacing + m.X / 2f, (h - m.Y) / 2f, m.X, m.Y);
            Layout.FromTop(right, x + l.X + Spacing + m.X + Spacing + r.X / 2f, (h - r.Y) / 2f, r.X, r.Y);
            return;
        }
        float mw = MathF.Min(m.X, width), lw = MathF.Min(l.X, (width - Spacing) / 2f), rw = MathF.Min(r.X, (width - Spacing) / 2f);
        Layout.FromTop(middle, 0f, 0f, mw, m.Y);
        float top = m.Y + LineGap, below = MathF.Max(l.Y, r.Y);
        float span = lw + Spacing + rw;
        Layout.FromTop(left, -span / 2f + lw / 2f, top + (below - l.Y) / 2f, lw, l.Y);
        Layout.FromTop(right, span / 2f - rw / 2f, top + (below - r.Y) / 2f, rw, r.Y);
    }
}

/// <summary>
/// A text across the column: as tall as <see cref="Lines"/> lines whatever it says (the text fits
/// itself to them), or as tall as its lines, or as <see cref="Sample"/>'s would be. A text that
/// shrinks to fit keeps to one line while <see cref="Sample"/> fits on one at the smallest text size.
/// </summary>
public sealed class TextPart(Text text) : ColumnPart(text.RectTransform)
{
    public Text Text { get; } = text;
    /// <summary>Lines kept whatever the text says (0: as many as it takes).</summary>
    public int Lines { get; init; }
    /// <summary>The longest the text says: room is kept for it, so the column does not move as the text changes.</summary>
    public string? Sample { get; init; }

    private bool OneLine(float width) =>
        Text.ShrinkToFit && Sample != null && Measures.TextWidth(Text, Sample) * EditorLayouts.SmallText / MathF.Max(1f, Text.FontSize) <= width;

    public override float Height(float width)
    {
        float line = Layout.LineHeight(Text);
        if (Lines > 0) return Lines * line;
        if (OneLine(width)) return line;
        Text.Wrap = true; // measured as it will be drawn
        return Sample != null ? Measures.TextHeight(Text, Sample, width) : Layout.TextHeight(Text, width);
    }

    public override void Arrange(float width)
    {
        bool wrap = Lines > 0 || !OneLine(width);
        if (Text.Wrap != wrap) Text.Wrap = wrap;
    }
}

/// <summary>Measures for laying controls out in lines.</summary>
public static class Measures
{
    /// <summary>Canvas units the text would take saying <paramref name="sample"/>, wrapped at <paramref name="width"/>.</summary>
    public static float TextHeight(Text t, string sample, float width)
    {
        string was = t.Value;
        t.Value = sample;
        float h = Layout.TextHeight(t, width);
        t.Value = was;
        return h;
    }

    /// <summary>Canvas units <paramref name="sample"/> takes on one line in the text's font.</summary>
    public static float TextWidth(Text t, string sample)
    {
        string was = t.Value;
        t.Value = sample;
        float w = Layout.TextWidth(t);
        t.Value = was;
        return w;
    }

    /// <summary>The width a pill needs for its label on one line (the label is inset 24 units either side), at least <paramref name="least"/>; for the widest of <paramref name="labels"/> when it says one of them in turn.</summary>
    public static float PillWidth(RectTransform pill, float least = 0f, params string[] labels)
    {
        var label = pill.Transform.Find("Label")?.GameObject.GetComponent<Text>();
        if (label == null) return MathF.Max(least, pill.SizeDelta.X);
        float text = labels.Length == 0 ? Layout.TextWidth(label) : labels.Max(l => TextWidth(label, l));
        return MathF.Max(least, text + 2 * 24f + 28f);
    }
}
