using TubeSort.Game.Board;
using TubeSort.Levels;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.PlayAids;

/// <summary>What the solver could say about a position within its budget.</summary>
public enum PositionVerdict
{
    /// <summary>The budget ran out (or the search was called off): nothing is claimed.</summary>
    Unknown,
    /// <summary>A solution was found; <see cref="PositionReport.Next"/> is its first move.</summary>
    Winnable,
    /// <summary>Proved: no legal move is left, or every reachable position was examined and none is solved.</summary>
    Dead,
    /// <summary>The position is already solved.</summary>
    Solved,
}

/// <summary>
/// The solver's answer for one position. <see cref="Proven"/>: <see cref="Next"/> is the first move of a
/// proven shortest solution of <see cref="Distance"/> moves; otherwise of some solution.
/// </summary>
public sealed record PositionReport(PositionVerdict Verdict, Move? Next, bool Proven, int Distance, bool NoLegalMove = false);

/// <summary>The hint and the dead-end check: one budgeted search from a position, safe to run on a worker thread.</summary>
public static class PositionAnalysis
{
    /// <summary>Budgets: a proof search first (a shortest solution, or a proof that none exists), then a quick greedy one.</summary>
    public static SolverOptions Budget { get; } = new() { NodeBudget = 400_000, FallbackBudget = 600_000, FallbackWeight = 4 };

    public static PositionReport Analyze(Puzzle position, CancellationToken cancel = default) => Analyze(position, null, null, cancel);

    /// <param name="scratch">Search tables of the caller's own; without them the one shared set is used in turn.</param>
    public static PositionReport Analyze(Puzzle position, SolverScratch? scratch, CancellationToken cancel = default) =>
        Analyze(position, scratch, null, cancel);

    /// <summary>The same, on the game's shared set of tables, taken in turn with its hints.</summary>
    public static PositionReport Analyze(Puzzle position, SharedSolverScratch shared, CancellationToken cancel = default) =>
        Analyze(position, null, shared, cancel);

    /// <summary>The game's shared set of search tables: one per world.</summary>
    public static SharedSolverScratch TablesOf(TubeSort.Platform.Scene.World world) => world.GetOrAdd(_ => new SharedSolverScratch());

    private static PositionReport Analyze(Puzzle position, SolverScratch? scratch, SharedSolverScratch? shared, CancellationToken cancel)
    {
        if (position.IsSolved) return new PositionReport(PositionVerdict.Solved, null, true, 0);
        if (!position.LegalMoves().Any()) return new PositionReport(PositionVerdict.Dead, null, true, 0, NoLegalMove: true);
        // one search after another (a check after every move), beside the hints: the one shared set of
        // tables, instead of new ones of tens of megabytes each time for the collector to find
        SolveResult r;
        if (scratch != null)
            r = Solver.Solve(position, Budget with { Cancellation = cancel }, scratch);
        else
            using (var lease = (shared ?? SharedSolverScratch.Process).Take())
                r = Solver.Solve(position, Budget with { Cancellation = cancel }, lease.Scratch);
        if (cancel.IsCancellationRequested) return new PositionReport(PositionVerdict.Unknown, null, false, 0);
        return r.Status switch
        {
            SolveStatus.Solved when r.Moves.Count > 0 => new PositionReport(PositionVerdict.Winnable, r.Moves[0], r.Optimal, r.Moves.Count),
            SolveStatus.Unsolvable => new PositionReport(PositionVerdict.Dead, null, true, 0),
            _ => new PositionReport(PositionVerdict.Unknown, null, false, 0),
        };
    }

    /// <summary>The position of a live board, from its tube stacks (a lifted or flying ball counts in the tube it belongs to).</summary>
    public static Puzzle Of(StackController board) =>
        new(board.TubeHeight, Math.Min(board.TotalTubes, board.stackClass.Length), board.FilledTubes,
            board.stackClass.Select(s => (IReadOnlyList<int>)s.Tube.Reverse().Select(ColourOf).ToList()));

    private static int ColourOf(GameObject ball)
    {
        foreach (var c in BallColours.All)
            if (c.Tag == ball.Tag) return c.Number;
        throw new InvalidOperationException("a ball with the unknown colour tag " + ball.Tag);
    }

    /// <summary>Moves made on this board: its undo records, less drops of a ball back onto its own tube.</summary>
    public static int MovesMade(StackController board)
    {
        int n = 0;
        foreach (var record in board.Undo)
        {
            var parts = record.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2 && parts[0] != parts[1]) n++;
        }
        return n;
    }
}
