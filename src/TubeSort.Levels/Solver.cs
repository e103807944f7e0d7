using System.Numerics;
using System.Runtime.CompilerServices;

namespace TubeSort.Levels;

public enum SolveStatus
{
    /// <summary>A solution was found (it may still not be the shortest).</summary>
    Solved,
    /// <summary>Every reachable position was examined and none is solved.</summary>
    Unsolvable,
    /// <summary>The search ran out of budget without an answer.</summary>
    Unknown,
}

/// <summary>Outcome of a search. Optimal means the moves are a proven shortest solution.</summary>
public sealed record SolveResult(SolveStatus Status, IReadOnlyList<Move> Moves, bool Optimal, long StatesStored, long StatesExpanded)
{
    public bool IsSolved => Status == SolveStatus.Solved;
}

public sealed record SolverOptions
{
    /// <summary>Positions the shortest-path search may store before it gives up the proof.</summary>
    public int NodeBudget { get; init; } = 2_000_000;
    /// <summary>Positions the quick weighted search may store after the proof search gave up.</summary>
    public int FallbackBudget { get; init; } = 1_000_000;
    /// <summary>Heuristic weight of the quick search; larger is greedier.</summary>
    public int FallbackWeight { get; init; } = 3;
    /// <summary>A search that sees this cancelled stops at once with no answer (Unknown).</summary>
    public CancellationToken Cancellation { get; init; }
    /// <summary>
    /// Told the positions stored so far, now and then (every 1024 positions expanded), on the
    /// searching thread; for a progress display. It must be quick and must not throw.
    /// </summary>
    public Action<long>? Progress { get; init; }

    public static SolverOptions Default { get; } = new();
}

/// <summary>
/// Shortest one-ball-per-move solutions. A* over canonical positions (tubes sorted, tube
/// order being irrelevant) with an admissible bound; if the proof search runs over its node
/// budget a weighted search finds some solution instead and the result is not optimal.
/// </summary>
public static class Solver
{
    /// <summary>
    /// Searches for a shortest solution. <paramref name="scratch"/> lends its search tables, so a
    /// caller solving many puzzles on one thread allocates them once; without it each call
    /// allocates its own.
    /// </summary>
    public static SolveResult Solve(Puzzle puzzle, SolverOptions? options = null, SolverScratch? scratch = null)
    {
        options ??= SolverOptions.Default;
        scratch ??= new SolverScratch();
        var space = new Space(puzzle, scratch);
        var proof = space.Search(weight: 1, options.NodeBudget, breadthFirst: false, options.Cancellation, options.Progress);
        if (proof.Status != SolveStatus.Unknown || options.FallbackBudget <= 0 || options.Cancellation.IsCancellationRequested)
            return proof;
        var quick = new Space(puzzle, scratch).Search(options.FallbackWeight, options.FallbackBudget, breadthFirst: false, options.Cancellation, options.Progress);
        return quick with { StatesStored = proof.StatesStored + quick.StatesStored, StatesExpanded = proof.StatesExpanded + quick.StatesExpanded };
    }

    /// <summary>Plain breadth-first search over canonical positions; shortest by construction.</summary>
    public static SolveResult BreadthFirst(Puzzle puzzle, int nodeBudget = 5_000_000) =>
        new Space(puzzle, new SolverScratch()).Search(weight: 0, nodeBudget, breadthFirst: true);

    /// <summary>The admissible lower bound on the moves still needed from this position.</summary>
    public static int LowerBound(Puzzle puzzle)
    {
        var space = new Space(puzzle, new SolverScratch());
        return space.Heuristic(space.RootCodes());
    }

    /// <summary>
    /// The next move of a solution from this position for an in-game hint, or null when none
    /// was found (a dead end, or out of budget). Uses small budgets so it answers quickly.
    /// </summary>
    public static Move? Hint(Puzzle puzzle)
    {
        // hints come one after another, and in the game beside the background check: one set of
        // tables, shared in turn, instead of one per search (tens of megabytes each on large boards)
        using var lease = SolverScratch.Single();
        var r = Solve(puzzle, HintOptions, lease.Scratch);
        return r.IsSolved && r.Moves.Count > 0 ? r.Moves[0] : null;
    }

    public static SolverOptions HintOptions { get; } = new() { NodeBudget = 150_000, FallbackBudget = 400_000, FallbackWeight = 4 };

