using System.Numerics;
using TubeSort.Game.Screens;
using TubeSort.Platform.UI;
using static TubeSort.Game.Screens.Layout;

namespace TubeSort.Game.Editor;

/// <summary>
/// A screen of a board and its controls (the editor, the playback), for the room it has: a title bar
/// (back, title, a control in the right corner), the board, and the controls' parts in a column. On a
/// tall window the column stands under the board, on a wide one beside it (in two or three columns
/// where one is too low), whichever draws the board larger; the column scrolls where nothing else
/// makes it fit, and the board always keeps a fair share of the room. Beside a board that is as large
/// as its height allows, the column grows (up to <see cref="MostScale"/>) into the room it leaves.
/// </summary>
public sealed class BoardScreenLayout
{
    /// <summary>The column's widest; the narrower widths tried beside a board.</summary>
    public static readonly float[] ColumnWidths = { 1080f, 900f, 760f };
    public const float BarTop = 40f, BarHeight = 130f, Gap = 24f;
    /// <summary>Of the room under the title bar, the board keeps at least this share where the column is under it.</summary>
    public const float BoardShare = 0.42f;
    /// <summary>The most the column beside the board grows.</summary>
    public const float MostScale = 1.4f;

    private readonly RectTransform _screen, _back, _board, _controls;
    private readonly RectTransform? _corner;
    private readonly Text? _title;
    private readonly ColumnPart[] _parts;
    private readonly ScrollFit _list;
    private readonly Responsive _responsive;

    /// <summary>The shape of the board the choice between under and beside is made for (tubes, height): one that does not change as the board is edited, so the controls stay where they are.</summary>
    public Func<(int Tubes, int Height)> Reference { get; set; } = () => (12, 5);

    /// <summary>The shape of the board shown: under it, the column takes what room the board cannot use.</summary>
    public Func<(int Tubes, int Height)>? Shown { get; set; }

    /// <summary>Set after an arrangement: 0 with the controls under the board, else the columns beside it.</summary>
    public int Columns { get; private set; }
    public bool Scrolls => _list.Scrolls;
    /// <summary>Set after an arrangement: how much the column is drawn larger than designed.</summary>
    public float Scale { get; private set; } = 1f;

    public BoardScreenLayout(RectTransform screen, RectTransform back, Text? title, RectTransform? corner, RectTransform board, RectTransform controls, IEnumerable<ColumnPart> parts)
    {
        _screen = screen;
        _back = back;
        _title = title;
        _corner = corner;
        _board = board;
        _parts = parts.ToArray();
        _controls = controls;
        _list = new ScrollFit(controls, controls.GameObject.Name, _parts.Select(p => p.Node));
        if (_title != null)
        {
            _title.ShrinkToFit = true;
            _title.Wrap = false;
        }
        _responsive = Responsive.On(screen, Arrange);
    }

    /// <summary>Something else the arrangement depends on (which controls show): a change arranges again.</summary>
    public Func<int>? Key { get => _responsive.Key; set => _responsive.Key = value; }

    /// <summary>Arranges again now (what the parts hold changed).</summary>
    public void Refresh()
    {
        if (_screen.Canvas is { } c) Arrange(c.Size);
    }

    private readonly record struct Choice(int Columns, float Width, float Scale, bool Scrolls, List<List<int>> Split, float Height);

