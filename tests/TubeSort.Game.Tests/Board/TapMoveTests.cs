using System.Numerics;
using TubeSort.Game.Flow;
using TubeSort.Harness;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Services;

namespace TubeSort.Game.Tests.Board;

public class TapMoveTests
{
    [Fact]
    public void Tapping_a_tube_lifts_its_top_ball_to_the_anchor_with_pop()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.Mixed);
        var top = b.stackClass[0].Tube.Peek();
        h.Tap(0);
        Assert.True(b.isTop);
        Assert.Equal(0, b.topId);
        Assert.Same(top, b.tempHead);
        Assert.Same(b.stackClass[0].Top!.Transform, top.Transform.Parent);
        Assert.Equal(1, h.SoundCount("Pop"));
        h.Settle();
        Assert.True(top.Transform.LocalPosition.Length() < 1e-4f);
        Assert.Equal(4, b.stackClass[0].Tube.Count); // still the top entry of its own tube
        h.CheckInvariants();
    }

    [Fact]
    public void Second_tap_on_the_same_tube_drops_the_ball_back_on_release()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.Mixed);
        h.Tap(0); h.Settle();
        h.Press(0);
        Assert.True(b.isTop); // nothing happens on the press
        h.ReleaseWorld(h.TubePoint(0));
        Assert.False(b.isTop);
        Assert.Equal(-1, b.topId);
        Assert.Equal(2, h.SoundCount("Pop"));
        h.Settle();
        Assert.Equal("Slot3", b.stackClass[0].Tube.Peek().Transform.Parent!.GameObject.Name);
        h.CheckInvariants();
    }

    [Fact]
    public void Release_of_the_lifting_press_never_drops_the_ball()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.Mixed);
        h.Press(0);
        h.Frames(12);
        h.ReleaseWorld(h.TubePoint(0));
        Assert.True(b.isTop);
        Assert.Equal(1, h.SoundCount("Pop"));
    }

    [Theory]
    [InlineData(nameof(Fixtures.Mixed), 0, 2)]       // onto an empty tube, whatever the colour
    [InlineData(nameof(Fixtures.FullTarget), 0, 1)]  // red onto red in a tube that is not full
    public void Allowed_move_flies_into_the_next_slot_and_records_one_undo(string fixture, int source, int target)
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.Named(fixture));
        var ball = b.stackClass[source].Tube.Peek();
        int before = b.stackClass[target].Tube.Count;
        h.Tap(source); h.Settle();
        h.Tap(target);
        Assert.False(b.isTop);
        Assert.Equal(-1, b.topId);
        Assert.Equal(new[] { $"{source} {target}" }, b.Undo);
        Assert.Equal(1, h.SoundCount("Push"));
        Assert.Same(ball, b.stackClass[target].Tube.Peek());
        h.Settle();
        Assert.Equal("Slot" + before, ball.Transform.Parent!.GameObject.Name);
        Assert.Same(b.stackClass[target].Stack!.Transform, ball.Transform.Parent.Parent);
        h.CheckInvariants();
    }

    [Fact]
    public void Refused_move_reselects_the_tapped_tube_with_failed()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.FullTarget);
        // tube 2 tops blue; tube 0 tops red: refused (other colour)
        var blue = b.stackClass[2].Tube.Peek();
        var red = b.stackClass[0].Tube.Peek();
        h.Tap(2); h.Settle();
        h.Tap(0);
        Assert.True(b.isTop);
        Assert.Equal(0, b.topId);
        Assert.Same(b.stackClass[0].Top!.Transform, red.Transform.Parent);
        Assert.Equal("Slot0", blue.Transform.Parent!.GameObject.Name);
        Assert.Equal(1, h.SoundCount("Failed"));
        Assert.Empty(b.Undo);
        // the release of that press leaves the new ball lifted; a further tap on its tube drops it back
        h.Settle();
        Assert.True(b.isTop);
        h.Tap(0);
        Assert.False(b.isTop);
        h.Settle();
        h.CheckInvariants();
    }

    [Fact]
    public void Same_colour_onto_a_full_tube_is_refused()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.FullTarget);
        // lift tube 1's red top, then tap tube 0 (red top, but full)
        h.Tap(1); h.Settle();
        h.Tap(0);
        Assert.Equal(0, b.topId);
        Assert.Equal(1, h.SoundCount("Failed"));
        Assert.Empty(b.Undo);
    }

    [Fact]
    public void Tapping_an_empty_tube_with_nothing_lifted_does_nothing()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.Mixed);
        h.Tap(2);
        Assert.False(b.isTop);
        Assert.Empty(h.Sounds);
    }

    [Fact]
    public void Presses_wait_for_lifts_and_slides_but_not_for_the_path_flight()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.Mixed);
        h.Press(0);
        h.Release();
        h.Tap(1); // during the 0.15 s lift: ignored
        Assert.Equal(0, b.topId);
        h.Settle();
        h.Tap(2); // moves 0 -> 2; the path flight starts
        Assert.False(b.isTop);
        h.Tap(1); // during the path flight: accepted, lifts tube 1
        Assert.True(b.isTop);
        Assert.Equal(1, b.topId);
        h.Settle();
        h.Tap(3); // 1 -> 3
        h.Frames(10); // path over, slide running
        Assert.False(b.AcceptsPresses);
        h.Tap(0);
        Assert.False(b.isTop); // ignored during the slide
        h.Settle();
        Assert.Equal(new[] { "1 3", "0 2" }, b.Undo);
        h.CheckInvariants();
    }

    [Fact]
    public void Sound_off_keeps_every_move_silent()
    {
        using var h = new BoardHarness(sound: false);
        var b = h.Load(Fixtures.FullTarget);
        h.Tap(2); h.Settle();
        h.Tap(0); h.Settle(); // refused
        h.Tap(3); h.Settle(); // allowed
        h.Tap(1); h.Settle(); h.Tap(1); h.Settle(); // lift and drop back
        Assert.Empty(h.Sounds);
        Assert.Single(b.Undo);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(9, true)]
    public void Notification_setup_starts_five_seconds_after_a_lift_once_five_levels_are_played(int played, bool starts)
    {
        using var h = new BoardHarness();
        var toolkit = new LocalMobileToolkit(h.World);
        h.World.AddService<IMobileToolkit>(toolkit);
        h.Prefs.SetInt(Keys.LevelPlayed, played);
        h.Load(Fixtures.Mixed);
        h.Tap(0);
        Assert.Equal(starts ? 1 : 0, h.Prefs.GetInt(Keys.Notification));
        h.Advance(4.8f);
        Assert.False(toolkit.NotificationsInitialized); // not before the five seconds
        h.Advance(0.4f);
        Assert.Equal(starts, toolkit.NotificationsInitialized);

        // later lifts, on this board and on a new one, never start it again (or start it when the count grows)
        h.Prefs.SetInt(Keys.LevelPlayed, played + 1);
        h.Settle(); h.Tap(0); h.Settle();
        h.Load(Fixtures.Mixed, "again");
        h.Tap(1);
        h.Advance(6f);
        int lines = h.LogLines.Count(l => l == "toolkit: local notifications initialized");
        Assert.Equal(starts ? 1 : played + 1 >= 5 ? 1 : 0, lines);
    }
}
