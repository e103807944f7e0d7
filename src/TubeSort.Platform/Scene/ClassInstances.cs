namespace TubeSort.Platform.Scene;

/// <summary>
/// The class-wide <c>instance</c> slots of one world. A manager class exposes its slot through a static
/// property that reads the active world's (<see cref="World.Active"/>), so two worlds in one process
/// (tests) never see each other's managers.
/// </summary>
public sealed class ClassInstances
{
    private readonly Dictionary<Type, Component> _slots = new();

    /// <summary>The live holder of <typeparamref name="T"/>'s slot, or null.</summary>
    public T? Get<T>() where T : Component =>
        _slots.TryGetValue(typeof(T), out var c) && Component.IsAlive(c) ? (T)c : null;

    /// <summary>Takes the slot when it is empty or its holder is gone; false when another live one holds it.</summary>
    public bool Claim<T>(T self) where T : Component
    {
        if (Get<T>() is { } held && !ReferenceEquals(held, self)) return false;
        _slots[typeof(T)] = self;
        return true;
    }

    /// <summary>Empties the slot if <paramref name="self"/> holds it.</summary>
    public void Release<T>(T self) where T : Component
    {
        if (_slots.TryGetValue(typeof(T), out var c) && ReferenceEquals(c, self)) _slots.Remove(typeof(T));
    }

    /// <summary>True when <paramref name="c"/> holds its class's slot.</summary>
    public bool Holds(Component c) => _slots.TryGetValue(c.GetType(), out var held) && ReferenceEquals(held, c) && Component.IsAlive(c);

    /// <summary>
    /// Removes a duplicate manager: its own object goes with it (a second board takes its tubes along),
    /// unless another component there holds a slot of its own, in which case only the duplicate goes.
    /// </summary>
    public void RemoveDuplicate(Component duplicate)
    {
        var world = duplicate.World;
        foreach (var other in duplicate.GameObject.Components)
            if (!ReferenceEquals(other, duplicate) && Holds(other)) { world.Destroy(duplicate); return; }
        world.Destroy(duplicate.GameObject);
    }

    /// <summary>Puts <paramref name="self"/> in the slot, whoever held it (a test's stand-in manager).</summary>
    public void Set<T>(T self) where T : Component => _slots[typeof(T)] = self;
}
