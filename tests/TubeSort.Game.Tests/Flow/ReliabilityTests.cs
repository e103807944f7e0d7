/*
 * Checks that damaged levels, bad or unwritable preferences and previews leave the game playable
 * and progress whole. DamagedLevels makes chosen levels fail to load, and the tests meet them
 * through the list, Play, Next and the autoplayer. The install check instead reads a real folder
 * with two spoiled files. Preference tests put a faulty prefs.json in place before the game
 * starts, since it is read and repaired then, and afterwards compare values, log lines and
 * dialogs.
 */
using System.Text.Json;
using TubeSort.Game.Automation;
using TubeSort.Game.Board;
using TubeSort.Game.Flow;
using TubeSort.Game.Launch;
using TubeSort.Game.LevelFiles;
using TubeSort.Game.Screens;
using TubeSort.Harness;
using TubeSort.Levels;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.Flow;

/// <summary>The shipped levels, except the named ones, which fail as a damaged or missing file does.</summary>
internal sealed class DamagedLevels(params string[] broken) : ILevelSource
{
    /// <summary>
    /// Loads each level whose name is not listed as broken.
    /// </summary>
    private readonly LevelDirectory _shipped = LevelDirectory.Shipped;
    /// <summary>
    /// Names are compared whole, so "1-2" does not also break "1-20". The fault text is the same
    /// for each broken level, and the tests look for parts of it in the dialog, the log and the
    /// autoplayer's output.
    /// </summary>
    public LevelFile Load(string levelName) =>
        Array.IndexOf(broken, levelName) >= 0 ? throw new LevelFormatException(levelName + ".json", "tubes[2].balls has 7 balls, more than tubeHeight 4") : _shipped.Load(levelName);
}

public class ReliabilityTests
{
    /// <summary>
    /// Ends on the level list of chapter 1, with the harness left for the caller to dispose.
    /// LevelPlayed has to be above 0 before PlayButton, or Play would start the tutorial.
    /// </summary>
    private static GameHarness AtChapterOne(ILevelSource levels, string? dataDir = null)
    {
        var h = new GameHarness(dataDir: dataDir, levels: levels);
        h.Prefs.SetInt(Keys.LevelPlayed, 1);
        h.Click("PlayButton");
        h.Click("Chapter1");
        return h;
    }

    [Fact]
    public void A_broken_level_chosen_in_the_list_is_refused_with_a_message_and_progress_is_untouched()
    {
        using var h = AtChapterOne(new DamagedLevels("1-2"));
        h.Unlock.Setlevel(1, 2);
        h.Frames();
        // Taken after the level is opened and just before the click, so that any difference later
        // comes from the click alone.
        var before = h.Prefs.Snapshot();
        h.Click("2");
        Assert.Null(h.Board);
        Assert.True(h.Shown("LevelView_Screen"));
        Assert.False(h.Shown("InGame_Screen"));
        var dialog = h.CurrentDialog()!;
        Assert.Equal("Level 1-2 cannot be played", dialog.Title);
        Assert.Contains("more than tubeHeight 4", dialog.Message);
        Assert.Single(h.LogLines, l => l == "level 1-2 cannot be played: tubes[2].balls has 7 balls, more than tubeHeight 4");
        // The whole store must match, CurrentLevel included, so a refused level is not remembered
        // as the chosen one.
        Assert.Equal(before, h.Prefs.Snapshot());
        // the tile shows it cannot be played; the others look as usual
        Image Tile(int l) => h.World.Find(l.ToString())!.Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        // The tinted image sits on the first child of the object named after the level number,
        // which is what Tile looks up.
        Assert.Equal(SceneWiring.BrokenTileTint, Tile(2).Color);
        Assert.Equal(LevelUnlock.NormalTint, Tile(1).Color);
        h.DismissAlert();
        h.Click("1"); // the rest plays on
        Assert.Equal("Level 1-1", h.Board!.GameObject.Name);
    }

    [Fact]
    public void A_broken_tutorial_leads_to_the_modes_with_a_message()
    {
        using var h = new GameHarness(levels: new DamagedLevels("tuto"));
        h.Click("PlayButton");
        Assert.Null(h.Board);
        Assert.True(h.Shown("GameMode_Screen"));
        Assert.False(h.Shown("InGame_Screen"));
        Assert.Equal("The tutorial cannot be played", h.CurrentDialog()!.Title);
        // A tutorial that could not be shown must not count as done.
        Assert.Equal(0, h.Prefs.GetInt(Keys.Tutorial));
        h.DismissAlert();
        h.Click("Chapter1");
        h.Click("1");
        Assert.Equal("Level 1-1", h.Board!.GameObject.Name);
    }

