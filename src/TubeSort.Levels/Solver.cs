namespace TubeSort.Levels;

public enum SolveStatus
{
    /// <summary>A solution was found (it may still not be the shortest).</summary>
    Solved,
    /// <summary>Every reachable position was examined and none is solved.</summary>
    Unsolvable,
    /// <summary>The search ran out of budget without an answer.</summary>
    Unknown,
}

/// <summary>Outcome of a search. Optimal means the moves are a proven shortest solution.</summary>
public sealed record SolveResult(SolveStatus Status, IReadOnlyList<Move> Moves, bool Optimal, long StatesStored, long StatesExpanded)
{
    public bool IsSolved => Status == SolveStatus.Solved;
}

/// <summary>The lower bound that orders the search (both admissible: proven lengths do not depend on it).</summary>
public enum SolverBound
{
    /// <summary>Every ball outside the longest bottom run of its colour moves at least once.</summary>
    Runs,
    /// <summary>The run bound plus one move per circle of colour homes waiting on each other (fewer positions).</summary>
    RunsAndCycles,
}

public sealed record SolverOptions
{
    /// <summary>Positions the shortest-path search may store before it gives up the proof.</summary>
    public int NodeBudget { get; init; } = 2_000_000;
    /// <summary>Positions the quick weighted search may store after the proof search gave up.</summary>
    public int FallbackBudget { get; init; } = 1_000_000;
    /// <summary>Heuristic weight of the quick search; larger is greedier.</summary>
    public int FallbackWeight { get; init; } = 3;
    /// <summary>
    /// The bound. Which shortest solution is found, and within a budget whether one is proven at all,
    /// depends on it: the shipped levels were made with <see cref="SolverBound.Runs"/>.
    /// </summary>
    public SolverBound Bound { get; init; } = SolverBound.RunsAndCycles;
    /// <summary>A search that sees this cancelled stops at once with no answer (Unknown).</summary>
    public CancellationToken Cancellation { get; init; }
    /// <summary>
    /// Told the positions stored so far, now and then (every 1024 positions expanded), on the
    /// searching thread; for a progress display. It must be quick and must not throw.
    /// </summary>
    public Action<long>? Progress { get; init; }

    public static SolverOptions Default { get; } = new();
}

/// <summary>
/// Shortest one-ball-per-move solutions. A* over canonical positions (tubes sorted, tube
/// order being irrelevant) with an admissible bound; if the proof search runs over its node
/// budget a weighted search finds some solution instead and the result is not optimal.
/// </summary>
public static class Solver
{
    /// <summary>
    /// Searches for a shortest solution. <paramref name="scratch"/> lends its search tables, so a
    /// caller solving many puzzles on one thread allocates them once; without it each call
    /// allocates its own.
    /// </summary>
    public static SolveResult Solve(Puzzle puzzle, SolverOptions? options = null, SolverScratch? scratch = null)
    {
        options ??= SolverOptions.Default;
        scratch ??= new SolverScratch();
        var space = new SearchSpace(puzzle, scratch);
        var proof = space.Search(weight: 1, options.NodeBudget, breadthFirst: false, options.Bound, options.Cancellation, options.Progress);
        if (proof.Status != SolveStatus.Unknown || options.FallbackBudget <= 0 || options.Cancellation.IsCancellationRequested)
            return proof;
        var quick = new SearchSpace(puzzle, scratch).Search(options.FallbackWeight, options.FallbackBudget, breadthFirst: false, options.Bound, options.Cancellation, options.Progress);
        return quick with { StatesStored = proof.StatesStored + quick.StatesStored, StatesExpanded = proof.StatesExpanded + quick.StatesExpanded };
    }

    /// <summary>Plain breadth-first search over canonical positions; shortest by construction.</summary>
    public static SolveResult BreadthFirst(Puzzle puzzle, int nodeBudget = 5_000_000) =>
        new SearchSpace(puzzle, new SolverScratch()).Search(weight: 0, nodeBudget, breadthFirst: true, SolverBound.Runs);

    /// <summary>The admissible lower bound on the moves still needed from this position.</summary>
    public static int LowerBound(Puzzle puzzle) =>
        new SearchSpace(puzzle, new SolverScratch()).RootBound();

    /// <summary>
    /// The next move of a solution from this position for an in-game hint, or null when none
    /// was found (a dead end, or out of budget). Uses small budgets so it answers quickly.
    /// </summary>
    /// <param name="shared">The game's set of tables (none: the process's own).</param>
    public static Move? Hint(Puzzle puzzle, SharedSolverScratch? shared = null)
    {
        // hints come one after another, and in the game beside the background check: one set of
        // tables, shared in turn, instead of one per search (tens of megabytes each on large boards)
        using var lease = (shared ?? SharedSolverScratch.Process).Take();
        var r = Solve(puzzle, HintOptions, lease.Scratch);
        return r.IsSolved && r.Moves.Count > 0 ? r.Moves[0] : null;
    }

    public static SolverOptions HintOptions { get; } = new() { NodeBudget = 150_000, FallbackBudget = 400_000, FallbackWeight = 4 };
}

/// <summary>
/// Remembered solutions, shared by the callers that solve the same positions over and over in one
/// process (the test suite verifies and generates the shipped levels several times). Keyed by the
/// exact position and the search options, so a hit returns what the search would have found.
/// </summary>
public sealed class SolveCache
{
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(Puzzle, SolverOptions), Lazy<SolveResult>> _results = new();

    public int Count => _results.Count;

    /// <summary>The result of <see cref="Solver.Solve"/> for this position, searched at most once.</summary>
    public SolveResult Solve(Puzzle puzzle, SolverOptions options, SolverScratch? scratch = null) =>
        _results.GetOrAdd((puzzle, options), key => new Lazy<SolveResult>(() => Solver.Solve(key.Item1, key.Item2, scratch))).Value;

    private readonly System.Collections.Concurrent.ConcurrentDictionary<Puzzle, Lazy<DifficultyReport>> _difficulty = new();

    /// <summary>The difficulty of this position along its solution, measured at most once.</summary>
    public DifficultyReport Measure(Puzzle puzzle, IReadOnlyList<Move> solution) =>
        _difficulty.GetOrAdd(puzzle, p => new Lazy<DifficultyReport>(() => Difficulty.Measure(p, solution))).Value;
}
