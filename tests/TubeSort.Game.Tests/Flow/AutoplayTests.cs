/*
 * Starts the whole game and lets it run, either with the autoplayer making the moves or with a
 * level named at launch. The autoplayer ends by setting the world's exit code, which the test
 * waits for before reading the report.
 */
using TubeSort.Game.Automation;
using TubeSort.Game.Flow;
using TubeSort.Harness;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.Tests.Flow;

public class AutoplayTests
{
    [Fact]
    public void Autoplay_from_a_fresh_install_clears_the_tutorial_and_eleven_levels()
    {
        using var h = new GameHarness();
        // Twelve boards in all: the tutorial and levels 1-1 to 1-11, which leaves 1-12 as the
        // current level.
        var player = Autoplayer.Attach(h.World, 12);
        player.Print = _ => { };
        h.RunUntil(() => h.World.ExitCode != null, 600, "the autoplayer to finish");
        Assert.Equal(0, h.World.ExitCode);
        Assert.Null(player.Failure);
        // The second word of a report line is the level's name.
        Assert.Equal(new[] { "tuto" }.Concat(Enumerable.Range(1, 11).Select(l => "1-" + l)),
            player.Report.Select(line => line.Split(' ')[1]));
        Assert.All(player.Report, line => Assert.Matches(@"^cleared \S+ in \d+ moves$", line));
        Assert.Equal(1, h.Prefs.GetInt(Keys.CurrentChapter));
        Assert.Equal(12, h.Prefs.GetInt(Keys.CurrentLevel));
        Assert.Equal(12, h.Prefs.GetInt(Keys.LevelPlayed));
        Assert.Contains("GoToNormalMode_dismissed", h.DesignEventNames()); // the offer after 1-2 was declined
    }

    [Theory]
    [InlineData("2-7", "Level 2-7")]
    [InlineData("tuto", "Level tuto")]
    public void A_level_flag_opens_straight_onto_its_board(string level, string board)
    {
        using var h = new GameHarness(level: level);
        Assert.Equal(board, h.Board!.GameObject.Name);
        Assert.False(h.Shown("Start_Screen"));
        Assert.True(h.Shown("InGame_Screen"));
    }
}
