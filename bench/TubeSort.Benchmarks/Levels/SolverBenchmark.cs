using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using TubeSort.Levels;

namespace TubeSort.Benchmarks.Levels;

/// <summary>
/// Proof searches on five random deals of each harder shape (colours / height / empty tubes), with
/// either bound: time and memory per five searches, each with tables of its own. Positions per second
/// and bytes allocated per stored position are printed at the end (goal: 12 / 6 / 3 under 1 s per deal
/// at the median, under 300 MB).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class SolverBenchmark
{
    private Puzzle[] _deals = [];
    private SolverOptions _options = SolverOptions.Default;

    [Params("12/4/2", "12/5/2", "12/6/2", "12/6/3")]
    public string Shape { get; set; } = "";

    [Params(SolverBound.Runs, SolverBound.RunsAndCycles)]
    public SolverBound Bound { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var s = Shape.Split('/').Select(int.Parse).ToArray();
        _deals = Enumerable.Range(1, 5).Select(d => ShapeDeal.Deal(s[0], s[1], s[2], d)).ToArray();
        _options = new SolverOptions { NodeBudget = 30_000_000, FallbackBudget = 0, Bound = Bound };
    }

    [Benchmark]
    public long SolveFiveDeals()
    {
        long stored = 0;
        foreach (var p in _deals)
            stored += Solver.Solve(p, _options).StatesStored;
        return stored;
    }

    [GlobalCleanup]
    public void Report()
    {
        long stored = 0, bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        foreach (var p in _deals)
            stored += Solver.Solve(p, _options).StatesStored;
        double seconds = clock.Elapsed.TotalSeconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"// {Shape} {Bound}: {stored} positions, {stored / seconds / 1e6:F2} M positions/s, {(double)bytes / stored:F0} bytes allocated per position");
    }
}
