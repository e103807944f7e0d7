using TubeSort.Game.PlayAids;
using TubeSort.Levels;
using TubeSort.Platform.Input;
using TubeSort.Platform.Scene;

namespace TubeSort.Harness;

/// <summary>Driving the play aids: waiting for the background solver and pressing keys and controller buttons.</summary>
public static class PlayAidDriver
{
    public static PlayAssistant Assistant(this GameHarness h) => h.World.Instances.Get<PlayAssistant>() ?? throw new InvalidOperationException("no PlayAssistant");

    /// <summary>
    /// Steps frames until the solver has answered for the position on screen and the answer has been
    /// taken in on the frame loop; the worker itself is waited for in real time, so the simulated clock
    /// moves one frame per round.
    /// </summary>
    public static void AwaitAnalysis(this GameHarness h, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            var a = h.Assistant();
            a.WaitForWorker();
            h.Frames();
            if (a.Idle) { h.Frames(); return; }
        }
        throw new TimeoutException("the solver did not answer");
    }

    public static void Key(this GameHarness h, Key k, bool ctrl = false)
    {
        h.Pointer.PressKey(k, ctrl);
        h.Frames();
    }

    public static void Pad(this GameHarness h, PadButton b)
    {
        h.Pointer.PressPad(b);
        h.Frames();
    }

    /// <summary>Plays a move by taps and waits until the board has settled.</summary>
    public static void Play(this GameHarness h, TubeSort.Levels.Move m)
    {
        h.SettleBoard();
        h.TapTube(m.From); h.SettleBoard();
        h.TapTube(m.To); h.SettleBoard();
    }
}