    private void Arrange(Vector2 size)
    {
        float w = size.X, h = size.Y;
        float bottom = (_screen.Canvas is { } cv ? BannerRoom.Units(cv) : BannerRoom.CanvasHeight) + Edge;
        float underBar = h - BarTop - BarHeight - 20f;
        var (tubes, height) = Reference();
        float Score(Vector2 area) => BoardView.FitIn(tubes, height, area).Scale;

        var choices = new List<Choice>();
        // under the board
        {
            float cw = MathF.Min(ColumnWidths[0], w - 2 * Edge);
            float colH = ColumnHeight(Enumerable.Range(0, _parts.Length), cw);
            float room = underBar - bottom;
            // the board's share, or less where the board shown is as large as it gets in less (a long row of tubes)
            float share = room * BoardShare;
            if (Shown?.Invoke() is var (st, sh)) share = MathF.Min(share, BoardView.HeightUsed(st, sh, new Vector2(w - 2 * Edge, share)));
            float ctrl = MathF.Min(colH, room - Gap - share);
            choices.Add(new Choice(0, cw, Score(new Vector2(w - 2 * Edge, room - ctrl - Gap)), colH > ctrl + 0.5f,
                new List<List<int>> { Enumerable.Range(0, _parts.Length).ToList() }, ctrl));
        }
        // beside it, in one to three columns
        float colRoom = h - Edge - bottom;
        float leastBoard = MathF.Max(500f, w / 3f);
        for (int k = 1; k <= 3; k++)
            foreach (float cw in ColumnWidths)
            {
                float colsW = k * cw + (k - 1) * Gap;
                float boardW = w - 2 * Edge - colsW - 2 * Gap;
                if (boardW < leastBoard || k > _parts.Length) continue;
                var split = Split(k, cw, out float tallest);
                choices.Add(new Choice(k, cw, Score(new Vector2(boardW, underBar - bottom)), tallest > colRoom + 0.5f, split, MathF.Min(tallest, colRoom)));
            }

        // a column that fits before one that scrolls; of those the largest board, and nearly as large
        // (within 8 %), the widest column and the fewest columns
        var pool = choices.Where(c => !c.Scrolls).ToList();
        if (pool.Count == 0) pool = choices;
        float best = pool.Max(c => c.Scale);
        var pick = pool.Where(c => c.Scale >= 0.92f * best).OrderByDescending(c => c.Width).ThenBy(c => c.Columns).First();
        Columns = pick.Columns;

        if (pick.Columns == 0)
        {
            float colH = ColumnHeight(pick.Split[0], pick.Width);
            Scale = 1f;
            List(w / 2f, bottom, pick.Width, pick.Height, colH, 1f);
            PlaceColumn(pick.Split[0], 0f, pick.Width, 0f);
            float boardBottom = bottom + pick.Height + Gap;
            At(_board, w / 2f, (boardBottom + underBar) / 2f, w - 2 * Edge, MathF.Max(1f, underBar - boardBottom));
            Bar(0f, w, h);
            return;
        }

        float listW = pick.Columns * pick.Width + (pick.Columns - 1) * Gap;
        float contentH = pick.Split.Max(col => ColumnHeight(col, pick.Width));
        float listH = MathF.Min(contentH, colRoom);
        // larger while the room allows and the board stays (nearly) as large as it is
        float BoardWidth(float scale) => w - 2 * Edge - listW * scale - 2 * Gap;
        float scale = 1f;
        if (!pick.Scrolls)
        {
            float atOne = Score(new Vector2(BoardWidth(1f), underBar - bottom));
            for (float s = MathF.Min(MostScale, colRoom / MathF.Max(1f, contentH)); s > 1f; s -= 0.05f)
                if (BoardWidth(s) >= leastBoard && Score(new Vector2(BoardWidth(s), underBar - bottom)) >= 0.97f * atOne) { scale = s; break; }
        }
        Scale = scale;
        // the columns in the middle of the room beside the board, each in the middle of the list's height
        List(w - Edge - listW * scale / 2f, bottom + (colRoom - listH * scale) / 2f, listW, listH, contentH, scale);
        for (int c = 0; c < pick.Split.Count; c++)
        {
            float x = -listW / 2f + pick.Width / 2f + c * (pick.Width + Gap);
            PlaceColumn(pick.Split[c], x, pick.Width, (contentH - ColumnHeight(pick.Split[c], pick.Width)) / 2f);
        }
        float boardRight = w - Edge - listW * scale - 2 * Gap;
        At(_board, (Edge + boardRight) / 2f, (bottom + underBar) / 2f, MathF.Max(1f, boardRight - Edge), MathF.Max(1f, underBar - bottom));
        Bar(0f, boardRight + Gap, h);
    }

