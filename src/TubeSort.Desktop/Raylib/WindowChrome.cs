using Raylib_cs;
using TubeSort.Game.Art;

namespace TubeSort.Desktop;

/// <summary>
/// The desktop habits of the window: our own icon, F11 and Alt+Enter for fullscreen (borderless, over the
/// whole monitor), and the windowed size and fullscreen state to remember for the next run.
/// </summary>
internal sealed class WindowChrome
{
    private readonly Action<string> _log;
    private int _windowedW, _windowedH;

    public WindowChrome(Action<string> log)
    {
        _log = log;
        _windowedW = Raylib.GetScreenWidth();
        _windowedH = Raylib.GetScreenHeight();
    }

    public bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>What to remember: the size the window has when it is not fullscreen.</summary>
    public WindowSettings Current => new(_windowedW, _windowedH, Fullscreen);

    public void SetIcon()
    {
        var icon = IconArt.WindowIcon(128);
        var png = PngEncoder.Encode(icon.Rgba, icon.Width, icon.Height);
        var image = Raylib.LoadImageFromMemory(".png", png);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    public void SetFullscreen(bool on)
    {
        if (on == Fullscreen) return;
        if (on) { _windowedW = Raylib.GetScreenWidth(); _windowedH = Raylib.GetScreenHeight(); }
        Raylib.ToggleBorderlessWindowed();
        _log(Fullscreen ? "window: fullscreen" : "window: windowed");
    }

    /// <summary>Once a frame: the fullscreen keys, and the windowed size as the player drags it.</summary>
    public void Poll()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
            SetFullscreen(!Fullscreen);
        if (!Fullscreen && !Raylib.IsWindowMinimized())
        {
            _windowedW = Raylib.GetScreenWidth();
            _windowedH = Raylib.GetScreenHeight();
        }
    }
}
