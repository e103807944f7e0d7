using System.Numerics;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Screens;

/// <summary>
/// A panel laid out as rows from its top: as wide as designed or as the window allows, as tall as its
/// rows, in the middle of the room above the banner. When the room is too low for it, in turn: a wide
/// window puts the rows marked aside (<see cref="Split"/>, <see cref="Aside"/>) in a second column;
/// the panel closes up (less padding, smaller controls, never smaller text); it leaves out the rows
/// marked optional (a title the panel can do without); and last, it scrolls in the room.
/// </summary>
public sealed class PanelLayout
{
    private enum When { Always, Roomy, Compact }

    private abstract record Line(float Gap)
    {
        public bool Aside { get; set; }
        /// <summary>Roomy: only while the optional rows stay; Compact: only once they are left out.</summary>
        public When Only { get; set; }
        /// <summary>Left out (hidden) with the optional rows.</summary>
        public bool Hides { get; set; }
        /// <summary>A group laid out inside by its own builder: when the panel closes up it is scaled whole, not resized.</summary>
        public bool Fixed { get; set; }
        /// <summary>Takes no room while none of its parts shows.</summary>
        public bool Collapses { get; set; }
        public abstract IEnumerable<GameObject> Objects { get; }
    }
    private sealed record Items(RectTransform[] Parts, Vector2[] Sizes, float Spacing, float Gap) : Line(Gap)
    {
        /// <summary>A label stretched over the row's one control (inset so many units across and down): the control grows to its lines.</summary>
        public (Text Text, float Across, float Down)? Label { get; set; }
        /// <summary>Only the parts that show take room in the row.</summary>
        public bool ShownOnly { get; set; }
        public override IEnumerable<GameObject> Objects => Parts.Select(p => p.GameObject);

        /// <summary>The parts laid out now: all of them, or those that show (all while none does).</summary>
        public int[] Laid()
        {
            var all = Enumerable.Range(0, Parts.Length);
            if (!ShownOnly) return all.ToArray();
            var shown = all.Where(i => Parts[i].GameObject.ActiveSelf).ToArray();
            return shown.Length > 0 ? shown : all.ToArray();
        }
    }
    private sealed record Words(Text Text, float MinHeight, float Gap) : Line(Gap)
    {
        public override IEnumerable<GameObject> Objects => new[] { Text.GameObject };
    }
    private sealed record Cells(RectTransform[] Parts, Text?[] Labels, Vector2[] Sizes, float Spacing, float Gap) : Line(Gap)
    {
        public override IEnumerable<GameObject> Objects => Parts.Select(p => p.GameObject).Concat(Labels.OfType<Text>().Select(l => l.GameObject));
    }

    /// <summary>How closely the panel is set: padding, a share of the gaps, a scale for the controls, whether optional rows stay.</summary>
    private readonly record struct Fit(float Pad, float Gaps, float Controls, bool Optional);

    private readonly RectTransform _modal, _panel, _room;
    private readonly ScrollView _scroll;
    private readonly Responsive _responsive;
    private readonly List<Line> _rows = new();
    private readonly List<(RectTransform Rt, Vector2 Size, bool Optional)> _corners = new();
    private bool _splitting;
    private Fit _fit;

    public float DesignWidth { get; }
    public float Pad { get; set; } = 56f;
    /// <summary>Width of the second column's narrowest useful size.</summary>
    public float MinColumn { get; set; } = 600f;
    /// <summary>Set after an arrangement: the panel scrolls in its room.</summary>
    public bool Scrolls { get; private set; }
    /// <summary>Set after an arrangement: the rows stand in two columns.</summary>
    public bool TwoColumns { get; private set; }
    /// <summary>Set after an arrangement: the optional rows are left out.</summary>
    public bool Closed => !_fit.Optional;