    [Fact]
    public void Next_onto_a_broken_level_returns_to_the_list_with_the_clear_booked()
    {
        using var h = AtChapterOne(new DamagedLevels("1-2"));
        h.Click("1");
        h.SolveBoard();
        // Either screen may follow the clear, and both lead on to 1-2, so the test waits for
        // whichever comes and uses its button.
        h.RunUntil(() => h.Shown("NextButton") || h.Shown("SkipModePenel"), 15, "the clear screen");
        if (h.Shown("SkipModePenel")) h.Click("Decline");
        else h.Click("NextButton");
        h.Frames(2);
        Assert.Null(h.Board);
        Assert.True(h.Shown("LevelView_Screen"));
        Assert.Equal("Level 1-2 cannot be played", h.CurrentDialog()!.Title);
        // The clear and the opening of 1-2 are booked before the next level is loaded, so the
        // failed load takes neither away.
        Assert.Equal(1, h.Prefs.GetInt(Keys.Cleared(1, 1)));
        Assert.Equal(1, h.Prefs.GetInt(Keys.Unlocked(1, 2)));
        Assert.Equal(1, h.Prefs.GetInt(Keys.CurrentChapter));
        Assert.Single(h.LogLines, l => l.StartsWith("level 1-2 cannot be played"));
    }

    [Fact]
    public void Autoplay_stops_on_a_broken_level_with_a_line_naming_it()
    {
        using var h = new GameHarness(levels: new DamagedLevels("1-3"));
        h.Prefs.SetInt(Keys.LevelPlayed, 1);
        h.Prefs.SetInt(Keys.Tutorial, 1);
        var lines = new List<string>();
        // Ten levels are asked for, but the run must end at the third, 1-3, with two in the
        // report.
        var player = Autoplayer.Attach(h.World, 10);
        player.Print = lines.Add;
        h.RunUntil(() => h.World.ExitCode != null, 300, "the autoplayer to stop");
        // Exit code 1 tells a stop on a fault from a normal end, which gives 0.
        Assert.Equal(1, h.World.ExitCode);
        // Only the first two words of each report line are compared, because the rest differs from
        // run to run.
        Assert.Equal(new[] { "cleared 1-1", "cleared 1-2" }, player.Report.Select(l => string.Join(' ', l.Split(' ').Take(2))));
        Assert.Contains(lines, l => l.StartsWith("autoplay stopped: level 1-3 cannot be played: tubes[2]"));
    }

    [Fact]
    public void The_install_check_reads_every_shipped_file_off_the_frame_loop_and_says_once_what_is_damaged()
    {
        using var levels = new TempDir();
        // Works on a copy, so that spoiling two levels leaves the shipped folder untouched for the
        // other tests.
        foreach (var f in Directory.GetFiles(LevelDirectory.Shipped.Directory)) File.Copy(f, Path.Combine(levels.Path, Path.GetFileName(f)));
        // Cut off in the middle of the object, so it cannot be parsed; the next line covers the
        // other kind of damage, a missing file.
        File.WriteAllText(Path.Combine(levels.Path, "2-5.json"), "{ \"tubeHeight\": 4, ");
        File.Delete(Path.Combine(levels.Path, "3-9.json"));
        var source = new LevelDirectory(levels.Path);

        var report = LevelHealth.CheckAll(source, LevelHealth.ShippedNames());
        // The names come from ShippedNames and not from the folder, so the deleted 3-9 is still
        // counted. Four chapters of 100 levels and the tutorial make 401.
        Assert.Equal(401, report.Checked);
        // Sorted before comparing, so the test does not depend on the order in which faults were
        // found.
        Assert.Equal(new[] { "2-5", "3-9" }, report.Faults.Keys.Order());

        using var h = new GameHarness(levels: source);
        TubeSortGame.CheckInstall(h.World, source);
        // The check runs outside the frame loop, so the test first waits for it to end and then
        // runs frames, in which the game logs the result and shows the dialog.
        Assert.True(LevelHealth.For(h.World).WaitForInstallCheck(TimeSpan.FromSeconds(30)));
        h.Frames(2);
        Assert.Single(h.LogLines, l => l.StartsWith("damaged install: 2 of 401 level files cannot be played: 2-5 ("));
        Assert.Equal("Some levels cannot be played", h.CurrentDialog()!.Title);
        Assert.NotNull(LevelHealth.For(h.World).FaultOf("3-9"));
        // More frames give a repeated report the chance to appear; the count must still be one.
        h.Frames(30);
        Assert.Single(h.LogLines, l => l.StartsWith("damaged install"));
    }

    [Fact]
    public void The_shipped_install_checks_clean()
    {
        var report = LevelHealth.CheckAll(LevelDirectory.Shipped, LevelHealth.ShippedNames());
        // The summary serves as the failure message, so a broken install names its levels in the
        // test output. With no faults it is null.
        Assert.True(report.Ok, report.Summary());
        Assert.Null(report.Summary());
    }

