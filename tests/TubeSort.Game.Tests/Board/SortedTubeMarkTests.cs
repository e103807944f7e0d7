/*
 * Checks when a tube shows its sorted mark: it must be full, of one colour, and have its top ball
 * at rest inside. Rig loads a level, adds the mark component to the world and runs two frames so
 * that it has looked at the board before the first check. The tests then tap tubes and ask Shows
 * by tube index, running a frame or more after each change so the mark can catch up. The last test
 * does the same in the full game scene with a solved level.
 */
using TubeSort.Game.Board;
using TubeSort.Harness;
using TubeSort.Levels;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.Tests.Board;

public class SortedTubeMarkTests
{
    /// <summary>
    /// The harness is handed to the caller, which must dispose it; each test does so through its
    /// own using variable.
    /// </summary>
    private static (BoardHarness H, StackController B, SortedTubeMark M) Rig(string level)
    {
        var h = new BoardHarness();
        var b = h.Load(level);
        var m = h.World.CreateObject("marks").AddComponent<SortedTubeMark>();
        h.Frames(2);
        return (h, b, m);
    }

    // tube 0 sorted red, tube 1 three blues, tube 2 the last blue, tube 3 empty
    private static string Level => Fixtures.Level(4, 4, 2, new[] { 1, 1, 1, 1 }, new[] { 2, 2, 2 }, new[] { 2 }, new int[0]);

    [Fact]
    public void A_full_tube_of_one_colour_is_marked_and_the_others_are_not()
    {
        var (h, _, m) = Rig(Level);
        using var _h = h;
        Assert.True(m.Shows(0));
        Assert.False(m.Shows(1));
        Assert.False(m.Shows(2));
        Assert.False(m.Shows(3));
    }

    [Fact]
    public void The_mark_goes_when_the_top_ball_is_lifted_and_comes_back_when_it_is_put_down()
    {
        var (h, _, m) = Rig(Level);
        using var _h = h;
        h.Tap(0);
        h.Frames();
        // The lifted ball still counts in the tube, so four balls of one colour are not enough:
        // the mark must also heed the lift.
        Assert.False(m.Shows(0));
        h.Tap(0); // the same tube again: the ball drops back
        h.Settle();
        h.Frames();
        Assert.True(m.Shows(0));
    }

    [Fact]
    public void A_tube_completed_by_a_move_is_marked_once_the_ball_has_landed()
    {
        var (h, b, m) = Rig(Fixtures.Level(4, 4, 2, new[] { 1, 1, 1 }, new[] { 2, 2, 2, 2 }, new[] { 1 }, new int[0]));
        using var _h = h;
        Assert.False(m.Shows(0));
        Assert.True(m.Shows(1));
        h.Tap(2);
        // Lets the lift finish, since a tap during it would be ignored and the move would not
        // happen.
        h.Frames(20);
        h.Tap(0);
        h.Frames(2);
        // The move is recorded as soon as the tube is tapped, so tube 0 already counts four reds,
        // but the mark waits for the landing.
        Assert.False(m.Shows(0)); // still in the air
        h.Settle();
        h.Frames();
        Assert.True(m.Shows(0));
        Assert.Equal(4, b.stackClass[0].Tube.Count);
    }

    [Fact]
    public void A_mixed_full_tube_is_not_marked()
    {
        var (h, b, m) = Rig(Fixtures.Level(4, 4, 2, new[] { 1, 1, 1, 2 }, new[] { 2, 2, 2, 1 }, new int[0], new int[0]));
        using var _h = h;
        Assert.False(m.Shows(0));
        Assert.False(m.Shows(1));
        // Asks the rule directly as well, so a mark that is merely late cannot pass for a correct
        // refusal.
        Assert.False(SortedTubeMark.IsSorted(b, 0));
    }

    [Fact]
    public void The_mark_takes_no_presses_a_tap_on_its_tube_still_lifts_the_ball()
    {
        var (h2, b2, m2) = Rig(Level);
        using var _h2 = h2;
        Assert.True(m2.Shows(0));
        // The mouth is one whole body height above the tube's base, at its upper end.
        var mouth = b2.stackClass[0].Stack!.Transform.Position + new System.Numerics.Vector3(0, TubeSort.Levels.BoardGeometry.TubeBodyHeight(4), 0);
        h2.TapWorld(mouth);
        h2.Frames();
        Assert.True(b2.isTop);
        Assert.Equal(0, b2.topId);
    }

    [Fact]
    public void The_game_scene_marks_every_tube_when_a_level_is_solved()
    {
        using var g = new GameHarness(level: "1-1");
        g.Frames(2);
        g.SolveBoard();
        g.Frames(20);
        var marks = g.World.Find("Managers")!.GetComponent<SortedTubeMark>()!;
        var board = StackController.instance!;
        // Counts marks over the tubes within the total. Once solved, the number must equal the
        // filled tubes, so the empty ones carry no mark.
        int sorted = Enumerable.Range(0, board.TotalTubes).Count(marks.Shows);
        Assert.Equal(board.FilledTubes, sorted);
    }
}
