using System.Diagnostics;
using TubeSort.Platform;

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
            try { return RunHeadless(options, install, () => stop); }
            finally { Console.CancelKeyPress -= onCancel; }
        }
        return RunWindow(options, install);
    }

    /// <summary>The same scenes and frame loop without a window: a fixed 1/60 s step, as fast as the CPU allows.</summary>
    public static int RunHeadless(LaunchOptions options, Action<World, LaunchOptions> install, Func<bool>? stopRequested = null, Action<World>? afterFrame = null)
    {
        var backend = new NullBackend();
        using var world = new World(WorldOptionsFor(options, backend, options.Width, options.Height));
        world.Log.Write($"tubesort: headless {options.Width}x{options.Height}, data in {options.DataDir}");
        install(world, options);
        while (stopRequested?.Invoke() != true)
        {
            world.Step(FixedStep);
            afterFrame?.Invoke(world);
            if (world.ExitCode is { } code) return code;
            if (Reached(world, options.QuitAfter)) break;
        }
        return 0;
    }

    private static int RunWindow(LaunchOptions options, Action<World, LaunchOptions> install)
    {
        // --window decides this run's size; otherwise the window of the last run comes back
        string? windowProblem = null;
        var remembered = options.WindowGiven ? null : WindowSettings.Load(options.DataDir, out windowProblem);
        using var backend = RaylibBackend.Open(remembered?.Width ?? options.Width, remembered?.Height ?? options.Height, "TubeSort", out var error);
        if (backend is null)
        {
            Console.Error.WriteLine($"tubesort: {error}");
            return 1;
        }
        var world = new World(WorldOptionsFor(options, backend, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()));
        try
        {
            backend.AttachLog(world.Log);
            if (windowProblem != null) world.Log.Write(windowProblem);
            var chrome = backend.Chrome;
            if (remembered is { Fullscreen: true }) chrome.SetFullscreen(true);
            world.Log.Write($"tubesort: window {world.Screen.Width}x{world.Screen.Height}, font {backend.FontName}, data in {options.DataDir}");
            world.AddService(new WindowScreenshot(backend.SaveScreenshot));
            install(world, options);

            var clock = Stopwatch.StartNew();
            double last = clock.Elapsed.TotalSeconds;
            bool first = true;
            while (!backend.CloseRequested)
            {
                backend.PollWindow(world);
                double now = clock.Elapsed.TotalSeconds;
                float dt = first ? FixedStep : (float)Math.Clamp(now - last, 0.0, MaxStep);
                last = now;
                first = false;
                world.Step(dt);

                if (options.Screenshot != null && Reached(world, options.ScreenshotAfter))
                {
                    bool saved = backend.SaveScreenshot(options.Screenshot);
                    backend.EndFrame();
                    if (!saved) Console.Error.WriteLine($"tubesort: could not save the screenshot {options.Screenshot}");
                    return saved ? 0 : 1;
                }
                backend.EndFrame();
                if (world.ExitCode is { } code) return code;
                if (Reached(world, options.QuitAfter)) break;
            }
            return 0;
        }
        finally
        {
            if (!options.WindowGiven && options.Screenshot == null && backend.Chrome.Current.Save(options.DataDir) is { } saveError)
                world.Log.Write(saveError);
            world.Dispose(); // saves prefs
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
        WebOpener = null, // the world's own SystemWebOpener, writing to its log
    };
}
