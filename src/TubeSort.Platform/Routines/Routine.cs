using System.Collections;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Tweens;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Routines;

/// <summary>
/// A timed routine: an enumerator whose yields say what to wait for — null or <see cref="WaitFrame"/>
/// (next frame), <see cref="WaitSeconds"/>, <see cref="WaitEndOfFrame"/>, a <see cref="Tween"/>
/// (until it completes or is killed), another <see cref="Routine"/>, a nested enumerator (run in place),
/// or <see cref="WaitUntil"/>. Owned by a component; it stops when the owner's object is destroyed.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }
    internal object? Waiting { get; set; }
    internal double WakeAt { get; set; }
    internal long EndOfFrameAt { get; set; } = -1;
    /// <summary>The frame of the last yield: a wait for the next frame never resumes in that same frame.</summary>
    internal long YieldedAt { get; set; } = -1;

    public void Stop() => IsDone = true;

    /// <summary>Runs until the next wait; returns false when the routine has finished.</summary>
    internal bool MoveNext()
    {
        while (!IsDone)
        {
            if (!Component.IsAlive(Owner)) { IsDone = true; break; }
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                if (_stack.Count == 0) { IsDone = true; break; }
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested) { _stack.Push(nested); continue; }
            Waiting = y;
            return true;
        }
        Waiting = null;
        return false;
    }
}

/// <summary>Runs the routines and scheduled calls of one world.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();
    private readonly List<Scheduled> _scheduled = new();

    private readonly record struct Scheduled(Component Owner, double Due, Action Action);
    private readonly List<Scheduled> _firing = new();

    internal RoutineRunner(World world) => _world = world;

    public int Count => _routines.Count(r => !r.IsDone);

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (Advance(r)) _routines.Add(r);
        return r;
    }

    internal void Schedule(Component owner, float seconds, Action action) =>
        _scheduled.Add(new Scheduled(owner, _world.Clock.Now + seconds, action));

    internal void StopOwnedBy(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.Stop();
        _scheduled.RemoveAll(s => s.Owner == owner);
    }

    /// <summary>Resumes the routine and records what it now waits for; false when it is finished.</summary>
    private bool Advance(Routine r)
    {
        if (!r.MoveNext()) return false;
        r.YieldedAt = _world.Clock.FrameCount;
        switch (r.Waiting)
        {
            case WaitSeconds w: r.WakeAt = _world.Clock.Now + w.Seconds; break;
            case WaitEndOfFrame: r.EndOfFrameAt = _world.Clock.FrameCount; break;
        }
        return true;
    }

    private bool Ready(Routine r, bool endOfFrame)
    {
        switch (r.Waiting)
        {
            case WaitEndOfFrame:
                return endOfFrame;
            case WaitSeconds:
                return !endOfFrame && _world.Clock.Now + 1e-9 >= r.WakeAt;
            case Tween t:
                return !endOfFrame && !t.IsActive;
            case Routine other:
                return !endOfFrame && other.IsDone;
            case WaitUntil u:
                return !endOfFrame && u.Condition();
            default:
                return !endOfFrame && _world.Clock.FrameCount > r.YieldedAt; // null, WaitFrame, anything else: next frame
        }
    }

    /// <summary>
    /// Game time at which the next timed wait or scheduled call falls due: the current time when a
    /// routine waits on frames, a tween, another routine or a condition; null when nothing waits.
    /// </summary>
    internal double? NextWakeTime()
    {
        double? next = null;
        void Take(double t) { if (next is not { } n || t < n) next = t; }
        foreach (var r in _routines)
        {
            if (r.IsDone) continue;
            if (r.Waiting is WaitSeconds) Take(r.WakeAt);
            else Take(_world.Clock.Now);
        }
        foreach (var s in _scheduled) Take(s.Due);
        return next;
    }

    internal void ResumeTimed()
    {
        FireScheduled();
        Resume(endOfFrame: false, onlyTweenWaits: false);
    }

    /// <summary>Right after tweens advance: resume the routines whose tween has just finished.</summary>
    internal void ResumeAfterTweens() => Resume(endOfFrame: false, onlyTweenWaits: true);

    internal void ResumeEndOfFrame() => Resume(endOfFrame: true, onlyTweenWaits: false);

    private void Resume(bool endOfFrame, bool onlyTweenWaits)
    {
        // Routines started during this pass run their first step at once and wait for a later pass.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            if (!Component.IsAlive(r.Owner)) { r.Stop(); continue; }
            if (onlyTweenWaits && r.Waiting is not Tween) continue;
            if (!endOfFrame && r.Waiting is WaitEndOfFrame) continue;
            if (endOfFrame && r.Waiting is WaitEndOfFrame && r.EndOfFrameAt > _world.Clock.FrameCount) continue;
            if (!Ready(r, endOfFrame)) continue;
            if (!Advance(r)) r.Stop();
        }
        _routines.RemoveAll(r => r.IsDone);
    }

    private void FireScheduled()
    {
        if (_scheduled.Count == 0) return;
        var now = _world.Clock.Now + 1e-9;
        bool any = false;
        foreach (var s in _scheduled) if (s.Due <= now) { any = true; break; }
        if (!any) return; // nothing due: no garbage on the frames in between
        FireDue(now);
    }

    private void FireDue(double now)
    {
        // the due calls in order of time (ties in scheduling order), into a list kept for the next time
        var due = _firing;
        due.Clear();
        foreach (var s in _scheduled)
        {
            if (s.Due > now) continue;
            int at = due.Count;
            while (at > 0 && due[at - 1].Due > s.Due) at--;
            due.Insert(at, s);
        }
        foreach (var s in due)
        {
            _scheduled.Remove(s);
            if (Component.IsAlive(s.Owner)) s.Action();
        }
        due.Clear();
    }
}