    /// <summary>Lays <paramref name="panel"/> out inside <paramref name="modal"/> (a backdrop stretched over the canvas).</summary>
    public PanelLayout(RectTransform modal, RectTransform panel, float designWidth)
    {
        _modal = modal;
        _panel = panel;
        DesignWidth = designWidth;
        _room = modal.CreateUi("PanelRoom");
        _scroll = modal.Add<ScrollView>();
        _scroll.Viewport = _room;
        _scroll.Content = panel;
        _scroll.Movement = ScrollMovement.Clamped;
        _scroll.Inertia = false;
        _scroll.Enabled = false;
        _fit = new Fit(Pad, 1f, 1f, true);
        _responsive = Responsive.On(modal, Arrange);
        _responsive.Key = Shown;
    }

    /// <summary>Controls side by side (their sizes as built), in the middle of the row.</summary>
    public PanelLayout Row(float gap, params RectTransform[] parts) => Add(new Items(parts, parts.Select(p => p.SizeDelta).ToArray(), 30f, gap));

    /// <summary>A text as wide as the panel, as tall as its lines (at least <paramref name="minHeight"/>).</summary>
    public PanelLayout Text(Text text, float gap, float minHeight = 0f) => Add(new Words(text, minHeight, gap));

    /// <summary>Round controls with their labels under them, flowing into more lines when the panel is narrow.</summary>
    public PanelLayout LabelledRow(float gap, params (RectTransform Control, Text? Label)[] cells) =>
        Add(new Cells(cells.Select(c => c.Control).ToArray(), cells.Select(c => c.Label).ToArray(), cells.Select(c => c.Control.SizeDelta).ToArray(), 30f, gap));

    /// <summary>Pinned in the panel's top-right corner (a close control); an optional one goes with the optional rows.</summary>
    public PanelLayout Corner(RectTransform rt, bool optional = false)
    {
        _corners.Add((rt, rt.SizeDelta, optional));
        _responsive.Invalidate();
        return this;
    }

    /// <summary>On a wide window that cannot hold the panel in one column, the rows from here on go to a second one.</summary>
    public PanelLayout Split()
    {
        _splitting = true;
        return this;
    }

    /// <summary>The last row goes to the second column (when there is one).</summary>
    public PanelLayout Aside()
    {
        _rows[^1].Aside = true;
        return this;
    }

    /// <summary>The last row is left out (hidden) where the room is too low for the panel.</summary>
    public PanelLayout Optional()
    {
        _rows[^1].Only = When.Roomy;
        _rows[^1].Hides = true;
        return this;
    }

    /// <summary>The last row's one control grows taller where its <paramref name="label"/> (inset <paramref name="across"/> and <paramref name="down"/> units in all) wraps.</summary>
    public PanelLayout FitsLabel(Text label, float across, float down)
    {
        if (_rows[^1] is Items it) it.Label = (label, across, down);
        return this;
    }

    /// <summary>The last row is a group with a layout of its own: closing up scales it whole.</summary>
    public PanelLayout Fixed()
    {
        _rows[^1].Fixed = true;
        return this;
    }

    /// <summary>The last row lays out only its parts that show, side by side in the middle (the panel lays itself out again when one shows or hides).</summary>
    public PanelLayout ShownOnly()
    {
        if (_rows[^1] is Items it) it.ShownOnly = true;
        return this;
    }

    /// <summary>The last row takes no room while none of its parts shows (the panel lays itself out again when that changes).</summary>
    public PanelLayout Collapses()
    {
        _rows[^1].Collapses = true;
        return this;
    }

    /// <summary>The last row is laid out only while the optional rows stay (its parts may stand in a <see cref="Compact"/> row instead).</summary>
    public PanelLayout Roomy()
    {
        _rows[^1].Only = When.Roomy;
        return this;
    }

    /// <summary>The last row is laid out only once the optional rows are left out.</summary>
    public PanelLayout Compact()
    {
        _rows[^1].Only = When.Compact;
        return this;
    }

    private PanelLayout Add(Line r)
    {
        r.Aside = _splitting;
        _rows.Add(r);
        _responsive.Invalidate();
        return this;
    }

