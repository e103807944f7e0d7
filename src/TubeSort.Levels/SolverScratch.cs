namespace TubeSort.Levels;

/// <summary>
/// Search tables lent to <see cref="Solver.Solve"/>: one per thread that solves many puzzles in a
/// row, so the tables grow to the largest search once instead of being allocated for each.
/// Not for use by two searches at once.
/// </summary>
public sealed class SolverScratch
{
    private static readonly System.Collections.Concurrent.ConcurrentBag<SolverScratch> Pool = new();

    /// <summary>A pooled scratch, grown by earlier searches in this process (or a new one).</summary>
    public static SolverScratch Rent() => Pool.TryTake(out var s) ? s : new SolverScratch();

    /// <summary>Gives a rented scratch back; the pool keeps at most one per core.</summary>
    public static void Return(SolverScratch scratch)
    {
        if (Pool.Count < Environment.ProcessorCount)
            Pool.Add(scratch);
    }

    private static readonly object SingleGate = new();
    private static SolverScratch? _single;

    /// <summary>
    /// The one set of tables for searches that run beside each other but need not run at once (the
    /// game's hints and its background check): the lease waits for the search holding it to finish.
    /// </summary>
    public static Lease Single()
    {
        Monitor.Enter(SingleGate);
        return new Lease(_single ??= new SolverScratch());
    }

    /// <summary>The tables of <see cref="Single"/>, held until disposed.</summary>
    public readonly struct Lease : IDisposable
    {
        public SolverScratch Scratch { get; }
        internal Lease(SolverScratch scratch) => Scratch = scratch;
        public void Dispose() => Monitor.Exit(SingleGate);
    }

    internal readonly NodeStore Nodes = new();
    internal readonly TubeContents Contents = new();
    internal ulong[] HashTerms = [];
    internal readonly Expansion Expansion = new();
    internal readonly BucketQueue Open = new();
    internal readonly Queue<int> Fifo = new();
}
