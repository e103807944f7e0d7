using System.Numerics;
using TubeSort.Game.Art;
using TubeSort.Game.Board;
using TubeSort.Game.Screens;
using TubeSort.Levels;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Editor;

/// <summary>
/// A board drawn in an interface rectangle (the editor's and the playback's): glass tubes in the rows
/// that draw them largest in the rectangle, their balls, a number under each tube, and optionally a
/// move marked on it (the source tube glows, a ghost ball and an arrow show where its top ball goes).
/// It finds the tube and slot under a screen point. In the editor every tube is also a control the
/// keys can focus.
/// </summary>
public sealed class BoardView : Component
{
    /// <summary>Canvas units per board unit at most, so a small board is not drawn huge.</summary>
    public const float MostScale = 190f;
    /// <summary>The tube numbers are drawn at the interface's smallest text size, whatever the board's scale, in a band this high under each row.</summary>
    public const float NumberFont = ScreenFit.TextFloor.SmallestFont, NumberRoom = 54f;
    /// <summary>Centre-to-centre distance of neighbouring tubes, in board units.</summary>
    public const float Pitch = 1.5f;
    /// <summary>Room above a row's tubes for a marked move's arrow, in board units.</summary>
    public const float Above = 0.85f;
    /// <summary>Air between a row's numbers and the next row, in board units.</summary>
    private const float RowAir = 0.25f;

    private readonly List<TubeParts> _tubes = new();
    private int[][] _shown = [];
    private int _height;
    private Vector2 _laidOutFor;
    private Vector2[] _bases = []; // each tube's base middle, in canvas units from the area's lower left corner
    private float _scale;
    private GameObject? _glow, _ghost, _arrow;
    private Move? _marked;

    private sealed record TubeParts(RectTransform Root, Image Glass, List<Image> Balls, Text Label);

    /// <summary>Each tube a control the keys can focus, pressed with Enter (the editor); off for playback.</summary>
    public bool Editable;
    /// <summary>A tube's control was pressed (with the keys).</summary>
    public Action<int>? TubePressed;

    public RectTransform Area => GameObject.Rect();
    public int TubeCount => _tubes.Count;
    public int Height => _height;
    public float Scale => _scale;

    /// <summary>The tube's control (named "Tube1".. from the left), for the focus.</summary>
    public GameObject? TubeObject(int i) => i >= 0 && i < _tubes.Count ? _tubes[i].Root.GameObject : null;

    /// <summary>Draws these tubes (bottom first); the layout is made again only when the shape or the area changes.</summary>
    public void Show(int height, IReadOnlyList<IReadOnlyList<int>> tubes)
    {
        var size = Area.Size;
        if (height != _height || tubes.Count != _tubes.Count || size != _laidOutFor) Build(height, tubes.Count, size);
        for (int i = 0; i < tubes.Count; i++)
        {
            if (i < _shown.Length && _shown[i].AsSpan().SequenceEqual(tubes[i] as int[] ?? tubes[i].ToArray())) continue;
            Fill(i, tubes[i]);
        }
        _shown = tubes.Select(t => t.ToArray()).ToArray();
        if (_marked is { } m) Mark(m);
    }

    public void Show(Puzzle position) =>
        Show(position.TubeHeight, Enumerable.Range(0, position.TubeCount).Select(position.Balls).ToList());

    /// <summary>The area's size changed since the board was laid out: <see cref="Show(int, IReadOnlyList{IReadOnlyList{int}})"/> lays it out again.</summary>
    public bool Stale => Area.Size != _laidOutFor;

    /// <summary>Marks one tube's number as the selected tube (-1: none).</summary>
    public void Select(int tube)
    {
        for (int i = 0; i < _tubes.Count; i++)
            _tubes[i].Label.Color = i == tube ? PlayArt.HintColour : new Color(1, 1, 1, 0.8f);
    }

    /// <summary>Tints the glass of these tubes (the editor's faulty ones); the rest get their normal look.</summary>
    public void Flag(IEnumerable<int> tubes)
    {
        var set = tubes.ToHashSet();
        for (int i = 0; i < _tubes.Count; i++)
            _tubes[i].Glass.Color = set.Contains(i) ? new Color(1f, 0.45f, 0.45f, 1f) : Color.White;
    }

    // ---- layout --------------------------------------------------------------------------------

    /// <summary>How a board of this shape is set out in an area: rows (the upper ones take the larger share) and canvas units per board unit.</summary>
    public readonly record struct Fit(int Rows, float Scale, int[] PerRow);

    /// <summary>
    /// The rows that draw a board largest in <paramref name="area"/> (canvas units), with a band for
    /// the numbers under each row; the game's own rows (one up to six tubes, else two) while they are
    /// nearly as large. Never a scale under 1, however small the area.
    /// </summary>
    public static Fit FitIn(int count, int height, Vector2 area)
    {
        count = Math.Max(1, count);
        int own = count <= BoardGeometry.MaxSingleRow ? 1 : 2;
        var best = FitRows(count, height, area, 1);
        for (int rows = 2; rows <= Math.Min(4, count); rows++)
            if (FitRows(count, height, area, rows) is var fit && fit.Scale > best.Scale + 1e-3f) best = fit;
        // a board of 14 tubes in one row on a tall window is hardly larger than in two, and reads worse
        var ownFit = FitRows(count, height, area, Math.Min(own, count));
        return ownFit.Scale >= 0.9f * best.Scale ? ownFit : best;
    }

