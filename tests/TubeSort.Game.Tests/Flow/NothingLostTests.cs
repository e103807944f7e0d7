/*
 * Checks that progress survives a full disk, dialogs met by the autoplayer, and a prefs.json whose
 * resume levels are missing or wrong. Some tests write prefs.json before the harness starts,
 * because the repair runs at start-up; the disk test breaks saving in mid-play through DiskFaults.
 * Results are read from Prefs in memory, from the file through OnDisk, and from the log and
 * dialogs. Autoplayer runs last until the world has an exit code. The TempDir is declared before
 * the harness, so disposal, which runs in reverse order, ends the game before its folder goes.
 */
using System.Text.Json;
using TubeSort.Game.Automation;
using TubeSort.Game.Flow;
using TubeSort.Game.Launch;
using TubeSort.Game.PlayAids;
using TubeSort.Harness;
using TubeSort.Platform.Input;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;
using TubeSort.Services;

namespace TubeSort.Game.Tests.Flow;

/// <summary>Progress kept through a disk that fills up, an autoplayer that meets dialogs, and stored values that name no level.</summary>
public class NothingLostTests
{
    /// <summary>
    /// Parses the file anew on each call, so it shows what has reached the disk, while Prefs may
    /// hold newer values in memory. It throws if the file is missing or holds anything but whole
    /// numbers.
    /// </summary>
    private static Dictionary<string, int> OnDisk(string dir) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(dir, "prefs.json")))!;

    [Fact]
    public void A_disk_that_fills_up_during_play_is_told_once_in_the_game_and_saving_goes_on_until_it_works()
    {
        using var dir = new TempDir();
        using var h = new GameHarness(dataDir: dir.Path, level: "1-1");
        Assert.Null(h.CurrentDialog());
        DiskFaults.FillUp(h.Prefs);
        // A changed value gives the game something to save, and that save is the one that fails.
        h.Prefs.SetInt(Keys.LargeSymbols, 1);
        h.Frames();
        var dialog = h.CurrentDialog();
        Assert.Equal(SaveProblemNotice.Title, dialog?.Title);
        Assert.Contains(DiskFaults.NoSpace, dialog!.Message);
        h.DismissAlert();

        h.SolveBoard(); // 1-1 cleared while nothing can be saved
        h.Advance(3f);
        // DialogsShown also holds dialogs already closed, so a second notice would be caught even
        // after the first was dismissed.
        Assert.Single(h.DialogsShown(), d => d.Title == SaveProblemNotice.Title);
        Assert.True(h.Prefs.FailedSaves >= 2); // tried again, quietly
        // The clear is held only in memory at this point; a key missing from the file reads as 0
        // here.
        Assert.Equal(0, OnDisk(dir.Path).GetValueOrDefault(Keys.Cleared(1, 1)));

        DiskFaults.Free(h.Prefs);
        // The test changes no value after freeing the disk, so the clear must reach the file
        // through a retry within these 1.5 seconds.
        h.Advance(1.5f);
        Assert.Equal(1, OnDisk(dir.Path)[Keys.Cleared(1, 1)]);
        Assert.Contains(h.LogLines, l => l.StartsWith("preferences: saved again"));
        Assert.Single(h.DialogsShown(), d => d.Title == SaveProblemNotice.Title);
    }

    [Fact]
    public void Autoplay_answers_the_review_prompt_with_later_so_nothing_opens_and_no_setting_changes()
    {
        using var dir = new TempDir();
        using var h = new GameHarness(dataDir: dir.Path);
        h.Prefs.SetInt(Keys.Tutorial, 1);
        h.Prefs.SetInt(Keys.LevelPlayed, 9); // the tenth level asks for a review
        var player = Autoplayer.Attach(h.World, 2);
        player.Print = _ => { };
        h.RunUntil(() => h.World.ExitCode != null, 300, "the autoplayer to stop");
        Assert.Equal(0, h.World.ExitCode);
        Assert.Contains(h.DialogsShown(), d => d.Title == LocalMobileToolkit.ReviewTitle);
        // The list holds each answer given in the run, so a single "Later" shows that one dialog
        // was answered and no other choice was made.
        Assert.Equal(new[] { "Later" }, ModalDialogs.For(h.World).Choices);
        Assert.Empty(h.Web.Opened);
        Assert.False(h.World.Service<IMobileToolkit>().IsRatingDisabled);
        Assert.False(File.Exists(Path.Combine(dir.Path, "toolkit.json")));
    }

    [Fact]
    public void Esc_on_the_review_prompt_means_later_not_never()
    {
        using var h = new GameHarness();
        var kit = h.World.Service<IMobileToolkit>();
        kit.RequestStoreReview();
        h.Frames();
        h.Pointer.PressKey(Key.Escape);
        h.Frames();
        Assert.Null(h.CurrentDialog());
        // Closing with Escape is recorded as the choice "Later", which is why the rating stays
        // enabled.
        Assert.Equal(new[] { "Later" }, ModalDialogs.For(h.World).Choices);
        Assert.False(kit.IsRatingDisabled);
        Assert.Empty(h.Web.Opened);
    }

    /// <summary>
    /// Each row is a piece of JSON placed after the last key. It brings its own leading comma, so
    /// the empty row still leaves a valid file.
    /// </summary>
    [Theory]
    [InlineData("")]                        // missing
    [InlineData(", \"Chapter1_level\": 0")]
    [InlineData(", \"Chapter1_level\": 3.0")] // dropped: not a whole number
    [InlineData(", \"Chapter1_level\": 1e30")]
    [InlineData(", \"Chapter1_level\": -4")]  // repaired to 0
    public void Autoplay_after_a_lost_resume_level_plays_the_first_open_level_not_yet_cleared(string stored)
    {
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.Path, "prefs.json"),
            "{\"FirstTime\": 1, \"Tutorial\": 1, \"LevelPlayed\": 3, \"CurrentChapter\": 1, \"1-1\": 1, \"1-2\": 1, \"1-3\": 1, \"1-4\": 1,"
            + " \"Clear-1-1\": 1, \"Clear-1-2\": 1, \"Clear-1-3\": 1" + stored + "}");
        using var h = new GameHarness(dataDir: dir.Path);
        // Levels 1-1 to 1-4 are open and 1-1 to 1-3 are cleared, so the first open level not yet
        // cleared is 4, whichever bad value was stored.
        Assert.Equal(4, h.Prefs.GetInt(Keys.ChapterLevel(1)));
        Assert.Contains(h.LogLines, l => l == "progress: chapter 1 had no level to resume; resuming at 1-4");
        var player = Autoplayer.Attach(h.World, 1);
        player.Print = _ => { };
        h.RunUntil(() => h.World.ExitCode != null, 120, "the autoplayer to stop");
        Assert.Equal(0, h.World.ExitCode);
        Assert.StartsWith("cleared 1-4 in", Assert.Single(player.Report));
    }

    [Fact]
    public void A_resume_level_that_is_not_open_and_a_locked_first_level_are_put_right()
    {
        using var dir = new TempDir();
        // "1-1" and "2-5" lost as bad values: chapter 1's first level and chapter 2's level to resume are locked
        File.WriteAllText(Path.Combine(dir.Path, "prefs.json"),
            "{\"FirstTime\": 1, \"Tutorial\": 1, \"LevelPlayed\": 6, \"1-1\": \"x\", \"Chapter1_level\": 1,"
            + " \"2-1\": 1, \"2-2\": 1, \"Clear-2-1\": 1, \"2-5\": true, \"Chapter2_level\": 5}");
        using var h = new GameHarness(dataDir: dir.Path);
        // The stored "x" is no number and is lost, yet the first level of a chapter has to be
        // open, so it comes back as 1.
        Assert.Equal(1, h.Prefs.GetInt(Keys.Unlocked(1, 1)));
        Assert.Equal(1, h.Prefs.GetInt(Keys.ChapterLevel(1)));
        // 2-5 held true and was dropped, so a resume level of 5 points at a locked level. Of the
        // open levels 2-1 and 2-2 the first is cleared, which leaves 2.
        Assert.Equal(2, h.Prefs.GetInt(Keys.ChapterLevel(2)));
        Assert.Contains(h.LogLines, l => l == "progress: chapter 2's level to resume, 2-5, is not open; resuming at 2-2");
        // The file names no current chapter, so this is what sends the autoplayer to chapter 2; it
        // must be set before Attach.
        h.Prefs.SetInt(Keys.CurrentChapter, 2);
        var player = Autoplayer.Attach(h.World, 1);
        player.Print = _ => { };
        h.RunUntil(() => h.World.ExitCode != null, 120, "the autoplayer to stop");
        Assert.StartsWith("cleared 2-2 in", Assert.Single(player.Report));
    }

    [Fact]
    public void A_chapter_played_to_its_end_resumes_past_its_end_when_its_resume_level_is_lost()
    {
        using var dir = new TempDir();
        var keys = new List<string> { "\"FirstTime\": 1", "\"Tutorial\": 1", "\"LevelPlayed\": 100" };
        // Each pass opens and clears one level. Chapter2_level is left out on purpose: it is the
        // lost resume level.
        for (int l = 1; l <= 100; l++) keys.Add($"\"2-{l}\": 1, \"Clear-2-{l}\": 1");
        File.WriteAllText(Path.Combine(dir.Path, "prefs.json"), "{" + string.Join(", ", keys) + "}");
        using var h = new GameHarness(dataDir: dir.Path);
        // With all 100 levels cleared no open one is left, so the resume level becomes 101, one
        // past the end. Chapter 3 has no progress and starts at 1.
        Assert.Equal(101, h.Prefs.GetInt(Keys.ChapterLevel(2)));
        Assert.Equal(1, h.Prefs.GetInt(Keys.ChapterLevel(3)));
    }
}
