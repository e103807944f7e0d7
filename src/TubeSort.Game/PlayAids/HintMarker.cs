using System.Numerics;
using TubeSort.Game.Art;
using TubeSort.Game.Board;
using TubeSort.Levels;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.PlayAids;

/// <summary>The hint drawn on the board: the source tube glows, a ghost of its top ball and an arrow show where it goes.</summary>
internal sealed class HintMarker
{
    private GameObject? _glow, _ghost, _arrow;
    private Vector3 _at, _mouth;
    private double _shownAt;

    /// <summary>The move on screen, or null.</summary>
    public Move? Shown { get; private set; }

    public double ShownAt => _shownAt;

    public void Show(World world, StackController board, Move m, double now)
    {
        Hide(world);
        if (m.From >= board.stackClass.Length || m.To >= board.stackClass.Length) return;
        var from = board.stackClass[m.From];
        var to = board.stackClass[m.To];
        if (from.Stack == null || to.Stack == null || to.Top == null || from.Tube.Count == 0) return;
        Shown = m;
        _shownAt = now;
        float h = BoardGeometry.TubeBodyHeight(board.TubeHeight);

        // under the board's own object, never under a tube or an anchor (whose children the board reads)
        var root = board.GameObject.Transform;
        _glow = world.CreateObject("HintGlow", root);
        _glow.Transform.Position = from.Stack.Transform.Position + new Vector3(0f, h / 2f, 0f);
        var glow = _glow.AddComponent<SpriteRenderer>();
        glow.Sprite = PlayArt.TubeGlow;
        glow.Size = new Vector2(BoardGeometry.TubeWidth + 0.9f, h + 0.9f);
        glow.Color = PlayArt.HintColour;
        glow.SortOrder = 0;

        // the ghost stands in the slot the ball would land in; the arrow points into the tube's mouth
        _at = to.Stack.Transform.GetChild(Math.Min(to.Tube.Count, board.TubeHeight - 1)).Position;
        _mouth = to.Stack.Transform.Position + new Vector3(0f, h, 0f);
        _ghost = world.CreateObject("HintGhost", root);
        var ghost = _ghost.AddComponent<SpriteRenderer>();
        var ball = from.Tube.Peek();
        ghost.Sprite = ball.GetComponent<SpriteRenderer>()?.Sprite;
        ghost.Size = new Vector2(BoardGeometry.BallDiameter, BoardGeometry.BallDiameter);
        ghost.SortOrder = 6;
        if (LargeSymbols.IsOn(world) && BallColours.All.FirstOrDefault(c => c.Tag == ball.Tag) is { } colour)
        {
            var symbol = world.CreateObject(LargeSymbols.OverlayName, _ghost.Transform).AddComponent<SpriteRenderer>();
            symbol.Sprite = PlayArt.LargeSymbol(colour);
            symbol.Size = ghost.Size;
            symbol.SortOrder = 7;
        }

        _arrow = world.CreateObject("HintArrow", root);
        var arrow = _arrow.AddComponent<SpriteRenderer>();
        arrow.Sprite = PlayArt.Arrow;
        arrow.Size = new Vector2(0.6f, 0.6f);
        arrow.Color = PlayArt.HintColour;
        arrow.SortOrder = 6;
        Animate(now);
    }

    /// <summary>The glow and the ghost pulse; the arrow bobs over the target's mouth.</summary>
    public void Animate(double now)
    {
        float t = (float)(now - _shownAt);
        float pulse = 0.5f + 0.5f * MathF.Sin(t * 6f);
        if (_glow?.GetComponent<SpriteRenderer>() is { } g) g.Color = PlayArt.HintColour.WithAlpha(0.55f + 0.4f * pulse);
        if (_ghost?.GetComponent<SpriteRenderer>() is { } b)
        {
            b.Color = Color.White.WithAlpha(0.45f + 0.2f * pulse);
            _ghost.Transform.Position = _at;
        }
        if (_arrow != null) _arrow.Transform.Position = _mouth + new Vector3(0f, 0.3f + 0.12f * pulse, 0f);
    }

    public void Hide(World world)
    {
        Shown = null;
        foreach (var o in new[] { _glow, _ghost, _arrow })
            if (o != null && !o.IsDestroyed) world.Destroy(o);
        _glow = _ghost = _arrow = null;
    }
}
