/*
 * Holds the parent/child tree of scene objects and converts points between local and world space.
 * Only local values are stored; world position, rotation and scale are worked out by recursing up
 * the parents on each read, so their cost grows with depth. Local setters and re-parenting end in
 * Touch, which marks the whole subtree and the world's layout as changed. SetParent also keeps the
 * registry's root list and the lifecycle's active state in step with the tree.
 */
using System.Numerics;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Scene;

/// <summary>
/// Position, scale and rotation about z, local to the parent. World values are derived on demand.
/// Re-parenting keeps the world position, rotation and scale unless asked otherwise.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotationZ;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Bumped whenever this transform or an ancestor moves; lets caches know they are stale.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }
    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float LocalRotationZ { get => _localRotationZ; set { _localRotationZ = value; Touch(); } }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public float RotationZ
    {
        get => Parent == null ? _localRotationZ : Parent.RotationZ + _localRotationZ;
        set => LocalRotationZ = Parent == null ? value : value - Parent.RotationZ;
    }

    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>
    /// Scales, then rotates, then translates. With this transform at (10,0,0), scale 2 and rotation
    /// 90, local (1,0,0) becomes (2,0,0), then (0,2,0), then (10,2,0).
    /// </summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var s = LossyScale;
        var scaled = new Vector3(local.X * s.X, local.Y * s.Y, local.Z * s.Z);
        var r = Rotate(scaled, RotationZ);
        return Position + r;
    }

    /// <summary>
    /// Undoes TransformPoint in reverse order: translation, rotation, then scale. An axis with zero
    /// scale yields 0 through Div.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var d = Rotate(world - Position, -RotationZ);
        var s = LossyScale;
        return new Vector3(Div(d.X, s.X), Div(d.Y, s.Y), Div(d.Z, s.Z));
    }

    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        // Walks up from the new parent, so a cycle, which would make the recursive world getters
        // endless, is refused before anything changes.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"{GameObject.Name} cannot become a child of its own descendant");
        // World values and the active state must be read before relinking, since they derive from
        // the old parent.
        var world = Position;
        var rot = RotationZ;
        var scale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;

        if (Parent != null) Parent._children.Remove(this);
        else GameObject.World.Objects.RemoveRoot(GameObject);
        Parent = parent;
        // Prototypes without a parent stay out of the root list, so scene lookups do not reach
        // them.
        if (parent != null) parent._children.Add(this);
        else if (!GameObject.IsPrototype) GameObject.World.Objects.AddRoot(GameObject);

        if (keepWorld)
        {
            // Writes the fields directly so the single Touch below covers all three. World
            // rotation 90 under a parent at 30 gives local 60; world scale 2 under scale 4 gives
            // 0.5.
            _localRotationZ = parent == null ? rot : rot - parent.RotationZ;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            _localPosition = parent == null ? world : parent.InverseTransformPoint(world);
        }
        Touch();
        bool isActive = GameObject.ActiveInHierarchy;
        if (wasActive != isActive) GameObject.World.Lifecycle.HierarchyActiveChanged(GameObject, isActive);
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        // The count is taken after removal, so an index past the end means last: moving A to 2 in
        // A, B, C gives B, C, A.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
        GameObject.World.TouchLayout();
    }

    /// <summary>Depth-first search of the descendants by name (active or not).</summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name) return c;
            var deeper = c.Find(name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    /// <summary>
    /// Unlike SetParent(null), this does not add the object to the roots, so a destroyed object
    /// cannot reappear there.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        GameObject.World.TouchLayout();
        if (Parent != null) Parent._children.Remove(this);
        Parent = null;
    }

    internal void Touch()
    {
        GameObject.World.LayoutStamp++;
        Version++;
        // Descendants' world values depend on this transform, so their versions must move too.
        foreach (var c in _children) c.Touch();
    }

    private static Vector3 Rotate(Vector3 v, float degrees)
    {
        if (degrees == 0f) return v;
        double a = degrees * Math.PI / 180.0;
        float c = (float)Math.Cos(a), s = (float)Math.Sin(a);
        return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