    /// <summary>A board of this shape in <paramref name="rows"/> rows, as large as <paramref name="area"/> allows (never a scale under 1).</summary>
    public static Fit FitRows(int count, int height, Vector2 area, int rows)
    {
        count = Math.Max(1, count);
        rows = Math.Clamp(rows, 1, count);
        float row = BoardGeometry.TubeBodyHeight(Math.Max(1, height)) + Above;
        var perRow = PerRow(count, rows);
        float wide = (perRow[0] - 1) * Pitch + BoardGeometry.TubeWidth;
        float high = rows * row + (rows - 1) * RowAir;
        float scale = MathF.Min(area.X / wide, (area.Y - rows * NumberRoom) / high);
        return new Fit(rows, Math.Clamp(scale, 1f, MostScale), perRow);
    }

    /// <summary>Canvas units high a board of this shape is drawn in <paramref name="area"/> (its rows and their numbers).</summary>
    public static float HeightUsed(int count, int height, Vector2 area)
    {
        var fit = FitIn(count, height, area);
        float row = BoardGeometry.TubeBodyHeight(Math.Max(1, height)) + Above;
        return fit.Rows * (row * fit.Scale + NumberRoom) + (fit.Rows - 1) * RowAir * fit.Scale;
    }

    private static int[] PerRow(int count, int rows)
    {
        var perRow = new int[rows];
        for (int r = 0, left = count; r < rows; r++)
        {
            perRow[r] = (left + (rows - r) - 1) / (rows - r);
            left -= perRow[r];
        }
        return perRow;
    }

