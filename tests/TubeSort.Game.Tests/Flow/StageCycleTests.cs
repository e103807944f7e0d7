/*
 * Drives the stage loop through a GameHarness: a level is opened, solved or restarted, its
 * progress is booked, and Next or Home leads on. The tests press named buttons or set prefs, then
 * read back screens, label texts, prefs and recorded events. Progress lives in prefs under
 * built-up keys: "1-2" marks level 2 of chapter 1 as open, "Clear-1-2" as cleared, and
 * "Chapter1_level" holds how far the chapter has got. Tests that need ordinary play call
 * SkipTutorial before OpenLevel. Each harness is disposed at the end of its scope, and one test
 * relies on that to hand its prefs to a second game.
 */
using TubeSort.Game.Board;
using TubeSort.Game.Flow;
using TubeSort.Harness;
using TubeSort.Levels;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.Tests.Flow;

public class StageCycleTests
{
    private static void OpenLevel(GameHarness h, int chapter, int level) => h.OpenLevel(chapter, level);

    /// <summary>
    /// Stores one played level, the same count a finished tutorial leaves behind. Later
    /// expectations build on that 1: clearing one level afterwards makes the count 2, and the
    /// progression event for the first level starts with "LevelPlayed-1".
    /// </summary>
    private static void SkipTutorial(GameHarness h)
    {
        h.Prefs.SetInt(Keys.LevelPlayed, 1);
    }

    [Fact]
    public void First_launch_plays_the_tutorial_board_then_reaches_the_mode_screen()
    {
        using var h = new GameHarness();
        Assert.True(h.Shown("Start_Screen"));
        h.Click("PlayButton");
        Assert.True(h.Shown("InGame_Screen"));
        Assert.True(h.Shown("TutorialBar"));
        Assert.False(h.Shown("UpperMenu"));
        Assert.False(h.Shown("BackGroundTree"));
        Assert.Equal("Level tuto", h.Board!.GameObject.Name);
        // The tutorial counts as chapter 0, level 0, which is why the clear screen reads "Level
        // 0-0" and the event "Chapter_0-Level_0".
        Assert.Equal(0, h.Prefs.GetInt(Keys.CurrentChapter));

        int moves = h.SolveBoard();
        Assert.InRange(moves, 1, 6);
        Assert.True(h.Shown("levelClear_Screen"));
        Assert.Equal("Level 0-0", h.Ui.LevelClear_Screen_Text!.Value);
        // Clearing the tutorial raises the played count from 0 to 1 but leaves the current level
        // at 0, unlike an ordinary clear, which moves it on by one.
        Assert.Equal(1, h.Prefs.GetInt(Keys.LevelPlayed));
        Assert.Equal(0, h.Prefs.GetInt(Keys.CurrentLevel));
        Assert.Contains(h.AppEvents(), e => e.Name == "Level_Complete" && e.Params!["Level_Number"] == "Chapter_0-Level_0");

        // The Next button only appears some time after the clear screen opens, so it has to be
        // waited for before it can be clicked.
        h.RunUntil(() => h.Shown("NextButton"), 10, "the Next button");
        h.Click("NextButton");
        Assert.True(h.Shown("GameMode_Screen"));
        Assert.Null(h.Board);
        Assert.Equal(1, h.Prefs.GetInt(Keys.Tutorial));
        Assert.True(h.Ui.InGame_Screen!.Transform.GetChild(0).GameObject.ActiveSelf); // the level bar is back for the next level
        Assert.False(h.Ui.InGame_Screen.Transform.GetChild(1).GameObject.ActiveSelf);
    }

