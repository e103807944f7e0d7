namespace TubeSort.Platform;

/// <summary>A scene load in progress: progress climbs to 0.9 while loading, and the scene swaps in when done.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name, int frames)
    {
        SceneName = name;
        FramesNeeded = Math.Max(1, frames);
    }

    public string SceneName { get; }
    /// <summary>0 upward; 0.9 means loaded and about to activate (as asynchronous loaders report it).</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal int FramesNeeded { get; }
    internal int Frames { get; set; }
}

/// <summary>Scenes are built in code: a name and a builder that creates the scene's objects.</summary>
public sealed class SceneLoader
{
    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _scenes = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _loading = new();

    internal SceneLoader(World world) => _world = world;

    /// <summary>True while an asynchronous load is in progress (it advances frame by frame).</summary>
    public bool IsLoading => _loading.Count > 0;

    public string? Active { get; private set; }

    /// <summary>Frames an asynchronous load takes before it activates (stands in for reading assets).</summary>
    public int AsyncLoadFrames { get; set; } = 20;

    public void Register(string name, Action<World> build) => _scenes[name] = build;
    public bool Exists(string name) => _scenes.ContainsKey(name);

    /// <summary>Replaces the current scene now: every object not kept across loads is destroyed, then the new scene is built.</summary>
    public void Load(string name)
    {
        if (!_scenes.TryGetValue(name, out var build)) throw new InvalidOperationException($"no scene named \"{name}\"");
        foreach (var root in _world.Objects.Roots.ToArray())
            if (!root.KeepAcrossLoads) _world.Destroy(root);
        Active = name;
        using (_world.Lifecycle.Batch()) build(_world);
    }

    public SceneLoadOperation LoadAsync(string name)
    {
        if (!_scenes.ContainsKey(name)) throw new InvalidOperationException($"no scene named \"{name}\"");
        var op = new SceneLoadOperation(name, AsyncLoadFrames);
        _loading.Add(op);
        return op;
    }

    internal void Progress()
    {
        if (_loading.Count == 0) return;
        foreach (var op in _loading.ToArray())
        {
            op.Frames++;
            if (op.Frames < op.FramesNeeded)
            {
                op.Progress = 0.9f * op.Frames / op.FramesNeeded;
                continue;
            }
            _loading.Remove(op);
            op.Progress = 1f;
            Load(op.SceneName);
            op.IsDone = true;
        }
    }
}
