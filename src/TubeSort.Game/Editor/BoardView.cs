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
/// A board drawn in an interface rectangle (the editor's and the playback's): glass tubes in the game's
/// layout, scaled to fit, their balls, a number under each tube, and optionally a move marked on it
/// (the source tube glows, a ghost ball and an arrow show where its top ball goes). It finds the tube
/// and slot under a screen point. In the editor every tube is also a control the keys can focus.
/// </summary>
public sealed class BoardView : Component
{
    /// <summary>Canvas units per board unit at most, so a small board is not drawn huge.</summary>
    public const float MostScale = 190f;
    private const float LabelRoom = 0.5f;

    private readonly List<TubeParts> _tubes = new();
    private int[][] _shown = [];
    private int _height;
    private Vector2 _laidOutFor;
    private IReadOnlyList<(float X, float Y)> _bases = [];
    private float _scale;
    private Vector2 _offset; // canvas position of board point (0, 0) from the area's lower left corner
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

    private void Build(int height, int count, Vector2 size)
    {
        Unmark();
        foreach (var t in _tubes) World.Destroy(t.Root.GameObject);
        _tubes.Clear();
        _shown = [];
        _height = height;
        _laidOutFor = size;
        if (count == 0 || height < 1) return;
        _bases = BoardGeometry.Layout(count, height);
        float bodyH = BoardGeometry.TubeBodyHeight(height);
        float top = BoardGeometry.TopAnchorY(height) + BoardGeometry.BallDiameter / 2f;
        float minX = _bases.Min(b => b.X) - BoardGeometry.TubeWidth / 2f, maxX = _bases.Max(b => b.X) + BoardGeometry.TubeWidth / 2f;
        float minY = _bases.Min(b => b.Y) - LabelRoom, maxY = _bases.Max(b => b.Y) + top;
        _scale = MathF.Min(MostScale, MathF.Min(size.X / (maxX - minX), size.Y / (maxY - minY)));
        _offset = new Vector2((size.X - (maxX - minX) * _scale) / 2f - minX * _scale, (size.Y - (maxY - minY) * _scale) / 2f - minY * _scale);

        float ball = BoardGeometry.BallDiameter * _scale;
        for (int i = 0; i < count; i++)
        {
            var root = Area.CreateUi("Tube" + (i + 1)).Place(UiKit.BottomLeft, new Vector2(BoardGeometry.TubeWidth * _scale, bodyH * _scale),
                ToCanvas(_bases[i].X, _bases[i].Y), new Vector2(0.5f, 0f));
            var glass = UiKit.Img(root, BoardArt.Tube(height), Color.White, raycast: false);
            var balls = new List<Image>();
            for (int k = 0; k < TubeBoard.MaxHeight; k++)
            {
                var b = root.CreateUi("Ball" + k).Place(UiKit.Bottom, new Vector2(ball, ball), new Vector2(0, BoardGeometry.SlotY(k) * _scale), new Vector2(0.5f, 0.5f));
                var img = UiKit.Img(b, null, Color.White, raycast: false);
                b.GameObject.SetActive(false);
                balls.Add(img);
            }
            var label = UiKit.Label(root, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), MathF.Max(22f, 0.34f * _scale),
                new Color(1, 1, 1, 0.8f), TextAlign.Center, UiKit.Bottom, new Vector2(BoardGeometry.TubeWidth * _scale * 1.2f, LabelRoom * _scale), new Vector2(0, -LabelRoom * _scale / 2f));
            label.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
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

    private Vector2 ToCanvas(float x, float y) => _offset + new Vector2(x, y) * _scale;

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
        var p = (local - _offset) / _scale;
        float pitch = _bases.Count > 1 ? MathF.Max(BoardGeometry.TubeWidth, MinPitch()) : BoardGeometry.TubeWidth + 0.4f;
        float top = BoardGeometry.TubeBodyHeight(_height) + 0.5f;
        for (int i = 0; i < _bases.Count; i++)
        {
            float dx = p.X - _bases[i].X, dy = p.Y - _bases[i].Y;
            if (MathF.Abs(dx) > pitch / 2f || dy < -0.3f || dy > top) continue;
            int slot = (int)MathF.Floor((dy - BoardGeometry.TubeBottomPadding) / BoardGeometry.SlotPitch);
            return (i, Math.Clamp(slot, 0, _height - 1));
        }
        return null;
    }

    private float MinPitch()
    {
        float best = float.MaxValue;
        for (int i = 1; i < _bases.Count; i++)
            if (MathF.Abs(_bases[i].Y - _bases[i - 1].Y) < 0.01f) best = MathF.Min(best, MathF.Abs(_bases[i].X - _bases[i - 1].X));
        return best == float.MaxValue ? BoardGeometry.TubeWidth + 0.4f : best;
    }

    /// <summary>The screen point at the middle of a slot (tests tap it, as a player would).</summary>
    public Vector2 SlotScreen(int tube, int slot)
    {
        var c = Area.Canvas!;
        var r = Area.Rect;
        var local = ToCanvas(_bases[tube].X, _bases[tube].Y + BoardGeometry.SlotY(slot)) + new Vector2(r.X, r.Y);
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
            ToCanvas(_bases[m.From].X, _bases[m.From].Y + bodyH / 2f), new Vector2(0.5f, 0.5f));
        UiKit.Img(glow, PlayArt.TubeGlow, PlayArt.HintColour.WithAlpha(0.85f), raycast: false);
        glow.Transform.SetSiblingIndex(from.Transform.GetSiblingIndex()); // behind the tube
        _glow = glow.GameObject;

        int colour = _shown[m.From][^1];
        int landing = Math.Min(_shown[m.To].Length, _height - 1);
        float ball = BoardGeometry.BallDiameter * _scale;
        var ghost = Area.CreateUi("MoveGhost").Place(UiKit.BottomLeft, new Vector2(ball, ball),
            ToCanvas(_bases[m.To].X, _bases[m.To].Y + BoardGeometry.SlotY(landing)), new Vector2(0.5f, 0.5f));
        UiKit.Img(ghost, BallSprite(colour), Color.White.WithAlpha(0.5f), raycast: false);
        _ghost = ghost.GameObject;

        float size = 0.62f * _scale;
        var arrow = Area.CreateUi("MoveArrow").Place(UiKit.BottomLeft, new Vector2(size, size),
            ToCanvas(_bases[m.To].X, _bases[m.To].Y + bodyH + 0.42f), new Vector2(0.5f, 0.5f));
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
