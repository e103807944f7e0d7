/*
 * Tests the rules for the data folder: one running game at a time, progress kept at exit, and no
 * writes from a preview. Where the life of a process matters (locking, signals, starting other
 * programs), the tests launch the game through GameProcess and compare its printed cleared lines
 * with prefs.json; the rest call DataFolderLock, DataFolder or GameHost directly. The preview
 * class runs the screens in-process and compares a snapshot of the folder from before with one
 * from after.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using TubeSort.Harness;

namespace TubeSort.Desktop.Tests;

/// <summary>The data folder as the executable uses it: one game at a time, nothing lost at exit, nothing written by a preview.</summary>
public class DataFolderTests
{
    /// <summary>
    /// Works only while the file holds nothing but whole numbers: a text value makes the
    /// deserializer throw.
    /// </summary>
    private static Dictionary<string, int> Prefs(string dir) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(dir, "prefs.json")))!;

    /// <summary>
    /// Takes the level from lines such as "cleared 1-2 in ..." and gives "1-2". Multiline lets ^
    /// match at the start of each line, and cleared lines without a chapter-level name are skipped.
    /// </summary>
    private static IEnumerable<string> ClearedIn(string output) =>
        Regex.Matches(output, @"^cleared (\d-\d+) in", RegexOptions.Multiline).Select(m => m.Groups[1].Value);

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_the_game_is_running_there_and_exits_1_while_the_first_plays_on()
    {
        using var dir = new TempDir();
        using var first = new GameProcess(["--data-dir", dir.Path, "--headless", "--autoplay", "6"]);
        // Waiting for a cleared level proves that the first game is up and holds the folder;
        // without it the second could win the race.
        Assert.True(first.WaitForOutput("cleared "), "the first game cleared nothing\n" + first.Out + first.Err);

        // Asks for a level of another chapter, so that any progress it saved would show up under
        // Clear-2-1 below.
        using var second = new GameProcess(["--data-dir", dir.Path, "--headless", "--level", "2-1", "--autoplay", "5"]);
        Assert.Equal(1, second.Exit());
        Assert.Equal($"tubesort: the game is already running with the data folder {dir.Path}; close that game first, or start this one with another --data-dir", second.Err.Trim());
        Assert.Empty(ClearedIn(second.Out));

        Assert.Equal(0, first.Exit());
        var prefs = Prefs(dir.Path);
        var cleared = ClearedIn(first.Out).Where(l => l != "tuto").ToList();
        Assert.NotEmpty(cleared);
        Assert.All(cleared, l => Assert.Equal(1, prefs["Clear-" + l]));
        // The indexer throws on a missing key, so the first game must have saved this entry, with
        // the value 0.
        Assert.Equal(0, prefs["Clear-2-1"]);

        // the first game has ended: the folder is free again
        using var third = new GameProcess(["--data-dir", dir.Path, "--headless", "--quit-after", "0.2"]);
        Assert.Equal(0, third.Exit());
    }

    [Fact]
    public void A_game_killed_outright_leaves_no_lock_behind()
    {
        using var dir = new TempDir();
        using (var killed = new GameProcess(["--data-dir", dir.Path, "--headless", "--quit-after", "600"]))
        {
            Assert.True(killed.WaitForOutput("startup: start screen"));
            // SIGKILL cannot be caught, so no clean-up code of the game runs and the lock has to
            // vanish with the process.
            killed.Signal("KILL");
            // Waits for the process to be gone before the next game tries the same folder.
            killed.Exit();
        }
        using var next = new GameProcess(["--data-dir", dir.Path, "--headless", "--quit-after", "0.2"]);
        Assert.Equal(0, next.Exit());
    }

    [Fact]
    public void The_lock_is_held_until_let_go_and_a_link_in_its_place_is_set_aside_unfollowed()
    {
        using var dir = new TempDir();
        using var elsewhere = new TempDir();
        var target = Path.Combine(elsewhere.Path, "not-ours");
        // The link points to a file that does not exist, so following it while creating the lock
        // file would leave a new file in the other folder.
        SpecialFiles.Link(Path.Combine(dir.Path, DataFolderLock.FileName), target);
        var held = DataFolderLock.Take(dir.Path, out var problem);
        Assert.NotNull(held);
        Assert.Null(problem);
        Assert.False(File.Exists(target)); // the link was not followed to make a file there
        Assert.Single(Directory.GetFileSystemEntries(dir.Path, DataFolderLock.FileName + ".link-*"));
        // The lock also shuts out a second taker in the same process, and the refusal comes back
        // as null with the reason in problem.
        Assert.Null(DataFolderLock.Take(dir.Path, out problem));
        Assert.Contains("already running with the data folder", problem);
        held!.Dispose();
        using var again = DataFolderLock.Take(dir.Path, out problem);
        Assert.NotNull(again);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void A_stop_signal_saves_and_closes_as_a_window_close_does(string signal)
    {
        using var dir = new TempDir();
        // Far more levels than can be cleared before the signal arrives, so the game is still
        // playing when it is told to stop.
        using var game = new GameProcess(["--data-dir", dir.Path, "--headless", "--autoplay", "400"]);
        // By now there is progress to lose. The trailing space keeps a longer level number such as
        // 1-20 from matching.
        Assert.True(game.WaitForOutput("cleared 1-2 "), game.Out + game.Err);
        game.Signal(signal);
        Assert.Equal(0, game.Exit(20));
        var log = File.ReadAllText(Path.Combine(dir.Path, "logs", "tubesort.log"));
        Assert.Contains($"closing: SIG{signal} received, saving and closing as a window close does", log);
        var prefs = Prefs(dir.Path);
        // What the game printed as cleared must also be saved, up to the moment of the signal.
        Assert.All(ClearedIn(game.Out).Where(l => l != "tuto"), l => Assert.Equal(1, prefs["Clear-" + l]));
    }

    [Fact]
    public void A_headless_autoplay_that_meets_the_review_prompt_starts_no_program_and_changes_no_setting()
    {
        using var dir = new TempDir();
        using var bin = new TempDir();
        var record = Path.Combine(bin.Path, "started.txt");
        foreach (var opener in new[] { "xdg-open", "open", "sensible-browser", "x-www-browser", "gio" })
        {
            var script = Path.Combine(bin.Path, opener);
            File.WriteAllText(script, $"#!/bin/sh\necho \"{opener} $*\" >> '{record}'\n");
            // Without the execute bit the scripts could not be started and the test would prove
            // nothing. The call is not supported on Windows.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        File.WriteAllText(Path.Combine(dir.Path, "prefs.json"), "{\"FirstTime\": 1, \"Tutorial\": 1, \"LevelPlayed\": 9, \"CurrentChapter\": 1, \"1-1\": 1, \"Chapter1_level\": 1}"); // the next level asks for a review
        // The scripts' folder goes first, so they are found ahead of the real commands of the same
        // name.
        var path = bin.Path + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
        using var game = new GameProcess(["--data-dir", dir.Path, "--headless", "--autoplay", "2"], new Dictionary<string, string?> { ["PATH"] = path });
        Assert.Equal(0, game.Exit());
        Assert.Contains("dialog: Enjoying TubeSort?", game.Out);
        Assert.Equal(2, ClearedIn(game.Out).Count());
        // On failure the message shows which command was started and with what arguments.
        Assert.False(File.Exists(record), File.Exists(record) ? File.ReadAllText(record) : "");
        Assert.False(File.Exists(Path.Combine(dir.Path, "toolkit.json"))); // the prompt is not turned off
    }

    [Fact]
    public void A_full_disk_at_the_folder_check_is_refused_and_leaves_no_test_file()
    {
        using var dir = new TempDir();
        // The callback throws in the middle of the folder check, as a write to a full disk would;
        // the check turns the exception into a message and clears up after itself. Without a
        // callback the same folder passes, and null means no problem.
        var problem = DataFolder.Prepare(dir.Path, _ => throw new IOException(DiskFaults.NoSpace));
        Assert.Equal($"the data folder {dir.Path} cannot be written: {DiskFaults.NoSpace}", problem);
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
        Assert.Null(DataFolder.Prepare(dir.Path));
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    [Theory]
    [InlineData(false, false, null, true)]
    [InlineData(true, false, null, false)]  // --window: this run only
    [InlineData(false, true, null, false)]  // --screenshot
    [InlineData(false, false, "levels", false)] // a preview writes nothing
    public void The_window_size_is_kept_only_by_a_run_of_the_game_itself(bool windowGiven, bool screenshot, string? show, bool kept) =>
        Assert.Equal(kept, GameHost.KeepsWindow(new LaunchOptions { DataDir = "/x", WindowGiven = windowGiven, Screenshot = screenshot ? "/x/s.png" : null, Show = show }));
}

/// <summary>Previews only read the data folder: a class of its own, so its many runs go beside the process tests.</summary>
public class PreviewDataFolderTests
{
    /// <summary>
    /// Taken from the list the program itself uses, so a screen added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Previews() => new(LaunchOptions.Screens);

    /// <summary>
    /// One line per entry in ordinal order, with size, write time and SHA-256 for files. The write
    /// time gives away even a rewrite with the same bytes. Folders are recorded by path only, and a
    /// missing root becomes "(none)".
    /// </summary>
    private static string Snapshot(string dir) => !Directory.Exists(dir) ? "(none)" : string.Join("\n",
        Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(p => $"{p} {(File.Exists(p) ? new FileInfo(p).Length + " " + File.GetLastWriteTimeUtc(p).Ticks + " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(p))) : "folder")}"));

    [Theory]
    [MemberData(nameof(Previews))]
    public void A_preview_writes_nothing_to_the_data_folder(string screen)
    {
        using var dir = new TempDir();
        // The entry "bad" holds text where the others hold numbers; a preview must leave that in
        // place too, not tidy it away.
        File.WriteAllText(Path.Combine(dir.Path, "prefs.json"), "{\"FirstTime\": 1, \"Tutorial\": 1, \"LevelPlayed\": 9, \"Clear-1-1\": 1, \"1-2\": 1, \"Chapter1_level\": 2, \"bad\": \"x\"}");
        Directory.CreateDirectory(Path.Combine(dir.Path, "logs"));
        File.WriteAllText(Path.Combine(dir.Path, "logs", "tubesort.log"), "an old line\n");
        File.WriteAllText(Path.Combine(dir.Path, "toolkit.json"), "[]");
        var before = Snapshot(dir.Path);
        var missing = Path.Combine(dir.Path, "never-made");
        var options = new LaunchOptions { DataDir = dir.Path, Headless = true, QuitAfter = 2, Show = screen };
        Assert.Equal(0, GameHost.RunHeadless(options, GameEntry.Install, guard: true));
        // The same preview on a folder that does not exist: it has to run to the end without
        // creating it.
        Assert.Equal(0, GameHost.RunHeadless(options with { DataDir = missing }, GameEntry.Install, guard: true));
        Assert.Equal(before, Snapshot(dir.Path));
        Assert.False(Directory.Exists(missing));
    }
}
