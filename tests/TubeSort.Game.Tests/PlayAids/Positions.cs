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
        var shape = new Shape(p);
        string start = Key(p);
        if (shape.IsSolved(start)) return 0;
        var seen = new HashSet<string> { start };
        var frontier = new List<string> { start };
        var children = new List<(string Key, int Promise)>();
        for (int d = 1; frontier.Count > 0; d++)
        {
            var next = new List<string>();
            foreach (var q in frontier)
            {
                shape.Children(q, children);
                foreach (var (r, _) in children)
                {
                    if (!seen.Add(r)) continue;
                    if (shape.IsSolved(r)) return d;
                    if (seen.Count > cap) return null;
                    next.Add(r);
                }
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
        var shape = new Shape(p);
        string start = Key(p);
        var seen = new HashSet<string> { start };
        var stack = new Stack<string>();
        stack.Push(start);
        var children = new List<(string Key, int Promise)>();
        while (stack.Count > 0)
        {
            var q = stack.Pop();
            if (shape.IsSolved(q)) return true;
            shape.Children(q, children);
            // pushed worst first, so the likeliest moves come off the stack first (in move order within a promise)
            for (int promise = 0; promise <= 3; promise++)
                foreach (var (r, pr) in children)
                {
                    if (pr != promise || !seen.Add(r)) continue;
                    if (seen.Count > cap) return null;
                    stack.Push(r);
                }
        }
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

    /// <summary>
    /// The move rule and the clear test on positions kept as their keys: a child is made straight from its
    /// parent's key (one string, nothing else allocated), so the searches stay light on the collector.
    /// </summary>
    private sealed class Shape(Puzzle p)
    {
        private readonly int _height = p.TubeHeight, _total = p.TotalTubes, _filled = p.FilledTubes, _tubes = p.TubeCount;

        public bool IsSolved(string key)
        {
            int full = 0, single = 0, tube = 0, start = 0;
            for (int i = 0; i < key.Length && tube < _total; i++)
            {
                if (key[i] != '|') continue;
                int len = i - start;
                if (len == _height)
                {
                    full++;
                    if (key.AsSpan(start, len).IndexOfAnyExcept(key[start]) < 0) single++;
                }
                start = i + 1;
                tube++;
            }
            return full == _filled && single == _filled;
        }

        /// <summary>Every legal move's child, in move order (source, then target), with how promising the move looks.</summary>
        public void Children(string key, List<(string Key, int Promise)> into)
        {
            into.Clear();
            Span<int> starts = stackalloc int[_tubes], lens = stackalloc int[_tubes];
            int t = 0, begin = 0;
            for (int i = 0; i < key.Length; i++)
                if (key[i] == '|') { starts[t] = begin; lens[t] = i - begin; t++; begin = i + 1; }
            Span<char> child = stackalloc char[key.Length];
            for (int from = 0; from < _tubes; from++)
            {
                if (lens[from] == 0) continue;
                char ball = key[starts[from] + lens[from] - 1];
                bool mixed = key.AsSpan(starts[from], lens[from]).IndexOfAnyExcept(key[starts[from]]) >= 0;
                for (int to = 0; to < _tubes; to++)
                {
                    if (to == from || lens[to] >= _height) continue;
                    if (lens[to] > 0 && key[starts[to] + lens[to] - 1] != ball) continue;
                    int n = 0;
                    for (int u = 0; u < _tubes; u++)
                    {
                        int len = u == from ? lens[u] - 1 : lens[u];
                        key.AsSpan(starts[u], len).CopyTo(child[n..]);
                        n += len;
                        if (u == to) child[n++] = ball;
                        child[n++] = '|';
                    }
                    into.Add((new string(child[..n]), (lens[to] > 0 ? 2 : 0) + (mixed ? 1 : 0)));
                }
            }
        }
    }
}
