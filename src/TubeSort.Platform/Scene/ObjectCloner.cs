using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Scene;

/// <summary>
/// Copies an object tree with its components: every field of a copied component that refers to an object,
/// transform or component inside the tree is pointed at its copy; references outside the tree stay.
/// Everything exists before anything wakes.
/// </summary>
internal static class ObjectCloner
{
    public static GameObject Copy(World world, GameObject original, Vector3 position, float rotationZ, Transform? parent, bool keepPrototypePosition)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pending = new List<(GameObject Owner, Component Copy)>();
        GameObject copy;
        using (world.Lifecycle.Batch())
        {
            copy = CloneTree(world, original, null, map, pending);
            // a copy is told apart from its original by name; its children keep theirs
            copy.Name = original.Name + World.CloneSuffix;
            if (!keepPrototypePosition)
            {
                copy.Transform.LocalPosition = position;
                copy.Transform.LocalRotationZ = rotationZ;
            }
            foreach (var (_, c) in pending) RemapReferences(c, map);
            foreach (var (owner, c) in pending) owner.Attach(c);
            if (parent != null) copy.Transform.SetParent(parent, keepWorld: true);
        }
        return copy;
    }

    private static GameObject CloneTree(World world, GameObject src, Transform? parent, Dictionary<object, object> map, List<(GameObject, Component)> pending)
    {
        var o = new GameObject(world, src.Name, prototype: false) { Tag = src.Tag };
        if (!src.ActiveSelf) o.SetActive(false);
        map[src] = o;
        map[src.Transform] = o.Transform;
        if (parent != null) o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = src.Transform.LocalPosition;
        o.Transform.LocalScale = src.Transform.LocalScale;
        o.Transform.LocalRotationZ = src.Transform.LocalRotationZ;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneShallow();
            map[c] = cc;
            pending.Add((o, cc));
        }
        foreach (var child in src.Transform.Children) CloneTree(world, child.GameObject, o.Transform, map, pending);
        return o;
    }

    // shared by every world in the process, and worlds run on threads of their own (two games in one test run)
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RefFields = new();

    /// <summary>Empties the cache of reference fields (for tests of its sharing).</summary>
    internal static void ForgetFields() => RefFields.Clear();

    private static FieldInfo[] FindRefFields(Type type)
    {
        var list = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (IsSceneRef(f.FieldType) || (f.FieldType.IsArray && IsSceneRef(f.FieldType.GetElementType()!)))
                    list.Add(f);
        return list.ToArray();
    }

    private static void RemapReferences(Component c, Dictionary<object, object> map)
    {
        var fields = RefFields.GetOrAdd(c.GetType(), FindRefFields);
        foreach (var f in fields)
        {
            var value = f.GetValue(c);
            if (value is null) continue;
            if (value is Array arr)
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } e && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                f.SetValue(c, copy);
            }
            else if (map.TryGetValue(value, out var mapped)) f.SetValue(c, mapped);
        }
    }

    private static bool IsSceneRef(Type t) => t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);
}
