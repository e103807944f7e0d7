/*
 * Feeds seeded random input to the board and to the whole game scene, looking for states that
 * scripted tests would not reach. Each frame draws a roll from 0 to 99 that picks one action, runs
 * the frame and compares the balls with those counted at the start. The bare board also has its
 * invariants checked in each frame, even in mid flight. The game handles some faults by logging
 * them, so both storms end by requiring a log without fault lines.
 */
using System.Numerics;
using TubeSort.Game.Flow;
using TubeSort.Harness;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;
using PKey = TubeSort.Platform.Input.Key;

namespace TubeSort.Game.Tests.Board;

/// <summary>Random presses, drags, releases and undos for thousands of frames; the board must stay whole.</summary>
public class StormTests
{
    /// <summary>
    /// Each board has its own fixed seed, so a failing run can be repeated. The last one lays out
    /// five tubes with a total of four, which leaves one tube outside the total.
    /// </summary>
    public static IEnumerable<object[]> Boards() => new[]
    {
        new object[] { "mixed", Fixtures.Mixed, 11 },
        new object[] { "full-target", Fixtures.FullTarget, 23 },
        new object[] { "five-high", Fixtures.Level(5, 5, 3, new[] { 1, 2, 3, 1, 2 }, new[] { 3, 1, 2, 3, 1 }, new[] { 2, 3, 1, 2, 3 }, new int[0], new int[0]), 37 },
        new object[] { "short-total", Fixtures.Level(4, 4, 2, new[] { 1, 2, 1, 2 }, new[] { 2, 1, 2, 1 }, new int[0], new int[0], new int[0]), 41 },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Random_input_never_breaks_the_board(string name, string json, int seed)
    {
        using var h = new BoardHarness();
        h.Load(json, name);
        // Far more undos than the run will use, as only rolls 98 and 99 ask for one, so the count
        // does not run out and silence them.
        h.Prefs.SetInt(Keys.UndoAvailable, 1000);
        var colours = h.ColourCounts();
        var rnd = new Random(seed);
        var cam = h.World.MainCamera!;
        bool held = false;
        var actions = new List<string>();
        for (int frame = 0; frame < 4000; frame++)
        {
            // With the pointer up, rolls 0 to 13 press, and 0 to 5 of those aim at a tube. With it
            // down, rolls 0 to 29 release and the rest drift by up to 40 pixels each way, so a
            // hold lasts about three frames.
            int roll = rnd.Next(100);
            var point = new Vector2(rnd.Next(0, 540), rnd.Next(0, 960));
            if (roll < 6 && h.Board.stackClass.Length > 0)
            {
                // aim at a tube half of the time, so moves really happen
                var tube = h.Board.stackClass[rnd.Next(h.Board.stackClass.Length)].Stack!.Transform.Position;
                point = cam.WorldToScreenPoint(tube + new Vector3(0, 1.5f, 0));
            }
            if (!held && roll < 14) { h.Pointer.Press(point); held = true; actions.Add($"{frame}: press {point}"); }
            else if (held && roll < 30) { h.Pointer.Release(point); held = false; actions.Add($"{frame}: release {point}"); }
            else if (held) h.Pointer.MoveTo(h.Pointer.Position + new Vector2(rnd.Next(-40, 41), rnd.Next(-40, 41)));
            else if (roll > 97) { h.Board.UndoMove(); actions.Add($"{frame}: undo"); }
            h.Frames();
            try { h.CheckInvariants(); }
            catch (InvalidOperationException e)
            {
                // Adds the frame, the last eight actions and the end of the log, since the bare
                // message would not show what led to the break.
                throw new InvalidOperationException($"frame {frame}: {e.Message}\nlast actions:\n{string.Join("\n", actions.TakeLast(8))}\nlog: {string.Join(" | ", h.LogLines.TakeLast(6))}");
            }
            // Compared per colour, so a ball that is lost, doubled or changed fails in the frame
            // where it happens.
            Assert.Equal(colours, h.ColourCounts());
        }
        Assert.Empty(h.FaultLines());
    }

    public static TheoryData<string, int> Levels => new() { { "1-5", 3 }, { "3-40", 5 }, { "4-100", 7 } };

    private static readonly PKey[] StormKeys = { PKey.Left, PKey.Right, PKey.Up, PKey.Down, PKey.Space, PKey.Enter, PKey.H, PKey.D1, PKey.D2, PKey.D3, PKey.D5, PKey.D9, PKey.D0 };

    /// <summary>
    /// The whole game scene under random taps on the board, keys, hints and undos: the board, the drag
    /// controller, the keyboard cursor and the play aids (hints, the dead-end check) must report no fault.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Random_taps_and_keys_in_the_game_report_no_fault(string level, int seed)
    {
        using var h = new GameHarness(level: level);
        h.SettleBoard();
        h.Prefs.SetInt(Keys.UndoAvailable, 1000);
        var rnd = new Random(seed);
        // Here this is one total over all tubes, not a count per colour as in the board storm.
        var colours = BallCount(h);
        // A random run may solve the level, so the loop also ends when the board is gone or the
        // clear screen shows.
        for (int frame = 0; frame < 1500 && h.Board != null && !h.Shown("levelClear_Screen"); frame++)
        {
            // The branches fall through: with the pointer up, rolls 8 to 19 cannot release and go
            // on to the key branch, so 18 rolls in 100 press a key, against 6 while it is held.
            int roll = rnd.Next(100);
            var b = h.Board;
            if (roll < 8 && b.stackClass.Length > 0)
            {
                var tube = b.stackClass[rnd.Next(b.stackClass.Length)].Stack!.Transform.Position;
                h.Pointer.Press(h.ToScreen(tube + new Vector3(0, 1.5f, 0)));
            }
            else if (roll < 20 && h.Pointer.Held) h.Pointer.Release();
            else if (roll < 26) h.Pointer.PressKey(StormKeys[rnd.Next(StormKeys.Length)]);
            else if (roll < 28) h.Pointer.PressKey(PKey.Z, ctrl: true);
            else if (h.Pointer.Held) h.Pointer.MoveTo(h.Pointer.Position + new Vector2(rnd.Next(-40, 41), rnd.Next(-40, 41)));
            h.Frames();
            if (h.CurrentDialog() != null) h.DismissAlert();
            Assert.Equal(colours, BallCount(h));
        }
        Assert.Empty(h.FaultLines());
    }

    /// <summary>
    /// Gives 0 when no board is loaded.
    /// </summary>
    private static int BallCount(GameHarness h) => h.Board?.stackClass.Sum(t => t.Tube.Count) ?? 0;
}
