using TubeSort.Game.Flow;
using TubeSort.Harness;

namespace TubeSort.Game.Tests.Board;

/// <summary>Presses that overlap flights and undos: the board stays whole and a solved board is still reported.</summary>
public class OverlapTests
{
    [Fact]
    public void A_winning_ball_lifted_in_mid_flight_reports_the_clear_once_it_is_put_back()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.OneMoveLeft); // [R,R,R] [B,B,B,B] [R] []
        h.Tap(2); h.Settle();
        h.Tap(0);          // the winning move: the path flight starts
        h.Tap(0);          // lifts that very ball while it is in the air
        h.Settle();
        Assert.True(b.isTop);
        Assert.DoesNotContain("StageClear", h.LogLines);
        h.Tap(0);          // put it back
        h.Settle();
        Assert.Single(h.LogLines, l => l == "StageClear");
        h.CheckInvariants();
    }

    [Fact]
    public void A_drop_onto_the_tube_under_an_undo_lift_gives_the_undo_up_and_its_cost_back()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.Level(4, 4, 2, new[] { 1, 1 }, new[] { 1 }, new[] { 2, 2, 2, 2 }, new[] { 1 }));
        h.Prefs.SetInt(Keys.UndoAvailable, 5);
        h.Tap(1); h.Settle(); h.Tap(0); h.Settle(); // 1 -> 0
        b.UndoMove();                                 // lifts the ball from tube 0
        Assert.Equal(4, h.Prefs.GetInt(Keys.UndoAvailable));
        // within the lift, drag tube 3's red onto tube 0
        h.Press(3);
        h.MoveWorld(h.TubePoint(3) + new System.Numerics.Vector3(0, 0.5f, 0));
        h.MoveWorld(h.TubePoint(0));
        h.MoveWorld(h.TubePoint(0));
        h.ReleaseWorld(h.TubePoint(0));
        h.Settle();
        Assert.Contains("empty", h.LogLines);
        Assert.Equal(5, h.Prefs.GetInt(Keys.UndoAvailable));
        h.CheckInvariants();
        Assert.Equal(4, b.stackClass[0].Tube.Count);
        // and the board goes on working
        h.Tap(0); h.Settle(); h.Tap(3); h.Settle();
        h.CheckInvariants();
    }

    [Fact]
    public void A_failed_press_with_nothing_selected_recovers_and_input_goes_on()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.Mixed);
        var top = b.stackClass[0].Top;
        b.stackClass[0].Top = null; // a broken record makes the lift throw
        h.Tap(0);
        // the fixed word, then the fault with the stack that says where it came from
        int at = h.LogLines.ToList().IndexOf("Exception");
        Assert.True(at >= 0, "no Exception line");
        Assert.StartsWith("board: System.NullReferenceException", h.LogLines[at + 1]);
        Assert.Contains("at TubeSort.Game.Board.StackController.Press", h.LogLines[at + 1]);
        Assert.False(b.isTop);
        Assert.Equal(-1, b.topId);
        b.stackClass[0].Top = top;
        h.Tap(1); // presses are still taken
        Assert.True(b.isTop);
        Assert.Equal(1, b.topId);
        h.Settle();
        h.CheckInvariants();
    }
}
