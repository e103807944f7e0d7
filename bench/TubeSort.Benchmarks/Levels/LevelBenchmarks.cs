using BenchmarkDotNet.Attributes;
using TubeSort.Levels;

namespace TubeSort.Benchmarks.Levels;

internal static class LevelContent
{
    public static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TubeSort.slnx")))
                return Path.Combine(dir.FullName, "content", "Levels");
        throw new InvalidOperationException("TubeSort.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The Legend level with the longest shortest solution.</summary>
    public static LevelFile HardestLegend() =>
        Enumerable.Range(1, LevelGenerator.LevelsPerChapter)
            .Select(n => LevelFile.Load(Path.Combine(Folder(), $"4-{n}.json")))
            .OrderByDescending(l => l.Meta!.SolutionMoves).ThenByDescending(l => l.Meta!.Difficulty).First();
}

/// <summary>Full check of every shipped level, as CI runs it, on 1, 4 and 15 threads (goal: 15 at least 8x faster than 1, under 60 MB).</summary>
[MemoryDiagnoser]
public class VerifyBenchmark
{
    private string _folder = "";

    [Params(1, 4, 15)]
    public int Cores { get; set; }

    [GlobalSetup]
    public void Setup() => _folder = LevelContent.Folder();

    [Benchmark]
    public int VerifyAll()
    {
        var report = Verifier.Run(_folder, Cores);
        if (!report.Ok)
            throw new InvalidOperationException(report.Faults[0]);
        return report.Levels.Count;
    }
}

/// <summary>
/// In-game hint on the hardest Legend level: from the start, from the middle of the shortest
/// solution, and from positions a wandering player reaches off the solution.
/// </summary>
[MemoryDiagnoser]
public class HintBenchmark
{
    private Puzzle _start = null!;
    private Puzzle _middle = null!;
    private Puzzle _wandered = null!;

    [GlobalSetup]
    public void Setup()
    {
        _start = Puzzle.FromLevel(LevelContent.HardestLegend());
        var moves = Solver.Solve(_start).Moves;
        _middle = moves.Take(moves.Count / 2).Aggregate(_start, (p, m) => p.Apply(m));
        var rng = new SplitMix64(2024);
        var p = _start;
        for (int i = 0; i < 12; i++)
        {
            var legal = p.LegalMoves().ToList();
            var next = p.Apply(legal[rng.Next(legal.Count)]);
            if (Solver.Hint(next) != null)
                p = next;
        }
        _wandered = p;
    }

    [Benchmark(Baseline = true)]
    public Move? HintFromStart() => Solver.Hint(_start);

    [Benchmark]
    public Move? HintFromMiddle() => Solver.Hint(_middle);

    [Benchmark]
    public Move? HintAfterWandering() => Solver.Hint(_wandered);
}
