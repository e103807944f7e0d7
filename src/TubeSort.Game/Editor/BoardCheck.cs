using System.Diagnostics;
using TubeSort.Levels;

namespace TubeSort.Game.Editor;

public enum CheckOutcome
{
    /// <summary>A proven shortest solution: <see cref="CheckAnswer.Moves"/>.</summary>
    Solvable,
    /// <summary>The search went through every reachable position and none is sorted.</summary>
    NoSolution,
    /// <summary>Neither proven within the largest round: nothing is claimed.</summary>
    Undecided,
    /// <summary>The player called the check off.</summary>
    Cancelled,
    /// <summary>The search stopped on an error (said in <see cref="CheckAnswer.Error"/>).</summary>
    Failed,
}

/// <summary>What a check found, how many positions it stored in its last round, and how long it took.</summary>
public sealed record CheckAnswer(CheckOutcome Outcome, IReadOnlyList<Move> Moves, long Positions, TimeSpan Took, string? Error = null)
{
    public int Length => Moves.Count;
}

/// <summary>
/// Decides one board on a worker thread: a proven shortest solution, a proof that there is none, or
/// "undecided within the budget", never a guess (the proof's rounds start again with more positions
/// rather than settle for a solution that might not be shortest). Polled from the frame loop: the
/// progress (positions stored in the round running) and then the answer. Cancel calls it off.
/// </summary>
public sealed class BoardCheck : IDisposable
{
    /// <summary>
    /// The rounds of the game's check. The first decides every board of the shapes the levels, daily and
    /// endless boards use; the second is for bigger made-up boards. A stored position takes about 200
    /// bytes, so the largest round bounds the check at about 1.6 GB.
    /// </summary>
    public static IReadOnlyList<int> Budgets { get; } = [2_000_000, 8_000_000];

    private readonly CancellationTokenSource _cancel = new();
    private long _started;
    private readonly object _gate = new();
    private ProofProgress _progress;
    private Task<CheckAnswer>? _task;

    public BoardCheck(TubeBoard board, IReadOnlyList<int>? budgets = null)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (board.FindFault() is { } fault) throw new ArgumentException("the board cannot be checked: " + fault, nameof(board));
        Board = board;
        Rounds = budgets ?? Budgets;
        if (Rounds.Count == 0) throw new ArgumentException("a check needs at least one round", nameof(budgets));
    }

    public TubeBoard Board { get; }
    public IReadOnlyList<int> Rounds { get; }

    /// <summary>The search itself (tests put a gate in front of it); it must honour the token.</summary>
    public Func<Puzzle, IReadOnlyList<int>, CancellationToken, Action<ProofProgress>, SolveResult> Prover { get; set; } =
        (puzzle, budgets, cancel, progress) => BoardProof.Prove(puzzle, budgets, cancel, cache: null, progress);

    public bool Started => _task != null;
    public bool Running => _task is { IsCompleted: false };

    /// <summary>How far the search has got (its round and the positions stored in it).</summary>
    public ProofProgress Progress { get { lock (_gate) return _progress; } }

    /// <summary>Time since the check started, or the time it took once answered.</summary>
    public TimeSpan Elapsed => Answer?.Took ?? (_task == null ? TimeSpan.Zero : Stopwatch.GetElapsedTime(_started));

    /// <summary>The answer once the worker has finished; null while it runs.</summary>
    public CheckAnswer? Answer => _task is { IsCompleted: true } t ? t.Result : null;

    public void Start()
    {
        if (_task != null) throw new InvalidOperationException("the check has started already");
        var puzzle = Board.ToPuzzle();
        var token = _cancel.Token;
        var prove = Prover;
        lock (_gate) _progress = new ProofProgress(0, Rounds.Count, 0, Rounds[0]);
        _started = Stopwatch.GetTimestamp();
        _task = Task.Run(() => Run(puzzle, prove, token));
    }

    /// <summary>Calls the check off; the answer becomes <see cref="CheckOutcome.Cancelled"/> as soon as the search sees it.</summary>
    public void Cancel() => _cancel.Cancel();

    /// <summary>Waits for the answer (tests and tools).</summary>
    public CheckAnswer Wait(int milliseconds = Timeout.Infinite)
    {
        if (_task == null) throw new InvalidOperationException("the check has not started");
        if (!_task.Wait(milliseconds)) throw new TimeoutException($"the check gave no answer within {milliseconds} ms");
        return _task.Result;
    }

    private CheckAnswer Run(Puzzle puzzle, Func<Puzzle, IReadOnlyList<int>, CancellationToken, Action<ProofProgress>, SolveResult> prove, CancellationToken token)
    {
        try
        {
            var r = prove(puzzle, Rounds, token, p => { lock (_gate) _progress = p; });
            if (token.IsCancellationRequested) return Done(CheckOutcome.Cancelled, r.StatesStored);
            return r.Status switch
            {
                SolveStatus.Solved when r.Optimal => new CheckAnswer(CheckOutcome.Solvable, r.Moves, r.StatesStored, Stopwatch.GetElapsedTime(_started)),
                SolveStatus.Unsolvable => Done(CheckOutcome.NoSolution, r.StatesStored),
                // a solution not proven shortest is not an answer the check gives
                _ => Done(CheckOutcome.Undecided, r.StatesStored),
            };
        }
        catch (OperationCanceledException)
        {
            return Done(CheckOutcome.Cancelled, Progress.Positions);
        }
        catch (BoardUndecidedException)
        {
            return Done(CheckOutcome.Undecided, Rounds[^1]);
        }
        catch (Exception e)
        {
            // the check is an extra: whatever stops the search, the game goes on and says so
            return Done(CheckOutcome.Failed, Progress.Positions, e.Message);
        }
    }

    private CheckAnswer Done(CheckOutcome outcome, long positions, string? error = null) =>
        new(outcome, [], positions, Stopwatch.GetElapsedTime(_started), error);

    public void Dispose()
    {
        _cancel.Cancel();
        // the worker may still be running: it sees the token and ends on its own; the source is kept for it
    }
}
