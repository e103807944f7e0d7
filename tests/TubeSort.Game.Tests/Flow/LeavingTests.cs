/*
 * Leaves a board or the tutorial by the routes the screens offer, such as an accepted offer, Skip,
 * Next, Home and Restart, then checks which screen shows and what was stored. Each test starts its
 * own GameHarness, seeds Prefs or Unlock before the click that reads them, and disposes the
 * harness at its end. Seeded levels that do not belong to the tutorial are there to catch a route
 * that goes by the stored numbers.
 */
using TubeSort.Game.Flow;
using TubeSort.Game.Screens;
using TubeSort.Harness;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.Tests.Flow;

/// <summary>Every way off a board leaves the screens whole: bars in, hints gone, nothing booked by mistake.</summary>
public class LeavingTests
{
    [Fact]
    public void After_accepting_the_offer_the_next_level_has_its_bar()
    {
        using var h = new GameHarness();
        // Level 1-2 has to be open before it can be played, and clearing it is what brings up the
        // offer with the LetsTry button.
        h.Unlock.Setlevel(1, 2);
        h.OpenLevel(1, 2);
        h.SolveBoard();
        h.Click("LetsTry");
        h.Click("1"); // level 1 of Normal
        h.Advance(0.5f);
        Assert.Equal("Level 2-1", h.Board!.GameObject.Name);
        Assert.False(h.Ui.anim[0]!.GetBool("Upper_Out"));
        Assert.Null(h.WhyNotClickable("MenuButton"));
        Assert.Null(h.WhyNotClickable("UndoButton"));
    }

    [Fact]
    public void Skipping_the_tutorial_counts_it_done()
    {
        using var h = new GameHarness();
        h.Click("PlayButton");
        Assert.True(GameManager.TutorialInPlay);
        h.Click("SkipTutorial");
        Assert.Equal(1, h.Prefs.GetInt(Keys.Tutorial));
        Assert.True(h.Shown("GameMode_Screen"));
    }

    [Fact]
    public void Next_after_a_tutorial_board_goes_to_the_modes_whatever_level_is_stored()
    {
        using var again = new GameHarness(level: "tuto");
        // If Next went by the stored 1-37 it would load a board, so a null Board and the mode
        // screen prove that it does not.
        again.Prefs.SetInt(Keys.CurrentChapter, 1);
        again.Prefs.SetInt(Keys.CurrentLevel, 37);
        // Read before the board is solved, so the 1 found at the end was written by finishing or
        // leaving the tutorial, not by opening it.
        var before = again.Prefs.GetInt(Keys.Tutorial);
        again.SolveBoard();
        again.RunUntil(() => again.Shown("NextButton"), 10);
        again.Click("NextButton");
        Assert.True(again.Shown("GameMode_Screen"));
        Assert.Null(again.Board);
        Assert.Equal(1, again.Prefs.GetInt(Keys.Tutorial));
        Assert.Equal(0, before);
    }

    [Fact]
    public void Home_during_the_tutorial_marks_it_done()
    {
        using var h = new GameHarness();
        h.Click("PlayButton");
        SceneWiring.instance!.Home();
        Assert.Equal(1, h.Prefs.GetInt(Keys.Tutorial));
        Assert.True(h.Shown("GameMode_Screen"));
        Assert.True(h.Ui.InGame_Screen!.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void Restart_on_the_tutorial_board_restarts_the_tutorial()
    {
        using var h = new GameHarness();
        // With 2-5 stored, a restart that went by the preferences would build "Level 2-5" instead
        // of "Level tuto".
        h.Prefs.SetInt(Keys.CurrentChapter, 2);
        h.Prefs.SetInt(Keys.CurrentLevel, 5);
        h.Click("PlayButton");
        var first = h.Board!;
        h.TapTube(0); h.SettleBoard();
        SceneWiring.instance!.Restart();
        h.Frames();
        // A different object shows that the board was built anew, not merely put back in order.
        Assert.NotSame(first, h.Board);
        Assert.Equal("Level tuto", h.Board!.GameObject.Name);
        // Restarting the tutorial must not add to the restart counter.
        Assert.Equal(0, h.Prefs.GetInt(Keys.click_button_restart_level));
    }

    [Fact]
    public void The_hint_goes_with_its_level()
    {
        using var h = new GameHarness();
        h.OpenLevel(1, 1);
        h.Frames();
        // Checked first, so that the False at the end means the hint was removed and not that it
        // never appeared.
        Assert.True(h.Shown("TutorialHint"));
        h.Click("MenuButton");
        h.Advance(0.3f);
        h.Click("HomeButton");
        h.Frames();
        Assert.False(h.Shown("TutorialHint"));
    }

    [Fact]
    public void Finishing_a_chapter_returns_to_the_whole_mode_screen()
    {
        using var h = new GameHarness();
        // Opens the chapter up to 100, its last level, so Next has no level to go on to.
        for (int l = 1; l <= 100; l++) h.Unlock.Setlevel(2, l);
        h.OpenLevel(2, 100);
        h.SolveBoard();
        h.RunUntil(() => h.Shown("NextButton"), 10);
        h.Click("NextButton");
        Assert.True(h.Shown("GameMode_Screen"));
        Assert.True(h.Shown("BackGroundTree"));
        Assert.False(h.Shown("InGame_Screen"));
    }

    [Fact]
    public void Opening_the_tutorial_from_the_command_line_writes_nothing()
    {
        using var h = new GameHarness(level: "tuto");
        Assert.Equal("Level tuto", h.Board!.GameObject.Name);
        // GetInt gives 0 for a missing key too, so only HasKey can show that nothing was written.
        Assert.False(h.Prefs.HasKey(Keys.Tutorial));
    }
}
