using BenchmarkDotNet.Attributes;
using TubeSort.Harness;
using TubeSort.Platform.Backend;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Services;

namespace TubeSort.Benchmarks.Game;

/// <summary>
/// One frame of the real game on the 12-colour board (4-100), headless, with the draw list built
/// each frame (a renderer that only keeps it): the board at rest, and the board with a ball in
/// flight (the clock slowed so that the flight lasts the whole measurement), and the board under the
/// advert banner. Goal: 0 B per frame.
/// </summary>
[MemoryDiagnoser]
public class BoardFrameBenchmark
{
    // the game's managers are one per process, so each benchmark builds its own game
    private GameHarness _game = null!;

    private sealed class KeepList : IRenderBackend
    {
        public int Commands;
        public void Render(DrawList list) => Commands = list.Commands.Count;
        public System.Numerics.Vector2 MeasureText(string text, float fontSize) => ApproximateText.Measure(text, fontSize);
    }

    private void Open(bool banner = false)
    {
        // the banner comes up once the advert network may show it (here: no consent to ask for)
        _game = new GameHarness(level: "4-100", renderer: new KeepList(),
            ads: banner ? new AdNetworkOptions { Consent = ConsentDialogState.DoesNotApply } : null);
        _game.Advance(3f);
        _game.SettleBoard();
        _game.Frames(120);
    }

    [GlobalSetup(Target = nameof(IdleBoardFrame))]
    public void SetupIdle() => Open();

    [GlobalSetup(Target = nameof(BallInFlightFrame))]
    public void SetupFlight()
    {
        Open();
        // lift the top ball of the first tube and send it to an empty one, then nearly stop time
        int empty = Array.FindIndex(_game.Board!.stackClass, s => s.Tube.Count == 0);
        _game.TapTube(0);
        _game.Advance(0.3f);
        _game.TapTube(empty);
        _game.Frames(3);
        if (_game.Board!.FlightsInProgress == 0) throw new InvalidOperationException("no ball in flight");
        _game.World.Clock.TimeScale = 1e-6f;
        _game.Frames(120);
    }

    [GlobalSetup(Target = nameof(BannerFrame))]
    public void SetupBanner()
    {
        Open(banner: true);
        for (int i = 0; i < 60 * 30 && !(_game.Ads.BannerVisible && _game.Ads.BannerFilled); i++) _game.Frames();
        if (!_game.Ads.BannerFilled) throw new InvalidOperationException("no banner");
        _game.Frames(120);
    }

    [Benchmark(Baseline = true)]
    public void IdleBoardFrame() => _game.Frames();

    [Benchmark]
    public void BallInFlightFrame()
    {
        _game.Frames();
        if (_game.Board!.FlightsInProgress == 0) throw new InvalidOperationException("the flight ended");
    }

    /// <summary>The board at rest with the advert banner drawn over it.</summary>
    [Benchmark]
    public void BannerFrame()
    {
        _game.Frames();
        if (!_game.Ads.BannerVisible) throw new InvalidOperationException("the banner went away");
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