    [Fact]
    public void Level_progress_is_set_up_on_first_run()
    {
        using var h = new GameHarness();
        Assert.Equal(1, h.Prefs.GetInt(Keys.FirstTime));
        // Each of the four chapters starts with level 1 open and level 2 closed. HasKey is used
        // for level 100 because it shows that the entry itself was written, whatever its value.
        for (int c = 1; c <= 4; c++)
        {
            Assert.Equal(1, h.Prefs.GetInt(c + "-1"));
            Assert.Equal(1, h.Prefs.GetInt("Chapter" + c + "_level"));
            Assert.True(h.Prefs.HasKey("Clear-" + c + "-1"));
            Assert.Equal(0, h.Prefs.GetInt(c + "-2"));
            Assert.True(h.Prefs.HasKey(c + "-100") && h.Prefs.HasKey("Clear-" + c + "-100"));
        }
        // The counter texts are indexed from zero, so index 2 belongs to chapter 3.
        Assert.Equal("0/100", h.Unlock.ClearlevelsText[2]!.Value);
    }

    [Fact]
    public void A_stored_zero_first_time_resets_all_progress()
    {
        using var dir = new TempDir();
        // The inner block closes the first game before the second opens the same folder, so the
        // second one starts from the stored prefs. It finds FirstTime at 0 and sets progress up
        // again, which takes "1-7" and "Clear-1-6" from 1 back to 0.
        using (var h = new GameHarness(dir.Path))
        {
            h.Prefs.SetInt("1-7", 1);
            h.Prefs.SetInt("Clear-1-6", 1);
            h.Prefs.SetInt(Keys.FirstTime, 0);
        }
        using var again = new GameHarness(dir.Path);
        Assert.Equal(0, again.Prefs.GetInt("1-7"));
        Assert.Equal(0, again.Prefs.GetInt("Clear-1-6"));
    }

    [Fact]
    public void Clearing_a_level_books_it_and_loads_the_next_on_Next()
    {
        using var h = new GameHarness();
        SkipTutorial(h);
        OpenLevel(h, 1, 1);
        Assert.Equal("1-1", h.Ui.InGame_Screen_Text!.Value);
        // The event name joins the played count, 1 from SkipTutorial, with the chapter and level
        // being opened.
        Assert.Contains(h.AnalyticsEvents(), e => e.Kind == "progression" && e.Name == "LevelPlayed-1_Current-1-1");
        Assert.True(h.Shown("TutorialHint")); // the hint over level 1-1
        h.SolveBoard();
        // One clear books several things at once: 1-1 is marked cleared, 1-2 is opened, the
        // current level and the chapter's level both go from 1 to 2, and the played count goes
        // from 1 to 2.
        Assert.Equal(1, h.Prefs.GetInt("Clear-1-1"));
        Assert.Equal(2, h.Prefs.GetInt(Keys.CurrentLevel));
        Assert.Equal(1, h.Prefs.GetInt("1-2"));
        Assert.Equal(2, h.Prefs.GetInt("Chapter1_level"));
        Assert.Equal(2, h.Prefs.GetInt(Keys.LevelPlayed));
        // The current level is already 2 here, yet the clear screen and the event must still name
        // the level just finished, 1-1.
        Assert.Equal("Level 1-1", h.Ui.LevelClear_Screen_Text!.Value);
        Assert.True(h.Ui.anim[0]!.GetBool("Upper_Out"));
        Assert.Contains(h.AppEvents(), e => e.Name == "Level_Complete" && e.Params!["Level_Number"] == "Chapter_1-Level_1");

        h.RunUntil(() => h.Shown("NextButton"), 10);
        h.Click("NextButton");
        Assert.False(h.Shown("levelClear_Screen"));
        Assert.False(h.Ui.anim[0]!.GetBool("Upper_Out"));
        Assert.Equal("Level 1-2", h.Board!.GameObject.Name);
        Assert.Equal("1-2", h.Ui.InGame_Screen_Text!.Value);
        Assert.False(h.Shown("TutorialHint"));
    }

