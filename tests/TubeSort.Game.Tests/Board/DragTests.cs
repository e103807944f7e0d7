/*
 * Exercises dragging a ball between tubes on a headless board. A press lifts the top ball, moves
 * while held arm the drag and note which tube is hovered, and the release settles the drop. Each
 * test loads a small level, drives the pointer with DragFrom, which leaves it held, then releases
 * and checks the lifted state (isTop, topId), the undo records written as "source target" and the
 * sound counts. The drop target is the tube hovered before the release, not the one under the
 * release point. Flights take time, so Settle comes before a check of where a ball rests.
 */
using System.Numerics;
using TubeSort.Game.Board;
using TubeSort.Game.Flow;
using TubeSort.Harness;
using TubeSort.Levels;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.Tests.Board;

public class DragTests
{
    /// <summary>Press on a tube (lifting its ball) and drag through the given world points, holding.</summary>
    private static void DragFrom(BoardHarness h, int tube, params Vector3[] through)
    {
        // The press lifts the ball first, as a drag has nothing to carry without it. Each leg then
        // starts where the last one ended.
        h.Press(tube);
        var from = h.TubePoint(tube);
        foreach (var p in through)
        {
            // Six steps per point, with i = 6 landing exactly on p, so the pointer crosses the
            // space between instead of jumping and the last tube is seen as hovered before any
            // release.
            for (int i = 1; i <= 6; i++) h.MoveWorld(Vector3.Lerp(from, p, i / 6f));
            from = p;
        }
    }

