using TubeSort.Platform;

namespace TubeSort.Desktop;

/// <summary>
/// Where the executable hands the world to the game. Everything the game needs from the desktop is
/// reachable from here: the launch options, and <see cref="WindowScreenshot.For"/> for saving screenshots.
/// </summary>
public static class GameEntry
{
    /// <summary>Builds the first scene. For now a demonstration of the desktop backend.</summary>
    public static void Install(World world, LaunchOptions options) => Demo.DemoScene.Install(world);
}
