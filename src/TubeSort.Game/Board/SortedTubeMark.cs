using System.Numerics;
using TubeSort.Game.Art;
using TubeSort.Levels;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Tweens;

namespace TubeSort.Game.Board;

/// <summary>
/// Marks every tube of the board in play that holds a full set of one colour: a cap of that colour over
/// the mouth with a small check on it, popping in when the last ball has settled in its slot. The mark
/// goes as soon as the tube changes (a ball lifted, taken away or flying in). It only reads the board.
/// </summary>
public sealed class SortedTubeMark : Component
{
    public const string MarkName = "SortedMark";
    private const float PopSeconds = 0.22f;

    private static readonly object Gate = new();
    private static Sprite? _cap, _check;

    /// <summary>A rounded cap, white (tinted with the colour of the balls).</summary>
    public static Sprite Cap
    {
        get { lock (Gate) return _cap ??= new Sprite("board/sorted-cap", 128, 40, PaintCap, pixelsPerUnit: 128f / 1.08f); }
    }

    /// <summary>A green badge with a white tick.</summary>
    public static Sprite Check
    {
        get { lock (Gate) return _check ??= new Sprite("board/sorted-check", 64, 64, PaintCheck, pixelsPerUnit: 64f / 0.46f); }
    }

    private StackController? _board;
    private GameObject?[] _marks = Array.Empty<GameObject?>();
    private float[] _shownFor = Array.Empty<float>();

    /// <summary>Whether tube <paramref name="i"/> shows its mark now.</summary>
    public bool Shows(int i) => i >= 0 && i < _marks.Length && _marks[i] is { } m && GameObject.IsAlive(m) && m.ActiveSelf;

    /// <summary>True when the tube is full of one colour and every ball rests in its slot.</summary>
    public static bool IsSorted(StackController board, int i)
    {
        var tube = board.stackClass[i];
        if (tube.Stack == null || board.TubeHeight <= 0 || tube.Tube.Count != board.TubeHeight) return false;
        if (board.isTop && board.topId == i) return false;
        string? tag = null;
        int depth = tube.Tube.Count - 1;
        foreach (var ball in tube.Tube)
        {
            if (tag == null) tag = ball.Tag;
            else if (ball.Tag != tag) return false;
            var slot = tube.Stack.Transform.ChildCount > depth ? tube.Stack.Transform.GetChild(depth) : null;
            // resting: in its own slot, and done sliding in (the landing bounce is smaller than this)
            if (slot == null || ball.Transform.Parent != slot || ball.Transform.LocalPosition.Length() > 0.12f) return false;
            depth--;
        }
        return true;
    }

    protected override void Update()
    {
        var board = StackController.instance;
        if (board == null || !IsAlive(board)) { _board = null; return; }
        if (!ReferenceEquals(board, _board))
        {
            _board = board;
            _marks = new GameObject?[board.stackClass.Length];
            _shownFor = new float[board.stackClass.Length];
        }
        int count = Math.Min(board.TotalTubes, board.stackClass.Length);
        for (int i = 0; i < count; i++)
        {
            bool sorted = IsSorted(board, i);
            var mark = _marks[i];
            if (!sorted)
            {
                if (mark != null && GameObject.IsAlive(mark) && mark.ActiveSelf) mark.SetActive(false);
                _shownFor[i] = 0f;
                continue;
            }
            if (mark == null || !GameObject.IsAlive(mark)) mark = _marks[i] = Build(board, i);
            if (!mark.ActiveSelf)
            {
                mark.SetActive(true);
                _shownFor[i] = 0f;
                Tint(mark, board.stackClass[i].Tube.Peek().Tag);
            }
            _shownFor[i] += Time.DeltaTime;
            float p = Math.Clamp(_shownFor[i] / PopSeconds, 0f, 1f);
            float s = p >= 1f ? 1f : 0.6f + 0.4f * Easing.Evaluate(Ease.OutBack, p);
            mark.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    private static GameObject Build(StackController board, int i)
    {
        var tube = board.stackClass[i].Stack!;
        var mark = tube.World.CreateObject(MarkName, tube.Transform);
        mark.Transform.LocalPosition = new Vector3(0f, BoardGeometry.TubeBodyHeight(board.TubeHeight) + 0.02f, 0f);
        var cap = tube.World.CreateObject("Cap", mark.Transform).AddComponent<SpriteRenderer>();
        cap.Sprite = Cap;
        cap.SortOrder = BallTemplates.BallSortOrder + 1;
        var check = tube.World.CreateObject("Check", mark.Transform);
        check.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        var cr = check.AddComponent<SpriteRenderer>();
        cr.Sprite = Check;
        cr.SortOrder = BallTemplates.BallSortOrder + 2;
        mark.SetActive(false);
        return mark;
    }

    private static void Tint(GameObject mark, string tag)
    {
        var colour = BallColours.All.FirstOrDefault(c => c.Tag == tag)?.Color ?? Color.White;
        if (mark.Transform.ChildCount > 0 && mark.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>() is { } cap)
            cap.Color = colour;
    }

    private static PixelImage PaintCap()
    {
        var cv = new ArtCanvas(128, 40);
        var c = new Vector2(64, 20);
        cv.Soft(p => Sdf.Box(p, c + new Vector2(0, 4), new Vector2(58, 11), 10), 3, new Color(0, 0, 0, 0.3f));
        cv.Fill(p => Sdf.Box(p, c, new Vector2(60, 12), 11), new Color(0.72f, 0.72f, 0.72f, 1f));
        cv.Fill(p => Sdf.Box(p, c - new Vector2(0, 2), new Vector2(60, 10), 10), Color.White);
        cv.Fill(p => Sdf.Box(p, c - new Vector2(0, 6), new Vector2(48, 3), 3), new Color(1, 1, 1, 0.6f));
        return cv.ToImage();
    }

    private static PixelImage PaintCheck()
    {
        var cv = new ArtCanvas(64, 64);
        var c = new Vector2(32, 30);
        cv.Soft(p => Sdf.Circle(p, c + new Vector2(0, 3), 24), 3, new Color(0, 0, 0, 0.3f));
        cv.Fill(p => Sdf.Circle(p, c, 26), Color.White);
        cv.Fill(p => Sdf.Circle(p, c, 22), UiArt.ChapterColors[0]);
        var tick = new[] { c + new Vector2(-11, 1), c + new Vector2(-3, 9), c + new Vector2(12, -7) };
        cv.Fill(p => Sdf.Polyline(p, 4f, tick), Color.White);
        return cv.ToImage();
    }
}
