/*
 * Puts damaged, special or unwritable entries where the services keep their files, then checks
 * that they carry on and say so in the log. The settings files are looked at when
 * LocalMobileToolkit or LocalAdNetwork is constructed, so the damage must be in place before that;
 * the event log is exercised through Append. A settings entry or event log that cannot be used is
 * moved aside and its name left free for a new file. The last test is separate and runs
 * SystemWebOpener with a command that ends at once.
 */
using System.Diagnostics;
using System.Text.Json;
using TubeSort.Harness;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Services.Tests;

/// <summary>The stand-ins' own files in the data folder (toolkit.json, adnetwork.json, events.jsonl) when they are damaged or hostile.</summary>
public class DataFolderFilesTests
{
    /// <summary>
    /// Pairs each of the two files with each of the seven kinds of damage, which makes 14 cases.
    /// </summary>
    public static TheoryData<string, string> DamagedSettingsFiles()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { "toolkit.json", "adnetwork.json" })
            foreach (var kind in new[] { "list", "not-json", "empty", "fifo", "link-to-fifo", "link-to-dev-zero", "sparse-3GB" })
                data.Add(file, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedSettingsFiles))]
    public void A_damaged_settings_file_is_set_aside_with_one_line_and_the_service_starts_as_new(string file, string kind)
    {
        using var dir = new TempDir();
        SpecialFiles.Make(kind, Path.Combine(dir.Path, file));
        using var h = new Headless(dataDir: dir.Path);
        // Opening a fifo can wait for ever for a writer, and reading /dev/zero never reaches an
        // end. The time limit turns such a hang into a failed test.
        SpecialFiles.WithinSeconds(10, () =>
        {
            h.World.Enter();
            return file == "toolkit.json" ? new LocalMobileToolkit(h.World) : (object)new LocalAdNetwork(h.World);
        }, $"starting with a {kind} as {file}");
        Assert.Single(h.LogLines, l => l.Contains($"{file} is damaged") && l.Contains("moved it to"));
        Assert.Single(Directory.GetFileSystemEntries(dir.Path, file + ".corrupt-*"));
        // Nothing may be left under the old name. LinkTarget is checked as well as Exists, so that
        // a link still lying there counts whatever it points to.
        Assert.False(File.Exists(Path.Combine(dir.Path, file)) || new FileInfo(Path.Combine(dir.Path, file)).LinkTarget != null);
    }

    [Fact]
    public void A_choice_saved_after_a_damaged_toolkit_file_is_kept_in_a_file_of_its_own()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "toolkit.json");
        using var elsewhere = new TempDir();
        var target = Path.Combine(elsewhere.Path, "theirs.json");
        File.WriteAllText(target, "[]");
        // The link leads to a file outside the data folder that belongs to somebody else. Saving
        // through the link would overwrite that file, so the check for an unchanged "[]" below is
        // what shows that the link itself was replaced.
        File.CreateSymbolicLink(path, target);
        using var h = new Headless(dataDir: dir.Path);
        var kit = new LocalMobileToolkit(h.World);
        kit.RequestStoreReview();
        h.Frames();
        var dialogs = kit.Dialogs;
        h.TapScreen(Centre(dialogs.ChoiceRect(dialogs.ChoiceIndex("Never"))));
        Assert.True(kit.IsRatingDisabled);
        Assert.Equal("[]", File.ReadAllText(target));
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.True(doc.RootElement.GetProperty("ratingDisabled").GetBoolean());
        Assert.True(new LocalMobileToolkit(h.World).IsRatingDisabled);
    }

    private static System.Numerics.Vector2 Centre(TubeSort.Platform.Rendering.RectF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    [Fact]
    public void An_event_log_cut_off_part_way_through_a_line_gets_the_next_event_on_a_line_of_its_own()
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "events.jsonl");
        File.WriteAllText(file, "{\"time\":\"2024-01-01T00:00:00.000Z\",\"kind\":\"design\",\"na");
        var events = new EventLog(dir.Path, new DebugLog(null, false));
        events.Append("design", "after", 1);
        events.Append("design", "again", 2);
        var lines = File.ReadAllLines(file);
        Assert.Equal(3, lines.Length);
        Assert.Equal("after", JsonDocument.Parse(lines[1]).RootElement.GetProperty("name").GetString());
        Assert.Equal("again", JsonDocument.Parse(lines[2]).RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void An_event_log_that_cannot_be_written_is_said_once_and_the_events_are_kept_in_memory()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, "events.jsonl")); // a folder in its place
        var log = new DebugLog(null, false);
        var events = new EventLog(dir.Path, log);
        // Five writes fail but only the first is logged, so a lasting fault does not flood the
        // log.
        for (int i = 0; i < 5; i++) events.Append("design", "e" + i, i);
        Assert.Single(log.Lines, l => l.StartsWith("events: cannot write"));
        Assert.Equal(5, events.Events.Count);
        // With the folder gone the next write succeeds and the log says so. The file then holds
        // one line: the five earlier events are not written afterwards and stay in memory only.
        Directory.Delete(Path.Combine(dir.Path, "events.jsonl"));
        events.Append("design", "back", 1);
        Assert.Contains(log.Lines, l => l.StartsWith("events: writing") && l.EndsWith("again"));
        Assert.Single(File.ReadAllLines(Path.Combine(dir.Path, "events.jsonl")));
    }

    [Theory]
    [InlineData("fifo", "is not a regular file")]
    [InlineData("link-to-fifo", "is a link (to ")]
    public void A_fifo_or_a_link_in_place_of_the_event_log_is_set_aside_and_a_new_one_begun(string kind, string said)
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "events.jsonl");
        SpecialFiles.Make(kind, file);
        var log = new DebugLog(null, false);
        var events = new EventLog(dir.Path, log);
        SpecialFiles.WithinSeconds(10, () => events.Append("design", "first", 1), "writing an event over a " + kind);
        Assert.Single(log.Lines, l => l.Contains(said) && l.Contains("moved it to"));
        // The name now belongs to an ordinary file and not to a link, and the event that met the
        // obstacle is in it and was not lost.
        Assert.Null(new FileInfo(file).LinkTarget);
        Assert.Single(File.ReadAllLines(file));
    }

    [Fact]
    public void An_opener_that_ends_at_once_is_let_go_of_after_its_output_is_read_and_counts_as_opened()
    {
        var log = new DebugLog(null, false);
        // an opener that ends at once (as xdg-open does, handing the address on): it may end before its pipes are being read
        var opener = new SystemWebOpener(log) { Command = _ => new ProcessStartInfo("true") };
        // Whether the process ends before its pipes are read is a matter of timing, so one call
        // could pass by luck; 300 calls give the race many chances to show.
        for (int i = 0; i < 300; i++) Assert.True(opener.Open("https://example.org/store"), string.Join("\n", log.Lines));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("could not open"));
        Assert.Equal(300, log.Lines.Count(l => l == "opened https://example.org/store"));
    }
}