    /// <summary>The controls' list: its middle <paramref name="x"/> and bottom on the screen, its size before <paramref name="scale"/>, its content's height.</summary>
    private void List(float x, float bottom, float width, float height, float contentHeight, float scale)
    {
        At(_controls, x, bottom + height * scale / 2f, width, height);
        var s = new Vector3(scale, scale, 1f);
        if (_controls.Transform.LocalScale != s) _controls.Transform.LocalScale = s;
        _list.Fit(width / 2f, 0f, width, height, contentHeight);
    }

    /// <summary>The parts in <paramref name="k"/> columns in order, as even in height as can be.</summary>
    private List<List<int>> Split(int k, float cw, out float tallest)
    {
        var heights = _parts.Select(p => p.Height(cw)).ToArray();
        List<List<int>>? best = null;
        tallest = float.MaxValue;
        foreach (var cuts in Cuts(_parts.Length, k))
        {
            var cols = new List<List<int>>();
            for (int c = 0, start = 0; c < k; c++)
            {
                int end = c == k - 1 ? _parts.Length : cuts[c];
                cols.Add(Enumerable.Range(start, end - start).ToList());
                start = end;
            }
            float t = cols.Max(col => col.Sum(i => heights[i]) + Gap * Math.Max(0, col.Count - 1));
            if (t < tallest) { tallest = t; best = cols; }
        }
        return best!;
    }

    // where the columns start, for every way of cutting n parts into k non-empty runs
    private static IEnumerable<int[]> Cuts(int n, int k)
    {
        if (k == 1) { yield return []; yield break; }
        for (int first = 1; first <= n - (k - 1); first++)
            foreach (var rest in Cuts(n - first, k - 1))
                yield return new[] { first }.Concat(rest.Select(r => r + first)).ToArray();
    }

    private float ColumnHeight(IEnumerable<int> parts, float cw)
    {
        var list = parts.ToList();
        return list.Sum(i => _parts[i].Height(cw)) + Gap * Math.Max(0, list.Count - 1);
    }

    private void PlaceColumn(List<int> parts, float x, float cw, float top)
    {
        foreach (int i in parts)
        {
            var part = _parts[i];
            float ph = part.Height(cw);
            FromTop(part.Node, x, top, cw, ph);
            part.Arrange(cw);
            top += ph + Gap;
        }
    }

    /// <summary>The back control, the corner control and the title between them, over the part of the screen from <paramref name="left"/> to <paramref name="right"/>.</summary>
    private void Bar(float left, float right, float h) => TitleBar(_back, _title, _corner, left, right, h);

    /// <summary>
    /// A screen's title bar: back in the top left corner, a corner control (sized to its label) in the
    /// top right, the title in the middle between them, or nearer the corner where the middle is too
    /// narrow; a title that would not be readable there at all is left out.
    /// </summary>
    public static void TitleBar(RectTransform back, Text? title, RectTransform? corner, float left, float right, float h)
    {
        float y = h - BarTop - BarHeight / 2f;
        At(back, left + 40f + BarHeight / 2f, y, BarHeight, BarHeight);
        float cornerW = 0f;
        if (corner != null)
        {
            cornerW = MathF.Min(320f, Measures.PillWidth(corner, 220f));
            At(corner, right - 30f - cornerW / 2f, y, cornerW, 120f);
        }
        if (title == null) return;
        float leftEnd = left + 40f + BarHeight + 20f, rightEnd = right - (corner != null ? 30f + cornerW + 20f : 40f + BarHeight + 20f);
        float side = MathF.Max(leftEnd - left, right - rightEnd);
        float middle = right - left - 2 * side;
        // the title's width at the smallest size it may shrink to: on one line, else on two
        title.Wrap = false;
        float least = TextWidth(title) * ScreenFit.TextFloor.SmallestFont / MathF.Max(1f, title.FontSize);
        float room = rightEnd - leftEnd;
        bool twoLines = least > room && least <= 1.7f * room && title.Value.Contains(' ');
        bool shows = least <= room || twoLines;
        if (title.GameObject.ActiveSelf != shows) title.GameObject.SetActive(shows);
        if (!shows) return;
        title.Wrap = twoLines;
        if (middle >= least) At(title.RectTransform, (left + right) / 2f, y, middle, BarHeight);
        else At(title.RectTransform, (leftEnd + rightEnd) / 2f, y, room, BarHeight);
    }
}
