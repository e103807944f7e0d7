using TubeSort.Platform.UI;

namespace TubeSort.Platform.Scene;

/// <summary>
/// Work delivered on the frame loop, after the start phase and before the per-frame handlers:
/// per-frame tickers (the interface event system, modal dialogs) and queued callbacks of the
/// outside services, due after a number of frames or of real seconds.
/// </summary>
public sealed class FramePump
{
    private readonly World _world;
    private readonly List<Action> _tickers = new();
    private readonly List<Pending> _queue = new();
    private readonly List<Pending> _due = new();
    private Action[] _tickerSnapshot = Array.Empty<Action>();
    private bool _tickersChanged;
    private long _seq;

    private readonly record struct Pending(long DueFrame, double DueTime, long Seq, Action Action);

    internal FramePump(World world) => _world = world;

    public int PendingCount => _queue.Count;

    public void AddTicker(Action tick) { if (!_tickers.Contains(tick)) { _tickers.Add(tick); _tickersChanged = true; } }
    public void RemoveTicker(Action tick) { if (_tickers.Remove(tick)) _tickersChanged = true; }

    /// <summary>
    /// The earliest real time (on the unscaled clock) at which a queued callback falls due, or null
    /// when the queue is empty. Callbacks due after a number of frames give a time already past:
    /// they need frames to run.
    /// </summary>
    public double? NextDueTime
    {
        get
        {
            double? next = null;
            foreach (var p in _queue)
                if (next is not { } n || p.DueTime < n) next = p.DueTime;
            return next;
        }
    }

    /// <summary>Runs <paramref name="action"/> in the pump of the frame <paramref name="frames"/> frames from now (at least the next one).</summary>
    public void Post(Action action, int frames = 1) =>
        _queue.Add(new Pending(_world.Clock.FrameCount + Math.Max(1, frames), 0, ++_seq, action));

    /// <summary>Runs <paramref name="action"/> in the first pump at least <paramref name="seconds"/> of real time from now, and never in this frame.</summary>
    public void PostAfter(float seconds, Action action) =>
        _queue.Add(new Pending(_world.Clock.FrameCount + 1, _world.Clock.UnscaledNow + seconds, ++_seq, action));

    internal void Run()
    {
        if (_queue.Count > 0)
        {
            long frame = _world.Clock.FrameCount;
            double now = _world.Clock.UnscaledNow + 1e-9;
            // the queue is kept in posting order, so the due ones come out in order too
            _due.Clear();
            int kept = 0;
            for (int i = 0; i < _queue.Count; i++)
            {
                var p = _queue[i];
                if (p.DueFrame <= frame && p.DueTime <= now) _due.Add(p);
                else _queue[kept++] = p;
            }
            _queue.RemoveRange(kept, _queue.Count - kept);
            foreach (var p in _due) p.Action();
            _due.Clear();
        }
        if (_tickersChanged)
        {
            _tickerSnapshot = _tickers.ToArray();
            _tickersChanged = false;
        }
        foreach (var t in _tickerSnapshot) t();
    }
}
