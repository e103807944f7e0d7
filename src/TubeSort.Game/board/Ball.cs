using TubeSort.Platform;

namespace TubeSort.Game;

/// <summary>Marks a ball object. It has no fields and no behaviour.</summary>
public sealed class Ball : Component
{
}
