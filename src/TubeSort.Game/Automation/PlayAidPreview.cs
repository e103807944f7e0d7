using System.Numerics;
using TubeSort.Game.Board;
using TubeSort.Game.Flow;
using TubeSort.Game.LevelFiles;
using TubeSort.Game.PlayAids;
using TubeSort.Game.Screens;
using TubeSort.Levels;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Automation;

/// <summary>
/// The play aids for looking at them (--show): hint (a hint on 4-100), noway (a dead end on 3-1 and its
/// notice), stars (1-4 solved in the fewest moves: the clear screen's result), levelstars (the level
/// list with stars) and cursor (the keyboard cursor on 4-100). Moves are played as taps on the tubes.
/// </summary>
public sealed class PlayAidPreview : Component
{
    public static readonly string[] Names = { "hint", "noway", "stars", "levelstars", "cursor" };

    public string Show = "";
    private readonly Queue<int> _taps = new();
    private bool _planned, _finished;
    private int _frames;

    /// <summary>Before the stage is built: the level each preview plays.</summary>
    public static void Prepare(World world, string show)
    {
        (int c, int l) = show switch { "hint" or "cursor" => (4, 100), "noway" => (3, 1), "stars" => (1, 4), _ => (0, 0) };
        if (c == 0) return;
        world.Prefs.SetInt(Keys.CurrentChapter, c);
        world.Prefs.SetInt(Keys.CurrentLevel, l);
    }

    /// <summary>After the stage is built (or, for levelstars, instead of it).</summary>
    public static void Open(Component host, string show)
    {
        if (!Names.Contains(show)) return;
        var p = host.GameObject.AddComponent<PlayAidPreview>();
        p.Show = show;
    }

    protected override void Update()
    {
        _frames++;
        if (Show == "levelstars") { if (_frames == 1) LevelStars(); return; }
        var board = StackController.instance is { } b && IsAlive(b) ? b : null;
        if (board == null || _frames < 3) return;
        if (!_planned)
        {
            _planned = true;
            Plan(board);
        }
        if (_taps.Count > 0)
        {
            if (!board.AcceptsPresses || board.FlightsInProgress > 0 || Input.TapPending) return;
            var cam = World.MainCamera!;
            var stack = board.stackClass[_taps.Dequeue()].Stack!;
            Input.QueueTap(cam.WorldToScreenPoint(stack.Transform.Position + new Vector3(0f, BoardGeometry.TubeBodyHeight(board.TubeHeight) / 2f, 0f)));
            return;
        }
        if (_finished || !board.AcceptsPresses || board.FlightsInProgress > 0) return;
        _finished = true;
        if (Show == "hint") PlayAssistant.instance?.HintButton();
        if (Show == "cursor") KeyboardCursor.instance?.MoveTo(5);
    }

    private void Plan(StackController board)
    {
        var start = PositionAnalysis.Of(board);
        IReadOnlyList<Move> moves = Show switch
        {
            "stars" => Solver.Solve(start).Moves,
            "noway" => DeadEnd(start) ?? Array.Empty<Move>(),
            "cursor" => new[] { new Move(KeyboardCursorFirstFull(board), -1) },
            _ => Array.Empty<Move>(),
        };
        foreach (var m in moves)
        {
            _taps.Enqueue(m.From);
            if (m.To >= 0) _taps.Enqueue(m.To);
        }
    }

    private static int KeyboardCursorFirstFull(StackController board) =>
        KeyboardCursor.instance is { ReadingOrder.Count: > 2 } k ? k.ReadingOrder[2] : 0;

    /// <summary>A line of moves from the start into a position proved dead (wandering moves that use up the empty tubes).</summary>
    private static IReadOnlyList<Move>? DeadEnd(Puzzle start)
    {
        for (int seed = 1; seed < 60; seed++)
        {
            var rng = new Random(seed);
            var p = start;
            var line = new List<Move>();
            for (int i = 0; i < 30; i++)
            {
                var moves = p.LegalMoves().ToList();
                if (moves.Count == 0) break;
                var spoil = moves.Where(m => p.Count(m.To) == 0).ToList();
                var m = spoil.Count > 0 && rng.Next(2) == 0 ? spoil[rng.Next(spoil.Count)] : moves[rng.Next(moves.Count)];
                p = p.Apply(m);
                line.Add(m);
                var verdict = PositionAnalysis.Analyze(p).Verdict;
                if (verdict == PositionVerdict.Dead) return line;
                if (verdict != PositionVerdict.Winnable) break;
            }
        }
        return null;
    }

    private void LevelStars()
    {
        var unlock = LevelUnlock.instance!;
        var records = new LevelRecords(LevelDirectory.Shipped);
        for (int l = 1; l <= 9; l++)
        {
            unlock.SetlevelClear(1, l);
            unlock.Setlevel(1, l + 1);
            int best = records.Shortest(1, l) ?? 10;
            Prefs.SetInt(Keys.Best(1, l), best + (l % 3) switch { 0 => 0, 1 => 2, _ => 12 });
        }
        unlock.SetCurrentPlaylevel(1, 10);
        UIManager.instance!.Start_Screen!.SetActive(false);
        SceneWiring.instance!.OpenChapter(1);
    }
}