    /// <summary>
    /// Search state for one puzzle: canonical positions are the tube codes (4 bits per ball,
    /// bottom ball in the low bits, 0 for no ball) sorted ascending, separately for the tubes
    /// the clear test counts and the rest, packed into a few 64-bit words.
    /// </summary>
    private sealed class Space
    {
        private readonly Puzzle _root;
        private readonly SolverScratch _scratch;
        private readonly int _tubes, _height, _split, _filled;
        private readonly int _bits, _perWord, _words;
        private readonly uint _slotMask;

        // Node store.
        private ulong[] _keys;
        private int[] _parent;
        private ushort[] _move;
        private ushort[] _g;
        private byte[] _h;
        private bool[] _closed;
        private int _count;
        private int[] _table;
        private int _tableMask;

        public Space(Puzzle root, SolverScratch scratch)
        {
            _root = root;
            _scratch = scratch;
            _tubes = root.TubeCount;
            _height = root.TubeHeight;
            _split = root.TotalTubes;
            _filled = root.FilledTubes;
            _bits = 4 * _height;
            _perWord = 64 / _bits;
            _words = Math.Max(1, (_tubes + _perWord - 1) / _perWord);
            _slotMask = _bits == 32 ? uint.MaxValue : (1u << _bits) - 1;
            // The node arrays only ever grow; every field of a node is written when it is added,
            // so a reused array needs no clearing. The hash table is cleared up to its used size.
            if (scratch.Keys.Length < scratch.Parent.Length * _words)
                scratch.Keys = new ulong[scratch.Parent.Length * _words];
            _keys = scratch.Keys;
            _parent = scratch.Parent;
            _move = scratch.Move;
            _g = scratch.G;
            _h = scratch.H;
            _closed = scratch.Closed;
            _table = scratch.Table;
            int tableSize = SolverScratch.InitialCapacity * 2;
            Array.Clear(_table, 0, tableSize);
            _tableMask = tableSize - 1;
        }

        public uint[] RootCodes()
        {
            var codes = new uint[_tubes];
            for (int i = 0; i < _tubes; i++)
            {
                uint c = 0;
                for (int k = 0; k < _root.Count(i); k++)
                    c |= (uint)_root.Ball(i, k) << (4 * k);
                codes[i] = c;
            }
            Sort(codes);
            return codes;
        }

        private void Sort(Span<uint> codes)
        {
            InsertionSort(codes[.._split]);
            InsertionSort(codes[_split..]);
        }

