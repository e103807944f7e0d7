/*
 * Prepares a temporary folder with a damaged, oversized, blocked or leftover preference file,
 * opens the store on it through Headless or directly, then checks the values read, the log lines
 * and the files left behind. The folder is set up before the store is built, because its behaviour
 * at start is under test. Two file names tell the outcomes apart: bad-values-* keeps the text of a
 * file whose good keys are still used, while corrupt-* is a file moved away whole. The last two
 * tests cover a store kept in memory and the encoding of the event log.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text;
using TubeSort.Harness;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Storage;
using TubeSort.Services;

namespace TubeSort.Platform.Tests;

/// <summary>The preference store against damaged, hostile and unwritable files.</summary>
public class PrefStoreSafetyTests
{
    private static string PrefsIn(TempDir dir) => Path.Combine(dir.Path, "prefs.json");

    /// <summary>
    /// Rules looked up in a table. A key missing from it gives null, which the store takes as a key
    /// the game does not use and drops.
    /// </summary>
    private sealed class Rules(Dictionary<string, PrefRule> table) : IPrefRules
    {
        public PrefRule? RuleFor(string key) => table.TryGetValue(key, out var r) ? r : null;
    }

    [Fact]
    public void A_wrong_typed_key_is_dropped_alone_and_the_file_as_it_was_is_kept_aside()
    {
        using var dir = new TempDir();
        // Three of the five values cannot be an int: "one" is text, 1.5 is not whole, and
        // 99999999999 is above the largest int, 2147483647.
        const string original = "{\"1-1\": \"one\", \"1-2\": 1, \"CurrentLevel\": 5, \"half\": 1.5, \"big\": 99999999999}";
        File.WriteAllText(PrefsIn(dir), original);
        // The block closes this world before the saved file is read back below.
        using (var h = new Headless(dataDir: dir.Path))
        {
            Assert.Equal(1, h.Prefs.GetInt("1-2"));
            Assert.Equal(5, h.Prefs.GetInt("CurrentLevel"));
            Assert.False(h.Prefs.HasKey("1-1"));
            var line = Assert.Single(h.LogLines, l => l.StartsWith("preferences: dropped"));
            Assert.Contains("\"1-1\" (text, not a whole number)", line);
            Assert.Contains("\"half\"", line);
            Assert.Contains("\"big\"", line);
            var aside = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.bad-values-*"));
            Assert.Equal(original, File.ReadAllText(aside));
            h.Frames();
        }
        var saved = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(PrefsIn(dir)))!;
        // Compares the whole dictionary, so a dropped key written back to the file would fail here
        // too.
        Assert.Equal(new Dictionary<string, int> { ["1-2"] = 1, ["CurrentLevel"] = 5 }, saved);
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void Rules_keep_only_known_keys_and_repair_values_out_of_range_in_one_log_line()
    {
        using var dir = new TempDir();
        // With the rules below, 9 comes down to 4 and -5 goes up to 0. Flag turns from 7 into 1,
        // which is both its Fallback and its upper bound. Good is in range and stays 3.
        File.WriteAllText(PrefsIn(dir), "{\"Chapter\": 9, \"Level\": -5, \"Flag\": 7, \"Good\": 3, \"stranger\": 1, \"other\": 2}");
        using var h = new Headless(dataDir: dir.Path);
        h.Prefs.UseRules(new Rules(new()
        {
            ["Chapter"] = new(0, 4),
            ["Level"] = new(0, 101),
            ["Flag"] = new(0, 1, Fallback: 1),
            ["Good"] = new(0, 10),
        }));
        Assert.Equal(4, h.Prefs.GetInt("Chapter"));
        Assert.Equal(0, h.Prefs.GetInt("Level"));
        Assert.Equal(1, h.Prefs.GetInt("Flag"));
        Assert.Equal(3, h.Prefs.GetInt("Good"));
        Assert.False(h.Prefs.HasKey("stranger"));
        // Single on the bare prefix shows that the repairs and the dropped keys share one line
        // instead of taking one each.
        var line = Assert.Single(h.LogLines, l => l.StartsWith("preferences:"));
        Assert.Contains("\"Chapter\" 9 -> 4 (valid 0..4)", line);
        Assert.Contains("dropped 2 key(s) the game does not use", line);
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.bad-values-*"));
    }

    [Fact]
    public void A_file_that_may_not_be_read_is_left_alone_and_never_saved_over()
    {
        using var dir = new TempDir();
        const string content = "{\"CurrentLevel\": 40}";
        File.WriteAllText(PrefsIn(dir), content);
        var log = new DebugLog(null, false);
        // what the file system answers for a mode-000 file (root reads anything, so it is given here)
        var store = new PrefStore(PrefsIn(dir), log, null, _ => throw new SmallFileException(SmallFileFault.CannotRead, "it may not be read: Permission denied"));
        // The file holds 40 but the key reads 0, as if never written, because nothing could be
        // loaded.
        Assert.Equal(0, store.GetInt("CurrentLevel"));
        Assert.Contains("cannot be read", store.SaveProblem);
        Assert.Single(log.Lines, l => l.StartsWith("progress cannot be saved:") && l.Contains("cannot be read"));
        // Without the block on saving, this 3 would replace the 40 that the store was unable to
        // see.
        store.SetInt("CurrentLevel", 3);
        store.Save();
        Assert.Equal(content, File.ReadAllText(PrefsIn(dir)));
        // The exact list also rules out a temporary file and a copy set aside.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName));
        Assert.DoesNotContain(log.Lines, l => l.Contains("moved it to"));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_said_once_and_retried_at_most_once_a_second_leaving_no_temporary_file()
    {
        using var dir = new TempDir();
        // A folder with the file's name makes the save fail without using permissions, which root
        // would bypass.
        Directory.CreateDirectory(PrefsIn(dir));
        using var h = new Headless(dataDir: dir.Path);
        Assert.NotNull(h.Prefs.SaveProblem);
        for (int i = 0; i < 180; i++) { h.Prefs.SetInt("n", i); h.Frames(); } // 3 s, a change every frame
        Assert.Single(h.LogLines, l => l.StartsWith("progress cannot be saved:"));
        // Tries at least a second apart fit at most 4 times into 3 s (at 0, 1, 2 and 3 s). A try
        // on each frame would give about 180.
        Assert.InRange(h.Prefs.FailedSaves, 1, 4);
        Assert.Equal(new[] { "logs", "prefs.json" }, Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName).Order());
        // Nothing was written into the folder. The Delete below needs this as well, since without
        // the recursive flag it throws on a folder that is not empty.
        Assert.Empty(Directory.GetFileSystemEntries(PrefsIn(dir)));

        Directory.Delete(PrefsIn(dir)); // the player mends it: the next retry saves
        // Longer than the one second between tries. No value is set here, so the save must come
        // from the change still waiting since the loop.
        h.Advance(1.1f);
        Assert.Null(h.Prefs.SaveProblem);
        Assert.Contains(h.LogLines, l => l.StartsWith("preferences: saved again"));
        // 179 is the last value the loop set, so the failed saves lost nothing.
        Assert.Equal(179, JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(PrefsIn(dir)))!["n"]);
    }

    [Fact]
    public async Task A_fifo_in_place_of_the_file_does_not_hang_the_start()
    {
        using var dir = new TempDir();
        // Opening a FIFO to read normally blocks until someone opens it to write, and here nobody
        // does. This needs the mkfifo command, so the test runs only on Unix-like systems.
        using (var mk = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { PrefsIn(dir) } })!) mk.WaitForExit();
        // Built on another thread so that a hang blocks that thread and the wait below can still
        // time out.
        var start = Task.Run(() => new PrefStore(PrefsIn(dir), new DebugLog(null, false)));
        var store = await start.WaitAsync(TimeSpan.FromSeconds(10)); // throws TimeoutException when it hangs
        store.SetInt("a", 1);
        store.Save();
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
        Assert.Equal(1, JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(PrefsIn(dir)))!["a"]);
    }

    [Fact]
    public void A_file_larger_than_the_cap_is_set_aside_unread()
    {
        using var dir = new TempDir();
        var sb = new StringBuilder("{");
        // The text is plain ASCII, so its length in characters equals its size in bytes. The
        // closing member keeps it valid JSON, which leaves size as the only reason to refuse it.
        for (int i = 0; sb.Length <= PrefStore.MaxFileBytes; i++) sb.Append($"\"k{i}\": {i},");
        sb.Append("\"last\": 1}");
        File.WriteAllText(PrefsIn(dir), sb.ToString());
        using var h = new Headless(dataDir: dir.Path);
        Assert.Empty(h.Prefs.Snapshot());
        Assert.Single(h.LogLines, l => l.Contains("larger than 1 MB") && l.Contains("moved it to"));
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_run_is_cleared_at_start()
    {
        using var dir = new TempDir();
        File.WriteAllText(PrefsIn(dir), "{\"a\": 2}");
        // Holds a newer value, 3, but is cut off in the middle. Reading 2 below shows that the
        // whole file was used and not this one.
        File.WriteAllText(PrefsIn(dir) + ".tmp", "{\"a\": 3, \"half-writ");
        using var h = new Headless(dataDir: dir.Path);
        Assert.Equal(2, h.Prefs.GetInt("a"));
        Assert.False(File.Exists(PrefsIn(dir) + ".tmp"));
        Assert.Null(h.Prefs.SaveProblem);
    }

    [Fact]
    public void A_store_kept_in_memory_writes_nothing()
    {
        using var dir = new TempDir();
        using (var h = new Headless(dataDir: dir.Path))
        {
            h.Prefs.KeepInMemory("a preview");
            h.Prefs.SetInt("a", 1);
            h.Frames(3);
            Assert.Equal(1, h.Prefs.GetInt("a"));
        }
        // Checked after the world is closed, so a save made on closing would be caught as well.
        Assert.False(File.Exists(PrefsIn(dir)));
    }

    [Fact]
    public void Events_are_written_as_utf8_without_a_byte_order_mark()
    {
        using var dir = new TempDir();
        using (var h = new Headless(dataDir: dir.Path))
        {
            EventLog.For(h.World).Append("design", "Ünïcode", 1);
            EventLog.For(h.World).Append("design", "second", null);
        }
        var bytes = File.ReadAllBytes(Path.Combine(dir.Path, "events.jsonl"));
        // 0xEF is the first byte of the UTF-8 byte order mark, EF BB BF.
        Assert.NotEqual(0xEF, bytes[0]);
        // Each event is one line of JSON, so the first line must parse without the second.
        var first = Encoding.UTF8.GetString(bytes).Split('\n')[0];
        using var doc = JsonDocument.Parse(first);
        Assert.Equal("Ünïcode", doc.RootElement.GetProperty("name").GetString());
    }
}
