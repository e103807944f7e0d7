using System.Diagnostics;
using TubeSort.Levels;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.Boards;

/// <summary>
/// One board being made (dealt and proven) on a worker thread. The frame loop asks whether it is
/// done and takes the board; the worker only computes the level file.
/// </summary>
public sealed class BoardJob
{
    private readonly Task<LevelFile>? _task;
    private readonly CancellationTokenSource? _cancel;
    private readonly Func<LevelFile, OwnBoard>? _wrap;
    private OwnBoard? _board;
    private long _doneAt;

    private BoardJob(string name, OwnBoard? board, Func<CancellationToken, LevelFile>? make, Func<LevelFile, OwnBoard>? wrap)
    {
        Name = name;
        _board = board;
        _wrap = wrap;
        if (make == null) return;
        _cancel = new CancellationTokenSource();
        var token = _cancel.Token;
        long started = Stopwatch.GetTimestamp();
        _task = Task.Run(() =>
        {
            try { return make(token); }
            finally
            {
                _doneAt = Stopwatch.GetTimestamp();
                MakeSeconds = Stopwatch.GetElapsedTime(started, _doneAt).TotalSeconds;
            }
        }, token);
    }

    /// <summary>Starts making a board on a worker thread; <paramref name="wrap"/> names it on the frame loop when taken.</summary>
    public static BoardJob Start(string name, Func<CancellationToken, LevelFile> make, Func<LevelFile, OwnBoard> wrap) => new(name, null, make, wrap);

    /// <summary>A board that needs no making.</summary>
    public static BoardJob Ready(OwnBoard board) => new(board.Name, board, null, null);

    public string Name { get; }

    /// <summary>Seconds the worker took to make and prove the board (once done).</summary>
    public double? MakeSeconds { get; private set; }

    public bool Done => _task == null || _task.IsCompleted;

    /// <summary>Why the board could not be made (the worker failed), or null.</summary>
    public string? Failure => _task is { IsFaulted: true } t ? (t.Exception?.InnerException?.Message ?? "the board could not be made") : null;

    /// <summary>The board, once made; null while the worker runs or when it failed or was called off.</summary>
    public OwnBoard? Board
    {
        get
        {
            if (_board != null) return _board;
            if (_task is not { IsCompletedSuccessfully: true } t || _wrap == null) return null;
            return _board = _wrap(t.Result);
        }
    }

    /// <summary>Seconds since the board was made (negative while it is still being made).</summary>
    public double ReadyFor => _task == null ? double.PositiveInfinity : _doneAt == 0 ? -1 : Stopwatch.GetElapsedTime(_doneAt).TotalSeconds;

    public void Cancel() { if (_task is { IsCompleted: false }) _cancel?.Cancel(); }

    /// <summary>Blocks until the worker is done (tests and tools).</summary>
    public void Wait(int milliseconds = 30_000)
    {
        try { _task?.Wait(milliseconds); }
        catch (AggregateException) { }
    }
}

/// <summary>
/// The boards of a world being made or made already, by name, so a board prepared ahead (the next
/// endless board, today's daily board) is not made twice. Keeps the few most recent.
/// </summary>
public sealed class BoardMaker
{
    private const int Kept = 48;
    private readonly Dictionary<string, BoardJob> _jobs = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    public static BoardMaker For(World world) => world.GetOrAdd(_ => new BoardMaker());

    /// <summary>The job of this board: the one already started, or a new one.</summary>
    public BoardJob Job(string name, Func<CancellationToken, LevelFile> make, Func<LevelFile, OwnBoard> wrap)
    {
        if (_jobs.TryGetValue(name, out var job) && job.Failure == null && !(job.Done && job.Board == null))
            return job;
        job = BoardJob.Start(name, make, wrap);
        _jobs[name] = job;
        _order.Remove(name);
        _order.Add(name);
        while (_order.Count > Kept)
        {
            _jobs.Remove(_order[0], out var old);
            old?.Cancel();
            _order.RemoveAt(0);
        }
        return job;
    }

    /// <summary>Whether a board of this name has been asked for (made or being made).</summary>
    public bool Has(string name) => _jobs.ContainsKey(name);
}
