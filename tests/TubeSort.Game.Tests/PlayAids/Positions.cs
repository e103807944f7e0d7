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
        var start = shape.Pack(p);
        if (shape.IsSolved(start)) return 0;
        var seen = new HashSet<Packed> { start };
        var frontier = new List<Packed> { start };
        var children = new List<(Packed Key, int Promise)>();
        for (int d = 1; frontier.Count > 0; d++)
        {
            var next = new List<Packed>();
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
        var start = shape.Pack(p);
        var seen = new HashSet<Packed> { start };
        var stack = new Stack<Packed>();
        stack.Push(start);
        var children = new List<(Packed Key, int Promise)>();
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

    /// <summary>A position as plain bits: each tube in order, its ball count then its balls, four bits each (no objects for the collector).</summary>
    public readonly record struct Packed(UInt128 A, UInt128 B, UInt128 C);

    /// <summary>The move rule and the clear test on packed positions, its own code: it shares nothing with the solver.</summary>
    private sealed class Shape
    {
        private const int MaxBits = 384;
        private readonly int _height, _total, _filled, _tubes;

        public Shape(Puzzle p)
        {
            _height = p.TubeHeight; _total = p.TotalTubes; _filled = p.FilledTubes; _tubes = p.TubeCount;
            if (_tubes * (4 + 4 * _height) > MaxBits) throw new ArgumentException("the position is too large to pack", nameof(p));
        }

        public Packed Pack(Puzzle p)
        {
            Span<byte> balls = stackalloc byte[_tubes * _height];
            Span<int> lens = stackalloc int[_tubes];
            for (int t = 0; t < _tubes; t++)
            {
                lens[t] = p.Count(t);
                for (int k = 0; k < lens[t]; k++) balls[t * _height + k] = (byte)p.Ball(t, k);
            }
            return Pack(balls, lens);
        }

        private Packed Pack(ReadOnlySpan<byte> balls, ReadOnlySpan<int> lens)
        {
            Span<ulong> w = stackalloc ulong[MaxBits / 64];
            w.Clear();
            int bit = 0;
            for (int t = 0; t < _tubes; t++)
            {
                Put(w, ref bit, (ulong)lens[t]);
                for (int k = 0; k < lens[t]; k++) Put(w, ref bit, balls[t * _height + k]);
            }
            return new Packed(new UInt128(w[1], w[0]), new UInt128(w[3], w[2]), new UInt128(w[5], w[4]));
        }

        private static void Put(Span<ulong> w, ref int bit, ulong nibble)
        {
            w[bit >> 6] |= nibble << (bit & 63); // four bits never straddle a word: 64 is a multiple of 4
            bit += 4;
        }

        private void Unpack(Packed key, Span<byte> balls, Span<int> lens)
        {
            Span<ulong> w = [(ulong)key.A, (ulong)(key.A >> 64), (ulong)key.B, (ulong)(key.B >> 64), (ulong)key.C, (ulong)(key.C >> 64)];
            int bit = 0;
            for (int t = 0; t < _tubes; t++)
            {
                lens[t] = (int)Take(w, ref bit);
                for (int k = 0; k < lens[t]; k++) balls[t * _height + k] = (byte)Take(w, ref bit);
            }
        }

        private static ulong Take(ReadOnlySpan<ulong> w, ref int bit)
        {
            ulong v = (w[bit >> 6] >> (bit & 63)) & 0xF;
            bit += 4;
            return v;
        }

        public bool IsSolved(Packed key)
        {
            Span<byte> balls = stackalloc byte[_tubes * _height];
            Span<int> lens = stackalloc int[_tubes];
            Unpack(key, balls, lens);
            int full = 0, single = 0;
            for (int t = 0; t < _total; t++)
            {
                if (lens[t] != _height) continue;
                full++;
                if (balls.Slice(t * _height, _height).IndexOfAnyExcept(balls[t * _height]) < 0) single++;
            }
            return full == _filled && single == _filled;
        }

        /// <summary>Every legal move's child, in move order (source, then target), with how promising the move looks.</summary>
        public void Children(Packed key, List<(Packed Key, int Promise)> into)
        {
            into.Clear();
            Span<byte> balls = stackalloc byte[_tubes * _height];
            Span<int> lens = stackalloc int[_tubes];
            Unpack(key, balls, lens);
            for (int from = 0; from < _tubes; from++)
            {
                if (lens[from] == 0) continue;
                byte ball = balls[from * _height + lens[from] - 1];
                bool mixed = balls.Slice(from * _height, lens[from]).IndexOfAnyExcept(balls[from * _height]) >= 0;
                for (int to = 0; to < _tubes; to++)
                {
                    if (to == from || lens[to] >= _height) continue;
                    if (lens[to] > 0 && balls[to * _height + lens[to] - 1] != ball) continue;
                    int promise = (lens[to] > 0 ? 2 : 0) + (mixed ? 1 : 0);
                    // make the move, pack the child, take the move back
                    lens[from]--;
                    balls[to * _height + lens[to]] = ball;
                    lens[to]++;
                    into.Add((Pack(balls, lens), promise));
                    lens[to]--;
                    lens[from]++;
                }
            }
        }
    }
}
