using TubeSort.Game.Art;
using TubeSort.Levels;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.Board;

/// <summary>
/// The ball templates "Characters/Ch1".."Characters/Ch14", one per ball colour: a sprite renderer with the default
/// look of the colour, the <see cref="Ball"/> component and the colour tag. Balls carry no collider,
/// so a press on a ball reaches its tube.
/// </summary>
public static class BallTemplates
{
    public const int BallSortOrder = 5;

    public static void Register(World world)
    {
        foreach (var colour in BallColours.All)
        {
            if (world.Templates.LoadPrototype(colour.TemplateName) != null) continue;
            var proto = world.Templates.CreatePrototype(colour.TemplateName);
            proto.Tag = colour.Tag;
            var r = proto.AddComponent<SpriteRenderer>();
            r.Sprite = BoardArt.Ball(colour);
            r.Size = new System.Numerics.Vector2(BoardGeometry.BallDiameter, BoardGeometry.BallDiameter);
            r.SortOrder = BallSortOrder;
            proto.AddComponent<Ball>();
        }
    }
}
