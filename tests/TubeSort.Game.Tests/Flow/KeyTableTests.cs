/*
 * Plays through different parts of the game and then compares the stored preferences with the key
 * table. Each test ends in AssertAllKept, which covers only keys written by then, so a feature has
 * to be used in a test before its keys are checked.
 */
using TubeSort.Game.Automation;
using TubeSort.Game.Flow;
using TubeSort.Game.Shop;
using TubeSort.Harness;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Services;

namespace TubeSort.Game.Tests.Flow;

/// <summary>Every key the game writes in play is one the stored file keeps at the next start, with a valid value.</summary>
public class KeyTableTests
{
    [Fact]
    public void Every_key_written_in_a_session_of_play_survives_the_next_start()
    {
        using var h = new GameHarness(ads: new AdNetworkOptions { Mode = AdNetworkMode.Fill });
        Autoplayer.Attach(h.World, 4);
        // Also waits for a board, since the restart and the undo below act on the one in play.
        h.RunUntil(() => h.Prefs.GetInt(Keys.LevelPlayed) >= 4 && h.Board != null, 240, "four levels played");
        h.Game.ResetAll();
        h.Advance(1f);
        h.Game.Undo();
        h.Prefs.SetInt(Keys.SnowGift, 1);
        h.Game.GameObject.GetComponent<SnowEdition>()!.ShopClicked();
        h.Advance(1f);

        AssertAllKept(h);
    }

    [Fact]
    public void The_daily_and_endless_keys_survive_the_next_start()
    {
        var clock = new TestClock(new DateTime(2027, 3, 31, 23, 0, 0)); // day 31: the month's top bit
        using var h = new GameHarness(clock: clock);
        h.Prefs.SetInt(Keys.LevelPlayed, 1);
        h.Click("DailyButton");
        h.Click("DailyPlayToday");
        h.WaitForBoards();
        h.ClearAndNext();
        h.Frames(2);
        h.Boards().Start(new TubeSort.Game.Boards.EndlessRun(h.World, TubeSort.Levels.EndlessDifficulty.Hero, 5));
        h.WaitForBoards();
        h.SolveBoard();
        // Day d sets bit d - 1, so the 31st gives 1 << 30, still a positive int.
        Assert.Equal(1 << 30, h.Prefs.GetInt("Daily-202703"));
        // The run started at 5 and one board was solved.
        Assert.Equal(6, h.Prefs.GetInt("Endless-Hero"));
        foreach (var key in new[] { Keys.DailyStreak, Keys.DailyLast, Keys.DailySeen }) Assert.NotEqual(0, h.Prefs.GetInt(key));
        AssertAllKept(h);
    }

    private static void AssertAllKept(GameHarness h)
    {
        // Checks what is really stored, so a new key needs a rule with a fitting range in
        // Keys.Rules.
        var stored = h.Prefs.Snapshot();
        Assert.NotEmpty(stored);
        foreach (var (key, value) in stored)
        {
            var rule = Keys.Rules.RuleFor(key);
            Assert.True(rule != null, $"key \"{key}\" is not in the key table, so the next start would drop it");
            Assert.True(rule!.Value.Allows(value), $"key \"{key}\" holds {value}, outside its range");
        }
    }
}
