using System.Diagnostics;
using TubeSort.Harness;

namespace TubeSort.Benchmarks.Game;

/// <summary>
/// Frame times of a fresh process on the 12-colour board: the first 600 frames (while code is still
/// being compiled) against 600 steady ones later (goal: a first-600 median under 50 us). Not a
/// BenchmarkDotNet benchmark, since only the first run in a process shows the cost.
/// </summary>
public static class Warmup
{
    public static void Run(string label)
    {
        var clock = Stopwatch.StartNew();
        using var game = new GameHarness(level: "4-100");
        double startup = clock.Elapsed.TotalMilliseconds;
        var first = Time(game, 600);
        game.Frames(6000);
        var steady = Time(game, 600);
        Console.WriteLine($"{label}start-up {startup:F0} ms; first 600 frames: median {Median(first):F1} us, mean {first.Average():F1} us; steady: median {Median(steady):F1} us");
    }

    private static double[] Time(GameHarness game, int frames)
    {
        var t = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long at = Stopwatch.GetTimestamp();
            game.Frames();
            t[i] = Stopwatch.GetElapsedTime(at).TotalMicroseconds;
        }
        return t;
    }

    private static double Median(double[] v)
    {
        var s = v.Order().ToArray();
        return s[s.Length / 2];
    }
}
