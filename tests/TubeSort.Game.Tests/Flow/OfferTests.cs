/*
 * Checks what follows a cleared level: an offer to move up a mode after 1-2, 2-6 and 3-10, and the
 * ordinary clear screen after the other levels tried. ClearLevel takes a fresh game through the
 * screens to a solved board, and each test goes on from there by accepting, declining or just
 * looking. Screens, stored numbers and analytics events are checked together, since one click
 * changes them all.
 */
using TubeSort.Game.Art;
using TubeSort.Game.Flow;
using TubeSort.Harness;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.Tests.Flow;

public class OfferTests
{
    /// <summary>
    /// Hands over a running harness that the caller must dispose. LevelPlayed is set before
    /// PlayButton, so that Play leads to the modes and not to the tutorial, and the level is opened
    /// before its chapter's list is shown.
    /// </summary>
    private static GameHarness ClearLevel(int chapter, int level)
    {
        var h = new GameHarness();
        h.Prefs.SetInt(Keys.LevelPlayed, 3);
        h.Click("PlayButton");
        h.Unlock.Setlevel(chapter, level);
        h.Click("Chapter" + chapter);
        h.Unlock.ClickHandlerLevel(level);
        h.Frames();
        h.SolveBoard();
        return h;
    }

    [Theory]
    [InlineData(1, 2, "You're very good with Easy Mode", "Want to try Normal Mode?", 0, "GoToNormalMode")]
    [InlineData(2, 6, "You're very good with Normal Mode", "Want to try Hero Mode?", 1, "GoToHeroMode")]
    [InlineData(3, 10, "You're very good with Normal Mode", "Want to try Legend Mode?", 2, "GoToLegendMode")]
    public void Mode_offer_instead_of_the_clear_screen_and_accepting_it(int chapter, int level, string text1, string text2, int sprite, string ev)
    {
        using var h = ClearLevel(chapter, level);
        Assert.True(h.Shown("SkipModePenel"));
        Assert.False(h.Shown("levelClear_Screen"));
        Assert.Equal(text1, h.Ui.Text1!.Value);
        Assert.Equal(text2, h.Ui.Text2!.Value);
        Assert.Same(UiArt.OfferButton(sprite), h.Ui.LetsTry!.Sprite);
        Assert.Contains(ev + "_shown", h.DesignEventNames());
        Assert.Equal(level + 1, h.Prefs.GetInt(Keys.CurrentLevel)); // booked all the same

        h.Click("LetsTry");
        // Accepting must also remove the finished board, not just cover it with the level list.
        Assert.Null(h.World.Find("GenerateStage"));
        Assert.True(h.Shown("LevelView_Screen"));
        Assert.False(h.Shown("SkipModePenel"));
        Assert.Equal(chapter + 1, h.Prefs.GetInt(Keys.CurrentChapter));
        // ChapterTitles counts from 0 and chapters from 1, so index chapter is the title of the
        // next chapter: after 1-2, index 1 gives "Normal".
        Assert.Equal(LevelUnlock.ChapterTitles[chapter], h.Unlock.ChapterName!.Value);
        // Single fails if the event is missing or was sent twice.
        Assert.Equal(1f, h.AnalyticsEvents().Single(e => e.Name == ev).Value);
    }

    [Theory]
    [InlineData(1, 2, "GoToNormalMode_dismissed")]
    [InlineData(2, 6, "GoToHeroMode_dismissed")]
    public void Declining_the_offer_loads_the_next_level_of_the_same_mode(int chapter, int level, string ev)
    {
        using var h = ClearLevel(chapter, level);
        h.Click("Decline");
        Assert.False(h.Shown("SkipModePenel"));
        Assert.Contains(ev, h.DesignEventNames());
        Assert.False(h.Ui.anim[0]!.GetBool("Upper_Out"));
        // ClearLevel opened only the level played, so after 1-2 it is the clear itself that makes
        // "Level 1-3" playable.
        Assert.Equal($"Level {chapter}-{level + 1}", h.Board!.GameObject.Name);
    }

    /// <summary>
    /// Level 10 brings an offer in chapter 3 and level 6 in chapter 2, so these rows show that
    /// chapter and level count together.
    /// </summary>
    [Theory]
    [InlineData(4, 10)]
    [InlineData(1, 6)]
    public void Other_levels_show_the_ordinary_clear_screen(int chapter, int level)
    {
        using var h = ClearLevel(chapter, level);
        Assert.True(h.Shown("levelClear_Screen"));
        Assert.False(h.Shown("SkipModePenel"));
        Assert.Equal($"Level {chapter}-{level}", h.Ui.LevelClear_Screen_Text!.Value);
    }
}