    /// <summary>Lays the panel out again now (its texts changed).</summary>
    public void Refresh()
    {
        if (_modal.Canvas is { } c) Arrange(c.Size);
    }

    private IEnumerable<(RectTransform Rt, Vector2 Size, bool Optional)> Corners => _corners.Where(c => _fit.Optional || !c.Optional);

    private float CornerRoom => Corners.Any() ? Corners.Max(c => c.Size.X) + 20f : 0f;

    /// <summary>Where the second column may start: under the corner control.</summary>
    private float SecondTop => Corners.Any() ? MathF.Max(_fit.Pad, 24f + Corners.Max(c => c.Size.Y) + 16f) : _fit.Pad;

    private bool Kept(int i) =>
        _rows[i].Only switch { When.Roomy => _fit.Optional, When.Compact => !_fit.Optional, _ => true }
        && (!_rows[i].Collapses || _rows[i].Objects.Any(o => o.ActiveSelf));

    /// <summary>Which collapsing rows show now, and which parts of the rows that lay out only those: a change lays the panel out again.</summary>
    private int Shown()
    {
        int key = 0;
        for (int i = 0; i < _rows.Count && i < 30; i++)
            if (_rows[i].Collapses)
                foreach (var o in _rows[i].Objects)
                    if (o.ActiveSelf) { key |= 1 << i; break; }
        foreach (var r in _rows)
            if (r is Items { ShownOnly: true } it)
                foreach (var p in it.Parts) key = key * 2 + (p.GameObject.ActiveSelf ? 1 : 0);
        return key;
    }

    private void Arrange(Vector2 canvas)
    {
        float banner = _modal.Canvas is { } cv ? BannerRoom.Units(cv) : BannerRoom.CanvasHeight;
        float roomBottom = banner + Layout.Edge, roomTop = canvas.Y - Layout.Edge;
        float room = MathF.Max(100f, roomTop - roomBottom);
        // the room for scrolling: the canvas above the banner
        _room.Stretch(0, roomBottom, 0, Layout.Edge);

        float width = 0, height = 0, inner = 0;
        List<int> left = new(), right = new(), all = new();
        foreach (var fit in new[] { new Fit(Pad, 1f, 1f, true), new Fit(MathF.Min(Pad, 32f), 0.6f, 0.72f, true), new Fit(MathF.Min(Pad, 32f), 0.6f, 0.72f, false) })
        {
            _fit = fit;
            all = Enumerable.Range(0, _rows.Count).Where(Kept).ToList();
            left = all.Where(i => !_rows[i].Aside).ToList();
            right = all.Where(i => _rows[i].Aside).ToList();
            width = MathF.Min(DesignWidth, canvas.X - 2 * Layout.Edge);
            inner = width - 2 * fit.Pad;
            TwoColumns = false;
            height = ColumnHeight(all, inner, true) + 2 * fit.Pad;
            if (height > room && left.Count > 0 && right.Count > 0)
            {
                float colWidth = MathF.Min(DesignWidth - 2 * fit.Pad, (canvas.X - 2 * Layout.Edge - 3 * fit.Pad) / 2f);
                if (colWidth >= MinColumn - 2 * Pad)
                {
                    TwoColumns = true;
                    inner = colWidth;
                    width = 2 * colWidth + 3 * fit.Pad;
                    height = MathF.Max(ColumnHeight(left, inner, true) + 2 * fit.Pad, SecondTop + ColumnHeight(right, inner, false) + fit.Pad);
                }
            }
            if (height <= room) break;
        }
        // rows left out: hidden words; controls and pictures no row holds now take no room
        var placed = all.SelectMany(i => _rows[i].Objects).ToHashSet();
        for (int i = 0; i < _rows.Count; i++)
        {
            if (Kept(i)) { if (_rows[i].Hides) foreach (var o in _rows[i].Objects) o.SetActive(true); continue; }
            foreach (var o in _rows[i].Objects)
            {
                if (placed.Contains(o)) continue;
                if (_rows[i] is Words) o.SetActive(false);
                else if (o.GetComponent<RectTransform>() is { } rt) Set(rt, 0, 0, 0, 0);
            }
        }
        foreach (var c in _corners)
            if (c.Optional) c.Rt.GameObject.SetActive(_fit.Optional);

        Scrolls = height > room;
        _scroll.Enabled = Scrolls;
        float cy = Scrolls ? roomTop - height / 2f : (roomBottom + roomTop) / 2f;
        Layout.At(_panel, canvas.X / 2f, cy, width, height);

        if (TwoColumns)
        {
            float x0 = -width / 2f + _fit.Pad + inner / 2f;
            Place(left, x0, inner, _fit.Pad, true);
            Place(right, x0 + inner + _fit.Pad, inner, SecondTop, false);
        }
        else Place(all, 0f, inner, _fit.Pad, true);
        foreach (var (rt, size, _) in Corners)
            Set(rt, width / 2f - 24f - size.X / 2f, 24f, size.X, size.Y);
    }

