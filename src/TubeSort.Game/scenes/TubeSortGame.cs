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
    /// <summary>How the local ad network behaves (fill, no fill, flaky, slow) and the consent state it reports.</summary>
    public AdNetworkOptions Ads { get; init; } = new();
}

/// <summary>Installs the game into a world: the outside services, the templates and the game scene.</summary>
public static class TubeSortGame
{
    public static void Install(World world, GameLaunch launch)
    {
        var analytics = new LocalGameAnalytics(world);
        var social = new LocalSocialSdk(world);
        var toolkit = new LocalMobileToolkit(world, launch.Capture, launch.CopyToClipboard, StoreSettings.StoreUrl);
        world.AddService<IGameAnalytics>(analytics);
        world.AddService<ISocialSdk>(social);
        world.AddService<IMobileToolkit>(toolkit);
        var ads = new LocalAdNetwork(world, launch.Ads);
        world.AddService<IAdMediation>(ads);
        world.AddService(ads);

        // the services the game reports to start with the app
        if (social.IsInitialized) social.ActivateApp();
        else social.Initialize(social.ActivateApp);
        if (!toolkit.IsRuntimeInitialized) toolkit.InitializeRuntime();
        analytics.Initialize();

        GameScene.Register(world, new GameStart { Level = launch.Level, Levels = launch.Levels, Show = launch.Show });
        world.Scenes.Load(GameScene.Name);
        if (launch.Autoplay is { } n) Autoplayer.Attach(world, n);
    }
}
