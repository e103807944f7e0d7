using TubeSort.Platform.UI;

namespace TubeSort.Platform.Scene;

/// <summary>
/// Templates by resource name. A template is either a prototype object whose copies inherit its
/// components (changing the prototype changes later copies), or a builder registered for a family
/// of names ("Levels/…") that makes a fresh hierarchy each time.
/// </summary>
public sealed class Template
{
    internal Template(string name, GameObject? prototype, Func<World, string, GameObject>? builder)
    {
        Name = name;
        Prototype = prototype;
        Builder = builder;
    }

    public string Name { get; }
    /// <summary>The prototype object, or null for a built template.</summary>
    public GameObject? Prototype { get; }
    internal Func<World, string, GameObject>? Builder { get; }
}

/// <summary>Raised when a template cannot be found or built.</summary>
public sealed class TemplateException(string message, Exception? inner = null) : Exception(message, inner);

public sealed class TemplateRegistry
{
    private readonly World _world;
    private readonly Dictionary<string, Template> _named = new(StringComparer.Ordinal);
    private readonly List<(string Prefix, Func<World, string, GameObject> Build)> _families = new();

    internal TemplateRegistry(World world) => _world = world;

    /// <summary>Creates an empty prototype registered under <paramref name="name"/>; add components to it.</summary>
    public GameObject CreatePrototype(string name)
    {
        var proto = new GameObject(_world, name.Contains('/') ? name[(name.LastIndexOf('/') + 1)..] : name, prototype: true);
        _named[name] = new Template(name, proto, null);
        return proto;
    }

    /// <summary>Registers a builder for every name that starts with <paramref name="prefix"/>.</summary>
    public void RegisterFamily(string prefix, Func<World, string, GameObject> build) => _families.Add((prefix, build));

    public bool Exists(string name) => _named.ContainsKey(name) || _families.Any(f => name.StartsWith(f.Prefix, StringComparison.Ordinal));

    /// <summary>The template of that name; throws <see cref="TemplateException"/> when there is none.</summary>
    public Template Load(string name)
    {
        if (_named.TryGetValue(name, out var t)) return t;
        foreach (var (prefix, build) in _families)
            if (name.StartsWith(prefix, StringComparison.Ordinal)) return new Template(name, null, build);
        throw new TemplateException($"no template named \"{name}\"");
    }

    public GameObject? LoadPrototype(string name) => _named.TryGetValue(name, out var t) ? t.Prototype : null;
}
