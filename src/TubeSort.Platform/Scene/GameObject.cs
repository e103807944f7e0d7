/*
 * Holds one scene node's components and active flag, and tells the world when either changes.
 * Attaching a component or switching the flag goes to the world's Lifecycle, which may run hooks
 * before the call returns. Whether a node is active is worked out on demand by walking up its
 * parents, so a change at the top needs no update below.
 */
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Scene;

/// <summary>
/// A node of the scene: a name, a tag, an active flag, a transform and the components on it.
/// Objects belong to one <see cref="World"/>; prototypes (templates) live outside any scene.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public World World { get; }
    /// <summary>Prototypes are templates: never started, never updated, never drawn.</summary>
    public bool IsPrototype { get; internal set; }
    public bool IsDestroyed { get; private set; }
    internal bool KeepAcrossLoads { get; set; }
    internal long Serial { get; }

    internal GameObject(World world, string name, bool prototype)
    {
        World = world;
        Name = name;
        IsPrototype = prototype;
        Serial = world.NextSerial();
        Transform = new Transform(this);
        // Registered last, once the transform and serial are set; a prototype stays out of the
        // root list.
        if (!prototype) world.Objects.AddRoot(this);
    }

    /// <summary>True while the reference is set and the object has not been destroyed.</summary>
    public static bool IsAlive(GameObject? o) => o is not null && !o.IsDestroyed;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || IsPrototype) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool before = ActiveInHierarchy;
        _activeSelf = value;
        World.TouchLayout();
        bool after = ActiveInHierarchy;
        // Hooks run only if the effective state flipped: under an inactive parent both readings
        // are false, so the flag is just stored and counts once the parent is switched on.
        if (before != after) World.Lifecycle.HierarchyActiveChanged(this, after);
    }

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        // Binding comes first because Lifecycle reads c.GameObject, which throws while unbound. On
        // an active object outside a batch, Awake has already run when this method returns.
        c.Bind(this);
        _components.Add(c);
        World.TouchLayout();
        World.Lifecycle.ComponentAdded(c);
    }

    internal void DetachAll() { _components.Clear(); World.TouchLayout(); }
    internal void Detach(Component c) { _components.Remove(c); World.TouchLayout(); }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>
    /// Evaluated lazily over the live list: adding or removing a component mid-enumeration makes
    /// the next step throw, so copy the results first.
    /// </summary>
    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // ActiveInHierarchy is false on every prototype, so templates are let through by name;
        // otherwise searching one would need includeInactive.
        if (includeInactive || ActiveInHierarchy || IsPrototype)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.GameObject.ActiveSelf) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    internal void MarkDestroyed() { IsDestroyed = true; World.TouchLayout(); }

    public override string ToString() => $"GameObject({Name})";
}
