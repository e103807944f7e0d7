using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using TubeSort.Game.PlayAids;
using TubeSort.Levels;
using TubeSort.Platform.UI;

namespace TubeSort.Benchmarks.Levels;

/// <summary>
/// The in-game hint and the dead-end check as the game runs them (PositionAnalysis, the worker-thread
/// search): 500 random solvable positions of Hero and Legend levels, and 100 proven dead ends. Each
/// invocation answers every position once; the per-position latencies of the measured runs are
/// summed up in the console at the end (median, p99, max over every run, warm-up included).
/// </summary>
[MemoryDiagnoser]
public class PlayAidBenchmark
{
    private Puzzle[] _solvable = Array.Empty<Puzzle>();
    private Puzzle[] _dead = Array.Empty<Puzzle>();
    private readonly List<double> _hintMs = new(), _deadMs = new();

    [GlobalSetup]
    public void Setup()
    {
        var folder = LevelContent.Folder();
        var rng = new Random(2026);
        var solvable = new List<Puzzle>();
        var dead = new List<Puzzle>();
        while (solvable.Count < 500 || dead.Count < 100)
        {
            int chapter = 3 + rng.Next(2), level = 1 + rng.Next(100);
            var p = Puzzle.FromLevel(LevelFile.Load(Path.Combine(folder, $"{chapter}-{level}.json")));
            int steps = rng.Next(0, 25);
            for (int i = 0; i < steps && !p.IsSolved; i++)
            {
                var legal = p.LegalMoves().ToList();
                if (legal.Count == 0) break;
                p = p.Apply(legal[rng.Next(legal.Count)]);
            }
            var verdict = PositionAnalysis.Analyze(p).Verdict;
            if (verdict == PositionVerdict.Winnable && solvable.Count < 500) solvable.Add(p);
            else if (verdict == PositionVerdict.Dead && dead.Count < 100) dead.Add(p);
        }
        _solvable = solvable.ToArray();
        _dead = dead.ToArray();
    }

    [Benchmark]
    public int Hint500()
    {
        int found = 0;
        foreach (var p in _solvable)
        {
            long t0 = Stopwatch.GetTimestamp();
            if (PositionAnalysis.Analyze(p).Next != null) found++;
            _hintMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return found;
    }

    [Benchmark]
    public int DeadEndCheck100()
    {
        int dead = 0;
        foreach (var p in _dead)
        {
            long t0 = Stopwatch.GetTimestamp();
            if (PositionAnalysis.Analyze(p).Verdict == PositionVerdict.Dead) dead++;
            _deadMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return dead;
    }

    [GlobalCleanup]
    public void Report()
    {
        Print("hint (500 solvable Hero/Legend positions)", _hintMs);
        Print("dead-end check (100 proven dead ends)", _deadMs);
    }

    private static void Print(string what, List<double> ms)
    {
        if (ms.Count == 0) return;
        var s = ms.OrderBy(x => x).ToArray();
        double At(double q) => s[Math.Min(s.Length - 1, (int)Math.Ceiling(q * s.Length) - 1)];
        Console.WriteLine($"// {what}: {s.Length} answers, median {At(0.5):F3} ms, p99 {At(0.99):F3} ms, max {s[^1]:F3} ms");
    }
}
