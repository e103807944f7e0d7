using System.Numerics;
using TubeSort.Game.Art;
using TubeSort.Game.Board;
using TubeSort.Game.Flow;
using TubeSort.Game.Screens;
using TubeSort.Levels;
using TubeSort.Platform.Picking;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.ScreenFit;

/// <summary>
/// Lets the board use wide windows. On shapes up to 9:16 the board stays as its template laid it out
/// (shrunk into the design play area if it is larger, as boards of 15 or 16 tubes are).
/// On wider shapes the tubes are set out again in the number of rows that gives the biggest balls, and
/// the board is scaled and centred to fill the play area: the part of the camera's view between the
/// top bar and the banner's room at the bottom. Refitted when the board, the window or the camera changes.
/// </summary>
public sealed class BoardFit : Component
{
    /// <summary>Air between the board and the play area's edges, in world units.</summary>
    public const float Air = 0.3f;
    /// <summary>The board never grows beyond this, so a few tubes do not become giant ones.</summary>
    public const float MaxScale = 2f;
    /// <summary>Shapes up to this rounded aspect keep the template's layout.</summary>
    public const float NarrowUpTo = 0.56f;

    private sealed class Original
    {
        public required Vector3 RootPosition, RootScale;
        public required Vector3[] Tubes;
        public Vector3 AreaPosition;
        public Vector2 AreaSize;
    }

    private StackController? _board;
    private Original? _original;
    private (int W, int H, float Size, float Top) _fittedFor;

    /// <summary>The play area in world units at the last fit (left, bottom, right, top).</summary>
    public (float Left, float Bottom, float Right, float Top) PlayArea { get; private set; }
    /// <summary>Rows and scale of the last fit; rows 0 means the template's own layout.</summary>
    public int Rows { get; private set; }
    public float Scale { get; private set; } = 1f;

    protected override void Update() => Fit();

    /// <summary>Fits the current board now if anything it depends on changed.</summary>
    public void Fit(bool force = false)
    {
        var board = StackController.instance;
        var cam = GameObject.GetComponent<Camera>() ?? World.MainCamera;
        if (board == null || !IsAlive(board) || cam == null) return;
        if (!ReferenceEquals(board, _board))
        {
            _board = board;
            _original = Capture(board);
            force = true;
        }
        var key = (World.Screen.Width, World.Screen.Height, cam.OrthographicSize, BarPixels(World));
        if (!force && key == _fittedFor) return;
        _fittedFor = key;
        Apply(board, cam, key.Item4);
    }

    /// <summary>How far down the shown top bar reaches (with the tutorial's instruction box), in pixels.</summary>
    public static float BarPixels(World world)
    {
        var screen = UIManager.instance?.InGame_Screen;
        var bar = TopBarSizing.Shown(screen);
        var canvas = screen?.GetComponent<RectTransform>()?.Canvas;
        if (bar == null || canvas == null) return PlayScreens.UpperMenuHeight * MathF.Min(world.Screen.Width / 1080f, world.Screen.Height / 1920f);
        bar.Apply();
        return MathF.Round(bar.Depth * canvas.ScaleFactor, 2);
    }

    private static Original? Capture(StackController board)
    {
        if (board.stackClass.Any(s => s.Stack == null)) return null;
        var o = new Original
        {
            RootPosition = board.Transform.Position,
            RootScale = board.Transform.LocalScale,
            Tubes = board.stackClass.Select(s => s.Stack!.Transform.LocalPosition).ToArray(),
        };
        if (Area(board) is { } area)
        {
            o.AreaPosition = area.Transform.LocalPosition;
            o.AreaSize = area.Size;
        }
        return o;
    }

    /// <summary>The highest point of the board as laid out now: a lifted ball over its highest tube.</summary>
    private static float TemplateTop(StackController board) =>
        board.stackClass.Where(s => s.Stack != null)
            .Max(s => s.Stack!.Transform.Position.Y + BoardGeometry.RowExtent(board.TubeHeight) * board.Transform.LossyScale.Y);

    private static BoxCollider2D? Area(StackController board)
    {
        foreach (var child in board.Transform.Children)
            if (child.GameObject.Tag == "BackGround") return child.GameObject.GetComponent<BoxCollider2D>();
        return null;
    }

