using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using TubeSort.Levels;

namespace TubeSort.Benchmarks.Levels;

/// <summary>
/// Making and proving endless boards, one new board per iteration (boards 1, 2, 3, ... of the
/// difficulty), so the median and the max are over different boards as a player meets them
/// (goal: Master well under a second or two at worst).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 60, invocationCount: 1)]
[MedianColumn, MaxColumn]
[MemoryDiagnoser]
public class EndlessBoardBenchmark
{
    private int _number;

    [Params(EndlessDifficulty.Easy, EndlessDifficulty.Normal, EndlessDifficulty.Hero, EndlessDifficulty.Legend, EndlessDifficulty.Master)]
    public EndlessDifficulty Difficulty { get; set; }

    [GlobalSetup]
    public void Setup() => _number = 0;

    [IterationSetup]
    public void NextBoard() => _number++;

    [Benchmark]
    public int MakeAndProve() => EndlessBoard.For(Difficulty, _number).Meta!.SolutionMoves;
}

/// <summary>A year of daily boards made, and the same year verified, on one core and on all of them.</summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 3, invocationCount: 1)]
[MemoryDiagnoser]
public class DailyYearBenchmark
{
    private string _folder = "";

    [Params(1, 15)]
    public int Cores { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), $"daily-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(_folder);
        foreach (var l in DailyBoard.Range(new DateOnly(2027, 1, 1), new DateOnly(2027, 12, 31)))
            File.WriteAllText(Path.Combine(_folder, l.FileName), l.Level.ToJson());
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, true);

    [Benchmark]
    public int Daily2027() => DailyBoard.Range(new DateOnly(2027, 1, 1), new DateOnly(2027, 12, 31), Cores).Count;

    [Benchmark]
    public int Verify2027()
    {
        var report = Verifier.Run(_folder, Cores);
        if (!report.Ok)
            throw new InvalidOperationException(report.Faults[0]);
        return report.Levels.Count;
    }
}
