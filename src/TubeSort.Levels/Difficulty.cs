namespace TubeSort.Levels;

/// <summary>What makes a level hard, measured along a shortest solution.</summary>
public sealed record DifficultyReport(int SolutionMoves, double MeanBranching, int Traps, double Score);

/// <summary>
/// Difficulty from the solver: the shortest solution's length, the mean number of distinct
/// moves on offer along it, and the traps on the way (moves after which a quick exhaustive
/// search proves the level can no longer be solved).
/// </summary>
public static class Difficulty
{
    /// <summary>Positions a trap probe may look at before the move is taken as safe.</summary>
    public const int TrapBudget = 400;

    public static DifficultyReport Measure(Puzzle start, IReadOnlyList<Move> solution)
    {
        var probe = new SolverOptions { NodeBudget = TrapBudget, FallbackBudget = 0 };
        var scratch = SolverScratch.Rent();
        var state = start;
        long branching = 0;
        int traps = 0;
        foreach (var step in solution)
        {
            var seen = new HashSet<string>();
            foreach (var m in state.LegalMoves())
            {
                var next = state.Apply(m);
                if (!seen.Add(Shape(next)))
                    continue; // same position as another move
                branching++;
                if (m == step)
                    continue;
                if (Solver.Solve(next, probe, scratch).Status == SolveStatus.Unsolvable)
                    traps++;
            }
            state = state.Apply(step);
        }
        SolverScratch.Return(scratch);
        int n = solution.Count;
        double meanBranching = n == 0 ? 0 : (double)branching / n;
        double score = 0.6 * n / 70.0 + 0.25 * Math.Min(1.0, meanBranching / 14.0) + 0.15 * Math.Min(1.0, traps / 20.0);
        return new DifficultyReport(n, meanBranching, traps, Math.Round(score, 3));
    }

    private static string Shape(Puzzle p) =>
        string.Join("|", Enumerable.Range(0, p.TubeCount).Select(t => string.Join(",", p.Balls(t))).Order(StringComparer.Ordinal));
}