    [Fact]
    public void Autoplay_with_nothing_left_to_play_stops_with_a_line_and_exit_zero_keeping_the_past_the_end_key()
    {
        using var h = new GameHarness();
        h.Prefs.SetInt(Keys.LevelPlayed, 1);
        h.Prefs.SetInt(Keys.Tutorial, 1);
        // Chapters 1 to 3 resume at 101, past their last level, so they offer nothing to play.
        // Chapter 4 is open at 100 and resumes there, which leaves exactly one level.
        for (int c = 1; c <= 3; c++) h.Unlock.SetCurrentPlaylevel(c, 101);
        h.Unlock.Setlevel(4, 100);
        h.Unlock.SetCurrentPlaylevel(4, 100);
        h.Prefs.SetInt(Keys.CurrentChapter, 4);
        var lines = new List<string>();
        // Five levels are asked for and only one is left, so the player has to stop by itself, and
        // that counts as finished, not as a failure.
        var player = Autoplayer.Attach(h.World, 5);
        player.Print = lines.Add;
        h.RunUntil(() => h.World.ExitCode != null, 600, "the autoplayer to stop");
        Assert.Equal(0, h.World.ExitCode);
        Assert.Null(player.Failure);
        Assert.True(player.Finished);
        Assert.Equal("cleared 4-100", string.Join(' ', Assert.Single(player.Report).Split(' ').Take(2)));
        Assert.StartsWith("autoplay stopped: nothing left to play", lines.Last());
        // Clearing the last level sets a key one past the end, and the resume level moves to 101
        // with it. Both must still be there after the autoplayer stops.
        Assert.Equal(1, h.Prefs.GetInt("Clear-4-101"));
        Assert.Equal(101, h.Prefs.GetInt(Keys.ChapterLevel(4)));
    }

    [Theory]
    [InlineData("levels")]
    [InlineData("board")]
    [InlineData("clear")]
    public void A_preview_never_writes_the_preferences(string show)
    {
        using var dir = new TempDir();
        var prefs = Path.Combine(dir.Path, "prefs.json");
        // Makes a real saved file first and closes that game, so the preview starts on a folder
        // nobody else is using.
        using (var first = new GameHarness(dataDir: dir.Path)) { first.Prefs.SetInt(Keys.LevelPlayed, 2); first.Frames(); }
        var saved = File.ReadAllBytes(prefs);
        using (var h = new Headless(dataDir: dir.Path))
        {
            TubeSortGame.Install(h.World, new GameLaunch { Show = show });
            h.Advance(2f);
        }
        // Bytes are compared, not values, so even saving the same content in another layout would
        // fail.
        Assert.Equal(saved, File.ReadAllBytes(prefs));

        // The second half starts with an empty folder, where the preview must not create a file
        // either.
        using var fresh = new TempDir();
        using (var h = new Headless(dataDir: fresh.Path))
        {
            TubeSortGame.Install(h.World, new GameLaunch { Show = show });
            h.Advance(2f);
        }
        Assert.False(File.Exists(Path.Combine(fresh.Path, "prefs.json")));
    }