    private void Build(int height, int count, Vector2 size)
    {
        Unmark();
        foreach (var t in _tubes) World.Destroy(t.Root.GameObject);
        _tubes.Clear();
        _shown = [];
        _height = height;
        _laidOutFor = size;
        _bases = [];
        if (count == 0 || height < 1) return;
        var fit = FitIn(count, height, size);
        _scale = fit.Scale;
        float bodyH = BoardGeometry.TubeBodyHeight(height);
        float rowH = (Above + bodyH) * _scale + NumberRoom, air = RowAir * _scale;
        float blockH = fit.Rows * rowH + (fit.Rows - 1) * air;
        float rowTop = (size.Y + blockH) / 2f;
        _bases = new Vector2[count];
        for (int r = 0, i = 0; r < fit.Rows; r++)
        {
            float baseY = rowTop - (Above + bodyH) * _scale;
            for (int k = 0; k < fit.PerRow[r]; k++, i++)
                _bases[i] = new Vector2(size.X / 2f + (k - (fit.PerRow[r] - 1) / 2f) * Pitch * _scale, baseY);
            rowTop -= rowH + air;
        }

        // every number while they fit side by side at the smallest text size, else every other one (1, 3, 5...)
        float pitch = Pitch * _scale;
        int every = pitch >= NumberWidth(count) ? 1 : 2;
        float ball = BoardGeometry.BallDiameter * _scale;
        for (int i = 0; i < count; i++)
        {
            var root = Area.CreateUi("Tube" + (i + 1)).Place(UiKit.BottomLeft, new Vector2(BoardGeometry.TubeWidth * _scale, bodyH * _scale),
                _bases[i], new Vector2(0.5f, 0f));
            var glass = UiKit.Img(root, BoardArt.Tube(height), Color.White, raycast: false);
            var balls = new List<Image>();
            for (int k = 0; k < TubeBoard.MaxHeight; k++)
            {
                var b = root.CreateUi("Ball" + k).Place(UiKit.Bottom, new Vector2(ball, ball), new Vector2(0, BoardGeometry.SlotY(k) * _scale), new Vector2(0.5f, 0.5f));
                var img = UiKit.Img(b, null, Color.White, raycast: false);
                b.GameObject.SetActive(false);
                balls.Add(img);
            }
            var label = UiKit.Label(root, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), NumberFont,
                new Color(1, 1, 1, 0.8f), TextAlign.Center, UiKit.Bottom, new Vector2(pitch * every, NumberRoom), new Vector2(0, -NumberRoom / 2f));
            label.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            if (i % every != 0) label.GameObject.SetActive(false);
            if (Editable)
            {
                int tube = i;
                var button = root.Add<Button>();
                button.OnClick.Add(() => TubePressed?.Invoke(tube));
                var focus = root.GameObject.AddComponent<Focusable>();
                focus.Corner = 0.2f;
                focus.Order = 1; // after the title bar, before the controls below or beside the board
            }
            _tubes.Add(new TubeParts(root, glass, balls, label));
        }
    }

    /// <summary>Canvas units the widest tube number takes at <see cref="NumberFont"/>, with a little air.</summary>
    private float NumberWidth(int count)
    {
        float s = Area.Canvas?.ScaleFactor ?? 1f;
        float px = MathF.Max(1f, MathF.Round(NumberFont * s));
        return World.MeasureText(count.ToString(System.Globalization.CultureInfo.InvariantCulture), px).X / MathF.Max(s, 0.01f) + 12f;
    }

    /// <summary>Canvas units from the area's lower left corner of a point <paramref name="y"/> board units above tube <paramref name="i"/>'s base.</summary>
    private Vector2 ToCanvas(int i, float y) => _bases[i] + new Vector2(0, y * _scale);

    private void Fill(int i, IReadOnlyList<int> balls)
    {
        var parts = _tubes[i];
        for (int k = 0; k < parts.Balls.Count; k++)
        {
            bool on = k < balls.Count;
            var img = parts.Balls[k];
            if (on) img.Sprite = BallSprite(balls[k]);
            if (img.GameObject.ActiveSelf != on) img.GameObject.SetActive(on);
        }
    }

    public static Sprite? BallSprite(int colour) =>
        colour >= 1 && colour <= BallColours.All.Count ? BoardArt.Ball(BallColours.Of(colour)) : null;

    // ---- the pointer -----------------------------------------------------------------------------

    /// <summary>The tube and slot (0 at the bottom, up to the height - 1) under a screen point, or null off the tubes.</summary>
    public (int Tube, int Slot)? SlotAt(Vector2 screen)
    {
        if (_tubes.Count == 0 || _scale <= 0) return null;
        var r = Area.Rect;
        var local = Area.ScreenToLocal(screen) - new Vector2(r.X, r.Y);
        float top = BoardGeometry.TubeBodyHeight(_height) + 0.5f;
        for (int i = 0; i < _bases.Length; i++)
        {
            float dx = (local.X - _bases[i].X) / _scale, dy = (local.Y - _bases[i].Y) / _scale;
            if (MathF.Abs(dx) > Pitch / 2f || dy < -0.3f || dy > top) continue;
            int slot = (int)MathF.Floor((dy - BoardGeometry.TubeBottomPadding) / BoardGeometry.SlotPitch);
            return (i, Math.Clamp(slot, 0, _height - 1));
        }
        return null;
    }

    /// <summary>The screen point at the middle of a slot (tests tap it, as a player would).</summary>
    public Vector2 SlotScreen(int tube, int slot)
    {
        var c = Area.Canvas!;
        var r = Area.Rect;
        var local = ToCanvas(tube, BoardGeometry.SlotY(slot)) + new Vector2(r.X, r.Y);
        return c.CanvasToScreen(Area.LocalToCanvas(local));
    }

    // ---- a move marked ---------------------------------------------------------------------------

    /// <summary>Marks the move on the board: the source glows, a ghost of its top ball stands where it lands, an arrow points into the target.</summary>
    public void Mark(Move? move)
    {
        _marked = move;
        Unmark();
        if (move is not { } m || m.From >= _tubes.Count || m.To >= _tubes.Count || _shown.Length <= m.From || _shown[m.From].Length == 0) return;
        float bodyH = BoardGeometry.TubeBodyHeight(_height);
        var from = _tubes[m.From].Root;
        var glow = Area.CreateUi("MoveGlow").Place(UiKit.BottomLeft, new Vector2((BoardGeometry.TubeWidth + 0.9f) * _scale, (bodyH + 0.9f) * _scale),
            ToCanvas(m.From, bodyH / 2f), new Vector2(0.5f, 0.5f));
        UiKit.Img(glow, PlayArt.TubeGlow, PlayArt.HintColour.WithAlpha(0.85f), raycast: false);
        glow.Transform.SetSiblingIndex(from.Transform.GetSiblingIndex()); // behind the tube
        _glow = glow.GameObject;

        int colour = _shown[m.From][^1];
        int landing = Math.Min(_shown[m.To].Length, _height - 1);
        float ball = BoardGeometry.BallDiameter * _scale;
        var ghost = Area.CreateUi("MoveGhost").Place(UiKit.BottomLeft, new Vector2(ball, ball),
            ToCanvas(m.To, BoardGeometry.SlotY(landing)), new Vector2(0.5f, 0.5f));
        UiKit.Img(ghost, BallSprite(colour), Color.White.WithAlpha(0.5f), raycast: false);
        _ghost = ghost.GameObject;

        float size = 0.62f * _scale;
        var arrow = Area.CreateUi("MoveArrow").Place(UiKit.BottomLeft, new Vector2(size, size),
            ToCanvas(m.To, bodyH + 0.42f), new Vector2(0.5f, 0.5f));
        UiKit.Img(arrow, PlayArt.Arrow, PlayArt.HintColour, raycast: false);
        _arrow = arrow.GameObject;
    }

    private void Unmark()
    {
        World.Destroy(_glow);
        World.Destroy(_ghost);
        World.Destroy(_arrow);
        _glow = _ghost = _arrow = null;
    }

    /// <summary>The marked move, or null.</summary>
    public Move? Marked => _marked;
}
