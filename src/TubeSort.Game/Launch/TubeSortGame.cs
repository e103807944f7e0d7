using TubeSort.Game.Automation;
using TubeSort.Game.Flow;
using TubeSort.Game.LevelFiles;
using TubeSort.Game.Screens;
using TubeSort.Game.Share;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;
using TubeSort.Services;

namespace TubeSort.Game.Launch;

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
    /// <summary>How the local ad network behaves (fill, no fill, flaky, slow) and the consent state it reports.</summary>
    public AdNetworkOptions Ads { get; init; } = new();
    /// <summary>Check every shipped level file once at start-up, off the frame loop.</summary>
    public bool CheckInstall { get; init; }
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
        // a preview never touches the player's progress; otherwise only the game's own keys are kept
        if (launch.Show != null) world.Prefs.KeepInMemory("--show " + launch.Show + " is a preview");
        // a preview of another screen is not covered by the consent question (in memory only: nothing is written)
        if (launch.Show is not (null or "consent" or "loading")) world.Prefs.SetInt(Keys.GDPR_Status, 1);
        world.Prefs.UseRules(Keys.Rules);
        world.AddService<IGameAnalytics>(new LocalGameAnalytics(world));
        world.AddService<ISocialSdk>(new LocalSocialSdk(world));
        world.AddService<IMobileToolkit>(new LocalMobileToolkit(world, launch.Capture, launch.CopyToClipboard, StoreSettings.StoreUrl));
        world.AddService<IAttributionSdk>(new LocalAttributionSdk(world, launch.Deeplink));
        var ads = new LocalAdNetwork(world, launch.Ads);
        world.AddService<IAdMediation>(ads);
        world.AddService(ads);

        bool holdLoading = launch.Show == "loading";
        GameScene.Register(world, new GameStart
        {
            Level = launch.Level,
            Levels = launch.Levels,
            Show = holdLoading ? null : launch.Show,
            Skin = launch.Skin,
            HoldLoading = holdLoading,
            PaintArt = launch.PaintArt,
            CheckInstall = launch.CheckInstall,
        });
        PreloaderScene.Register(world, new PreloaderStart { SinceProcessStart = launch.SinceProcessStart });
        world.Scenes.Load(PreloaderScene.Name);
        if (launch.Autoplay is { } n) Autoplayer.Attach(world, n);
        if (world.Prefs.SaveProblem is { } problem && !world.Prefs.InMemoryOnly)
            ModalDialogs.For(world).Show(ModalDialog.Alert("Progress cannot be saved",
                $"{problem}.\nYou can play on, but nothing you do now will be kept."));
    }

    /// <summary>
    /// Checks every shipped level file on a worker thread (the first frame does not wait for it); a
    /// damaged install is said once, in the log and in one message, and its levels are marked in the lists.
    /// </summary>
    public static void CheckInstall(World world, ILevelSource levels)
    {
        var health = LevelHealth.For(world);
        health.InstallChecked += report =>
        {
            if (report.Ok) return;
            var names = report.Faults.Keys.OrderBy(LevelHealth.SortKey).ToList();
            var shown = string.Join(", ", names.Take(5)) + (names.Count > 5 ? $" and {names.Count - 5} more" : "");
            ModalDialogs.For(world).Show(ModalDialog.Alert("Some levels cannot be played",
                $"{names.Count} of {report.Checked} level files are missing or damaged: {shown}.\nThey are marked in the level lists; everything else plays as usual. Reinstalling the game mends them."));
            if (UIManager.instance?.LevelView_Screen is { ActiveSelf: true })
                SceneWiring.instance?.MarkBrokenTiles(world.Prefs.GetInt(Keys.CurrentChapter));
        };
        health.StartInstallCheck(world, levels);
    }
}