    private float ColumnHeight(List<int> rows, float inner, bool besideCorner)
    {
        float h = 0;
        for (int k = 0; k < rows.Count; k++)
        {
            if (k > 0) h += _rows[rows[k]].Gap * _fit.Gaps;
            h += RowHeight(_rows[rows[k]], inner, k == 0 && besideCorner);
        }
        return h;
    }

    // the first row of the first column shares its height with the corner control
    private float RowWidth(float inner, bool besideCorner) => besideCorner && Corners.Any() ? inner - 2 * CornerRoom : inner;

    private Vector2 Size(Vector2 design, bool square, bool fixedSize = false) =>
        fixedSize || square ? design * _fit.Controls : new Vector2(design.X, MathF.Max(100f, design.Y * _fit.Controls));

    private float RowHeight(Line r, float inner, bool first) => r switch
    {
        Items it => it.Label is { } l
            ? LabelledHeight(Size(it.Sizes[0], false), MathF.Min(Size(it.Sizes[0], false).X, RowWidth(inner, first)), l)
            : it.Laid().Max(p => Size(it.Sizes[p], it.Sizes[p].X == it.Sizes[p].Y, it.Fixed).Y),
        Words w => MathF.Max(w.MinHeight * (_fit.Gaps < 1 ? 0.85f : 1f), Layout.TextHeight(w.Text, RowWidth(inner, first))),
        Cells c => CellLines(c, RowWidth(inner, first)).Sum(line => line.Max(i => CellSize(c, i).Y + LabelHeight(c, i))) + (CellLines(c, RowWidth(inner, first)).Count - 1) * 20f * _fit.Gaps,
        _ => 0f,
    };

    private static float LabelledHeight(Vector2 size, float width, (Text Text, float Across, float Down) l) =>
        MathF.Max(size.Y, Layout.TextHeight(l.Text, width - l.Across) + l.Down);

    private Vector2 CellSize(Cells c, int i) => Size(c.Sizes[i], true);

    private float LabelHeight(Cells c, int i) => c.Labels[i] is { } l ? Layout.TextHeight(l, CellWidth(c, i)) + 6f : 0f;

    private float CellWidth(Cells c, int i) => MathF.Max(CellSize(c, i).X + c.Spacing * _fit.Gaps, c.Labels[i] is { } l ? Layout.TextWidth(l) + 8f : 0f);

    /// <summary>The cells in lines that fit the width, as even as can be (two and two rather than three and one).</summary>
    private List<List<int>> CellLines(Cells c, float inner) =>
        Layout.EvenLines(Enumerable.Range(0, c.Parts.Length).Select(i => CellWidth(c, i)).ToArray(), 0f, inner - 0.5f);

