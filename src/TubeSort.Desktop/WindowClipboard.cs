using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;

namespace TubeSort.Desktop;

/// <summary>The window's system clipboard, registered as a world service when there is a window.</summary>
public sealed class WindowClipboard(Action<string> copy, Func<string?>? read = null) : IClipboard
{
    public void Copy(string text) => copy(text);

    public void SetText(string text)
    {
        try { copy(text); }
        catch (Exception e) when (e is not ClipboardException) { throw new ClipboardException("the clipboard cannot be written: " + e.Message, e); }
    }

    public string? GetText()
    {
        if (read == null) return null;
        string? text;
        try { text = read(); }
        catch (Exception e) when (e is not ClipboardException) { throw new ClipboardException("the clipboard cannot be read: " + e.Message, e); }
        return string.IsNullOrEmpty(text) ? null : text;
    }

    /// <summary>The function to hand to the game: puts text on the clipboard, or null when there is no window.</summary>
    public static Action<string>? For(World world) => world.GetService<WindowClipboard>() is { } c ? c.Copy : null;
}
