namespace TubeSort.Levels;

/// <summary>A board whose solvability the search could not decide even with its largest budget.</summary>
public sealed class BoardUndecidedException(string message) : Exception(message);

/// <summary>Where a proof has got to: its round (from 0) of <see cref="Rounds"/>, and the positions that round has stored of its budget.</summary>
public readonly record struct ProofProgress(int Round, int Rounds, long Positions, int Budget);

/// <summary>
/// Decides a board: a proven shortest solution, or proven unsolvable. A round that runs out of
/// positions starts again with four times as many, so the answer is a fact about the board (the
/// same from any correct solver, however fast), never "not found within so many positions".
/// </summary>
public static class BoardProof
{
    /// <summary>
    /// Positions of each round. The first decides every board of the shapes the game deals in practice
    /// (the largest proof seen, 14 colours at height 6 with 2 empty tubes, stored 1.8 million); each
    /// position costs about 200 bytes, so the last round may take several gigabytes.
    /// </summary>
    public static IReadOnlyList<int> Budgets { get; } = [2_000_000, 8_000_000, 32_000_000];

    // rounds past the first hold large tables: one at a time in the process, whatever the threads
    private static readonly SemaphoreSlim LargeRound = new(1, 1);

    /// <summary>Solved with a proven shortest solution, or Unsolvable; throws <see cref="BoardUndecidedException"/> past the last round.</summary>
    public static SolveResult Prove(Puzzle puzzle, CancellationToken cancel = default, SolveCache? cache = null) =>
        Prove(puzzle, Budgets, cancel, cache);

    /// <summary>
    /// The same with rounds of the caller's own (a smaller largest round bounds the memory a proof may
    /// take), telling <paramref name="progress"/> now and then, on the searching thread, how far it is.
    /// </summary>
    public static SolveResult Prove(Puzzle puzzle, IReadOnlyList<int> budgets, CancellationToken cancel, SolveCache? cache, Action<ProofProgress>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(budgets);
        if (budgets.Count == 0)
            throw new ArgumentException("a proof needs at least one round", nameof(budgets));
        for (int round = 0; round < budgets.Count; round++)
        {
            int r0 = round, budget = budgets[round];
            var options = new SolverOptions
            {
                NodeBudget = budget,
                FallbackBudget = 0,
                Progress = progress == null ? null : n => progress(new ProofProgress(r0, budgets.Count, n, budget)),
            };
            SolveResult r;
            if (round == 0)
            {
                var scratch = SolverScratch.Rent();
                try { r = Solve(puzzle, options with { Cancellation = cancel }, scratch, cache); }
                finally { SolverScratch.Return(scratch); }
            }
            else
            {
                LargeRound.Wait(cancel);
                try { r = Solve(puzzle, options with { Cancellation = cancel }, new SolverScratch(), cache); }
                finally { LargeRound.Release(); }
            }
            cancel.ThrowIfCancellationRequested();
            if (r.Status == SolveStatus.Unsolvable || (r.IsSolved && r.Optimal))
                return r;
        }
        throw new BoardUndecidedException($"board {puzzle} could not be decided within {budgets[^1]} positions");
    }

    // the cache keys on the options, and a cancellation token and a progress callback are part of them:
    // cached searches go without either
    private static SolveResult Solve(Puzzle puzzle, SolverOptions options, SolverScratch scratch, SolveCache? cache) =>
        cache != null ? cache.Solve(puzzle, options with { Cancellation = default, Progress = null }, scratch) : Solver.Solve(puzzle, options, scratch);
}