        private static void InsertionSort(Span<uint> a)
        {
            for (int i = 1; i < a.Length; i++)
            {
                uint v = a[i];
                int j = i - 1;
                while (j >= 0 && a[j] > v)
                {
                    a[j + 1] = a[j];
                    j--;
                }
                a[j + 1] = v;
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static int CountOf(uint code) => code == 0 ? 0 : (BitOperations.Log2(code) >> 2) + 1;

        private bool IsGoal(ReadOnlySpan<uint> codes)
        {
            int full = 0, single = 0;
            for (int i = 0; i < _split; i++)
            {
                uint c = codes[i];
                if (CountOf(c) != _height)
                    continue;
                full++;
                if (IsPure(c))
                    single++;
            }
            return full == _filled && single == _filled;
        }

        /// <summary>All balls of the (non-empty) tube have one colour.</summary>
        private static bool IsPure(uint code)
        {
            uint bottom = code & 15;
            for (uint c = code >> 4; c != 0; c >>= 4)
                if ((c & 15) != bottom)
                    return false;
            return true;
        }

        /// <summary>
        /// Lower bound: every ball above the first break of a tube's bottom run must move; and of
        /// the tubes whose bottom run has one colour, all but one (keep the longest run) must be
        /// cleared, so their run's balls must move too.
        /// </summary>
        public int Heuristic(ReadOnlySpan<uint> codes)
        {
            Span<int> best = stackalloc int[16];
            int above = 0, runs = 0;
            for (int i = 0; i < codes.Length; i++)
            {
                uint c = codes[i];
                if (c == 0)
                    continue;
                int n = CountOf(c);
                uint bottom = c & 15;
                int run = 1;
                for (uint rest = c >> 4; run < n && (rest & 15) == bottom; rest >>= 4)
                    run++;
                above += n - run;
                runs += run;
                if (run > best[(int)bottom])
                    best[(int)bottom] = run;
            }
            int kept = 0;
            for (int b = 1; b < 16; b++)
                kept += best[b];
            return above + runs - kept;
        }

        private void Encode(ReadOnlySpan<uint> codes, Span<ulong> key)
        {
            key.Clear();
            for (int i = 0; i < codes.Length; i++)
                key[i / _perWord] |= (ulong)codes[i] << (_bits * (i % _perWord));
        }

        private void Decode(int node, Span<uint> codes)
        {
            var key = _keys.AsSpan(node * _words, _words);
            for (int i = 0; i < codes.Length; i++)
                codes[i] = (uint)(key[i / _perWord] >> (_bits * (i % _perWord))) & _slotMask;
        }

        private static ulong Hash(ReadOnlySpan<ulong> key)
        {
            ulong h = 0x9E3779B97F4A7C15UL;
            foreach (ulong w in key)
            {
                h ^= w;
                h *= 0xBF58476D1CE4E5B9UL;
                h ^= h >> 31;
            }
            return h;
        }

        /// <summary>Finds the node with this key, or adds it (returns its index and whether it is new).</summary>
        private int FindOrAdd(ReadOnlySpan<ulong> key, out bool added)
        {
            int slot = (int)(Hash(key) & (ulong)_tableMask);
            while (true)
            {
                int e = _table[slot];
                if (e == 0)
                    break;
                if (_keys.AsSpan((e - 1) * _words, _words).SequenceEqual(key))
                {
                    added = false;
                    return e - 1;
                }
                slot = (slot + 1) & _tableMask;
            }
            int node = _count++;
            if (node >= _parent.Length)
                Grow();
            key.CopyTo(_keys.AsSpan(node * _words, _words));
            _closed[node] = false;
            _table[slot] = node + 1;
            if (_count * 2 > _tableMask + 1)
                Rehash();
            added = true;
            return node;
        }

        private long _mostNodes = int.MaxValue;

        private void Grow()
        {
            // doubling, but not far past what the budget can use (a doubled table for a budget just
            // past a power of two is megabytes of memory never written)
            int cap = (int)Math.Max(_parent.Length + 1L, Math.Min(_parent.Length * 2L, _mostNodes));
            Array.Resize(ref _keys, cap * _words);
            Array.Resize(ref _parent, cap);
            Array.Resize(ref _move, cap);
            Array.Resize(ref _g, cap);
            Array.Resize(ref _h, cap);
            Array.Resize(ref _closed, cap);
            _scratch.Keys = _keys;
            _scratch.Parent = _parent;
            _scratch.Move = _move;
            _scratch.G = _g;
            _scratch.H = _h;
            _scratch.Closed = _closed;
        }

        /// <summary>Doubles the table's used size and reinserts every node (the old slots are not read).</summary>
        private void Rehash()
        {
            int size = (_tableMask + 1) * 2;
            if (_table.Length < size)
                _scratch.Table = _table = new int[size];
            else
                Array.Clear(_table, 0, size);
            _tableMask = size - 1;
            for (int n = 0; n < _count; n++)
            {
                int slot = (int)(Hash(_keys.AsSpan(n * _words, _words)) & (ulong)_tableMask);
                while (_table[slot] != 0)
                    slot = (slot + 1) & _tableMask;
                _table[slot] = n + 1;
            }
        }

        /// <summary>
        /// Best-first search. weight 1 is A* (optimal with the admissible bound), larger weights
        /// trade the proof for speed; breadthFirst ignores the bound and expands level by level.
        /// </summary>
        public SolveResult Search(int weight, int budget, bool breadthFirst, CancellationToken cancel = default, Action<long>? progress = null)
        {
            // the search stops once it stores more than the budget; one expansion adds at most a move
            // per pair of tubes, so the node arrays never need more than this
            _mostNodes = (long)budget + (long)_tubes * _tubes + 2;
            Span<uint> codes = stackalloc uint[_tubes];
            Span<uint> child = stackalloc uint[_tubes];
            Span<ulong> key = stackalloc ulong[_words];

            RootCodes().CopyTo(codes);
            Encode(codes, key);
            int root = FindOrAdd(key, out _);
            _parent[root] = -1;
            _g[root] = 0;
            _h[root] = (byte)Math.Min(255, Heuristic(codes));
            if (IsGoal(codes))
                return Finish(root, weight == 1 || breadthFirst, 0);

            // A* must take a goal off the queue to know it is shortest; breadth-first and the
            // weighted search can stop as soon as they generate one.
            bool exactGoal = weight == 1 && !breadthFirst;
            var open = _scratch.Open;
            var fifo = _scratch.Fifo;
            open.Clear();
            fifo.Clear();
            if (breadthFirst)
                fifo.Enqueue(root);
            else
                open.Push(root, Priority(root, weight));
            long expanded = 0;

            while (true)
            {
                int node;
                if (breadthFirst)
                {
                    if (fifo.Count == 0)
                        break;
                    node = fifo.Dequeue();
                }
                else
                {
                    if (!open.TryPop(out node, out int pri))
                        break;
                    if (_closed[node] || pri != Priority(node, weight))
                        continue;
                }
                _closed[node] = true;
                Decode(node, codes);
                if (exactGoal && IsGoal(codes))
                    return Finish(node, true, expanded);
                expanded++;
                int g = _g[node] + 1;

                for (int p = 0; p < _tubes; p++)
                {
                    uint src = codes[p];
                    if (src == 0 || (p > 0 && p != _split && codes[p - 1] == src))
                        continue; // empty, or same as the tube before it
                    int sn = CountOf(src);
                    int shift = 4 * (sn - 1);
                    uint ball = (src >> shift) & 15;
                    uint srcAfter = src & ~(15u << shift);
                    bool pure = IsPure(src);
                    for (int q = 0; q < _tubes; q++)
                    {
                        if (q == p)
                            continue;
                        uint dst = codes[q];
                        if (q > 0 && q != _split && codes[q - 1] == dst && q - 1 != p)
                            continue;
                        int dn = CountOf(dst);
                        if (dn == 0)
                        {
                            if (pure && (p < _split) == (q < _split))
                                continue; // a one-coloured tube moved to an empty one: same position
                        }
                        else if (dn >= _height || ((dst >> (4 * (dn - 1))) & 15) != ball)
                            continue;

                        codes.CopyTo(child);
                        child[p] = srcAfter;
                        child[q] = dst | (ball << (4 * dn));
                        Sort(child);
                        Encode(child, key);
                        int c = FindOrAdd(key, out bool added);
                        if (added)
                        {
                            _parent[c] = node;
                            _move[c] = (ushort)(p << 8 | q);
                            _g[c] = (ushort)g;
                            _h[c] = (byte)Math.Min(255, Heuristic(child));
                            if (!exactGoal && IsGoal(child))
                                return Finish(c, breadthFirst, expanded);
                            if (breadthFirst)
                                fifo.Enqueue(c);
                            else
                                open.Push(c, Priority(c, weight));
                        }
                        else if (!breadthFirst && g < _g[c])
                        {
                            _parent[c] = node;
                            _move[c] = (ushort)(p << 8 | q);
                            _g[c] = (ushort)g;
                            _closed[c] = false;
                            open.Push(c, Priority(c, weight));
                        }
                    }
                }
                if (_count > budget || ((expanded & 1023) == 0 && cancel.IsCancellationRequested))
                    return new SolveResult(SolveStatus.Unknown, [], false, _count, expanded);
                if ((expanded & 1023) == 0)
                    progress?.Invoke(_count);
            }
            return new SolveResult(SolveStatus.Unsolvable, [], false, _count, expanded);
        }

        private int Priority(int node, int weight) => (_g[node] + weight * _h[node]) * 64 + Math.Min(63, (int)_h[node]);

        private SolveResult Finish(int goal, bool optimal, long expanded)
        {
            var canonical = new List<(int P, int Q)>();
            for (int n = goal; _parent[n] >= 0; n = _parent[n])
                canonical.Add((_move[n] >> 8, _move[n] & 255));
            canonical.Reverse();

            var moves = new List<Move>(canonical.Count);
            var state = _root;
            var order = new int[_tubes];
            foreach (var (p, q) in canonical)
            {
                RealOrder(state, order);
                var m = new Move(order[p], order[q]);
                moves.Add(m);
                state = state.Apply(m);
            }
            return new SolveResult(SolveStatus.Solved, moves, optimal, _count, expanded);
        }

        /// <summary>Real tube index at each canonical position.</summary>
        private void RealOrder(Puzzle state, int[] order)
        {
            var codes = new uint[_tubes];
            for (int i = 0; i < _tubes; i++)
            {
                uint c = 0;
                for (int k = 0; k < state.Count(i); k++)
                    c |= (uint)state.Ball(i, k) << (4 * k);
                codes[i] = c;
                order[i] = i;
            }
            SortSegment(codes, order, 0, _split);
            SortSegment(codes, order, _split, _tubes);
        }

        private static void SortSegment(uint[] codes, int[] order, int from, int to)
        {
            var idx = Enumerable.Range(from, to - from).OrderBy(i => codes[i]).ThenBy(i => i).ToArray();
            for (int i = from; i < to; i++)
                order[i] = idx[i - from];
        }
    }

    /// <summary>
    /// Integer priority queue: one LIFO bucket per priority, each a chain of entries in two shared
    /// arrays (a popped entry is reused), so the queue holds no more than its largest content.
    /// </summary>
    internal sealed class BucketQueue
    {
        private int[] _head = [];      // per priority: first entry + 1, 0 for an empty bucket
        private int[] _node = new int[1024];
        private int[] _next = new int[1024]; // entry below in its bucket + 1, or the next free entry + 1
        private int _used, _free;            // entries handed out; first free entry + 1
        private int _min = int.MaxValue;
        private int _size;

        /// <summary>Empties the queue and keeps its arrays for the next search.</summary>
        public void Clear()
        {
            Array.Clear(_head);
            _used = _free = 0;
            _min = int.MaxValue;
            _size = 0;
        }

        public void Push(int node, int pri)
        {
            if (pri >= _head.Length)
                Array.Resize(ref _head, Math.Max(pri + 1, _head.Length * 2));
            int e;
            if (_free != 0)
            {
                e = _free - 1;
                _free = _next[e];
            }
            else
            {
                if (_used == _node.Length)
                {
                    Array.Resize(ref _node, _used * 2);
                    Array.Resize(ref _next, _used * 2);
                }
                e = _used++;
            }
            _node[e] = node;
            _next[e] = _head[pri];
            _head[pri] = e + 1;
            if (pri < _min)
                _min = pri;
            _size++;
        }

        public bool TryPop(out int node, out int pri)
        {
            if (_size == 0)
            {
                node = pri = 0;
                return false;
            }
            while (_head[_min] == 0)
                _min++;
            int e = _head[_min] - 1;
            node = _node[e];
            pri = _min;
            _head[_min] = _next[e];
            _next[e] = _free;
            _free = e + 1;
            _size--;
            return true;
        }
    }
}

/// <summary>
/// Search tables lent to <see cref="Solver.Solve"/>: one per thread that solves many puzzles in a
/// row, so the tables grow to the largest search once instead of being allocated for each.
/// Not for use by two searches at once.
/// </summary>
public sealed class SolverScratch
{
    internal const int InitialCapacity = 1024;