    /// <summary>The play area for this window and camera, in world units: under the bar's <paramref name="topPixels"/>, above the banner's strip.</summary>
    public static (float Left, float Bottom, float Right, float Top) PlayAreaFor(int width, int height, float orthoSize, float topPixels)
    {
        float perPixel = 2f * orthoSize / height;
        float top = orthoSize - topPixels * perPixel;
        float bottom = -orthoSize + BannerRoom.ScreenHeight(width, height) * perPixel;
        float half = orthoSize * width / height;
        return (-half + Air, bottom + Air, half - Air, top - Air);
    }

    /// <summary>
    /// The template's own layout on a narrow window: as it is when its tubes and lifted balls lie in the
    /// design play area (every shipped level), otherwise shrunk to fit it and centred there (boards of 15
    /// or 16 tubes, two rows of tall tubes): the scale and the move of the board's root.
    /// </summary>
    private static (float Scale, Vector3 Shift) TemplateFit(Original o, int tubeHeight)
    {
        if (o.Tubes.Length == 0) return (1f, Vector3.Zero);
        float sx = o.RootScale.X, sy = o.RootScale.Y;
        float half = BoardGeometry.TubeWidth / 2f, up = BoardGeometry.TopAnchorY(tubeHeight);
        float minX = o.Tubes.Min(t => t.X) - half, maxX = o.Tubes.Max(t => t.X) + half;
        float minY = o.Tubes.Min(t => t.Y), maxY = o.Tubes.Max(t => t.Y) + up;
        var (l, b, r, t) = BoardGeometry.PlayArea;
        const float eps = 0.01f;
        var p = o.RootPosition;
        if (p.X + minX * sx >= l - eps && p.X + maxX * sx <= r + eps && p.Y + minY * sy >= b - eps && p.Y + maxY * sy <= t + eps)
            return (1f, Vector3.Zero);
        float k = MathF.Min((r - l) / ((maxX - minX) * sx), (t - b) / ((maxY - minY) * sy));
        var centre = new Vector3((l + r) / 2f - (minX + maxX) / 2f * sx * k, (b + t) / 2f - (minY + maxY) / 2f * sy * k, p.Z);
        return (k, centre - p);
    }

    private void Apply(StackController board, Camera cam, float topPixels)
    {
        var o = _original;
        if (o == null) return;
        int n = board.stackClass.Length;
        float aspect = AARAutoAspectRatio.RoundHundredths(cam.Aspect);
        PlayArea = PlayAreaFor(World.Screen.Width, World.Screen.Height, cam.OrthographicSize, topPixels);
        var area = Area(board);
        if (aspect <= NarrowUpTo || n == 0)
        {
            var (k0, shift) = TemplateFit(o, board.TubeHeight);
            board.Transform.Position = o.RootPosition + shift;
            board.Transform.LocalScale = new Vector3(o.RootScale.X * k0, o.RootScale.Y * k0, o.RootScale.Z);
            for (int i = 0; i < n; i++) board.stackClass[i].Stack!.Transform.LocalPosition = o.Tubes[i];
            if (area != null) { area.Transform.LocalPosition = o.AreaPosition; area.Size = o.AreaSize; }
            Rows = 0;
            Scale = k0;
            // the template's own layout, unless a taller bar (a large text size) reaches over it
            if (n == 0 || TemplateTop(board) <= PlayArea.Top + Air) return;
        }

        var (l, b, r, t) = PlayArea;
        float w = MathF.Max(0.1f, r - l), h = MathF.Max(0.1f, t - b);
        var best = BoardGeometry.RowLayout(n, board.TubeHeight, 1);
        float bestScale = -1f;
        int bestRows = 1;
        for (int rows = 1; rows <= Math.Min(4, n); rows++)
        {
            var layout = BoardGeometry.RowLayout(n, board.TubeHeight, rows);
            float scale = MathF.Min(w / layout.Width, h / layout.Height);
            if (scale > bestScale + 1e-4f) { best = layout; bestScale = scale; bestRows = rows; }
        }
        float k = MathF.Min(MaxScale, bestScale);
        for (int i = 0; i < n; i++)
            board.stackClass[i].Stack!.Transform.LocalPosition = new Vector3(best.Bases[i].X, best.Bases[i].Y, o.Tubes[i].Z);
        if (area != null)
        {
            area.Transform.LocalPosition = Vector3.Zero;
            area.Size = new Vector2(best.Width + 1.2f, best.Height + 1.2f);
        }
        board.Transform.LocalScale = new Vector3(o.RootScale.X * k, o.RootScale.Y * k, o.RootScale.Z);
        board.Transform.Position = new Vector3((l + r) / 2f, (b + t) / 2f, o.RootPosition.Z);
        Rows = bestRows;
        Scale = k;
    }
}
