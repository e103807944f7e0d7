using System.Diagnostics;
using TubeSort.Platform.Backend;
using TubeSort.Platform.Scene;
using TubeSort.Services;

namespace TubeSort.Desktop;

/// <summary>Builds the world for the chosen backend, lets the game install itself, and runs frames until told to stop.</summary>
public static class GameHost
{
    public const float FixedStep = 1f / 60f;
    public const float MaxStep = 0.1f;

    /// <summary>Runs the game; returns the process exit code.</summary>
    public static int Run(LaunchOptions options, Action<World, LaunchOptions> install)
    {
        if (options.Headless)
        {
            bool stop = false;
            ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop = true; };
            Console.CancelKeyPress += onCancel;
            try { return RunHeadless(options, install, () => stop, guard: true); }
            finally { Console.CancelKeyPress -= onCancel; }
        }
        return RunWindow(options, install, guard: true);
    }

    /// <summary>The same scenes and frame loop without a window: a fixed 1/60 s step, as fast as the CPU allows.</summary>
    /// <remarks>With <paramref name="guard"/>, an exception escaping a frame ends the run as <see cref="Crashed"/> does (exit 1).</remarks>
    public static int RunHeadless(LaunchOptions options, Action<World, LaunchOptions> install, Func<bool>? stopRequested = null, Action<World>? afterFrame = null, bool guard = false)
    {
        var world = new World(WorldOptionsFor(options, new NullBackend(), options.Width, options.Height));
        world.Log.Write($"tubesort: headless {options.Width}x{options.Height}, data in {options.DataDir}");
        return RunWorld(world, options, install, new HeadlessFrames(stopRequested, afterFrame), guard);
    }

    /// <summary>Where the frames come from: the window (real time, its events) or nothing (fixed steps).</summary>
    private interface IFrameSource
    {
        bool StopRequested { get; }
        /// <summary>Before the frame: the host's own events; returns the frame's length in seconds.</summary>
        float Begin(World world);
        /// <summary>After the frame: presents it; an exit code ends the run here.</summary>
        int? End(World world);
        /// <summary>The run is over, before the world is closed.</summary>
        void Finish(World world) { }
    }

    private sealed class HeadlessFrames(Func<bool>? stopRequested, Action<World>? afterFrame) : IFrameSource
    {
        public bool StopRequested => stopRequested?.Invoke() == true;
        public float Begin(World world) => FixedStep;
        public int? End(World world) { afterFrame?.Invoke(world); return null; }
    }

    /// <summary>
    /// The one run loop: installs the game, then runs frames until the game asks to exit, the options'
    /// time is up or the host says stop; closing always saves. With <paramref name="guard"/> a fault
    /// escaping a frame ends the run as <see cref="Crashed"/> does.
    /// </summary>
    private static int RunWorld(World world, LaunchOptions options, Action<World, LaunchOptions> install, IFrameSource frames, bool guard)
    {
        try
        {
            install(world, options);
            TellSaveProblem(world);
            while (!frames.StopRequested)
            {
                world.Step(frames.Begin(world));
                if (frames.End(world) is { } ended) return ended;
                if (world.ExitCode is { } code) return code;
                if (Reached(world, options.QuitAfter)) break;
            }
            return 0;
        }
        catch (Exception e) when (guard)
        {
            return Crashed(world, e);
        }
        finally
        {
            try { frames.Finish(world); }
            catch (Exception e) when (guard) { world.Log.Write($"closing: {e.Message}"); } // the window settings, say; progress is still saved below
            Close(world, guard); // saves prefs
        }
    }

    /// <summary>
    /// The last line of defence of the executable: the exception and its stack go to the log, progress is
    /// saved, one line goes to stderr, and the exit code is 1.
    /// </summary>
    public static int Crashed(World world, Exception e)
    {
        try { world.Log.WriteToFile($"crash: an exception escaped the frame loop: {e}"); } // the stack: the log file, not the terminal
        catch (Exception) { }
        string saved;
        try
        {
            world.Prefs.Save();
            saved = world.Prefs.InMemoryOnly ? "nothing was saved (a preview)" : world.Prefs.SaveProblem is null ? "your progress is saved" : "progress could not be saved";
        }
        catch (Exception) { saved = "progress could not be saved"; }
        var log = world.DataDir is { } dir ? Path.Combine(dir, "logs", "tubesort.log") : "the log";
        PlayerError.Show($"the game stopped on an unexpected error ({e.GetType().Name}: {FirstLine(e.Message)}); {saved}; details in {log}");
        return 1;
    }

    private static string FirstLine(string s) { int n = s.IndexOf('\n'); return (n < 0 ? s : s[..n]).Trim(); }

    // disposing saves prefs; after a crash a second fault while closing must not hide the first
    private static void Close(World world, bool guard)
    {
        if (!guard) { world.Dispose(); return; }
        try { world.Dispose(); }
        catch (Exception e)
        {
            try { world.Log.WriteToFile($"crash: closing the game failed too: {e}"); } catch (Exception) { }
        }
    }

    /// <summary>Says once, at start, when progress cannot be saved (the store says it in the log as well).</summary>
    private static void TellSaveProblem(World world)
    {
        if (world.Prefs.SaveProblem is { } problem && !world.Prefs.InMemoryOnly)
            Console.Error.WriteLine($"tubesort: progress cannot be saved: {problem}");
    }

    private static int RunWindow(LaunchOptions options, Action<World, LaunchOptions> install, bool guard = false)
    {
        // the window library crashes the process when there is no display, so ask before loading it
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            PlayerError.Show(noDisplay, options.DataDir);
            return 1;
        }
        // --window decides this run's size; otherwise the window of the last run comes back
        string? windowProblem = null;
        var remembered = options.WindowGiven ? null : WindowSettings.Load(options.DataDir, out windowProblem);
        using var backend = RaylibBackend.Open(remembered?.Width ?? options.Width, remembered?.Height ?? options.Height, "TubeSort", out var error);
        if (backend is null)
        {
            PlayerError.Show(error!, options.DataDir);
            return 1;
        }
        var world = new World(WorldOptionsFor(options, backend, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()));
        backend.AttachLog(world.Log);
        if (windowProblem != null) world.Log.Write(windowProblem);
        if (remembered is { Fullscreen: true }) backend.Chrome.SetFullscreen(true);
        world.Log.Write($"tubesort: window {world.Screen.Width}x{world.Screen.Height}, font {backend.FontName}, data in {options.DataDir}");
        world.AddService(new WindowScreenshot(backend.SaveScreenshot));
        world.AddService(new WindowClipboard(Raylib_cs.Raylib.SetClipboardText, Raylib_cs.Raylib.GetClipboardText_));
        return RunWorld(world, options, install, new WindowFrames(backend, options), guard);
    }

    /// <summary>Frames in real time, with the window's events, a screenshot when asked for, and the window's size kept at the end.</summary>
    private sealed class WindowFrames(RaylibBackend backend, LaunchOptions options) : IFrameSource
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private double _last;
        private bool _first = true;

        public bool StopRequested => backend.CloseRequested;

        public float Begin(World world)
        {
            backend.PollWindow(world);
            double now = _clock.Elapsed.TotalSeconds;
            float dt = _first ? FixedStep : (float)Math.Clamp(now - _last, 0.0, MaxStep);
            _last = now;
            _first = false;
            return dt;
        }

        public int? End(World world)
        {
            if (options.Screenshot != null && Reached(world, options.ScreenshotAfter))
            {
                bool saved = backend.SaveScreenshot(options.Screenshot);
                backend.EndFrame();
                if (!saved) Console.Error.WriteLine($"tubesort: could not save the screenshot {options.Screenshot}");
                return saved ? 0 : 1;
            }
            backend.EndFrame();
            return null;
        }

        public void Finish(World world)
        {
            if (!options.WindowGiven && options.Screenshot == null && backend.Chrome.Current.Save(options.DataDir) is { } saveError)
                world.Log.Write(saveError);
        }
    }

    // frame time added up, so a game that slows or stops its clock still ends on time
    private static bool Reached(World world, double? seconds) => seconds is { } s && world.Clock.UnscaledNow >= s - 1e-6;

    private static WorldOptions WorldOptionsFor(LaunchOptions o, IBackend backend, int width, int height) => new()
    {
        Backend = backend,
        ScreenWidth = width,
        ScreenHeight = height,
        DataDir = o.DataDir,
        // a window may open the browser; a headless run never starts another program
        WebOpener = o.Headless ? null : log => new SystemWebOpener(log),
    };
}
