using TubeSort.Game.Board;
using TubeSort.Harness;
using TubeSort.Levels;
using TubeSort.Platform.Input;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.PlayAids;

/// <summary>Positions for the play-aid tests, and a plain reference search that shares no code with the solver.</summary>
public static class Positions
{
    public static readonly string LevelsDir = Path.Combine(AppContext.BaseDirectory, "content", "Levels");

    public static Puzzle Start(string level) => Puzzle.FromLevel(LevelFile.Load(Path.Combine(LevelsDir, level + ".json")));

    /// <summary>A position reached from the start by random legal moves (never one that undoes the last).</summary>
    public static Puzzle Walk(Puzzle p, Random rng, int steps)
    {
        Move? last = null;
        for (int i = 0; i < steps; i++)
        {
            var moves = p.LegalMoves().Where(m => last is not { } l || m != new Move(l.To, l.From)).ToList();
            if (moves.Count == 0 || p.IsSolved) break;
            var m = moves[rng.Next(moves.Count)];
            p = p.Apply(m);
            last = m;
        }
        return p;
    }

    /// <summary>
    /// Random walks that prefer filling empty tubes, until no legal move is left: a dead end by the
    /// plainest proof. Null when none is found within the tries.
    /// </summary>
    public static (Puzzle Dead, List<Move> Line)? StuckEnd(Puzzle start, int seed, int tries = 400)
    {
        var rng = new Random(seed);
        for (int t = 0; t < tries; t++)
        {
            var p = start;
            var line = new List<Move>();
            for (int i = 0; i < 120 && !p.IsSolved; i++)
            {
                var moves = p.LegalMoves().ToList();
                if (moves.Count == 0) return (p, line);
                // moves onto empty tubes first, and never onto the same colour (that would help)
                var spoil = moves.Where(m => p.Count(m.To) == 0 && p.Count(m.From) > 1).ToList();
                var m = spoil.Count > 0 ? spoil[rng.Next(spoil.Count)] : moves[rng.Next(moves.Count)];
                p = p.Apply(m);
                line.Add(m);
            }
        }
        return null;
    }

    /// <summary>
    /// Reference answer by plain breadth-first search over exact positions (no pruning, no symmetry):
    /// the shortest distance to solved, -1 when every reachable position was seen and none is solved,
    /// null when the cap was hit.
    /// </summary>
    public static int? ReferenceDistance(Puzzle p, int cap = 400_000)
    {
        if (p.IsSolved) return 0;
        var seen = new HashSet<string> { Key(p) };
        var frontier = new List<Puzzle> { p };
        for (int d = 1; frontier.Count > 0; d++)
        {
            var next = new List<Puzzle>();
            foreach (var q in frontier)
                foreach (var m in q.LegalMoves())
                {
                    var r = q.Apply(m);
                    if (!seen.Add(Key(r))) continue;
                    if (r.IsSolved) return d;
                    if (seen.Count > cap) return null;
                    next.Add(r);
                }
            frontier = next;
        }
        return -1;
    }

    /// <summary>
    /// A plain depth-first search (its own code, no symmetry or pruning): true with a solution found (a
    /// witness that the position can be won), false when every reachable position was seen and none is
    /// solved, null when the cap was hit. Moves onto a ball of the same colour are tried first.
    /// </summary>
    public static bool? ReferenceWinnable(Puzzle p, int cap = 300_000)
    {
        var seen = new HashSet<string> { Key(p) };
        var stack = new Stack<Puzzle>();
        stack.Push(p);
        while (stack.Count > 0)
        {
            var q = stack.Pop();
            if (q.IsSolved) return true;
            // pushed worst first, so the likeliest moves come off the stack first
            foreach (var m in q.LegalMoves().OrderBy(m => Promise(q, m)))
            {
                var r = q.Apply(m);
                if (!seen.Add(Key(r))) continue;
                if (seen.Count > cap) return null;
                stack.Push(r);
            }
        }
        return false;
    }

    private static int Promise(Puzzle q, Move m)
    {
        int score = 0;
        if (q.Count(m.To) > 0) score += 2;                     // onto its own colour
        if (Mixed(q, m.From)) score += 1;                      // out of a mixed tube
        return score;
    }

    private static bool Mixed(Puzzle q, int tube)
    {
        for (int k = 1; k < q.Count(tube); k++)
            if (q.Ball(tube, k) != q.Ball(tube, 0)) return true;
        return false;
    }

    /// <summary>The tubes' contents as a short string: one character a ball, a bar after each tube.</summary>
    private static string Key(Puzzle p)
    {
        Span<char> key = stackalloc char[p.TubeCount * (p.TubeHeight + 1)];
        int n = 0;
        for (int t = 0; t < p.TubeCount; t++)
        {
            for (int k = 0; k < p.Count(t); k++) key[n++] = (char)('a' + p.Ball(t, k));
            key[n++] = '|';
        }
        return new string(key[..n]);
    }
}
