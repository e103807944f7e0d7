/*
 * Checks AtomicFile on real temporary folders. Writers and Write run the same case through both
 * ways of writing, ready bytes and a callback that fills a temporary path. The tests put a link, a
 * FIFO or a folder where the file should go, or make the writer fail, then look at the result and
 * at what remains in the folder. The last test covers ClearLeftovers, which removes temporary
 * files of earlier runs.
 */
using TubeSort.Harness;
using TubeSort.Platform.Storage;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Tests;

/// <summary>The one file writer: a new file renamed over the old, never written through a link, nothing left behind.</summary>
public class AtomicFileTests
{
    public static TheoryData<string> Writers => new() { "bytes", "by name" };

    private static bool Write(string how, string path, string text) => how == "bytes"
        ? Ok(() => AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(text)))
        : AtomicFile.Write(path, tmp => { File.WriteAllText(tmp, text); return true; });

    /// <summary>
    /// The overload for bytes returns nothing and reports failure by throwing, so reaching the end
    /// counts as true.
    /// </summary>
    private static bool Ok(Action a) { a(); return true; }

    [Theory]
    [MemberData(nameof(Writers))]
    public void A_link_in_place_of_the_file_is_replaced_never_written_through(string how)
    {
        using var dir = new TempDir();
        using var elsewhere = new TempDir();
        var target = Path.Combine(elsewhere.Path, "target.txt");
        File.WriteAllText(target, "theirs");
        var path = Path.Combine(dir.Path, "screenshot.png");
        SpecialFiles.Link(path, target);
        Assert.True(Write(how, path, "ours"));
        // The unchanged target proves that the link was not followed; the next line proves that
        // the link itself is gone.
        Assert.Equal("theirs", File.ReadAllText(target));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal("ours", File.ReadAllText(path));
        Assert.Equal(new[] { "screenshot.png" }, Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName));
    }

    [Theory]
    [MemberData(nameof(Writers))]
    public void A_fifo_in_place_of_the_file_is_replaced_without_waiting_on_it(string how)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "screenshot.png");
        SpecialFiles.Fifo(path);
        // Opening a FIFO for writing normally blocks until someone reads it, so a time limit turns
        // a hang into a failure.
        Assert.True(SpecialFiles.WithinSeconds(10, () => Write(how, path, "ours"), "writing over a FIFO"));
        Assert.Equal("ours", File.ReadAllText(path));
    }

    [Fact]
    public void Temporary_names_belong_to_this_process_and_are_new_each_time()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "window.json");
        var names = new List<string>();
        // The callback must create the file as well as note the name, because a writer that leaves
        // nothing behind counts as failed.
        for (int i = 0; i < 3; i++) AtomicFile.Write(path, tmp => { names.Add(Path.GetFileName(tmp)); File.WriteAllText(tmp, "{}"); return true; });
        Assert.Equal(3, names.Distinct().Count());
        Assert.All(names, n => Assert.StartsWith($"window.json.tmp-{Environment.ProcessId}-", n));
        Assert.All(names, n => Assert.True(AtomicFile.IsTemporaryOf(n, "window.json")));
    }

    [Fact]
    public void A_writer_that_fails_or_writes_nothing_leaves_the_file_as_it_was_and_no_temporary_file()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "window.json");
        File.WriteAllText(path, "old");
        Assert.False(AtomicFile.Write(path, _ => false));
        Assert.False(AtomicFile.Write(path, _ => true)); // nothing written: not a picture of anything
        // An exception from the callback reaches the caller, whereas a callback returning false
        // only makes Write return false. In both cases the old text must survive.
        Assert.Throws<IOException>(() => AtomicFile.Write(path, _ => throw new IOException("disk gone")));
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(new[] { "window.json" }, Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_failure_is_told_in_the_name_of_the_file_being_replaced()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "prefs.json");
        // A folder in the file's place makes the replacement fail. The message must then name the
        // path the caller knows, not the temporary one.
        Directory.CreateDirectory(path);
        var e = Assert.Throws<IOException>(() => AtomicFile.Write(path, "{}"u8));
        Assert.Contains(path, e.Message);
        Assert.DoesNotContain(".tmp-", e.Message);
    }

    [Fact]
    public void Leftovers_of_a_killed_run_go_and_folders_and_other_files_stay()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "toolkit.json");
        File.WriteAllText(path + ".tmp", "half");
        File.WriteAllText(path + ".tmp-99999-3", "half");
        // The link points to nothing, so removal must not depend on the target existing.
        SpecialFiles.Link(path + ".tmp-99998-1", "/nowhere");
        // The name fits the pattern of a temporary file, but a folder must be left in place.
        Directory.CreateDirectory(path + ".tmp-99997-1");
        File.WriteAllText(path + ".corrupt-20240101-000000", "kept");
        File.WriteAllText(Path.Combine(dir.Path, "other.json.tmp"), "not ours");
        AtomicFile.ClearLeftovers(path);
        // The listing has no guaranteed order, so it is sorted ordinally to match the expected
        // array.
        Assert.Equal(new[] { "other.json.tmp", "toolkit.json.corrupt-20240101-000000", "toolkit.json.tmp-99997-1" },
            Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
