/*
 * Checks the frame loop of GameHost.RunHeadless: how long it runs, what world it builds and what
 * it leaves on disk. The set-up callback receives the world and the options before the first
 * frame, and afterFrame is called once per step, so the tests count frames and capture the world
 * through closures. A run ends at its quit time or when stopRequested returns true.
 */
using TubeSort.Harness;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;

namespace TubeSort.Desktop.Tests;

public class GameHostTests
{
    private static LaunchOptions Headless(string dataDir, double? quitAfter, int w = 540, int h = 960) =>
        new() { DataDir = dataDir, Headless = true, QuitAfter = quitAfter, Width = w, Height = h };

    /// <summary>
    /// Frames are seconds times 60: 0.5 gives 30 and 5.0 gives 300. For 0.01 the product is 0.6,
    /// and the run still makes one whole frame.
    /// </summary>
    [Theory]
    [InlineData(0.5, 30)]
    [InlineData(5.0, 300)]
    [InlineData(0.01, 1)]
    public void Headless_run_steps_a_fixed_sixtieth_until_the_quit_time(double seconds, int frames)
    {
        using var tmp = new TempDir();
        World? seen = null;
        int steps = 0;
        int code = GameHost.RunHeadless(Headless(tmp.Path, seconds), (w, _) => seen = w, afterFrame: w =>
        {
            steps++;
            Assert.Equal(GameHost.FixedStep, w.Clock.UnscaledDeltaTime);
        });
        Assert.Equal(0, code);
        Assert.Equal(frames, steps);
        Assert.NotNull(seen);
        // The host disposes the world before it returns, so a world kept from the callback is of
        // no use for further calls. The prefs file is written even though this run set nothing.
        Assert.True(seen!.IsDisposed);
        Assert.True(File.Exists(Path.Combine(tmp.Path, "prefs.json")));
    }

    [Fact]
    public void Headless_world_gets_the_options_screen_size_data_folder_and_no_renderer()
    {
        using var tmp = new TempDir();
        LaunchOptions? given = null;
        // The with expression makes a new options object. The last assertion checks that the host
        // passes on that very instance, not a copy.
        var options = Headless(tmp.Path, 0.1, 720, 1280) with { Level = "2-7" };
        GameHost.RunHeadless(options, (w, o) =>
        {
            given = o;
            Assert.Equal((720, 1280), (w.Screen.Width, w.Screen.Height));
            Assert.Equal(tmp.Path, w.DataDir);
            Assert.Null(w.Backend.Renderer);
            Assert.IsType<NoWebOpener>(w.Web); // a headless run never starts a browser
            Assert.False(WindowScreenshot.For(w)("x.png")); // nothing to capture without a window
        });
        Assert.Same(options, given);
    }

    [Fact]
    public void Headless_run_without_a_quit_time_stops_when_asked()
    {
        using var tmp = new TempDir();
        int steps = 0;
        // The condition is asked between frames: it turns true once 250 frames are counted, and no
        // further frame follows.
        GameHost.RunHeadless(Headless(tmp.Path, null), (_, _) => { }, stopRequested: () => steps >= 250, afterFrame: _ => steps++);
        Assert.Equal(250, steps);
    }

    [Fact]
    public void Prefs_written_by_the_game_are_saved_when_the_run_ends()
    {
        using var tmp = new TempDir();
        GameHost.RunHeadless(Headless(tmp.Path, 0.05), (w, _) => w.Prefs.SetInt("Runs", 3));
        // Headless here is a type, not the helper method above. It opens the same folder afresh,
        // so the value 3 can only come from disk.
        using var again = new Headless(dataDir: tmp.Path);
        Assert.Equal(3, again.Prefs.GetInt("Runs"));
    }
}
