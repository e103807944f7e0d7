/*
 * Checks input that does not come from the real pointer: taps queued by code, and controller
 * buttons. A queued tap takes two frames, one down and one up, and waits its turn behind earlier
 * taps and a held pointer. Each test queues first, then runs frames and compares the input state.
 */
using System.Numerics;
using TubeSort.Harness;
using TubeSort.Platform.Input;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Tests;

public class QueuedTapTests
{
    private static (bool Down, bool Held, bool Up, Vector2 At) State(Headless h) =>
        (h.World.Input.Down, h.World.Input.Held, h.World.Input.Up, h.World.Input.Position);

    [Fact]
    public void A_queued_tap_goes_down_then_up_at_its_point_on_two_frames_then_the_mouse_is_back()
    {
        using var h = new Headless();
        // Parks the mouse away from both taps, so that the last row below can show its position
        // coming back.
        h.MoveScreen(new Vector2(5, 5));
        h.World.Input.QueueTap(new Vector2(200, 300));
        h.World.Input.QueueTap(new Vector2(50, 60));
        Assert.True(h.World.Input.TapPending);
        var seen = new List<(bool, bool, bool, Vector2)>();
        // Two frames for each of the two taps, and a fifth with nothing left in the queue.
        for (int i = 0; i < 5; i++) { h.Frames(); seen.Add(State(h)); }
        Assert.Equal(new[]
        {
            (true, true, false, new Vector2(200, 300)), (false, false, true, new Vector2(200, 300)),
            (true, true, false, new Vector2(50, 60)), (false, false, true, new Vector2(50, 60)),
            (false, false, false, new Vector2(5, 5)),
        }, seen);
        Assert.False(h.World.Input.TapPending);
    }

    [Fact]
    public void A_queued_tap_waits_while_the_real_pointer_is_held()
    {
        using var h = new Headless();
        h.PressScreen(new Vector2(10, 10));
        h.World.Input.QueueTap(new Vector2(200, 300));
        // The tap would be over after two frames if it did not wait.
        h.Frames(3);
        Assert.True(h.World.Input.Held);
        Assert.Equal(new Vector2(10, 10), h.World.Input.Position);
        h.ReleaseScreen(new Vector2(10, 10));
        h.Frames();
        Assert.Equal((true, true, false, new Vector2(200, 300)), State(h));
    }

    [Fact]
    public void Controller_buttons_are_seen_for_one_frame()
    {
        using var h = new Headless();
        h.Pointer.PressPad(PadButton.A);
        h.Pointer.PressPad(PadButton.Left);
        h.Frames();
        // Both buttons were pressed before the same frame, so one must not replace the other.
        Assert.True(h.World.Input.PadPressed(PadButton.A));
        Assert.True(h.World.Input.PadPressed(PadButton.Left));
        Assert.False(h.World.Input.PadPressed(PadButton.B));
        h.Frames();
        Assert.False(h.World.Input.PadPressed(PadButton.A));
    }
}
