using System.Diagnostics;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Scene;

/// <summary>
/// The work of a scene load, as weighted steps: worker steps run on the thread pool, all started at
/// once; frame steps run on the frame loop in order, a slice a frame within <see cref="FrameBudgetMs"/>.
/// Progress is the weight done over the total, times 0.9. A step that throws is logged and counts as
/// done, so a load always finishes (what failed is tried again, lazily, when it is used).
/// </summary>
public sealed class SceneLoadWork : ISceneLoadJob
{
    private readonly List<Step> _steps = new();
    private World? _world;
    private int _frameStep;

    private sealed class Step(string name, double weight, Action? worker, Func<float>? slice)
    {
        public string Name { get; } = name;
        public double Weight { get; } = Math.Max(0.0, weight);
        public Action? Worker { get; } = worker;
        public Func<float>? Slice { get; } = slice;
        public Task? Task { get; set; }
        public float Done { get; set; }
    }

    /// <summary>Milliseconds of frame-loop work a frame may spend on frame steps (at least one slice runs).</summary>
    public double FrameBudgetMs { get; set; } = 6.0;

    /// <summary>Stops short of the end and holds there (for looking at the loading screen).</summary>
    public bool Hold { get; set; }
    /// <summary>The fraction of the bar a held load stops at.</summary>
    public float HoldAt { get; set; } = 0.62f;

    /// <summary>
    /// Each frame waits for the next worker step in order, so the load takes the same frames every run
    /// (for fixed-step runs with nothing to draw; the workers still run side by side).
    /// </summary>
    public bool Lockstep { get; set; }

    public int Steps => _steps.Count;

    /// <summary>A step for a worker thread.</summary>
    public SceneLoadWork OnWorker(string name, double weight, Action work)
    {
        _steps.Add(new Step(name, weight, work, null));
        return this;
    }

    /// <summary>A step on the frame loop: each call does a slice and returns the fraction done (1 when finished).</summary>
    public SceneLoadWork OnFrames(string name, double weight, Func<float> slice)
    {
        _steps.Add(new Step(name, weight, null, slice));
        return this;
    }

    public void Begin(World world)
    {
        _world = world;
        foreach (var s in _steps)
            if (s.Worker is { } w) s.Task = Task.Run(w);
    }

    public void Tick(World world)
    {
        if (Lockstep)
        {
            var next = _steps.FirstOrDefault(s => s.Task != null && s.Done < 1f);
            if (next != null) Finish(world, next, next.Task!);
        }
        else
        {
            foreach (var s in _steps)
                if (s.Task is { IsCompleted: true } t && s.Done < 1f) Finish(world, s, t);
        }
        var clock = Stopwatch.StartNew();
        while (_frameStep < _steps.Count)
        {
            var s = _steps[_frameStep];
            if (s.Slice is not { } slice) { _frameStep++; continue; }
            float before = s.Done, f;
            try { f = slice(); }
            catch (Exception e)
            {
                world.Log.Write($"load: {s.Name} failed: {e.Message}");
                f = 1f;
            }
            s.Done = Math.Clamp(f, s.Done, 1f);
            if (s.Done >= 1f) _frameStep++;
            if (clock.Elapsed.TotalMilliseconds >= FrameBudgetMs) break;
            if (s.Done <= before) break; // the slice is waiting on something
        }
    }

    private static void Finish(World world, Step s, Task t)
    {
        try { t.Wait(); }
        catch (AggregateException e) { world.Log.Write($"load: {s.Name} failed: {e.GetBaseException().Message}"); }
        s.Done = 1f;
    }

    private double Fraction
    {
        get
        {
            double total = 0, done = 0;
            foreach (var s in _steps) { total += s.Weight; done += s.Weight * s.Done; }
            return total <= 0 ? 1.0 : done / total;
        }
    }

    public float Progress => 0.9f * (float)(Hold ? Math.Min(Fraction, HoldAt) : Fraction);

    public bool IsReady => !Hold && _world != null && _steps.All(s => s.Done >= 1f);
}
