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
    /// <summary>Show this character (1..10) on the boards of this run, without storing it.</summary>
    public int? Skin { get; init; }
    /// <summary>Saves the last drawn frame as a PNG (none when headless).</summary>
    public Func<string, bool>? Capture { get; init; }
    public Action<string>? CopyToClipboard { get; init; }
}

/// <summary>Installs the game into a world: the outside services, the templates and the game scene.</summary>
public static class TubeSortGame
{
    public static void Install(World world, GameLaunch launch)
    {
        var analytics = new LocalGameAnalytics(world);
        var social = new LocalSocialSdk(world);
        var toolkit = new LocalMobileToolkit(world, launch.Capture, launch.CopyToClipboard);
        world.AddService<IGameAnalytics>(analytics);
        world.AddService<ISocialSdk>(social);
        world.AddService<IMobileToolkit>(toolkit);

        // the services the game reports to start with the app
        if (social.IsInitialized) social.ActivateApp();
        else social.Initialize(social.ActivateApp);
        if (!toolkit.IsRuntimeInitialized) toolkit.InitializeRuntime();
        analytics.Initialize();

        GameScene.Register(world, new GameStart { Level = launch.Level, Levels = launch.Levels, Show = launch.Show, Skin = launch.Skin });
        world.Scenes.Load(GameScene.Name);
        if (launch.Autoplay is { } n) Autoplayer.Attach(world, n);
    }
}
