/*
 * Runs two games side by side in one process, each with its own folder, and checks that moves,
 * undos and saved prefs in one leave the other alone. AMove picks a move from the live board and
 * Play carries it out by tapping. The static instance names follow whichever world last ran on the
 * thread, so a world has to run a frame before they are read for it. A second test covers a
 * duplicate manager added to an object that other managers share.
 */
using TubeSort.Game.Board;
using TubeSort.Game.Flow;
using TubeSort.Game.Shop;
using TubeSort.Harness;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.Tests.Flow;

/// <summary>Two games in one process: each world keeps its own board, prefs and managers.</summary>
public class TwoWorldsTests
{
    /// <summary>
    /// Takes the first tube that holds balls and the first empty one. FindIndex gives -1 when there
    /// is no match, so the board must have both kinds.
    /// </summary>
    private static (int From, int To) AMove(StackController board)
    {
        int from = Array.FindIndex(board.stackClass, t => t.Tube.Count > 0);
        int to = Array.FindIndex(board.stackClass, t => t.Tube.Count == 0);
        return (from, to);
    }

    private static void Play(GameHarness h)
    {
        var (from, to) = AMove(h.Board!);
        h.TapTube(from); h.SettleBoard();
        h.TapTube(to); h.SettleBoard();
    }

    [Fact]
    public void Two_worlds_play_their_own_boards_with_their_own_prefs_and_managers()
    {
        using var tmp1 = new TempDir();
        using var tmp2 = new TempDir();
        using var one = new GameHarness(tmp1.Path);
        one.OpenLevel(1, 1);
        // the second world is built while the first one lives
        using var two = new GameHarness(tmp2.Path);
        two.OpenLevel(2, 1);

        // The turns are interleaved and uneven on purpose: two moves in one world and one in the
        // other, so the undo counts of 2 and 1 would show any mixing.
        Play(one);
        Play(two);
        Play(one);

        Assert.NotSame(one.Board, two.Board);
        Assert.Same(one.World, one.Board!.World);
        Assert.Same(two.World, two.Board!.World);
        Assert.Equal("Level 1-1", one.Board.GameObject.Name);
        Assert.Equal("Level 2-1", two.Board.GameObject.Name);
        Assert.Equal(2, one.Board.Undo.Count);
        Assert.Single(two.Board.Undo);

        Assert.Equal((1, 1), (one.Prefs.GetInt(Keys.CurrentChapter), one.Prefs.GetInt(Keys.CurrentLevel)));
        Assert.Equal((2, 1), (two.Prefs.GetInt(Keys.CurrentChapter), two.Prefs.GetInt(Keys.CurrentLevel)));
        // an undo spends its own world's allowance only
        one.Board.UndoMove();
        one.SettleBoard();
        // One of the two recorded moves is left, and the allowance has gone from 5 to 4 in this
        // world while the other keeps its 5.
        Assert.Single(one.Board.Undo);
        Assert.Equal((4, 5), (one.Prefs.GetInt(Keys.UndoAvailable), two.Prefs.GetInt(Keys.UndoAvailable)));
        // Both games are still running, so the prefs are saved explicitly before their files are
        // read.
        one.Prefs.Save();
        two.Prefs.Save();
        Assert.Contains("\"CurrentChapter\": 1", File.ReadAllText(Path.Combine(tmp1.Path, "prefs.json")));
        Assert.Contains("\"CurrentChapter\": 2", File.ReadAllText(Path.Combine(tmp2.Path, "prefs.json")));

        // the class-wide names read the world that runs on this thread
        Assert.NotSame(one.Game, two.Game);
        one.Frames();
        Assert.Same(one.Game, GameManager.instance);
        Assert.Same(one.Board, StackController.instance);
        two.Frames();
        Assert.Same(two.Game, GameManager.instance);
        Assert.Same(two.Board, StackController.instance);
        Assert.Same(two.Ui, UIManager.instance);
    }

    [Fact]
    public void A_second_manager_on_the_shared_object_removes_only_itself()
    {
        using var h = new GameHarness();
        var managers = h.World.Find("Managers")!;
        var shop = h.World.Instances.Get<ShopManager>();
        var second = managers.AddComponent<ShopManager>();

        // The duplicate is destroyed by the time AddComponent returns. Only the component goes:
        // the object lives on because the other managers sit on it, and the first shop manager
        // stays registered.
        Assert.True(second.IsDestroyed);
        Assert.False(managers.IsDestroyed);
        Assert.True(Component.IsAlive(h.Game));
        Assert.True(Component.IsAlive(h.Ui));
        Assert.Same(shop, h.World.Instances.Get<ShopManager>());
    }
}
