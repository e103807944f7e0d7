using TubeSort.Game.Boards;
using TubeSort.Game.Flow;

namespace TubeSort.Harness;

/// <summary>Playing the boards that are not shipped levels: waiting for the boards made in the background, typing codes.</summary>
public static class BoardDriver
{
    public static BoardPlay Boards(this GameHarness h) => h.World.Instances.Get<BoardPlay>() ?? throw new InvalidOperationException("no BoardPlay");

    /// <summary>Waits, in real time, for the run's board (and the next one, if started) to be made, then lets a frame take it in.</summary>
    public static void WaitForBoards(this GameHarness h)
    {
        var run = h.Boards().Run ?? throw new InvalidOperationException("no run in play");
        run.Current.Wait();
        if (run is EndlessRun { Next: { } next }) next.Wait();
        h.Frames(2);
    }

    /// <summary>From the start screen (tutorial done) to the mode screen, its cards in place.</summary>
    public static void ToModes(this GameHarness h)
    {
        if (h.Prefs.GetInt(Keys.LevelPlayed) == 0) h.Prefs.SetInt(Keys.LevelPlayed, 1);
        h.Click("PlayButton");
        h.Advance(0.8f);
    }

    /// <summary>Solves the board in play and presses Next once its message is typed.</summary>
    public static int ClearAndNext(this GameHarness h)
    {
        int moves = h.SolveBoard();
        h.RunUntil(() => h.Shown("NextButton"), 20, "the Next button");
        h.Click("NextButton");
        return moves;
    }

    /// <summary>Types text (one frame).</summary>
    public static void Type(this GameHarness h, string text)
    {
        h.Pointer.Type(text);
        h.Frames();
    }
}
