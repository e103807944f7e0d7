using System.Numerics;
using TubeSort.Platform.Scene;

namespace TubeSort.Platform.Rendering;

/// <summary>Draws a sprite at its object's transform. Higher <see cref="SortOrder"/> draws on top.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public int SortOrder { get; set; }
    /// <summary>Draw at this size in world units instead of the sprite's natural size (nine-sliced when it has borders).</summary>
    public Vector2? Size { get; set; }
}
