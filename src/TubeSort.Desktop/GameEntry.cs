using TubeSort.Game;
using TubeSort.Platform;

namespace TubeSort.Desktop;

/// <summary>Where the executable hands the world to the game.</summary>
public static class GameEntry
{
    /// <summary>Why the options cannot start the game (a level that has no file), or null.</summary>
    public static string? Check(LaunchOptions options)
    {
        if (options.Level is not { } level) return null;
        var levels = LevelDirectory.Shipped;
        var path = Path.Combine(levels.Directory, level + ".json");
        if (!File.Exists(path)) return $"there is no level {level} (no {path})";
        try { TubeSort.Levels.LevelFile.Load(path); }
        catch (TubeSort.Levels.LevelFormatException e) { return $"level {level} cannot be played: {e.Message}"; }
        return null;
    }

    public static void Install(World world, LaunchOptions options)
    {
        if (options.Show is { } show) world.Prefs.KeepInMemory("--show " + show + " is a preview");
        switch (options.Show)
        {
            case "gallery": WidgetGallery.Build(world); return;  // every interface widget
            case "demo": Demo.DemoScene.Install(world); return;  // the window, input and screenshot paths
        }
        TubeSortGame.Install(world, new GameLaunch
        {
            Level = options.Level,
            Autoplay = options.Autoplay,
            Show = options.Show,
            Skin = options.Skin,
            Capture = WindowScreenshot.For(world),
            Ads = new AdNetworkOptions { Mode = options.Ads, Consent = options.Consent },
            CopyToClipboard = WindowClipboard.For(world),
            CheckInstall = true,
        });
    }
}
