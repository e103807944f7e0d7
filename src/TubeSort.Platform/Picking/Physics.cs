/*
 * Finds what a ray or point hits by scanning the world's live components and asking each active,
 * enabled collider for its contact distance. There is no spatial index, so a query costs time in
 * proportion to the live components, and it sees their transforms as they are at the call. A miss
 * is null.
 */
using System.Numerics;
using TubeSort.Platform.Scene;

namespace TubeSort.Platform.Picking;

public readonly record struct Hit2D(Collider2D Collider, float Distance)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}

public readonly record struct Hit3D(BoxCollider3D Collider, float Distance)
{
    public GameObject GameObject => Collider.GameObject;
}

public sealed class Physics2DWorld
{
    private readonly World _world;
    internal Physics2DWorld(World world) => _world = world;

    /// <summary>
    /// Casts from a world point along a direction (a zero direction tests the point itself). The nearest
    /// contact wins; among equally near colliders the highest sort order, then the newest.
    /// </summary>
    public Hit2D? Raycast(Vector2 origin, Vector2 direction, float maxDistance = float.PositiveInfinity)
    {
        Hit2D? best = null;
        long bestSerial = -1;
        foreach (var comp in _world.Lifecycle.LiveComponents)
        {
            if (comp is not Collider2D c || !c.IsActiveAndEnabled) continue;
            // A point has no direction to cast along, so containment stands in and each hit counts
            // as distance 0; sort order and then serial decide between overlapping colliders.
            float? d = direction.LengthSquared() < 1e-12f ? (c.Contains(origin) ? 0f : null) : c.Cast(origin, direction);
            if (d is not { } dist || dist > maxDistance) continue;
            // Distances within 1e-6 count as equal, so rounding noise can't override the sort
            // order. At equal distance, order 3 beats order 1 whichever is scanned first.
            bool better = best is not { } b
                || dist < b.Distance - 1e-6f
                || (MathF.Abs(dist - b.Distance) <= 1e-6f && (c.SortOrder > b.Collider.SortOrder
                    || (c.SortOrder == b.Collider.SortOrder && c.GameObject.Serial > bestSerial)));
            if (better) { best = new Hit2D(c, dist); bestSerial = c.GameObject.Serial; }
        }
        return best;
    }
}

public sealed class Physics3DWorld
{
    private readonly World _world;
    internal Physics3DWorld(World world) => _world = world;

    /// <summary>The nearest 3D collider along the ray.</summary>
    public Hit3D? Raycast(Ray ray, float maxDistance = float.PositiveInfinity)
    {
        Hit3D? best = null;
        foreach (var comp in _world.Lifecycle.LiveComponents)
        {
            if (comp is not BoxCollider3D c || !c.IsActiveAndEnabled) continue;
            // The strict comparison keeps the collider scanned first when two are equally near; 3D
            // boxes have no sort order to break the tie.
            if (c.Cast(ray) is { } d && d <= maxDistance && (best is not { } b || d < b.Distance)) best = new Hit3D(c, d);
        }
        return best;
    }
}
