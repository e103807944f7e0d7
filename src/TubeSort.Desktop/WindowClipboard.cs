using TubeSort.Platform.Scene;

namespace TubeSort.Desktop;

/// <summary>The window's system clipboard, registered as a world service when there is a window.</summary>
public sealed class WindowClipboard(Action<string> copy, Func<string?>? read = null)
{
    public void Copy(string text) => copy(text);

    public string? Read() => read?.Invoke();

    /// <summary>The function to hand to the game: puts text on the clipboard, or null when there is no window.</summary>
    public static Action<string>? For(World world) => world.GetService<WindowClipboard>() is { } c ? c.Copy : null;

    /// <summary>The function that reads the clipboard's text, or null when there is no window.</summary>
    public static Func<string?>? ReaderFor(World world) => world.GetService<WindowClipboard>() is { } c ? c.Read : null;
}
