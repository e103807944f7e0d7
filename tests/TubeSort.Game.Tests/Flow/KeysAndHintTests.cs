/*
 * Sends key presses and taps to a running level and checks which panels, boards and counters
 * change. A press takes effect only when frames run, so the Key helper advances the game after
 * each one, and moves are left to settle before the next step.
 */
using System.Numerics;
using TubeSort.Game.Flow;
using TubeSort.Game.Screens;
using TubeSort.Harness;
using TubeSort.Platform.Input;
using TubeSort.Platform.Scene;
using PKey = TubeSort.Platform.Input.Key;

namespace TubeSort.Game.Tests.Flow;

public class KeysAndHintTests
{
    /// <summary>
    /// Inside this class the bare name Key means this method, so key values are written through the
    /// PKey alias.
    /// </summary>
    private static void Key(GameHarness h, Key k, bool ctrl = false)
    {
        h.Pointer.PressKey(k, ctrl);
        h.Frames();
    }

    [Fact]
    public void Esc_backs_out_of_panels_and_screens()
    {
        using var h = new GameHarness();
        h.OpenLevel(1, 1);
        Key(h, PKey.Escape);
        Assert.True(h.Shown("InGame_Menu"));
        Key(h, PKey.Escape);
        h.Advance(0.4f); // the panel slides out, then hides itself
        Assert.False(h.Shown("InGame_Menu"));
        h.Ui.UndoPenel!.SetActive(true);
        Key(h, PKey.Escape);
        Assert.False(h.Shown("UndoPenel"));
        SceneWiring.instance!.Home();
        Key(h, PKey.Escape);
        Assert.True(h.Shown("Start_Screen"));
    }

    [Fact]
    public void Ctrl_Z_undoes_and_R_restarts_the_level_in_play()
    {
        using var h = new GameHarness();
        h.OpenLevel(1, 1);
        var first = h.Board!;
        // Picks the first tube with balls and the first empty one, a move that is allowed whatever
        // the colours.
        var move = first.stackClass.Select((t, i) => (t, i)).First(x => x.t.Tube.Count > 0).i;
        int empty = first.stackClass.Select((t, i) => (t, i)).First(x => x.t.Tube.Count == 0).i;
        // The first tap lifts the ball and the second puts it down.
        h.TapTube(move); h.SettleBoard(); h.TapTube(empty); h.SettleBoard();
        Assert.Single(first.Undo);
        Key(h, PKey.Z); // Z alone does nothing
        Assert.Single(first.Undo);
        Key(h, PKey.Z, ctrl: true);
        h.SettleBoard();
        Assert.Empty(first.Undo);
        // The undo used one of five; the restart below brings the count back to 5 and makes a new
        // board object.
        Assert.Equal(4, h.Prefs.GetInt(Keys.UndoAvailable));
        Key(h, PKey.R);
        Assert.NotSame(first, h.Board);
        Assert.Equal(5, h.Prefs.GetInt(Keys.UndoAvailable));
    }

    [Fact]
    public void Pressing_the_hint_hides_it_and_presses_elsewhere_leave_it()
    {
        using var h = new GameHarness();
        h.OpenLevel(1, 1);
        h.Frames(2);
        var hint = h.World.Find("TutorialPlayButton")!;
        h.TapScreen(new Vector2(10, 900));
        Assert.True(h.Shown("TutorialHint"));
        h.TapWorld(hint.Transform.Position);
        Assert.False(h.Shown("TutorialHint"));
    }
}
