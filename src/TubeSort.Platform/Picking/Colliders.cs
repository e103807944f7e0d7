/*
 * Gives components hit shapes that can be tested against a point or a ray: boxes and circles in
 * 2D, boxes in 3D. Each shape is worked out from the transform's current position and scale on
 * every call, so moving an object needs no refresh. Rotation is not read, so boxes stay aligned to
 * the axes. Casts measure distance in lengths of the direction vector, which equals world units
 * only when that vector has length 1.
 */
using System.Numerics;
using TubeSort.Platform.Scene;

namespace TubeSort.Platform.Picking;

/// <summary>A 2D hit area. Where colliders overlap, the higher <see cref="SortOrder"/> is on top.</summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset { get; set; }
    public int SortOrder { get; set; }

    /// <summary>Whether the world point lies inside.</summary>
    public abstract bool Contains(Vector2 world);

    /// <summary>Distance along the ray to the first contact, or null.</summary>
    public abstract float? Cast(Vector2 origin, Vector2 direction);

    /// <summary>
    /// The offset is scaled with its sign, so a negative scale mirrors it to the other side of the
    /// transform.
    /// </summary>
    protected Vector2 Center => new Vector2(Transform.Position.X, Transform.Position.Y) + Offset * new Vector2(Transform.LossyScale.X, Transform.LossyScale.Y);
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    private (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var s = Transform.LossyScale;
            // Absolute values keep Min at or below Max under a mirrored scale; otherwise Contains
            // would reject every point.
            var half = new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) / 2f;
            return (Center - half, Center + half);
        }
    }

    public override bool Contains(Vector2 p)
    {
        var (min, max) = Bounds;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    public override float? Cast(Vector2 o, Vector2 d)
    {
        if (Contains(o)) return 0f;
        var (min, max) = Bounds;
        float tmin = 0f, tmax = float.PositiveInfinity;
        // Each axis narrows the stretch of the ray inside the box, and an empty stretch is a miss.
        // For a box from -1 to 1 on both axes, origin (-3, 0) and direction (2, 0), X gives 1 to 2
        // and Y is parallel but within range, so the result is 1.
        for (int axis = 0; axis < 2; axis++)
        {
            float oo = axis == 0 ? o.X : o.Y, dd = axis == 0 ? d.X : d.Y;
            float lo = axis == 0 ? min.X : min.Y, hi = axis == 0 ? max.X : max.Y;
            if (MathF.Abs(dd) < 1e-9f) { if (oo < lo || oo > hi) return null; continue; }
            float t1 = (lo - oo) / dd, t2 = (hi - oo) / dd;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1); tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return null;
        }
        return tmin;
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    private float WorldRadius => Radius * MathF.Max(MathF.Abs(Transform.LossyScale.X), MathF.Abs(Transform.LossyScale.Y));

    public override bool Contains(Vector2 p) => Vector2.DistanceSquared(p, Center) <= WorldRadius * WorldRadius;

    public override float? Cast(Vector2 o, Vector2 d)
    {
        if (Contains(o)) return 0f;
        float len = d.Length();
        if (len < 1e-9f) return null;
        var dir = d / len;
        var m = o - Center;
        // Terms of the quadratic for the unit direction. With radius 1 at zero, origin (-3, 0) and
        // direction (2, 0), b is -3, c is 8 and disc is 1, so t is 2; dividing by the length 2
        // returns 1, the same measure the box uses.
        float b = Vector2.Dot(m, dir), c = m.LengthSquared() - WorldRadius * WorldRadius;
        if (c > 0f && b > 0f) return null;
        float disc = b * b - c;
        if (disc < 0f) return null;
        float t = -b - MathF.Sqrt(disc);
        return t < 0f ? 0f : t / len;
    }
}

/// <summary>A 3D box, hit only by the 3D ray cast.</summary>
public sealed class BoxCollider3D : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public float? Cast(Ray ray)
    {
        var s = Transform.LossyScale;
        var c = Transform.Position + Center * s;
        var half = new Vector3(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y), MathF.Abs(Size.Z * s.Z)) / 2f;
        var min = c - half; var max = c + half;
        // Starting at 0 makes a ray that begins inside return 0, and rejects a box wholly behind
        // the origin, whose tmax falls below 0.
        float tmin = 0f, tmax = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis switch { 0 => ray.Origin.X, 1 => ray.Origin.Y, _ => ray.Origin.Z };
            float d = axis switch { 0 => ray.Direction.X, 1 => ray.Direction.Y, _ => ray.Direction.Z };
            float lo = axis switch { 0 => min.X, 1 => min.Y, _ => min.Z };
            float hi = axis switch { 0 => max.X, 1 => max.Y, _ => max.Z };
            if (MathF.Abs(d) < 1e-9f) { if (o < lo || o > hi) return null; continue; }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1); tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return null;
        }
        return tmin;
    }
}
