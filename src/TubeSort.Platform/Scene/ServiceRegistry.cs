using TubeSort.Platform.UI;

namespace TubeSort.Platform.Scene;

/// <summary>The services of one world, by type: the outside services' interfaces and the engine's own helpers.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>Registers <paramref name="service"/> as the world's <typeparamref name="T"/> (replacing any) and returns it.</summary>
    public T Add<T>(T service) where T : class
    {
        _services[typeof(T)] = service;
        return service;
    }

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Forgets the world's <typeparamref name="T"/>; false when there was none.</summary>
    public bool Remove<T>() where T : class => _services.Remove(typeof(T));

    public T Require<T>() where T : class => Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service");
}
