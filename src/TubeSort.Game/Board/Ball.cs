using TubeSort.Platform.Scene;

namespace TubeSort.Game.Board;

/// <summary>Marks a ball object. It has no fields and no behaviour.</summary>
public sealed class Ball : Component
{
}
