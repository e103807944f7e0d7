/*
 * Plays moves on small fixture boards by tapping tubes, then checks what undo and the level-clear
 * test do with them. A move takes two taps, one to lift the top ball and one to drop it on another
 * tube, and h.Settle lets the flight finish in between. Undo reads and spends the count stored
 * under Keys.UndoAvailable, so tests that undo set it first. Refusals and clears are seen only as
 * the log lines "empty" and "StageClear".
 */
using TubeSort.Game.Flow;
using TubeSort.Harness;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.Board;

public class UndoAndClearTests
{
    [Fact]
    public void Undo_flies_the_ball_back_and_spends_one()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.Mixed);
        h.Prefs.SetInt(Keys.UndoAvailable, 5);
        // Taken before the move, so that the end of the test can prove the very same ball object
        // came back, not just one of its colour.
        var ball = b.stackClass[0].Tube.Peek();
        h.Tap(0); h.Settle(); h.Tap(2); h.Settle();
        b.UndoMove();
        // The price, the usage count and the history entry are settled at once, before the ball
        // has flown back; only its place in the tubes waits for Settle.
        Assert.Equal(4, h.Prefs.GetInt(Keys.UndoAvailable));
        Assert.Equal(1, h.Prefs.GetInt(Keys.Undo_Button_Used));
        Assert.Empty(b.Undo);
        h.Settle();
        Assert.Same(ball, b.stackClass[0].Tube.Peek());
        Assert.Equal("Slot3", ball.Transform.Parent!.GameObject.Name);
        Assert.Empty(b.stackClass[2].Tube);
        h.CheckInvariants();
    }

    [Fact]
    public void Undo_with_a_ball_lifted_puts_it_back_first()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.Mixed);
        h.Prefs.SetInt(Keys.UndoAvailable, 5);
        h.Tap(0); h.Settle(); h.Tap(2); h.Settle();
        // This third tap only lifts a ball from tube 1. The undo must put it down and clear isTop
        // and topId at once, then reverse the earlier move from 0 to 2, leaving both tubes with
        // four balls.
        h.Tap(1); h.Settle();
        Assert.True(b.isTop);
        b.UndoMove();
        Assert.False(b.isTop);
        Assert.Equal(-1, b.topId);
        h.Settle();
        h.CheckInvariants();
        Assert.Equal(4, b.stackClass[0].Tube.Count);
        Assert.Equal(4, b.stackClass[1].Tube.Count);
    }

    [Fact]
    public void Second_undo_during_the_first_is_refused_and_costs_nothing()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.Mixed);
        h.Prefs.SetInt(Keys.UndoAvailable, 5);
        h.Tap(0); h.Settle(); h.Tap(2); h.Settle();
        // Two moves are made so that one is still in the history during the second call. The
        // refusal therefore comes from the flight in the air, not from an empty history, and Undo
        // keeps that one entry.
        h.Tap(1); h.Settle(); h.Tap(3); h.Settle();
        b.UndoMove();
        h.Frames(3);
        b.UndoMove();
        Assert.Equal(4, h.Prefs.GetInt(Keys.UndoAvailable));
        Assert.Contains("empty", h.LogLines);
        Assert.Single(b.Undo);
        h.Settle();
        h.CheckInvariants();
    }

    [Theory]
    [InlineData(0)]  // before the first flight: nothing to undo
    [InlineData(3)]  // while the move's own flight is in the air
    public void Undo_is_refused_until_a_move_has_settled(int framesAfterMove)
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.Mixed);
        h.Prefs.SetInt(Keys.UndoAvailable, 5);
        // With 0 no tap is made, so the history is empty. With 3 the second tap's flight is cut
        // off after three frames, and undo meets a move that has not landed.
        if (framesAfterMove > 0) { h.Tap(0); h.Settle(); h.Tap(2); h.Frames(framesAfterMove); }
        b.UndoMove();
        Assert.Equal(5, h.Prefs.GetInt(Keys.UndoAvailable));
        Assert.Equal("empty", h.LogLines.Last());
        h.Settle();
        h.CheckInvariants();
    }

    [Fact]
    public void The_last_undo_shows_zero_left()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.Mixed);
        h.Prefs.SetInt(Keys.UndoAvailable, 1);
        h.Tap(0); h.Settle(); h.Tap(2); h.Settle();
        b.UndoMove();
        Assert.Equal(0, h.Prefs.GetInt(Keys.UndoAvailable));
    }

    [Fact]
    public void Solving_the_board_is_reported_once_the_last_flight_settles()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.OneMoveLeft);
        h.Tap(2); h.Settle();
        // The winning drop is left in flight: the clear must not be logged yet, and after settling
        // it must be logged exactly once.
        h.Tap(0);
        Assert.DoesNotContain("StageClear", h.LogLines);
        h.Settle();
        Assert.Single(h.LogLines, l => l == "StageClear");
    }

    /// <summary>
    /// The clear test needs as many full, single-coloured tubes as filled says, looking only at the
    /// first total tubes. In the third case tube 0 alone is full, 1 against 2. In the last, a total
    /// of 1 hides the second tube, which gives 1 against 2 again.
    /// </summary>
    [Theory]
    [InlineData("[[1,1,1,1],[2,2,2,2],[],[]]", 4, 2, true)]      // two full single-coloured tubes
    [InlineData("[[1,1,1,2],[2,2,2,1],[],[]]", 4, 2, false)]     // full but mixed
    [InlineData("[[1,1,1,1],[2,2,2],[2],[]]", 4, 2, false)]      // fewer full tubes than colours
    [InlineData("[[1,1,1,1],[2,2,2,2],[],[]]", 1, 2, false)]     // tube 1 is beyond the total
    public void Clear_test_counts_full_and_single_coloured_tubes(string tubes, int total, int filled, bool clear)
    {
        using var h = new BoardHarness();
        var arr = System.Text.Json.JsonSerializer.Deserialize<int[][]>(tubes)!;
        var b = h.Load(Fixtures.Level(4, 4, 2, arr));
        b.IsLevelClear(total, filled);
        Assert.Equal(clear, h.LogLines.Contains("StageClear"));
    }

    [Fact]
    public void A_full_tube_with_its_top_ball_lifted_is_not_single_coloured()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.Level(4, 4, 2, new[] { 1, 1, 1, 1 }, new[] { 2, 2, 2, 2 }, new int[0], new int[0]));
        // The lift takes tube 0 out of the count although its four balls share a colour, so a
        // finished board does not clear while one of its balls is raised.
        h.Tap(0); h.Settle();
        b.IsLevelClear(4, 2);
        Assert.DoesNotContain("StageClear", h.LogLines);
    }
}