    [Fact]
    public void A_swipe_arms_the_drag_and_a_release_over_a_tube_places_with_one_record()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.Mixed);
        var ball = b.stackClass[0].Tube.Peek();
        DragFrom(h, 0, h.TubePoint(2));
        Assert.True(TouchControll.instance!.isClickedContine);
        // The hovered tube is kept by object name, so index 2 reads as "Tube2".
        Assert.Equal("Tube2", TouchControll.instance.LastTube);
        h.ReleaseWorld(h.TubePoint(2));
        Assert.False(TouchControll.instance.isClickedContine);
        Assert.Equal(new[] { "0 2" }, b.Undo);
        Assert.Equal(1, h.SoundCount("Push"));
        h.Settle();
        Assert.Same(ball, b.stackClass[2].Tube.Peek());
        h.CheckInvariants();
    }

    /// <summary>
    /// Blue over red is refused although the drag itself was armed. The ball stays selected, which
    /// is why topId is still 0 and no undo is written.
    /// </summary>
    [Fact]
    public void A_refused_drop_sends_the_ball_back_above_its_tube()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.Mixed); // tube 0 tops blue, tube 1 tops red
        DragFrom(h, 0, h.TubePoint(1));
        h.ReleaseWorld(h.TubePoint(1));
        Assert.True(b.isTop);
        Assert.Equal(0, b.topId);
        Assert.Equal(1, h.SoundCount("Failed"));
        Assert.Empty(b.Undo);
        h.Settle();
        // The ball hangs under its anchor again, so a local position near zero means it has flown
        // all the way back.
        Assert.True(b.stackClass[0].Tube.Peek().Transform.LocalPosition.Length() < 1e-3f);
        h.CheckInvariants();
    }

    [Fact]
    public void Releasing_over_the_background_area_drops_onto_the_tube_hovered_last()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.Mixed);
        // Straight below tube 3: off its collider, so the hit test finds the background area,
        // while tube 3 is still the last one hovered.
        var nearTube3 = h.TubePoint(3) + new Vector3(0f, -BoardGeometryHelpers.BelowTubes, 0f);
        DragFrom(h, 0, h.TubePoint(3), nearTube3);
        Assert.Equal("BackGround", StackController.HitTest(h.World)!.Value.GameObject.Tag);
        h.ReleaseWorld(nearTube3);
        Assert.Equal(new[] { "0 3" }, b.Undo);
        h.Settle();
        h.CheckInvariants();

        // a later drag that hovers no tube still goes to the tube hovered before (blue onto blue)
        var below0 = h.TubePoint(0) + new Vector3(0f, -BoardGeometryHelpers.BelowTubes, 0f);
        // Tube 0 is now red, red, blue and tube 3 holds one blue, so a second blue fits there by
        // colour and by room.
        h.Press(0);
        h.MoveWorld(below0); // straight down off the tube in one frame, before the drag is armed
        // This path runs below the tubes and touches none, so only the hover left from the first
        // drag can name tube 3.
        for (int i = 1; i <= 6; i++) h.MoveWorld(Vector3.Lerp(below0, nearTube3, i / 6f));
        h.ReleaseWorld(nearTube3);
        Assert.Equal(new[] { "0 3", "0 3" }, b.Undo);
    }

    /// <summary>
    /// Away from the tubes there is no target, so the ball goes home. It is the only ball of tube
    /// 2, hence Slot0, and it lands with Push but leaves nothing to undo.
    /// </summary>
    [Fact]
    public void Releasing_over_the_main_background_drops_the_ball_home_without_a_record()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.OneMoveLeft); // tube 2 holds one red
        var ball = b.stackClass[2].Tube.Peek();
        DragFrom(h, 2, h.Off);
        h.Frames(12); // held still: the follow moves catch up
        // The follow lags behind the pointer, so the check allows a distance of 1.5 instead of
        // asking for an exact match.
        Assert.True(Vector3.Distance(ball.Transform.Position, h.Off) < 1.5f, "the ball follows the pointer");
        h.ReleaseWorld(h.Off);
        Assert.Empty(b.Undo);
        Assert.Equal(1, h.SoundCount("Push"));
        h.Settle();
        Assert.Equal("Slot0", ball.Transform.Parent!.GameObject.Name);
        h.CheckInvariants();
    }

    /// <summary>
    /// A lifted ball still counts in its own tube, so tube 1 stays at four of four and the drop
    /// home is refused with Failed, unlike the single ball of tube 2 in the test above.
    /// </summary>
    [Fact]
    public void Main_background_release_of_a_ball_from_a_full_tube_sends_it_back_lifted()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.Mixed);
        DragFrom(h, 1, h.Off);
        h.ReleaseWorld(h.Off);
        Assert.True(b.isTop);
        Assert.Equal(1, h.SoundCount("Failed"));
        Assert.Empty(b.Undo);
    }

    /// <summary>
    /// A drop on the source tube counts as a move and is recorded as "2 2". Undoing it costs one
    /// like any other, 5 down to 4, though the ball ends where it began.
    /// </summary>
    [Fact]
    public void Dropping_back_onto_its_own_tube_records_an_undo_that_spends_one()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.OneMoveLeft);
        var ball = b.stackClass[2].Tube.Peek();
        DragFrom(h, 2, h.TubePoint(2) + new Vector3(0, 1f, 0));
        h.ReleaseWorld(h.TubePoint(2));
        Assert.Equal(new[] { "2 2" }, b.Undo);
        h.Settle();
        h.Prefs.SetInt(Keys.UndoAvailable, 5);
        b.UndoMove();
        h.Settle();
        Assert.Equal(4, h.Prefs.GetInt(Keys.UndoAvailable));
        Assert.Same(ball, b.stackClass[2].Tube.Peek());
        h.CheckInvariants();
    }

    /// <summary>
    /// The hover is one frame behind the pointer. Tubes 2 and 3 are both empty and would both take
    /// the ball, so the record "0 2" can only come from the earlier hover.
    /// </summary>
    [Fact]
    public void A_release_in_the_frame_the_pointer_reaches_a_tube_drops_onto_the_tube_hovered_before()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.Mixed);
        DragFrom(h, 0, h.TubePoint(2));
        h.ReleaseWorld(h.TubePoint(3)); // reaches tube 3 and releases at once
        Assert.Equal(new[] { "0 2" }, b.Undo);
    }

    /// <summary>
    /// Four tubes are laid out but the total is 3, so tube 3 is on the board yet outside the total.
    /// Dragging skips it, while a tap places there.
    /// </summary>
    [Fact]
    public void Tubes_beyond_the_total_never_receive_a_dragged_ball()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.Level(4, 3, 2, new[] { 1, 1, 2, 2 }, new[] { 2, 2, 1, 1 }, new int[0], new int[0]));
        DragFrom(h, 0, h.TubePoint(3));
        h.ReleaseWorld(h.TubePoint(3));
        Assert.Empty(b.Undo);
        Assert.Empty(b.stackClass[3].Tube);
        Assert.True(b.isTop); // nothing placed; the ball stays lifted
        // the tap controller still reaches it
        h.Settle();
        h.Tap(3);
        Assert.Equal(new[] { "0 3" }, b.Undo);
    }

    [Fact]
    public void Sound_off_keeps_drags_silent()
    {
        using var h = new BoardHarness(sound: false);
        var b = h.Load(Fixtures.Mixed);
        DragFrom(h, 0, h.TubePoint(1));
        h.ReleaseWorld(h.TubePoint(1)); // refused
        h.Settle();
        // The refused ball is still lifted here, so this press takes hold of the same ball again
        // and the drag carries it to the empty tube 2.
        DragFrom(h, 0, h.TubePoint(2));
        h.ReleaseWorld(h.TubePoint(2)); // placed
        h.Settle();
        Assert.Empty(h.Sounds);
        Assert.Single(b.Undo);
    }

    [Fact]
    public void A_failed_drag_logs_its_fault_with_the_stack_and_puts_the_ball_back()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.Mixed);
        DragFrom(h, 0, h.TubePoint(2));
        Assert.True(TouchControll.instance!.isClickedContine);
        var balls = b.stackClass[2].Tube;
        // Done only after the drag is armed, so that the fault falls in the drop and not in the
        // lift. The list is put back right after the release because the invariant check reads it.
        b.stackClass[2].Tube = null!; // a broken record makes the drop throw before anything moves
        h.ReleaseWorld(h.TubePoint(2));
        b.stackClass[2].Tube = balls;
        // The log holds a fixed "Exception" line, and the entry after it carries both the fault
        // and its stack.
        int at = h.LogLines.ToList().IndexOf("Exception");
        Assert.True(at >= 0, "no Exception line");
        Assert.StartsWith("drag: System.", h.LogLines[at + 1]);
        Assert.Contains("at TubeSort.Game.Board.TouchControll.", h.LogLines[at + 1]);
        Assert.True(b.isTop); // the lifted ball is back at its anchor
        h.Settle();
        h.CheckInvariants();
    }
}

/// <summary>
/// Lets the drag tests aim below a tube: half the body height goes from the middle to the lower
/// edge, and 0.35 more clears it.
/// </summary>
internal static class BoardGeometryHelpers
{
    /// <summary>How far below a tube's middle the pointer leaves the tube's collider but stays in the background area.</summary>
    public static float BelowTubes => TubeSort.Levels.BoardGeometry.TubeBodyHeight(4) / 2f + 0.35f;
}
