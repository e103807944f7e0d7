namespace TubeSort.Platform;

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
    private long _seq;

    private sealed record Pending(long DueFrame, double DueTime, long Seq, Action Action);

    internal FramePump(World world) => _world = world;

    public int PendingCount => _queue.Count;

    public void AddTicker(Action tick) { if (!_tickers.Contains(tick)) _tickers.Add(tick); }
    public void RemoveTicker(Action tick) => _tickers.Remove(tick);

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
            var due = _queue.Where(p => p.DueFrame <= frame && p.DueTime <= now).OrderBy(p => p.Seq).ToList();
            foreach (var p in due) _queue.Remove(p);
            foreach (var p in due) p.Action();
        }
        foreach (var t in _tickers.ToArray()) t();
    }
}