    [Fact]
    public void Level_101_returns_to_the_mode_screen_without_a_board()
    {
        using var h = new GameHarness();
        SkipTutorial(h);
        OpenLevel(h, 2, 1);
        // Puts the current level one past the chapter's 100 and generates a stage directly,
        // without playing up to it.
        h.Prefs.SetInt(Keys.CurrentLevel, 101);
        h.Game.GenerateStage();
        Assert.Null(h.World.Find("GenerateStage"));
        Assert.True(h.Shown("GameMode_Screen"));
        Assert.False(h.Shown("InGame_Screen"));
        // The generation still does its bookkeeping before the mode screen shows: the label reads
        // 2-101 and "Clear-2-101" is set. That extra entry must not count, so the chapter's
        // counter stays at 0/100.
        Assert.Equal("2-101", h.Ui.InGame_Screen_Text!.Value);
        Assert.Equal(5, h.Prefs.GetInt(Keys.UndoAvailable));
        Assert.Equal(1, h.Prefs.GetInt("Clear-2-101"));
        Assert.Equal("0/100", h.Unlock.ClearlevelsText[1]!.Value);
    }

    [Fact]
    public void Clearing_level_100_opens_level_101_and_the_next_stage_ends_the_chapter()
    {
        using var h = new GameHarness();
        SkipTutorial(h);
        // Opens all 100 levels of chapter 4 and marks 1 to 99 as cleared. Level 100 is left for
        // SolveBoard, so the final 100/100 depends on that clear being booked.
        for (int l = 1; l <= 100; l++) { h.Prefs.SetInt("4-" + l, 1); if (l < 100) h.Prefs.SetInt("Clear-4-" + l, 1); }
        h.Prefs.SetInt("Chapter4_level", 100);
        OpenLevel(h, 4, 100);
        h.SolveBoard();
        Assert.Equal(101, h.Prefs.GetInt(Keys.CurrentLevel));
        Assert.Equal(1, h.Prefs.GetInt("4-101"));
        Assert.Equal(101, h.Prefs.GetInt("Chapter4_level"));
        h.RunUntil(() => h.Shown("NextButton"), 10);
        // Next finds the current level at 101, so it leads to the mode screen rather than to
        // another board.
        h.Click("NextButton");
        Assert.True(h.Shown("GameMode_Screen"));
        Assert.Equal("100/100", h.Unlock.ClearlevelsText[3]!.Value);
    }

    [Fact]
    public void Restart_rebuilds_the_level_and_sends_its_events()
    {
        using var h = new GameHarness();
        SkipTutorial(h);
        OpenLevel(h, 3, 1);
        // Keeps the old board so that the check below can tell a rebuilt board from one that was
        // merely reset.
        var first = h.Board;
        h.TapTube(0); h.SettleBoard();
        h.Click("RestartButton");
        h.Frames();
        Assert.NotSame(first, h.Board);
        Assert.False(h.Board!.isTop);
        Assert.Equal(1, h.Prefs.GetInt(Keys.click_button_restart_level));
        var names = h.DesignEventNames();
        Assert.Contains("click_button_restart_level", names);
        Assert.Contains("level_click_button_restart_level_3-1", names);
        Assert.Equal(1f, h.AnalyticsEvents().Last(e => e.Name == "click_button_restart_level").Value);
        // One progression event comes from opening the level and one from the restart. Matching on
        // the ending leaves the played count at the front of the name out of the comparison.
        Assert.Equal(2, h.AnalyticsEvents().Count(e => e.Kind == "progression" && e.Name.EndsWith("_Current-3-1")));
    }

    [Fact]
    public void Restart_advert_flag_turns_on_35_seconds_after_a_stage_generation()
    {
        using var h = new GameHarness();
        SkipTutorial(h);
        OpenLevel(h, 1, 1);
        // The two steps straddle the limit: the flag is still off at 34 seconds and on at 35.1.
        // The time runs from the stage generation in OpenLevel.
        h.Advance(34f);
        Assert.False(h.Game.CanRestartLevelAd);
        h.Advance(1.1f);
        Assert.True(h.Game.CanRestartLevelAd);
    }