    private static readonly System.Collections.Concurrent.ConcurrentBag<SolverScratch> Pool = new();

    /// <summary>A pooled scratch, grown by earlier searches in this process (or a new one).</summary>
    public static SolverScratch Rent() => Pool.TryTake(out var s) ? s : new SolverScratch();

    /// <summary>Gives a rented scratch back; the pool keeps at most one per core.</summary>
    public static void Return(SolverScratch scratch)
    {
        if (Pool.Count < Environment.ProcessorCount)
            Pool.Add(scratch);
    }

    private static readonly object SingleGate = new();
    private static SolverScratch? _single;

    /// <summary>
    /// The one set of tables for searches that run beside each other but need not run at once (the
    /// game's hints and its background check): the lease waits for the search holding it to finish.
    /// </summary>
    public static Lease Single()
    {
        Monitor.Enter(SingleGate);
        return new Lease(_single ??= new SolverScratch());
    }

    /// <summary>The tables of <see cref="Single"/>, held until disposed.</summary>
    public readonly struct Lease : IDisposable
    {
        public SolverScratch Scratch { get; }
        internal Lease(SolverScratch scratch) => Scratch = scratch;
        public void Dispose() => Monitor.Exit(SingleGate);
    }

    internal ulong[] Keys = new ulong[InitialCapacity * 2];
    internal int[] Parent = new int[InitialCapacity];
    internal ushort[] Move = new ushort[InitialCapacity];
    internal ushort[] G = new ushort[InitialCapacity];
    internal byte[] H = new byte[InitialCapacity];
    internal bool[] Closed = new bool[InitialCapacity];
    internal int[] Table = new int[InitialCapacity * 2];
    internal readonly Solver.BucketQueue Open = new();
    internal readonly Queue<int> Fifo = new();
}

/// <summary>
/// Remembered solutions, shared by the callers that solve the same positions over and over in one
/// process (the test suite verifies and generates the shipped levels several times). Keyed by the
/// exact position and the search options, so a hit returns what the search would have found.
/// </summary>
public sealed class SolveCache
{
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(Puzzle, SolverOptions), Lazy<SolveResult>> _results = new();

    public int Count => _results.Count;

    /// <summary>The result of <see cref="Solver.Solve"/> for this position, searched at most once.</summary>
    public SolveResult Solve(Puzzle puzzle, SolverOptions options, SolverScratch? scratch = null) =>
        _results.GetOrAdd((puzzle, options), key => new Lazy<SolveResult>(() => Solver.Solve(key.Item1, key.Item2, scratch))).Value;
}
