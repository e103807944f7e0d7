/*
 * Keeps a world's tweens and steps them. The Transform extensions reach the runner through the
 * object's World, and the factory methods build a tween and pass it to Add, which only queues it.
 * Advance moves the queue into the running list, steps what is still active, and drops the rest.
 * Start values are read at a tween's first step, not at creation.
 */
using System.Numerics;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Tweens;

/// <summary>Advances every tween of the world once per frame, in creation order.</summary>
public sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new();
    /// <summary>
    /// Tweens added since the last Advance began; kept apart so that a callback can add one without
    /// changing the list being looped over.
    /// </summary>
    private readonly List<Tween> _added = new();

    internal TweenRunner(World world) => _world = world;

    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive) n++;
            foreach (var t in _added) if (t.IsActive) n++;
            return n;
        }
    }

    public T Add<T>(T tween) where T : Tween
    {
        _added.Add(tween);
        return tween;
    }

    /// <summary>
    /// SetEase returns the base Tween, so the cast restores the type for chaining.
    /// </summary>
    public MoveTween MoveLocal(Transform t, Vector3 to, float duration, Ease ease = Ease.Default) =>
        (MoveTween)Add(new MoveTween(t, to, duration, world: false)).SetEase(ease);

    public MoveTween MoveWorld(Transform t, Vector3 to, float duration, Ease ease = Ease.Default) =>
        (MoveTween)Add(new MoveTween(t, to, duration, world: true)).SetEase(ease);

    /// <summary>A path from the current local position through <paramref name="waypoints"/> (local space), linear easing.</summary>
    public PathTween PathLocal(Transform t, Vector3[] waypoints, float duration, PathType type = PathType.CatmullRom, int resolution = 10) =>
        Add(new PathTween(t, waypoints, duration, type, resolution));

    public PunchTween PunchLocal(Transform t, Vector3 direction, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTween(t, direction, duration, vibrato, elasticity));

    /// <summary>
    /// With a null owner the tween is not tied to any object's life: it runs until it completes or
    /// is killed.
    /// </summary>
    public ValueTween Value(GameObject? owner, Func<float> from, float to, Action<float> set, float duration, Ease ease = Ease.Default) =>
        (ValueTween)Add(new ValueTween(owner, from, to, set, duration)).SetEase(ease);

    /// <summary>Kills every running tween on this object without completing them.</summary>
    public void KillAll(GameObject target)
    {
        // Kill without completing only sets a flag and runs no callbacks, so neither list changes
        // here; the next Advance removes the entries.
        foreach (var t in _tweens) if (t.Target == target) t.Kill();
        foreach (var t in _added) if (t.Target == target) t.Kill();
    }

    internal void Advance(float dt)
    {
        if (_added.Count > 0)
        {
            _tweens.AddRange(_added);
            _added.Clear();
        }
        // Set when a tween ends during its own step. One dropped because its target is gone does
        // not count.
        bool any = false;
        // Tweens created by completion callbacks go to _added and start next frame.
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.TargetGone) { t.Kill(); continue; }
            if (!t.IsActive) continue;
            t.Advance(dt);
            if (!t.IsActive) any = true;
        }
        // Removal waits until the loop is over so that indices stay valid, and it keeps the
        // creation order of the rest.
        _tweens.RemoveAll(t => !t.IsActive);
        if (any) _world.Routines.ResumeAfterTweens();
    }
}

public static class TransformTweens
{
    public static MoveTween TweenLocalPosition(this Transform t, Vector3 to, float duration, Ease ease = Ease.Default) =>
        t.GameObject.World.Tweens.MoveLocal(t, to, duration, ease);

    public static MoveTween TweenPosition(this Transform t, Vector3 to, float duration, Ease ease = Ease.Default) =>
        t.GameObject.World.Tweens.MoveWorld(t, to, duration, ease);

    public static PathTween TweenLocalPath(this Transform t, Vector3[] waypoints, float duration, PathType type = PathType.CatmullRom, int resolution = 10) =>
        t.GameObject.World.Tweens.PathLocal(t, waypoints, duration, type, resolution);

    public static PunchTween PunchLocalPosition(this Transform t, Vector3 direction, float duration, int vibrato = 10, float elasticity = 1f) =>
        t.GameObject.World.Tweens.PunchLocal(t, direction, duration, vibrato, elasticity);
}
