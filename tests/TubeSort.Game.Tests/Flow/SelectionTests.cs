/*
 * Checks the way from the start screen through the modes to the level list and back: which sprite
 * each level tile gets, where the list scrolls to, and what a click stores. ToModes gets past the
 * tutorial, the tests set progress through Unlock, and opening a chapter draws its tiles from it,
 * so progress has to be set before the chapter is clicked. SpriteOf then reads single tiles.
 */
using TubeSort.Game.Art;
using TubeSort.Game.Flow;
using TubeSort.Harness;
using TubeSort.Platform.Input;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.Flow;

public class SelectionTests
{
    /// <summary>
    /// Finds the tile by its number and reads the image on its first child. The list must be open
    /// already, because a missing tile throws here instead of giving null.
    /// </summary>
    private static Sprite? SpriteOf(GameHarness h, int level) =>
        h.World.Find(level.ToString())!.Transform.GetChild(0).GameObject.GetComponent<Image>()!.Sprite;

    /// <summary>
    /// LevelPlayed must be set first: with 0 there, PlayButton would open the tutorial instead of
    /// the modes.
    /// </summary>
    private static void ToModes(GameHarness h)
    {
        h.Prefs.SetInt(Keys.LevelPlayed, 1);
        h.Click("PlayButton");
    }

    [Fact]
    public void Fresh_install_chapter_two_shows_level_one_current_and_the_rest_locked()
    {
        using var h = new GameHarness();
        ToModes(h);
        h.Click("Chapter2");
        Assert.True(h.Shown("LevelView_Screen"));
        Assert.Equal("Normal", h.Unlock.ChapterName!.Value);
        Assert.Equal(2, h.Prefs.GetInt(Keys.CurrentChapter));
        // The art counts chapters from 0, so chapter 2 uses index 1.
        Assert.Same(UiArt.LevelCurrent(1), SpriteOf(h, 1));
        for (int l = 2; l <= 100; l++) Assert.Same(UiArt.LevelLocked(1), SpriteOf(h, l));
        // scrolled to level 1: the content's anchored position puts it 0.95 of a button below the view's origin
        var content = h.Unlock.Container!;
        var view = h.Unlock.LevelScrollRect!.GameObject.Rect();
        var target = h.World.Find("1")!.Rect();
        // Both pivots are measured in the view's space. If the button lies 300 below the content's
        // pivot and is 100 high, the content must stand at 300 - 95 = 205, compared to two
        // decimals.
        var a = view.InverseTransformPoint(content);
        var b = view.InverseTransformPoint(target);
        // content and button move together, so the distance between their pivots is fixed
        Assert.Equal(a.Y - b.Y - 0.95f * target.Size.Y, content.AnchoredPosition.Y, 2);
        // The harness's reason is passed as the message, so a failure says what blocks the click.
        Assert.True(h.WhyNotClickable("1") == null, h.WhyNotClickable("1"));
    }

    [Fact]
    public void Sprites_after_clearing_one_to_five_and_replaying_three()
    {
        using var h = new GameHarness();
        ToModes(h);
        // Clearing 1 to 5 opens 2 to 6, so 6 is open but not cleared and 7 is the first locked
        // level.
        for (int l = 1; l <= 5; l++) { h.Unlock.SetlevelClear(1, l); h.Unlock.Setlevel(1, l + 1); }
        h.Unlock.SetCurrentPlaylevel(1, 6);
        h.Click("Chapter1");
        h.Unlock.Container!.AnchoredPosition = System.Numerics.Vector2.Zero; // the list snapped to level 6; the player scrolls up
        h.Frames();
        h.Click("3");
        Assert.Equal("Level 1-3", h.Board!.GameObject.Name);
        Assert.False(h.Shown("LevelView_Screen"));
        Assert.True(h.Shown("InGame_Screen"));
        Assert.False(h.Shown("BackGroundTree"));
        h.Click("MenuButton"); h.Advance(0.3f); h.Click("HomeButton");
        h.Click("Chapter1");
        // The level played last is the current one, even though 3 was cleared before. Level 6, the
        // earlier resume level, falls back to the plain open sprite.
        Assert.Same(UiArt.LevelCurrent(0), SpriteOf(h, 3));
        foreach (var l in new[] { 1, 2, 4, 5 }) Assert.Same(UiArt.LevelCleared(0), SpriteOf(h, l));
        Assert.Same(UiArt.LevelUnlocked, SpriteOf(h, 6));
        for (int l = 7; l <= 100; l++) Assert.Same(UiArt.LevelLocked(0), SpriteOf(h, l));
        // Replaying a cleared level neither adds to the count nor takes from it.
        Assert.Equal("5/100", h.Unlock.ClearlevelsText[0]!.Value);
    }

    [Fact]
    public void A_locked_level_only_stores_its_number()
    {
        using var h = new GameHarness();
        ToModes(h);
        h.Click("Chapter1");
        var before = h.Prefs.Snapshot();
        // Calls the handler itself and not Click, so it is the handler's own check of the lock
        // that is tested.
        h.Unlock.ClickHandlerLevel(7);
        var after = h.Prefs.Snapshot();
        Assert.Equal(7, after[Keys.CurrentLevel]);
        // CurrentLevel is left out on both sides; the remaining keys and values must be equal.
        Assert.Equal(before.Where(kv => kv.Key != Keys.CurrentLevel), after.Where(kv => kv.Key != Keys.CurrentLevel));
        Assert.True(h.Shown("LevelView_Screen"));
        Assert.Null(h.Board);
    }

    [Fact]
    public void A_finished_chapter_shows_every_level_cleared_and_none_current()
    {
        using var h = new GameHarness();
        ToModes(h);
        for (int l = 1; l <= 100; l++) { h.Unlock.SetlevelClear(3, l); h.Unlock.Setlevel(3, l + 1); }
        // Sets the mark past the end as well, as finishing the last level does.
        h.Unlock.SetlevelClear(3, 101);
        h.Unlock.SetCurrentPlaylevel(3, 101);
        h.Click("Chapter3");
        // The resume level 101 has no tile, so none of the hundred can show as current.
        for (int l = 1; l <= 100; l++) Assert.Same(UiArt.LevelCleared(2), SpriteOf(h, l));
        h.Unlock.UpdateLevelText();
        // 101 clear keys are stored, yet the text says 100, so the mark past the end is not
        // counted.
        Assert.Equal("100/100", h.Unlock.ClearlevelsText[2]!.Value);
    }

    [Fact]
    public void Back_controls_walk_back_to_the_start_screen()
    {
        using var h = new GameHarness();
        ToModes(h);
        h.Click("Chapter4");
        // Each back button goes up one step: from the list to the modes, then from the modes to
        // the start screen.
        h.Click("LevelsBack");
        Assert.True(h.Shown("GameMode_Screen"));
        h.Click("ModesBack");
        Assert.True(h.Shown("Start_Screen"));
    }
}
