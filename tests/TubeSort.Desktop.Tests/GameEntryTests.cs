/*
 * Runs the game's set-up without a window and checks what comes out. A command line goes through
 * LaunchOptions.Parse, and the options go either to GameEntry.Check or to GameHost.RunHeadless,
 * whose set-up callback calls GameEntry.Install on the new world. The tests that run the game use
 * a data folder of their own under the temp path and delete it in a finally block. Results are
 * read from files in that folder, from the exit code, or from variables that the callbacks fill
 * in.
 */
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;
using TubeSort.Services;

namespace TubeSort.Desktop.Tests;

public class GameEntryTests
{
    /// <summary>
    /// The null row becomes an empty command line, so starting without --level is checked too.
    /// Check returns null when it has nothing to object to.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("tuto")]
    [InlineData("1-1")]
    [InlineData("4-100")]
    public void Shipped_levels_can_be_opened_from_the_command_line(string? level)
    {
        var options = LaunchOptions.Parse(level == null ? Array.Empty<string>() : new[] { "--level", level }).Options!;
        Assert.Null(GameEntry.Check(options));
    }

    [Fact]
    public void Headless_game_runs_and_autoplay_ends_the_run_with_its_exit_code()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tubesort-entry-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // The 600 seconds are a ceiling on game time: at a sixtieth of a second per frame that
            // is 36,000 frames, after which the run stops even if autoplay has not ended it.
            var options = LaunchOptions.Parse(new[] { "--headless", "--autoplay", "2", "--data-dir", dir, "--quit-after", "600" }).Options!;
            Assert.Equal(0, GameHost.RunHeadless(options, GameEntry.Install));
            // Read after the run has returned, because the prefs file is saved when a run ends.
            // The value matches the 2 given to --autoplay.
            var prefs = File.ReadAllText(Path.Combine(dir, "prefs.json"));
            Assert.Contains("\"LevelPlayed\": 2", prefs);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Theory]
    [InlineData("nofill", "unknown", AdNetworkMode.NoFill, ConsentDialogState.Unknown)]
    [InlineData("slow", "not-applies", AdNetworkMode.Slow, ConsentDialogState.DoesNotApply)]
    public void The_ad_flags_reach_the_ad_network(string ads, string consent, AdNetworkMode mode, ConsentDialogState state)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tubesort-entry-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var options = LaunchOptions.Parse(new[] { "--headless", "--ads", ads, "--consent", consent, "--data-dir", dir, "--quit-after", "4" }).Options!;
            LocalAdNetwork? net = null;
            ConsentDialogState? reported = null;
            Assert.Equal(0, GameHost.RunHeadless(options, (w, o) =>
            {
                // Install comes first because it registers the LocalAdNetwork that the next line
                // looks up. The handler is attached before the first frame, so a report made
                // during the frames is caught.
                GameEntry.Install(w, o);
                net = w.GetService<LocalAdNetwork>();
                net!.OnSdkInitialized += c => reported = c.ConsentDialogState;
            }));
            Assert.Equal(mode, net!.Mode);
            // The variable is still null if the event never fired within the 4 seconds, so this
            // fails for a missing report as well as for a wrong one.
            Assert.Equal(state, reported);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_hands_its_capture_and_clipboard_to_the_toolkit(bool window)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tubesort-entry-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // No --quit-after here: the run ends through RequestExit in the frame callback below.
            var options = LaunchOptions.Parse(new[] { "--headless", "--data-dir", dir }).Options!;
            var copied = new List<string>();
            GameHost.RunHeadless(options, (world, o) =>
            {
                // The two window services go into the world before Install runs. The capture
                // writes a single byte and reports success, so the file's existence alone shows
                // that it was called.
                if (window)
                {
                    world.AddService(new WindowScreenshot(p => { File.WriteAllBytes(p, new byte[] { 0x89 }); return true; }));
                    world.AddService(new WindowClipboard(copied.Add));
                }
                GameEntry.Install(world, o);
            }, stopRequested: null, afterFrame: world =>
            {
                // Acts once, on frame 3. The path returned by SaveScreenshot goes into ShareImage,
                // whose text "hello" is what should reach the clipboard.
                if (world.Clock.FrameCount != 3) return;
                var kit = (LocalMobileToolkit)world.Service<IMobileToolkit>();
                kit.ShareImage(kit.SaveScreenshot("screenshot"), "hello", "");
                world.RequestExit(0);
            });
            // Without the window services the same calls must still complete, with nothing copied
            // and no screenshot.png.
            Assert.Equal(window ? new[] { "hello" } : Array.Empty<string>(), copied);
            Assert.Equal(window, File.Exists(Path.Combine(dir, "screenshot.png")));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