    [Fact]
    public void Undo_is_gated_on_the_allowance()
    {
        using var h = new GameHarness();
        SkipTutorial(h);
        OpenLevel(h, 1, 1);
        var b = h.Board!;
        Assert.Equal("5", h.Ui.UndoAvailable!.Value);
        for (int i = 0; i < 5; i++)
        {
            // Builds a Puzzle from the live board to find a move that is legal now. Each tube is
            // read in reverse and each ball's tag is turned into its colour number. Every move is
            // undone before the next round, and the board is left to settle after each tap so that
            // the next input meets a resting board.
            var moves = new TubeSort.Levels.Puzzle(b.TubeHeight, b.TotalTubes, b.FilledTubes,
                b.stackClass.Select(s => (IReadOnlyList<int>)s.Tube.Reverse().Select(x => BallColours.All.First(c => c.Tag == x.Tag).Number).ToList())).LegalMoves().First();
            h.TapTube(moves.From); h.SettleBoard(); h.TapTube(moves.To); h.SettleBoard();
            h.Click("UndoButton");
            h.SettleBoard();
        }
        // Five undos take the allowance from 5 to 0, and reaching 0 brings up the UndoMore5 offer
        // without a further press.
        Assert.Equal(0, h.Prefs.GetInt(Keys.UndoAvailable));
        Assert.Equal("0", h.Ui.UndoAvailable!.Value);
        Assert.True(h.Shown("UndoMore5"));
        Assert.Equal(5, h.Prefs.GetInt(Keys.Undo_Button_Used));
        Assert.Equal(5f, h.AnalyticsEvents().Last(e => e.Name == "Undo_Button_Used").Value);
        h.Click("MoreClose");
        Assert.False(h.Shown("UndoMore5"));
        Assert.Contains("FreeUndo_dismissed", h.DesignEventNames());
        // With nothing left, the press opens UndoPenel and undoes nothing, so the used count stays
        // at 5.
        h.Click("UndoButton");
        Assert.True(h.Shown("UndoPenel"));
        Assert.Equal(5, h.Prefs.GetInt(Keys.Undo_Button_Used));
        h.Click("UndoWatch"); // no advert can be had here: the player is told so
        Assert.Equal(("Slow/No Internet", "Please Check your Internet and try again later."), h.AlertsShown().Last());
        h.DismissAlert();
        h.Click("UndoClose");
        Assert.False(h.Shown("UndoPenel"));
    }

    /// <summary>
    /// A review is asked for when the played count plus one divides by ten: 9 and 19 qualify, 8 and
    /// 10 do not.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(19, true)]
    [InlineData(10, false)]
    [InlineData(8, false)]
    public void Review_is_requested_while_levels_played_is_one_short_of_a_ten(int played, bool asked)
    {
        using var h = new GameHarness();
        h.Prefs.SetInt(Keys.LevelPlayed, played);
        OpenLevel(h, 1, 1);
        Assert.Equal(asked, h.LogLines.Contains("review"));
        if (asked)
        {
            // ResetAll generates the stage again while the played count is unchanged, so the
            // condition still holds and a second "review" line is logged.
            h.Game.ResetAll(); // every stage generation asks again
            Assert.Equal(2, h.LogLines.Count(l => l == "review"));
        }
    }

    [Fact]
    public void Home_removes_the_stage_and_shows_the_modes()
    {
        using var h = new GameHarness();
        SkipTutorial(h);
        OpenLevel(h, 1, 1);
        h.Click("MenuButton");
        h.Advance(0.3f);
        h.Click("HomeButton");
        Assert.Null(h.World.Find("GenerateStage"));
        Assert.True(h.Shown("GameMode_Screen"));
        Assert.True(h.Shown("BackGroundTree"));
        Assert.False(h.Shown("InGame_Screen"));
    }

    [Fact]
    public void Returning_from_pause_activates_the_app_again()
    {
        using var h = new GameHarness();
        h.Advance(0.5f);
        // Counts afresh on every call. The test compares against a starting count, since the
        // launch itself already sends at least one activation; pausing must add none and resuming
        // exactly one.
        int Activations() => h.AllEvents().Count(e => e.Kind == "app" && e.Name == "activate_app");
        int before = Activations();
        Assert.True(before >= 1);
        h.World.SetPaused(true);
        Assert.Equal(before, Activations());
        h.World.SetPaused(false);
        h.Advance(0.2f);
        Assert.Equal(before + 1, Activations());
    }
}
