/*
 * Turns changes in components and objects into hook calls, using the Awoken, EnabledCalled and
 * Started flags on each component so that no hook is repeated out of turn. Additions and
 * activations lead to Wake, at once or when the outermost batch closes; Wake queues the component
 * for RunStarts, and RunUpdates then serves those already started. Hooks may add, disable or
 * destroy components, so the loops that call them work on copies and check state again.
 */
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Scene;

/// <summary>
/// Drives the created / enabled / started / disabled / destroyed hooks in a fixed order.
/// Batches (building a scene, instantiating a template) defer waking until the whole batch exists.
/// </summary>
public sealed class Lifecycle
{
    private readonly World _world;
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _pendingWake = new();
    private int _batchDepth;

    internal Lifecycle(World world) => _world = world;

    internal readonly List<Component> Live = new();
    private bool _liveDirty;
    private Component[] _liveSnapshot = Array.Empty<Component>();

    public IDisposable Batch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    private sealed class BatchScope(Lifecycle owner) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            // A second Dispose must not lower the depth again, or an enclosing batch would flush
            // early.
            if (_done) return;
            _done = true;
            owner._batchDepth--;
            if (owner._batchDepth == 0) owner.FlushWakes();
        }
    }

    internal void ComponentAdded(Component c)
    {
        if (c.GameObject.IsPrototype) return;
        Live.Add(c);
        _liveDirty = true;
        if (c.GameObject.ActiveInHierarchy) QueueWake(c);
    }

    private void QueueWake(Component c)
    {
        if (_batchDepth > 0) _pendingWake.Add(c);
        else Wake(c);
    }

    private void FlushWakes()
    {
        // Wake in attach order; a wake may add more components, which wake at once.
        var list = _pendingWake.ToArray();
        // Cleared before any hook runs, since an Awake may open a batch of its own that refills
        // and flushes this list.
        _pendingWake.Clear();
        foreach (var c in list) Wake(c);
    }

    private void Wake(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            c.Awake();
            // Awake may have destroyed or deactivated its own object; OnEnable then waits for a
            // later activation, which comes back through here with Awoken already set.
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            // Set before the call so that a component disabling itself inside OnEnable still gets
            // its OnDisable.
            c.EnabledCalled = true;
            c.OnEnable();
        }
        if (!c.Started && !_pendingStart.Contains(c)) _pendingStart.Add(c);
    }

    internal void HierarchyActiveChanged(GameObject root, bool active)
    {
        var comps = new List<Component>();
        Collect(root.Transform, comps, active);
        if (active)
        {
            foreach (var c in comps) QueueWake(c);
        }
        else
        {
            // The collected list includes descendants that were already off; EnabledCalled filters
            // them out, so OnDisable only answers an earlier OnEnable.
            foreach (var c in comps)
                if (c.EnabledCalled) { c.EnabledCalled = false; c.OnDisable(); }
        }
    }

    private static void Collect(Transform t, List<Component> into, bool activating)
    {
        // When activating, only descendants whose own flags are on become active.
        if (activating && !t.GameObject.ActiveSelf) return;
        into.AddRange(t.GameObject.Components);
        foreach (var child in t.Children) Collect(child, into, activating);
    }

    internal void EnabledChanged(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy || c.IsDestroyed) return;
        if (c.Enabled) QueueWake(c);
        else if (c.EnabledCalled) { c.EnabledCalled = false; c.OnDisable(); }
    }

    internal bool HasPendingStarts => _pendingStart.Count > 0;

    /// <summary>Runs Start on every component that woke since the last start phase.</summary>
    internal void RunStarts()
    {
        // Loops until empty, so a component woken by another's Start also starts in this phase,
        // before the frame's updates.
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.Started || c.IsDestroyed) continue;
                // Dropped from the queue here; enabling or reactivating it goes through Wake,
                // which queues it again because Started is still false.
                if (!c.IsActiveAndEnabled) continue; // starts when it is enabled again
                c.Started = true;
                c.Start();
            }
        }
    }

    /// <summary>Every live component in attach order (a snapshot; refreshed when components come or go).</summary>
    internal Component[] LiveComponents
    {
        get
        {
            if (_liveDirty)
            {
                Live.RemoveAll(c => c.IsDestroyed);
                _liveSnapshot = Live.ToArray();
                _liveDirty = false;
            }
            return _liveSnapshot;
        }
    }

    internal void RunUpdates()
    {
        // The array is fetched once, so components added by an Update wait for the next frame,
        // while ones destroyed or disabled earlier in the pass are skipped by the check.
        foreach (var c in LiveComponents)
        {
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            c.Update();
        }
    }

    internal void Destroyed(Component c)
    {
        if (c.EnabledCalled) { c.EnabledCalled = false; c.OnDisable(); }
        if (c.Awoken) c.OnDestroy();
        c.IsDestroyed = true;
        _liveDirty = true;
        _pendingStart.Remove(c);
        // Comes after the hooks, so routines and calls they scheduled on this component are
        // stopped too.
        _world.Routines.StopOwnedBy(c);
    }

    internal void BroadcastPause(bool paused)
    {
        foreach (var c in Live.ToArray())
            if (c.IsActiveAndEnabled && c.Awoken) c.OnApplicationPause(paused);
    }
}
