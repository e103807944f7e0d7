using TubeSort.Platform.UI;

namespace TubeSort.Platform.Scene;

/// <summary>The root objects of the running scene, in creation order, and the lookups over them.</summary>
public sealed class ObjectRegistry
{
    private readonly List<GameObject> _roots = new();

    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(GameObject o) => _roots.Remove(o);

    /// <summary>Every live object, depth first in hierarchy order.</summary>
    public IEnumerable<GameObject> All()
    {
        foreach (var r in _roots.ToArray())
            foreach (var o in Walk(r.Transform)) yield return o;
    }

    private static IEnumerable<GameObject> Walk(Transform t)
    {
        yield return t.GameObject;
        for (int i = 0; i < t.Children.Count; i++)
            foreach (var o in Walk(t.Children[i])) yield return o;
    }

    /// <summary>First object active in the hierarchy with this exact name, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            var hit = FindActive(r.Transform, name);
            if (hit != null) return hit;
        }
        return null;
    }

    private static GameObject? FindActive(Transform t, string name)
    {
        if (!t.GameObject.ActiveSelf) return null;
        if (t.GameObject.Name == name) return t.GameObject;
        foreach (var c in t.Children)
        {
            var hit = FindActive(c, name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Active objects carrying the tag.</summary>
    public List<GameObject> FindWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in All())
            if (o.Tag == tag && o.ActiveInHierarchy) list.Add(o);
        return list;
    }

    /// <summary>Components of a type on active objects, in hierarchy order.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in All())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.GetComponents<T>()) list.Add(c);
        }
        return list;
    }
}
