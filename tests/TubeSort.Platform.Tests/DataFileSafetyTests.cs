/*
 * Puts PrefStore and DebugLog in front of damaged, unusual or contested files and checks what is
 * left on disk. Each test prepares a temporary folder first, then constructs the store or log,
 * because the constructor is where an existing file is read or set aside. Results are mostly read
 * back from the file and the folder listing, so they show what was really saved and not just what
 * the store remembers. Steps that might block for ever on a FIFO or an endless device run under a
 * ten-second limit.
 */
using System.Text.Json;
using System.Text;
using TubeSort.Harness;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Storage;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Tests;

/// <summary>Files of the data folder against FIFOs, links, huge files, byte-order marks, full disks and concurrent writers.</summary>
public class DataFileSafetyTests
{
    private static string PrefsIn(TempDir dir) => Path.Combine(dir.Path, "prefs.json");

    /// <summary>
    /// Parses the file afresh, so assertions built on it test the saved bytes and not a store's
    /// memory. It throws if the content is not a JSON object of whole numbers.
    /// </summary>
    private static Dictionary<string, int> Stored(string path) => JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path))!;

    [Fact]
    public async Task Two_stores_saving_one_file_at_once_never_show_a_reader_an_empty_or_half_written_file()
    {
        // as two games on one folder would without the folder's lock: each writer has temporary files of its own
        using var dir = new TempDir();
        var path = PrefsIn(dir);
        var a = new PrefStore(path, new DebugLog(null, false));
        var b = new PrefStore(path, new DebugLog(null, false));
        for (int k = 0; k < 300; k++) { a.SetInt("a" + k, k); b.SetInt("b" + k, k); } // a file of some 10 KB
        // The file has to exist before the reader starts, or its first reads would fail for want
        // of one.
        a.Save();
        using var stop = new CancellationTokenSource();
        var bad = new List<string>();
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                // An empty or cut-off file makes Parse throw, which is how a half-finished write
                // would show up.
                try { using var _ = JsonDocument.Parse(SmallFile.Read(path)); }
                catch (SmallFileException e) when (e.Fault == SmallFileFault.CannotRead) { } // Windows: renamed over while opening
                catch (Exception e) when (e is SmallFileException or JsonException) { lock (bad) bad.Add(e.Message); }
            }
        });
        // Each store is used by one task only, so the tasks compete for the file and not for a
        // store's own state.
        var writers = new[] { a, b }.Select(s => Task.Run(() =>
        {
            for (int i = 0; i < 300; i++) { s.SetInt("n", i); s.Save(); }
        })).ToArray();
        // The reader is cancelled only after both writers finish, so it is reading throughout all
        // 600 saves.
        await Task.WhenAll(writers);
        stop.Cancel();
        // Awaiting the reader brings out any exception it did not expect and makes the list
        // complete before it is checked.
        await reader;
        Assert.Empty(bad);
        Assert.Equal(0, a.FailedSaves + b.FailedSaves);
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.json.tmp*"));
        // Both writers end with n = 299, so the result is the same whichever save lands last.
        Assert.Equal(299, Stored(path)["n"]);
    }

    /// <summary>
    /// Opening a FIFO with no writer can block, /dev/zero has no end, and 3 GB is far too much to
    /// load; a plain read would fail differently on each.
    /// </summary>
    [Theory]
    [InlineData("link-to-fifo")]
    [InlineData("link-to-dev-zero")]
    [InlineData("sparse-3GB")]
    public void A_prefs_file_that_cannot_be_one_is_set_aside_without_hanging_or_reading_it(string kind)
    {
        using var dir = new TempDir();
        SpecialFiles.Make(kind, PrefsIn(dir));
        var log = new DebugLog(null, false);
        var store = SpecialFiles.WithinSeconds(10, () => new PrefStore(PrefsIn(dir), log), "starting with " + kind + " as prefs.json");
        Assert.Empty(store.Snapshot());
        Assert.Single(log.Lines, l => l.Contains("could not be read") && l.Contains("moved it to"));
        // Lists file system entries, not just files, because what was moved aside may be a link.
        Assert.Single(Directory.GetFileSystemEntries(dir.Path, "prefs.json.corrupt-*"));
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, Stored(PrefsIn(dir))["a"]);
        Assert.Null(new FileInfo(PrefsIn(dir)).LinkTarget); // a file of its own now
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    public void Something_else_named_like_the_temporary_file_never_stops_saving(string kind)
    {
        using var dir = new TempDir();
        var tmp = PrefsIn(dir) + ".tmp";
        // The obstacle sits at the exact name prefs.json.tmp before the store is constructed, so
        // both start-up and saving meet it.
        if (kind == "folder") Directory.CreateDirectory(tmp); else SpecialFiles.Fifo(tmp);
        var store = SpecialFiles.WithinSeconds(10, () => new PrefStore(PrefsIn(dir), new DebugLog(null, false)), "starting with a " + kind + " named prefs.json.tmp");
        Assert.Null(store.SaveProblem);
        store.SetInt("a", 7);
        store.Save();
        Assert.Equal(0, store.FailedSaves);
        Assert.Equal(7, Stored(PrefsIn(dir))["a"]);
    }

    [Fact]
    public void A_link_in_place_of_the_temporary_file_is_removed_and_what_it_points_to_is_left_alone()
    {
        using var dir = new TempDir();
        using var elsewhere = new TempDir();
        var precious = Path.Combine(elsewhere.Path, "precious.txt");
        File.WriteAllText(precious, "keep me");
        // Writing through this link would overwrite the file in the other folder, which the
        // unchanged text below rules out.
        SpecialFiles.Link(PrefsIn(dir) + ".tmp", precious);
        var store = new PrefStore(PrefsIn(dir), new DebugLog(null, false));
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal("keep me", File.ReadAllText(precious));
        // File.Exists looks for a file, while LinkTarget is set for a link whatever it leads to,
        // so both are asked.
        Assert.False(File.Exists(PrefsIn(dir) + ".tmp") || new FileInfo(PrefsIn(dir) + ".tmp").LinkTarget != null);
    }

    [Fact]
    public void A_link_in_place_of_the_prefs_file_is_replaced_by_the_file_and_its_target_is_left_alone()
    {
        using var dir = new TempDir();
        using var elsewhere = new TempDir();
        var target = Path.Combine(elsewhere.Path, "other.json");
        File.WriteAllText(target, "{\"a\": 1}");
        SpecialFiles.Link(PrefsIn(dir), target);
        var store = new PrefStore(PrefsIn(dir), new DebugLog(null, false));
        Assert.Equal(1, store.GetInt("a")); // read through the link
        store.SetInt("a", 2);
        // Saving puts a new file at the name prefs.json and does not write through the link: the
        // target keeps a = 1 while the folder's own file holds 2.
        store.Save();
        Assert.Equal("{\"a\": 1}", File.ReadAllText(target));
        Assert.Null(new FileInfo(PrefsIn(dir)).LinkTarget);
        Assert.Equal(2, Stored(PrefsIn(dir))["a"]);
    }

    [Fact]
    public void A_byte_order_mark_before_the_prefs_is_read_not_taken_for_damage()
    {
        using var dir = new TempDir();
        // The first three bytes are the UTF-8 byte-order mark, written raw so that the file's
        // exact start is certain.
        File.WriteAllBytes(PrefsIn(dir), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"Chapter1_level\": 5, \"1-5\": 1}")]);
        var log = new DebugLog(null, false);
        var store = new PrefStore(PrefsIn(dir), log);
        Assert.Equal(5, store.GetInt("Chapter1_level"));
        Assert.Equal(1, store.GetInt("1-5"));
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName)); // nothing set aside
        Assert.DoesNotContain(log.Lines, l => l.Contains("could not be read"));
    }

    [Fact]
    public void A_full_disk_is_said_once_retried_and_its_unsaved_changes_are_known_until_a_save_works()
    {
        using var dir = new TempDir();
        double now = 0;
        var log = new DebugLog(null, false);
        // The lambda captures the variable, so raising now moves the store's clock without any
        // waiting.
        var store = new PrefStore(PrefsIn(dir), log, () => now);
        store.SetInt("a", 1);
        // One good save before the disk fills gives the later check an earlier file to find
        // intact.
        store.Save();
        var told = new List<string>();
        store.SaveFailed += told.Add;
        DiskFaults.FillUp(store);
        store.SetInt("a", 2);
        store.SaveIfChanged();
        // The clock runs from 0.3 to 1.5 s. After the first failure at 0, a limit of one try a
        // second allows the next at 1.2, which gives two failures; the range below leaves room for
        // a third.
        for (int i = 0; i < 5; i++) { now += 0.3; store.SetInt("b", i); store.SaveIfChanged(); }
        Assert.Contains(DiskFaults.NoSpace, Assert.Single(told));
        Assert.Single(log.Lines, l => l.StartsWith("progress cannot be saved: " + DiskFaults.NoSpace));
        Assert.InRange(store.FailedSaves, 2, 3); // at most once a second
        Assert.True(store.ChangesUnsaved);
        Assert.Equal(1, Stored(PrefsIn(dir))["a"]); // the last good save is untouched

        DiskFaults.Free(store);
        // Goes beyond the one-second pause since the last failed try, so the next call really
        // attempts a save.
        now += 1.1;
        store.SaveIfChanged();
        Assert.False(store.ChangesUnsaved);
        Assert.Null(store.SaveProblem);
        Assert.Contains(log.Lines, l => l.StartsWith("preferences: saved again"));
        // Everything changed while the disk was full arrives with the first good save: a = 2 and b
        // = 4, the loop's last value.
        Assert.Equal((2, 4), (Stored(PrefsIn(dir))["a"], Stored(PrefsIn(dir))["b"]));
    }

    [Fact]
    public void A_read_only_store_reads_the_file_and_writes_moves_and_probes_nothing()
    {
        using var dir = new TempDir();
        // The text under "bad" is not a whole number, yet it neither hides a = 3 nor gets the file
        // moved aside.
        File.WriteAllText(PrefsIn(dir), "{\"a\": 3, \"bad\": \"text\"}");
        var before = File.ReadAllText(PrefsIn(dir));
        var store = new PrefStore(PrefsIn(dir), new DebugLog(null, false), null, readOnly: true);
        Assert.Equal(3, store.GetInt("a"));
        store.SetInt("a", 4);
        // Save is called but must leave no trace: the folder still lists one file with the same
        // text.
        store.Save();
        Assert.True(store.InMemoryOnly);
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName));
        Assert.Equal(before, File.ReadAllText(PrefsIn(dir)));
    }

    [Theory]
    [InlineData("fifo", "is not a regular file")]
    [InlineData("link-to-fifo", "is a link (to ")]
    public void A_fifo_or_a_link_in_place_of_the_log_file_is_set_aside_and_a_new_log_begun(string kind, string said)
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "logs", DebugLog.FileName);
        SpecialFiles.Make(kind, file);
        var log = SpecialFiles.WithinSeconds(10, () => new DebugLog(dir.Path, false), "opening the log with a " + kind + " in its place");
        log.Write("hello");
        // The log is closed before its file is read, so the lines written are on disk.
        log.Dispose();
        Assert.Null(new FileInfo(file).LinkTarget);
        var lines = File.ReadAllLines(file);
        // The note about the moved file is in the new log itself, where someone reading it would
        // look.
        Assert.Contains(lines, l => l.Contains(said) && l.Contains("moved it to"));
        Assert.Contains(lines, l => l.EndsWith(" hello"));
        Assert.Single(Directory.GetFileSystemEntries(Path.Combine(dir.Path, "logs"), DebugLog.FileName + ".*-*"));
    }

    [Fact]
    public void A_log_that_ends_part_way_through_a_line_goes_on_from_a_new_line()
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "logs", DebugLog.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // There is no line break at the end, so a plain append would join the next entry to this
        // one.
        File.WriteAllText(file, "2024-01-01 00:00:00.000 cut sh");
        // The using block closes the log before the file is read back.
        using (var log = new DebugLog(dir.Path, false)) log.Write("next");
        var lines = File.ReadAllLines(file);
        Assert.Equal("2024-01-01 00:00:00.000 cut sh", lines[0]);
        Assert.EndsWith(" next", lines[1]);
    }
}
