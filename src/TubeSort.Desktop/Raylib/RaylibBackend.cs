using Raylib_cs;
using TubeSort.Platform.Audio;
using TubeSort.Platform.Backend;
using TubeSort.Platform.Input;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Desktop;

/// <summary>The desktop window: Raylib drawing, input and sound behind the engine's backend interfaces.</summary>
public sealed class RaylibBackend : IBackend, IDisposable
{
    public const int MinWindowSize = 360;

    private readonly RaylibRenderer _renderer;
    private readonly RaylibInput _input;
    private readonly RaylibAudio _audio;
    private readonly List<string> _pendingLog = new();
    private Action<string> _log;
    private bool _disposed;

    private RaylibBackend()
    {
        _log = _pendingLog.Add;
        Chrome = new WindowChrome(line => _log(line));
        Chrome.SetIcon();
        _renderer = new RaylibRenderer(line => _log(line));
        _input = new RaylibInput(line => _log(line));
        _audio = new RaylibAudio(line => _log(line));
        if (!_audio.Available) _log("audio: no sound device, playing silently");
    }

    /// <summary>Opens the window; null (with a reason) when there is no display to open it on.</summary>
    public static RaylibBackend? Open(int width, int height, string title, out string? error)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(Math.Max(width, MinWindowSize), Math.Max(height, MinWindowSize), title);
        if (!Raylib.IsWindowReady())
        {
            error = "could not open a window (is there a display?); try --headless";
            return null;
        }
        Raylib.SetWindowMinSize(MinWindowSize, MinWindowSize);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Raylib.SetTargetFPS(60);
        error = null;
        return new RaylibBackend();
    }

    public IRenderBackend? Renderer => _renderer;
    public IInputBackend Input => _input;
    public IAudioBackend? Audio => _audio;

    public bool CloseRequested => Raylib.WindowShouldClose();
    /// <summary>Icon, fullscreen keys and the size to remember.</summary>
    internal WindowChrome Chrome { get; }
    public string FontName => _renderer.FontName;

    /// <summary>Sends the backend's log lines to the world's log from now on (and those written so far).</summary>
    public void AttachLog(DebugLog log)
    {
        _log = log.Write;
        _audio.Trace = log.WriteToFile;
        foreach (var line in _pendingLog) log.Write(line);
        _pendingLog.Clear();
    }

    /// <summary>Tells the world the window's size in drawing units and whether it is in the background.</summary>
    public void PollWindow(World world)
    {
        Chrome.Poll();
        world.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool background = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
        if (background != world.IsPaused) _log(background ? "window: in the background, paused" : "window: in the foreground again");
        world.SetPaused(background);
    }

    /// <summary>Presents the frame drawn during the world's step and polls window events.</summary>
    public void EndFrame() => _renderer.EndFrame();

    /// <summary>Saves a PNG of the window (see <see cref="WindowScreenshot"/>).</summary>
    public bool SaveScreenshot(string path) => _renderer.Capture(path);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // the world and its log are gone by now
        Console.WriteLine($"{_renderer.Stats.Summary()}; textures {_renderer.TextureBytes / (1024 * 1024)} MB ({_renderer.TextureCount}), sound {_audio.SoundBytes / (1024 * 1024)} MB ({_audio.OutputSummary})");
        _renderer.Dispose();
        _input.Dispose();
        _audio.Dispose();
        Raylib.CloseWindow();
    }
}
