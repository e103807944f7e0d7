using BenchmarkDotNet.Attributes;
using TubeSort.Harness;

namespace TubeSort.Benchmarks.Game;

/// <summary>
/// One frame of the real game on the 12-colour board (4-100), headless: the board at rest, and the
/// board with a ball in flight (the clock slowed so that the flight lasts the whole measurement).
/// Goal: 0 B allocated per frame in both.
/// </summary>
[MemoryDiagnoser]
public class BoardFrameBenchmark
{
    private GameHarness _idle = null!;
    private GameHarness _flying = null!;
    private string _dir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), $"tubesort-bench-{Guid.NewGuid():N}");
        _idle = Open("idle");
        _flying = Open("flying");
        // lift the top ball of the first tube and send it to an empty one, then nearly stop time
        int empty = Array.FindIndex(_flying.Board!.stackClass, s => s.Tube.Count == 0);
        _flying.TapTube(0);
        _flying.Advance(0.3f);
        _flying.TapTube(empty);
        _flying.Frames(3);
        if (_flying.Board!.FlightsInProgress == 0) throw new InvalidOperationException("no ball in flight");
        _flying.World.Clock.TimeScale = 1e-6f;
        _flying.Frames(120);
    }

    private GameHarness Open(string name)
    {
        var h = new GameHarness(Path.Combine(_dir, name), level: "4-100");
        h.Advance(3f);
        h.SettleBoard();
        h.Frames(120);
        return h;
    }

    [Benchmark(Baseline = true)]
    public void IdleBoardFrame() => _idle.Frames();

    [Benchmark]
    public void BallInFlightFrame()
    {
        _flying.Frames();
        if (_flying.Board!.FlightsInProgress == 0) throw new InvalidOperationException("the flight ended");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _idle.Dispose();
        _flying.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
