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

    /// <summary>The process's own set of <see cref="SharedSolverScratch"/> (tools that run one game or none).</summary>
    public static SharedSolverScratch.Lease Single() => SharedSolverScratch.Process.Take();

    internal readonly NodeStore Nodes = new();
    internal readonly TubeContents Contents = new();
    internal ulong[] HashTerms = [];
    internal readonly Expansion Expansion = new();
    internal readonly BucketQueue Open = new();
    internal readonly Queue<int> Fifo = new();
}

/// <summary>
/// One set of search tables for searches that run beside each other but need not run at once (a game's
/// hints and its background check): a lease waits for the search holding it to finish. A game keeps one
/// of its own, so two games in one process (the tests) never wait for each other.
/// </summary>
public sealed class SharedSolverScratch
{
    private readonly object _gate = new();
    private SolverScratch? _tables;

    /// <summary>The process's set, for code that has no game of its own at hand.</summary>
    public static SharedSolverScratch Process { get; } = new();

    /// <summary>The tables, held until the lease is disposed.</summary>
    public Lease Take()
    {
        Monitor.Enter(_gate);
        return new Lease(_gate, _tables ??= new SolverScratch());
    }

    /// <summary>The tables of <see cref="Take"/>, held until disposed.</summary>
    public readonly struct Lease : IDisposable
    {
        private readonly object _gate;
        public SolverScratch Scratch { get; }
        internal Lease(object gate, SolverScratch scratch) { _gate = gate; Scratch = scratch; }
        public void Dispose() => Monitor.Exit(_gate);
    }
}
