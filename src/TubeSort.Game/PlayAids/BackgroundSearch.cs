using TubeSort.Levels;
using TubeSort.Platform.Input;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.PlayAids;

/// <summary>
/// One solver search at a time on a worker thread, keyed by position; a new position calls the old
/// search off. Answers are taken in on the frame loop and kept per position for the board in play.
/// </summary>
internal sealed class BackgroundSearch
{
    private readonly Dictionary<string, PositionReport> _reports = new();
    private Job? _job;

    private sealed record Job(string Key, Task<PositionReport> Task, CancellationTokenSource Cancel);

    /// <summary>The search run on the worker thread (tests put a gate in front of it).</summary>
    public Func<Puzzle, CancellationToken, PositionReport> Analyzer { get; set; } = (p, cancel) => PositionAnalysis.Analyze(p, cancel);

    public bool Running => _job != null;

    public bool Has(string key) => _reports.ContainsKey(key);

    public PositionReport? Report(string key) => _reports.TryGetValue(key, out var r) ? r : null;

    /// <summary>Whether <paramref name="key"/>'s position still needs a search (not answered, not running).</summary>
    public bool Wants(string key) => key != "" && !_reports.ContainsKey(key) && _job?.Key != key;

    /// <summary>Starts a search of <paramref name="key"/>'s position, calling off the one running.</summary>
    public void Request(string key, Puzzle position)
    {
        _job?.Cancel.Cancel();
        _job = Launch(key, position, Analyzer);
    }

    // apart from Request, so that its early returns allocate nothing (a lambda's captures are made at the top of their scope)
    private static Job Launch(string key, Puzzle puzzle, Func<Puzzle, CancellationToken, PositionReport> analyze)
    {
        var cancel = new CancellationTokenSource();
        var task = Task.Run(() => analyze(puzzle, cancel.Token), cancel.Token);
        return new Job(key, task, cancel);
    }

    /// <summary>Takes in a finished search; a failed one is logged.</summary>
    public void TakeFinished(DebugLog log)
    {
        if (_job is not { Task.IsCompleted: true } job) return;
        _job = null;
        if (job.Task.IsCompletedSuccessfully && !job.Cancel.IsCancellationRequested) _reports[job.Key] = job.Task.Result;
        else if (job.Task.IsFaulted) log.Write("hint: the search failed");
        job.Cancel.Dispose();
    }

    /// <summary>Calls off the running search and forgets every answer (a new board).</summary>
    public void Reset()
    {
        _job?.Cancel.Cancel();
        _job = null;
        _reports.Clear();
    }

    /// <summary>Blocks until the running search (if any) has finished; for tests and tools.</summary>
    public void Wait(int milliseconds)
    {
        try { _job?.Task.Wait(milliseconds); }
        catch (AggregateException) { } // a called-off or failed search is taken in on the next frame
    }
}
