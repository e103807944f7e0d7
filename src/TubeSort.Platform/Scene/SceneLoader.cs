using TubeSort.Platform.UI;

namespace TubeSort.Platform.Scene;

/// <summary>
/// A scene load in progress. While the scene's load work runs, progress climbs from 0 to 0.9 with the
/// work done; when the work is done the scene replaces the current one at the start of a frame, progress
/// is 1 and the load is done.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name, ISceneLoadJob? job)
    {
        SceneName = name;
        Job = job;
    }

    public string SceneName { get; }
    /// <summary>0 upward; 0.9 means loaded and about to activate (as asynchronous loaders report it).</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal ISceneLoadJob? Job { get; }
    internal bool Begun { get; set; }
    internal bool Finished { get; set; }
}

/// <summary>What a scene needs done before it can be built, run while the current scene goes on.</summary>
public interface ISceneLoadJob
{
    /// <summary>Called once, in the frame the load starts.</summary>
    void Begin(World world);
    /// <summary>Called once a frame, on the frame loop, until <see cref="IsReady"/>.</summary>
    void Tick(World world);
    /// <summary>The load's progress as the operation reports it: 0 upward, 0.9 when the work is done.</summary>
    float Progress { get; }
    bool IsReady { get; }
}

/// <summary>Scenes are built in code: a name, a builder that creates the scene's objects, and optional load work.</summary>
public sealed class SceneLoader
{
    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<World, ISceneLoadJob>> _jobs = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _loading = new();

    internal SceneLoader(World world) => _world = world;

    /// <summary>True while an asynchronous load is in progress (it advances frame by frame).</summary>
    public bool IsLoading => _loading.Count > 0;

    public string? Active { get; private set; }

    /// <summary>Registers a scene; <paramref name="loadWork"/> makes the work an asynchronous load does before building it.</summary>
    public void Register(string name, Action<World> build, Func<World, ISceneLoadJob>? loadWork = null)
    {
        _scenes[name] = build;
        if (loadWork != null) _jobs[name] = loadWork;
        else _jobs.Remove(name);
    }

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

    /// <summary>
    /// Starts loading a scene: its load work begins now (worker threads and frame slices), and the scene
    /// is built at the start of the first frame after the work is done. A scene without load work is
    /// built at the start of the next frame.
    /// </summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        if (!_scenes.ContainsKey(name)) throw new InvalidOperationException($"no scene named \"{name}\"");
        var op = new SceneLoadOperation(name, _jobs.TryGetValue(name, out var make) ? make(_world) : null);
        _loading.Add(op);
        if (op.Job != null) { op.Begun = true; op.Job.Begin(_world); }
        return op;
    }

    internal void Progress()
    {
        if (_loading.Count == 0) return;
        foreach (var op in _loading.ToArray())
        {
            if (op.Job is { } job)
            {
                if (!job.IsReady) job.Tick(_world);
                op.Progress = MathF.Max(op.Progress, job.Progress);
                if (!job.IsReady) continue;
                // the work is done: one frame shows it whole, and the scene swaps in at the start of the next
                if (!op.Finished) { op.Progress = MathF.Max(op.Progress, 0.9f); op.Finished = true; continue; }
            }
            _loading.Remove(op);
            Load(op.SceneName);
            op.Progress = 1f;
            op.IsDone = true;
        }
    }
}
