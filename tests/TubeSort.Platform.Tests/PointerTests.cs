/*
 * Drives a headless world with made-up pointer events and checks what the game sees of them. The
 * tests read World.Input straight after a press or release, with no Frames call between, so they
 * rely on those calls having already updated it. Blocker is a layer the second test switches off
 * part way.
 */
using System.Numerics;
using TubeSort.Harness;
using TubeSort.Platform.Input;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Tests;

public class PointerTests
{
    [Fact]
    public void Down_held_and_up_each_last_one_frame_and_swipes_fire_while_the_held_pointer_moves()
    {
        using var h = new Headless();
        var swipes = new List<SwipeInfo>();
        Action<SwipeInfo> handler = swipes.Add;
        h.World.Gestures.Subscribe(handler);
        var states = new List<(bool Down, bool Held, bool Up)>();
        void Record() => states.Add((h.World.Input.Down, h.World.Input.Held, h.World.Input.Up));

        h.PressScreen(new Vector2(100, 100)); Record();
        h.Frames(); Record();
        h.MoveScreen(new Vector2(130, 100)); Record();
        h.MoveScreen(new Vector2(160, 120)); Record();
        h.Frames(); Record(); // held still: no swipe
        h.ReleaseScreen(new Vector2(160, 120)); Record();
        h.MoveScreen(new Vector2(10, 10)); // not held: no swipe

        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, true, false), (false, true, false), (false, true, false), (false, false, true) }, states);
        // Each delta runs from the previous position, not from the press: (160,120) less (130,100)
        // gives (30,20), where the press point would give (60,20).
        Assert.Equal(new[] { new Vector2(30, 0), new Vector2(30, 20) }, swipes.Select(s => s.Delta));
        Assert.Equal(new Vector2(160, 120), swipes[^1].Position);

        h.World.Gestures.Unsubscribe(handler);
        h.PressScreen(new Vector2(0, 0));
        h.MoveScreen(new Vector2(50, 50));
        // Still 2 although the pointer is held and moved, so the handler is no longer called.
        Assert.Equal(2, swipes.Count);
    }

    [Fact]
    public void A_modal_layer_that_takes_the_pointer_hides_it_from_the_game()
    {
        using var h = new Headless();
        var modal = new Blocker();
        h.World.Drawing.AddLayer(modal);
        h.PressScreen(new Vector2(10, 10));
        Assert.False(h.World.Input.Down);
        // Raw still shows the press, so the layer hid it and it was not lost.
        Assert.True(h.World.Input.Raw.PointerDown);
        // Ends the first press, so that the next one is a new press with a Down frame of its own.
        h.ReleaseScreen(new Vector2(10, 10));
        modal.On = false;
        h.PressScreen(new Vector2(10, 10));
        Assert.True(h.World.Input.Down);
    }

    private sealed class Blocker : IDrawLayer
    {
        public bool On = true;
        public int Order => 500;
        public void Draw(DrawList list) { }
        public bool CapturesPointer(InputSample sample) => On;
    }
}
