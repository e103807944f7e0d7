using TubeSort.Platform;

namespace TubeSort.Game;

/// <summary>How the executable wants the game to start.</summary>
public sealed record GameLaunch
{
    /// <summary>"C-L" or "tuto": open straight onto that board.</summary>
    public string? Level { get; init; }
    /// <summary>Play this many levels by itself, then stop.</summary>
    public int? Autoplay { get; init; }
    public ILevelSource? Levels { get; init; }
    /// <summary>Open this screen or panel at once, for looking at it.</summary>
    public string? Show { get; init; }
    /// <summary>Saves the last drawn frame as a PNG (none when headless).</summary>
    public Func<string, bool>? Capture { get; init; }
    public Action<string>? CopyToClipboard { get; init; }
    /// <summary>The install's deferred deep-link parameters the attribution network hands over (none: empty).</summary>
    public IReadOnlyDictionary<string, string?>? Deeplink { get; init; }
    /// <summary>Seconds since the process started, for the start-up times in the log.</summary>
    public Func<double>? SinceProcessStart { get; init; }
    /// <summary>Paint the art while loading even when nothing is drawn (tests).</summary>
    public bool? PaintArt { get; init; }
}

/// <summary>
/// Installs the game into a world: the outside services, the templates and the two scenes; then opens the
/// start-up scene, which starts the services and loads the game scene.
/// </summary>
public static class TubeSortGame
{
    public static void Install(World world, GameLaunch launch)
    {
        world.AddService<IGameAnalytics>(new LocalGameAnalytics(world));
        world.AddService<ISocialSdk>(new LocalSocialSdk(world));
        world.AddService<IMobileToolkit>(new LocalMobileToolkit(world, launch.Capture, launch.CopyToClipboard));
        world.AddService<IAttributionSdk>(new LocalAttributionSdk(world, launch.Deeplink));

        bool holdLoading = launch.Show == "loading";
        GameScene.Register(world, new GameStart
        {
            Level = launch.Level,
            Levels = launch.Levels,
            Show = holdLoading ? null : launch.Show,
            HoldLoading = holdLoading,
            PaintArt = launch.PaintArt,
        });
        PreloaderScene.Register(world, new PreloaderStart { SinceProcessStart = launch.SinceProcessStart });
        world.Scenes.Load(PreloaderScene.Name);
        if (launch.Autoplay is { } n) Autoplayer.Attach(world, n);
    }
}
