/*
 * Checks what the executable reports on stderr and the exit code that goes with it: 1 for a save
 * that fails at exit, 2 for arguments refused before the game starts. The tests swap Console.Error
 * for a StringWriter, run GameHost.RunHeadless or Program.Main in-process, and put the old writer
 * back in a finally block. That writer is shared by the whole process, so the class belongs to a
 * collection that does not run in parallel with others.
 */
using System.Text.Json;
using TubeSort.Harness;
using TubeSort.Levels;

namespace TubeSort.Desktop.Tests;

/// <summary>The tests that read what the executable prints on stderr redirect the process's one Console.Error: they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCapture
{
    /// <summary>
    /// Ties the two attributes together: the collection definition and the test class must give the
    /// same name, or the ban on parallel runs does not reach the tests.
    /// </summary>
    public const string Name = "console";
}

/// <summary>What the executable says on stderr, in one line.</summary>
[Collection(ConsoleCapture.Name)]
public class ConsoleErrorTests
{
    [Fact]
    public void A_last_save_that_fails_at_exit_is_said_on_stderr_and_the_run_ends_with_exit_code_1()
    {
        using var dir = new TempDir();
        var err = new StringWriter();
        var was = Console.Error;
        Console.SetError(err);
        int failed, fine;
        try
        {
            var options = new LaunchOptions { DataDir = dir.Path, Headless = true, QuitAfter = 0.5 };
            // The value is set before the disk is made to fail, so there is progress waiting at
            // exit that cannot be written.
            failed = GameHost.RunHeadless(options, (w, _) => { w.Prefs.SetInt("Cleared", 3); DiskFaults.FillUp(w.Prefs); }, guard: true);
            Assert.Contains($"tubesort: progress could not be saved at exit ({DiskFaults.NoSpace}", err.ToString());
            // Emptied between the runs, so that the last check on the text sees only what the
            // second run printed.
            err.GetStringBuilder().Clear();
            // The same folder without the fault: the run ends with 0, prints nothing and leaves 4
            // in prefs.json.
            fine = GameHost.RunHeadless(options, (w, _) => w.Prefs.SetInt("Cleared", 4), guard: true);
        }
        finally { Console.SetError(was); }
        Assert.Equal(1, failed);
        Assert.Equal(0, fine);
        Assert.Equal("", err.ToString());
        Assert.Equal(4, JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(dir.Path, "prefs.json")))!["Cleared"]);
    }

    [Fact]
    public void An_error_before_the_window_opens_is_kept_in_the_log()
    {
        using var dir = new TempDir();
        // The wrong extension is what makes the command line fail.
        var shot = Path.Combine(dir.Path, "shot.txt");
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, Program.Main(new[] { "--data-dir", dir.Path, "--screenshot", shot })); }
        finally { Console.SetError(old); }
        var line = err.ToString().TrimEnd();
        Assert.StartsWith("tubesort: ", line);
        Assert.Contains("must end in .png", line);
        // The very line shown on stderr must also be in the log under the given data folder, even
        // though no window was opened.
        Assert.Contains(line, File.ReadAllText(Path.Combine(dir.Path, "logs", "tubesort.log")));
    }

    [Fact]
    public void A_bad_board_flag_exits_with_code_2_before_the_game_starts()
    {
        using var dir = new TempDir();
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, Program.Main(new[] { "--headless", "--data-dir", dir.Path, "--code", "TS1C8HW2QM" })); }
        finally { Console.SetError(old); }
        Assert.Equal("tubesort: --code: the code is cut short: it has 10 characters, and a code of the board it starts with has 46", err.ToString().Trim());
        // With no prefs.json in the folder, the refusal came before anything was saved.
        Assert.False(File.Exists(Path.Combine(dir.Path, "prefs.json")));
    }

    [Fact]
    public void A_malformed_deep_link_exits_with_code_2_and_one_line()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        // A percent escape needs two hex digits, and %4 has one.
        try { Assert.Equal(2, Program.Main(new[] { "--headless", "--deeplink", "x=%4" })); }
        finally { Console.SetError(old); }
        Assert.StartsWith("tubesort: --deeplink: \"%4\" has a malformed escape", err.ToString());
    }
}
