using TubeSort.Game.Art;
using TubeSort.Game.Board;
using TubeSort.Game.Flow;
using TubeSort.Levels;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.PlayAids;

/// <summary>
/// The large-symbol setting: when on, every ball of the board in play shows its symbol large and
/// high-contrast, laid over the ball (whatever skin it wears).
/// </summary>
public sealed class LargeSymbols : Component
{
    public const string OverlayName = "LargeSymbol";
    private StackController? _board;
    private bool _on;
    private int _balls;

    public static bool IsOn(World world) => world.Prefs.GetInt(Keys.LargeSymbols) == 1;

    public static void Toggle(World world) => world.Prefs.SetInt(Keys.LargeSymbols, IsOn(world) ? 0 : 1);

    protected override void Update()
    {
        var board = StackController.instance is { } b && IsAlive(b) ? b : null;
        bool on = IsOn(World);
        // a board is claimed when it is made but fills its tubes when it starts, a frame later: the
        // ball count tells a board whose balls are here from one still empty
        int balls = board == null ? 0 : BallCount(board);
        if (board == _board && on == _on && balls == _balls) return;
        _board = board;
        _on = on;
        _balls = balls;
        if (board == null) return;
        foreach (var tube in board.stackClass)
            foreach (var ball in tube.Tube)
                Apply(ball, on);
    }

    private static int BallCount(StackController board)
    {
        int n = 0;
        foreach (var tube in board.stackClass) n += tube.Tube.Count;
        return n;
    }

    private void Apply(GameObject ball, bool on)
    {
        var overlay = ball.Transform.Children.FirstOrDefault(c => c.GameObject.Name == OverlayName)?.GameObject;
        if (overlay == null)
        {
            if (!on) return;
            var colour = BallColours.All.FirstOrDefault(c => c.Tag == ball.Tag);
            if (colour == null) return;
            overlay = World.CreateObject(OverlayName, ball.Transform);
            overlay.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            var r = overlay.AddComponent<SpriteRenderer>();
            r.Sprite = PlayArt.LargeSymbol(colour);
            r.Size = new System.Numerics.Vector2(Levels.BoardGeometry.BallDiameter, Levels.BoardGeometry.BallDiameter);
            r.SortOrder = BallTemplates.BallSortOrder + 1;
        }
        overlay.SetActive(on);
    }
}

/// <summary>Keeps the setting's button saying what it is.</summary>
public sealed class LargeSymbolsLabel : Component
{
    public Text? Label;
    public Image? Face;

    protected override void Update()
    {
        bool on = LargeSymbols.IsOn(World);
        if (Label != null) Label.Value = on ? "Large symbols: on" : "Large symbols: off";
        if (Face != null) Face.Color = on ? UiArt.ChapterColors[1] : new Color(0.62f, 0.65f, 0.72f, 1f);
    }
}