    [Fact]
    public void Stored_values_out_of_range_are_repaired_and_the_board_preview_opens()
    {
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.Path, "prefs.json"),
            "{\"FirstTime\": 1, \"1-1\": 1, \"4-1\": 1, \"4-3\": 1, \"Chapter4_level\": 999999, \"CurrentChapter\": 9, \"CurrentLevel\": 3, \"LevelPlayed\": -5, \"Tutorial\": 1, \"hack\": 5, \"1-07\": 1, \"Best-2-7\": 31, \"ClickedChShop\": 3}");
        using var h = new Headless(dataDir: dir.Path);
        TubeSortGame.Install(h.World, new GameLaunch { Show = "board" });
        h.Advance(1f);
        // Chapter 9 is cut to 4 and the stored level 3 is kept, which gives 4-3, a level the file
        // has open.
        Assert.Equal("Level 4-3", StackController.instance!.GameObject.Name);
        Assert.Equal(4, h.Prefs.GetInt(Keys.CurrentChapter));
        // 999999 is cut to 101, the highest resume level, which means the chapter is played to its
        // end.
        Assert.Equal(101, h.Prefs.GetInt(Keys.ChapterLevel(4)));
        Assert.Equal(31, h.Prefs.GetInt("Best-2-7"));
        Assert.Equal(3, h.Prefs.GetInt(Keys.ClickedChShop));
        // Unknown names are dropped: "hack", and "1-07" because its level is written with a
        // leading zero. These are the two keys the log line counts.
        Assert.False(h.Prefs.HasKey("hack"));
        Assert.False(h.Prefs.HasKey("1-07"));
        var line = Assert.Single(h.LogLines, l => l.StartsWith("preferences: repaired"));
        Assert.Contains("\"CurrentChapter\" 9 -> 4", line);
        Assert.Contains("\"LevelPlayed\" -5 -> 0", line);
        Assert.Contains("dropped 2 key(s)", line);
    }

    /// <summary>
    /// Four rows are cut down to the top of their range, such as 40 to 5. FirstTime is the
    /// exception: -5 becomes 1 and not 0, since 0 would mean a game not yet set up.
    /// </summary>
    [Theory]
    [InlineData("FirstTime", -5, 1)]      // any other value than 0 already read as "set up": never a reset
    [InlineData("CurrentLevel", 999999, 101)]
    [InlineData("UndoAvailable", 40, 5)]
    [InlineData("CurrentCh", 11, 10)]
    [InlineData("isMusic", 2, 1)]
    public void One_bad_value_keeps_all_progress(string key, int stored, int repaired)
    {
        using var dir = new TempDir();
        // The first game is closed before its file is edited, so it cannot save over the planted
        // value. The frames before that let its progress reach the disk.
        using (var first = new GameHarness(dataDir: dir.Path))
        {
            first.Unlock.SetlevelClear(2, 7);
            first.Unlock.Setlevel(2, 8);
            first.Frames();
        }
        var path = Path.Combine(dir.Path, "prefs.json");
        var values = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path))!;
        values[key] = stored;
        File.WriteAllText(path, JsonSerializer.Serialize(values));
        using var h = new GameHarness(dataDir: dir.Path);
        Assert.Equal(repaired, h.Prefs.GetInt(key));
        Assert.Equal(1, h.Prefs.GetInt(Keys.Cleared(2, 7)));
        Assert.Equal(1, h.Prefs.GetInt(Keys.Unlocked(2, 8)));
        Assert.Equal(1, h.Prefs.GetInt(Keys.Unlocked(3, 1)));
        // The file is repaired as it stands; a copy set aside as corrupt would mean that it was
        // given up as a whole.
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_told_to_the_player_once_at_start_and_play_goes_on()
    {
        using var dir = new TempDir();
        // A folder with the file's name makes saving fail without touching access rights.
        Directory.CreateDirectory(Path.Combine(dir.Path, "prefs.json"));
        using var h = new GameHarness(dataDir: dir.Path);
        var dialog = h.CurrentDialog()!;
        Assert.Equal("Progress cannot be saved", dialog.Title);
        Assert.Contains("prefs.json is a folder, not a file", dialog.Message);
        h.DismissAlert();
        h.OpenLevel(1, 1);
        Assert.Equal("Level 1-1", h.Board!.GameObject.Name);
        // Three more seconds of play leave room for further saves to fail, and neither the dialog
        // nor the log line may come again.
        h.Advance(3f);
        Assert.Single(h.DialogsShown(), d => d.Title == "Progress cannot be saved");
        Assert.Single(h.LogLines, l => l.StartsWith("progress cannot be saved"));
    }

    /// <summary>
    /// A key is known when the table has a rule for it. Rows mostly come in pairs around a limit:
    /// Ch10 and Ch11, or Clear-4-101 and Clear-4-102, where 101 is allowed as the mark past the
    /// end. The row ending in a line break matters because a .NET pattern closed with $ also
    /// matches before a final newline.
    /// </summary>
    [Theory]
    [InlineData("Ch10", true)]
    [InlineData("Ch11", false)]
    [InlineData("AdsCh2", true)]
    [InlineData("AdsCh9", false)]
    [InlineData("Clear-4-101", true)]
    [InlineData("Clear-4-102", false)]
    [InlineData("4-101", true)]
    [InlineData("5-1", false)]
    [InlineData("Chapter4_level", true)]
    [InlineData("Chapter5_level", false)]
    [InlineData("Best-1-1", true)]
    [InlineData("Best-1-0", false)]
    [InlineData("GDPR_Status", true)]
    [InlineData("Skip_Level_Rewarded_Shown", true)]
    [InlineData("1-1\n", false)]
    [InlineData("Daily-202703", true)]
    [InlineData("Daily-202713", false)]
    [InlineData("Daily-20273", false)]
    [InlineData("DailyStreak", true)]
    [InlineData("DailyLast", true)]
    [InlineData("DailySeen", true)]
    [InlineData("Endless-Master", true)]
    [InlineData("Endless-Grandmaster", false)]
    public void The_key_table_knows_the_games_own_keys(string key, bool known) =>
        Assert.Equal(known, Keys.Rules.RuleFor(key) != null);
}
