/*
 * Checks that a press and release arriving in the same frame act as one full tap, on the bare
 * board, on a user interface toggle and on a tube of the game scene. Each test clicks repeatedly
 * and compares the state after each click, so a lost or doubled click shows up. Frames or a settle
 * must pass between clicks, because the board ignores presses while a ball is being lifted.
 */
using System.Numerics;
using TubeSort.Game.Flow;
using TubeSort.Harness;
using TubeSort.Levels;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.Board;

/// <summary>A press and its release reported in one frame (a quick click, a touchpad tap) is one tap.</summary>
public class QuickClickTests
{
    [Fact]
    public void A_quick_click_lifts_moves_and_drops_back_like_a_tap()
    {
        using var h = new BoardHarness();
        var b = h.Load(Fixtures.Mixed);
        void Quick(int tube) { h.QuickClickScreen(h.ToScreen(h.TubePoint(tube))); h.Settle(); }

        Quick(0);
        Assert.True(b.isTop);
        Assert.Equal(0, b.topId);
        Quick(0);
        Assert.False(b.isTop);
        // One Pop for the lift and one for the drop back; the move further down sounds Push
        // instead.
        Assert.Equal(2, h.SoundCount("Pop"));
        Quick(0);
        Quick(2);
        Assert.Equal(new[] { "0 2" }, b.Undo.ToArray());
        Assert.Equal(1, h.SoundCount("Push"));
        Assert.False(b.isTop);
        h.CheckInvariants();
    }

    [Fact]
    public void Twelve_quick_clicks_on_a_control_are_twelve_clicks()
    {
        using var h = new GameHarness();
        var toggle = h.World.Find("MusicToggle")!;
        var at = toggle.Rect().ScreenCenter;
        int first = h.Prefs.GetInt(Keys.isMusic);
        var states = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            h.QuickClickScreen(at);
            h.Frames(3);
            states.Add(h.Prefs.GetInt(Keys.isMusic));
        }
        // The setting must flip on each click: starting from 1 the list reads 0, 1, 0, 1 and so
        // on. A lost click would repeat a value.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i % 2 == 0 ? 1 - first : first), states);
    }

    [Fact]
    public void Quick_clicks_on_a_tube_of_the_game_board_lift_and_drop_its_ball_every_time()
    {
        using var h = new GameHarness();
        h.OpenLevel(1, 1);
        h.SettleBoard();
        var b = h.Board!;
        var t = b.stackClass[0].Stack!.Transform;
        // The tube's position is at its base, so half the body height is added to click its
        // middle.
        var at = h.ToScreen(t.Position + new Vector3(0f, TubeSort.Levels.BoardGeometry.TubeBodyHeight(b.TubeHeight) / 2f, 0f));
        var lifted = new List<bool>();
        for (int i = 0; i < 12; i++)
        {
            h.QuickClickScreen(at);
            h.SettleBoard();
            lifted.Add(b.isTop);
        }
        // Even clicks lift and odd clicks drop back, so the list runs true, false, true through
        // all twelve.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i % 2 == 0), lifted);
    }
}
