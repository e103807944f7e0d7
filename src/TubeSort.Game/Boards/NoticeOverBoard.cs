using System.Numerics;
using TubeSort.Game.Board;
using TubeSort.Game.ScreenFit;
using TubeSort.Levels;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Boards;

/// <summary>
/// Room for a notice shown while a board is played: between the top bar and the banner, over no tube,
/// so it never hides what the player is sorting; over none of the room where a lifted ball hovers
/// either, where the window leaves a place for that.
/// </summary>
public static class NoticeOverBoard
{
    /// <summary>World units kept clear around a tube's glass.</summary>
    public const float Margin = 0.12f;

    public static IReadOnlyList<NoticeRoom> Rooms(World world)
    {
        var screen = world.Screen;
        float top = BoardFit.BarPixels(world);
        float bottom = screen.Height - BannerRoom.ScreenHeight(screen.Width, screen.Height);
        var room = new RectF(0, top, screen.Width, MathF.Max(0f, bottom - top));
        return new[] { new NoticeRoom(room, Tubes(world, hover: true)), new NoticeRoom(room, Tubes(world, hover: false)) };
    }

    /// <summary>Where the tubes of the board in play stand on screen (pixels, y down), with the room over each for a lifted ball if <paramref name="hover"/>.</summary>
    public static List<RectF> Tubes(World world, bool hover)
    {
        var rects = new List<RectF>();
        var board = StackController.instance;
        var cam = world.MainCamera;
        if (board == null || !Component.IsAlive(board) || cam == null) return rects;
        float up = hover ? BoardGeometry.RowExtent(board.TubeHeight) : BoardGeometry.TubeBodyHeight(board.TubeHeight);
        foreach (var tube in board.stackClass)
        {
            if (tube.Stack == null) continue;
            var t = tube.Stack.Transform;
            var scale = t.LossyScale;
            var foot = t.Position;
            float half = BoardGeometry.TubeWidth / 2f + Margin;
            var a = cam.WorldToScreenPoint(foot + new Vector3(-half * scale.X, -Margin * scale.Y, 0f));
            var b = cam.WorldToScreenPoint(foot + new Vector3(half * scale.X, (up + Margin) * scale.Y, 0f));
            rects.Add(new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)));
        }
        return rects;
    }
}
