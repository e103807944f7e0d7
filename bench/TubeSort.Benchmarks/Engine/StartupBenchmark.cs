using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using TubeSort.Game.Flow;
using TubeSort.Game.Launch;
using TubeSort.Harness;
using TubeSort.Platform.Backend;
using TubeSort.Platform.Scene;

namespace TubeSort.Benchmarks.Engine;

/// <summary>
/// A cold start headless, in a fresh process each time: the world, the start-up scene, the loading screen
/// loading the game scene, up to the first frame in which the start screen takes input (goal: well under
/// 0.25 s; the process start itself comes on top). A returning player's start: the consent question is
/// settled, so the loading screen does not wait for the ad network's answer.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1)]
public class StartupBenchmark
{
    [Benchmark]
    public long HeadlessToStartScreen()
    {
        using var world = new World(new WorldOptions { Backend = new NullBackend(), EchoLogToConsole = false, RandomSeed = 7 });
        world.Prefs.SetInt(Keys.GDPR_Status, 1);
        TubeSortGame.Install(world, new GameLaunch());
        do world.Step(1f / 60f);
        while (UIManager.instance?.Start_Screen is not { ActiveInHierarchy: true } && world.Find("GDPRPanel") == null);
        return world.Clock.FrameCount;
    }
}
