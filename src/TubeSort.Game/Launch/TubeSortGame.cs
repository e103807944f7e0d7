using TubeSort.Game.Ads;
using TubeSort.Game.Automation;
using TubeSort.Game.Boards;
using TubeSort.Game.Flow;
using TubeSort.Game.LevelFiles;
using TubeSort.Game.ScreenFit;
using TubeSort.Game.Screens;
using TubeSort.Game.Share;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;
using TubeSort.Services;

namespace TubeSort.Game.Launch;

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
        world.AddService(launch.Links ?? GameLinks.FromSettings());
        ScreenFit.TextFloor.Apply(world);
        world.AddService<IGameAnalytics>(new LocalGameAnalytics(world));
        world.AddService<ISocialSdk>(new LocalSocialSdk(world));
        world.AddService<IMobileToolkit>(new LocalMobileToolkit(world, launch.Capture, launch.CopyToClipboard, StoreSettings.StoreUrl, launch.ReadClipboard));
        WebLinks.For(world).CopyToClipboard = launch.CopyToClipboard;
        Boards.LocalDate.Use(world, launch.LocalNow);
        world.AddService<IAttributionSdk>(new LocalAttributionSdk(world, launch.Deeplink));
        var ads = new LocalAdNetwork(world, launch.Ads with { Creatives = HouseAdverts.Creatives });
        world.AddService<IAdMediation>(ads);
        world.AddService(ads);

        GameScene.Register(world, launch);
        PreloaderScene.Register(world, launch);
        world.Scenes.Load(PreloaderScene.Name);
        if (launch.Autoplay is { } n) Autoplayer.Attach(world, n);
        SaveProblemNotice.Watch(world);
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
