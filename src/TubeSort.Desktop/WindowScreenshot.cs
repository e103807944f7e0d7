using TubeSort.Platform.Scene;

namespace TubeSort.Desktop;

/// <summary>
/// The window's "save screenshot" function, registered as a world service when there is a window.
/// Called between drawing and presenting a frame (an end-of-frame routine, or the host) it saves at once;
/// called earlier in a frame it saves once that frame is drawn. Returns false when the PNG cannot be written.
/// </summary>
public sealed class WindowScreenshot(Func<string, bool> save)
{
    public bool Save(string path) => save(path);

    /// <summary>The function to hand to the game: saves a PNG of the window, or returns false when there is no window.</summary>
    public static Func<string, bool> For(World world) =>
        world.GetService<WindowScreenshot>() is { } shot ? shot.Save : _ => false;
}