    private void Place(List<int> rows, float x, float inner, float top, bool besideCorner)
    {
        for (int k = 0; k < rows.Count; k++)
        {
            var r = _rows[rows[k]];
            if (k > 0) top += r.Gap * _fit.Gaps;
            bool first = k == 0 && besideCorner;
            float h = RowHeight(r, inner, first);
            switch (r)
            {
                case Items row:
                {
                    var laid = row.Laid();
                    var it = row with { Parts = laid.Select(p => row.Parts[p]).ToArray(), Sizes = laid.Select(p => row.Sizes[p]).ToArray() };
                    var sizes = it.Sizes.Select(sz => Size(sz, sz.X == sz.Y, it.Fixed)).ToArray();
                    float spacing = it.Spacing * _fit.Gaps; // a closed-up panel closes its rows up too
                    float total = sizes.Sum(sz => sz.X) + spacing * (it.Parts.Length - 1);
                    float room = RowWidth(inner, first);
                    // too wide: the pills narrow (round controls keep their shape), then everything if need be
                    if (total > room)
                    {
                        float round = sizes.Where(sz => sz.X == sz.Y).Sum(sz => sz.X), pills = total - round - spacing * (it.Parts.Length - 1);
                        float left = room - round - spacing * (it.Parts.Length - 1);
                        float narrow = pills > 0 && left > 0 ? MathF.Min(1f, left / pills) : 1f;
                        for (int p = 0; p < sizes.Length; p++) if (sizes[p].X != sizes[p].Y) sizes[p].X *= narrow;
                        total = sizes.Sum(sz => sz.X) + spacing * (it.Parts.Length - 1);
                        if (total > room)
                        {
                            float all = (room - spacing * (it.Parts.Length - 1)) / sizes.Sum(sz => sz.X);
                            for (int p = 0; p < sizes.Length; p++) sizes[p] *= all;
                            total = room;
                        }
                    }
                    if (it.Label is { } label) sizes[0].Y = LabelledHeight(sizes[0], sizes[0].X, label);
                    float cx = x - total / 2f;
                    for (int p = 0; p < it.Parts.Length; p++)
                    {
                        if (it.Fixed)
                        {
                            // the group keeps its own size and is drawn smaller about its middle
                            var part = it.Parts[p];
                            float shrink = sizes[p].X / MathF.Max(1f, it.Sizes[p].X);
                            part.Transform.LocalScale = new Vector3(shrink, shrink, 1f);
                            Set(part, cx + sizes[p].X / 2f, top + (h - sizes[p].Y) / 2f - (it.Sizes[p].Y - sizes[p].Y) / 2f, it.Sizes[p].X, it.Sizes[p].Y);
                        }
                        else Set(it.Parts[p], cx + sizes[p].X / 2f, top + (h - sizes[p].Y) / 2f, sizes[p].X, sizes[p].Y);
                        cx += sizes[p].X + spacing;
                    }
                    break;
                }
                case Words w:
                    Set(w.Text.RectTransform, x, top, RowWidth(inner, first), h);
                    break;
                case Cells c:
                {
                    float lineTop = top;
                    foreach (var line in CellLines(c, RowWidth(inner, first)))
                    {
                        float lineW = line.Sum(i => CellWidth(c, i));
                        float lineH = line.Max(i => CellSize(c, i).Y + LabelHeight(c, i));
                        float cx = x - lineW / 2f;
                        foreach (int i in line)
                        {
                            float cw = CellWidth(c, i);
                            var size = CellSize(c, i);
                            Set(c.Parts[i], cx + cw / 2f, lineTop, size.X, size.Y);
                            if (c.Labels[i] is { } label)
                                Set(label.RectTransform, cx + cw / 2f, lineTop + size.Y + 6f, cw, LabelHeight(c, i) - 6f);
                            cx += cw;
                        }
                        lineTop += lineH + 20f * _fit.Gaps;
                    }
                    break;
                }
            }
            top += h;
        }
    }

    // an object of the panel (or of a node stretched over it): x from the middle, top from the top edge
    private static void Set(RectTransform rt, float x, float top, float w, float h) => Layout.FromTop(rt, x, top, w, h);
}
