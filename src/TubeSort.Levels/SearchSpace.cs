using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TubeSort.Levels;

/// <summary>
/// Search state for one puzzle. A canonical position is the list of its tubes' content numbers
/// (<see cref="TubeContents"/>) sorted ascending, separately for the tubes the clear test counts
/// and the rest, packed into a few 64-bit words. A child position differs from its parent in two
/// tubes only, so it is made from the parent's list and sums: the two new numbers are shifted into
/// place, the hash (a sum of one random word per tube content) and the bound change by two terms
/// each, and only the keys whose hash bits match a stored one are compared.
/// </summary>
internal sealed class SearchSpace
{
    // data word of a node: parent in bits 0-31 (all ones for the root), g in 32-47, bound in 48-55, closed in 56
    private const ulong ClosedBit = 1UL << 56;

    private readonly Puzzle _root;
    private readonly SolverScratch _scratch;
    private readonly TubeContents _t;
    private readonly NodeStore _nodes;
    private readonly int _tubes, _split, _filled, _balls;
    private readonly int _bits, _perWord, _words;
    private readonly ulong _idMask;
    private readonly ulong[] _hash; // per tube content: its hash term among the counted tubes, then among the rest
    private readonly bool _fullSets; // FilledTubes colours, each with exactly TubeHeight balls

    public SearchSpace(Puzzle root, SolverScratch scratch)
    {
        _root = root;
        _scratch = scratch;
        _t = scratch.Contents;
        _t.Build(root);
        _nodes = scratch.Nodes;
        _tubes = root.TubeCount;
        _split = root.TotalTubes;
        _filled = root.FilledTubes;
        Span<int> perColour = stackalloc int[16];
        for (int i = 0; i < _tubes; i++)
        {
            _balls += root.Count(i);
            for (int k = 0; k < root.Count(i); k++)
                perColour[root.Ball(i, k)]++;
        }
        int colours = 0;
        _fullSets = true;
        for (int c = 1; c < 16; c++)
        {
            if (perColour[c] == 0)
                continue;
            colours++;
            _fullSets &= perColour[c] == root.TubeHeight;
        }
        _fullSets &= colours == _filled && _filled <= _split;
        _bits = _t.Bits;
        _perWord = 64 / _bits;
        _words = Math.Max(1, (_tubes + _perWord - 1) / _perWord);
        _idMask = (1UL << _bits) - 1;
        int n = _t.Count;
        if (scratch.HashTerms.Length < 2 * n)
            scratch.HashTerms = new ulong[2 * n];
        _hash = scratch.HashTerms;
        var rng = new SplitMix64(0x7B5EED);
        for (int i = 0; i < 2 * n; i++)
            _hash[i] = rng.NextUInt64();
    }

    /// <summary>The start position's lower bound: the run bound, and the wait circles where they apply.</summary>
    public int RootBound()
    {
        Span<ushort> ids = stackalloc ushort[_tubes];
        RootIds(ids);
        return RunBound(ids) + (_fullSets ? WaitCycles.Count(_t, ids) : 0);
    }

    /// <summary>The start position's content numbers, sorted as the canonical position is.</summary>
    public void RootIds(Span<ushort> ids)
    {
        for (int i = 0; i < _tubes; i++)
            ids[i] = _t.IdOf(TubeContents.CodeOf(_root, i));
        ids[.._split].Sort();
        ids[_split..].Sort();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Pack(ReadOnlySpan<ushort> ids, Span<ulong> key)
    {
        int i = 0;
        for (int w = 0; w < key.Length; w++)
        {
            ulong x = 0;
            int end = Math.Min(ids.Length, i + _perWord);
            for (int shift = 0; i < end; i++, shift += _bits)
                x |= (ulong)ids[i] << shift;
            key[w] = x;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Unpack(ReadOnlySpan<ulong> key, Span<ushort> ids)
    {
        int i = 0;
        for (int w = 0; w < key.Length; w++)
        {
            ulong x = key[w];
            int end = Math.Min(ids.Length, i + _perWord);
            for (; i < end; i++, x >>= _bits)
                ids[i] = (ushort)(x & _idMask);
        }
    }

    /// <summary>The hash of a position: the sum of its tubes' terms (so a move changes it by two terms).</summary>
    public ulong HashOf(ReadOnlySpan<ushort> ids)
    {
        ulong h = 0;
        int n = _t.Count;
        for (int i = 0; i < ids.Length; i++)
            h += _hash[(i < _split ? 0 : n) + ids[i]];
        return h;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private ulong HashOfKey(ReadOnlySpan<ulong> key)
    {
        ulong h = 0;
        int i = 0, n = _t.Count;
        for (int w = 0; w < key.Length; w++)
        {
            ulong x = key[w];
            int end = Math.Min(_tubes, i + _perWord);
            for (; i < end; i++, x >>= _bits)
                h += _hash[(i < _split ? 0 : n) + (int)(x & _idMask)];
        }
        return h;
    }

    private bool IsGoal(ReadOnlySpan<ushort> ids)
    {
        int full = 0, single = 0;
        for (int i = 0; i < _split; i++)
        {
            full += _t.Info[ids[i]].Full;
            single += _t.Info[ids[i]].FullPure;
        }
        return full == _filled && single == _filled;
    }

    /// <summary>
    /// Lower bound: every ball above the first break of a tube's bottom run must move; and of the
    /// tubes whose bottom run has one colour, all but one (keep the longest run) must be cleared,
    /// so their run's balls must move too. Together: all balls but the longest bottom run of each colour.
    /// </summary>
    public int RunBound(ReadOnlySpan<ushort> ids)
    {
        Span<int> best = stackalloc int[16];
        foreach (ushort id in ids)
        {
            int c = _t.Info[id].Bottom;
            best[c] = Math.Max(best[c], _t.Info[id].Run);
        }
        int kept = 0;
        for (int c = 1; c < 16; c++)
            kept += best[c];
        return _balls - kept;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Priority(ulong data, int weight)
    {
        int g = (int)(data >> 32) & 0xFFFF, h = (int)(data >> 48) & 0xFF;
        return (g + weight * h) * 64 + Math.Min(63, h);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Data(int parent, int g, int h) => (uint)parent | (ulong)(ushort)g << 32 | (ulong)(byte)Math.Min(255, h) << 48;

    /// <summary>
    /// Whether (p, q) is a move the search makes from this position (the same rules as the
    /// expansion loop), and the two tubes' new contents.
    /// </summary>
    private bool TryMove(ReadOnlySpan<ushort> ids, int p, int q, out ushort src2, out ushort dst2)
    {
        src2 = dst2 = 0;
        ushort s = ids[p];
        if (s == 0 || (p > 0 && p != _split && ids[p - 1] == s) || q == p)
            return false;
        ushort d = ids[q];
        if (q > 0 && q != _split && ids[q - 1] == d && q - 1 != p)
            return false;
        var info = _t.Info;
        int ball = info[s].Top;
        if (d == 0)
        {
            if (info[s].Pure && (p < _split) == (q < _split))
                return false;
            dst2 = _t.Single[ball];
        }
        else
        {
            if (info[d].Full != 0 || info[d].Top != ball)
                return false;
            dst2 = info[d].Push;
        }
        src2 = info[s].Pop;
        return true;
    }

    /// <summary>The child's list: tube p now holds src2 and tube q dst2, each moved to its sorted place in its part.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void ChildIds(ReadOnlySpan<ushort> ids, Span<ushort> child, int p, ushort src2, int q, ushort dst2)
    {
        ids.CopyTo(child);
        // the source lost its top ball, so its code (and number) got smaller: it moves left
        int i = p, lo = p < _split ? 0 : _split;
        while (i > lo && child[i - 1] > src2)
        {
            child[i] = child[i - 1];
            i--;
        }
        child[i] = src2;
        int j = i <= q && q < p ? q + 1 : q;
        // the target gained one: it moves right
        int hi = q < _split ? _split : _tubes;
        while (j + 1 < hi && child[j + 1] < dst2)
        {
            child[j] = child[j + 1];
            j++;
        }
        child[j] = dst2;
    }

    /// <summary>
    /// Best-first search. weight 1 is A* (optimal with the admissible bound), larger weights
    /// trade the proof for speed; breadthFirst ignores the bound and expands level by level.
    /// <paramref name="bound"/> chooses the bound (the wait circles only where every colour has a
    /// full tube's worth of balls, which their argument needs).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // hot from the first call: no slow first tier in short runs
    /// <paramref name="progress"/> is told the positions stored so far every 1024 expansions.
    public SolveResult Search(int weight, int budget, bool breadthFirst, SolverBound bound, CancellationToken cancel = default, Action<long>? progress = null)
    {
        bool cycles = bound == SolverBound.RunsAndCycles && !breadthFirst && _fullSets;
        // the search stops once it stores more than the budget; one expansion adds at most a move
        // per pair of tubes
        long mostNodes = (long)budget + (long)_tubes * _tubes + 2;
        _nodes.Clear(_words, mostNodes, HashOfKey);
        Span<ushort> ids = stackalloc ushort[_tubes];
        Span<ushort> child = stackalloc ushort[_tubes];
        Span<ulong> key = stackalloc ulong[_words];
        var x = _scratch.Expansion;
        x.Begin(_tubes, _split, _words, _balls);

        RootIds(ids);
        Pack(ids, key);
        int root = _nodes.FindOrAdd(HashOf(ids), key, out _);
        _nodes.Data(root) = Data(-1, 0, RunBound(ids) + (cycles ? WaitCycles.Count(_t, ids) : 0));
        if (IsGoal(ids))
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
            open.Push(root, Priority(_nodes.Data(root), weight));
        long expanded = 0;
        var info = _t.Info;
        var single = _t.Single;
        int n = _t.Count;
        ref ulong hashTerms = ref MemoryMarshal.GetArrayDataReference(_hash);
        ulong[] kidKeys = x.Keys;
        ulong[] kidHash = x.Hashes;
        int[] kidMove = x.Moves;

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
                ulong d = _nodes.Data(node);
                if ((d & ClosedBit) != 0 || pri != Priority(d, weight))
                    continue;
            }
            ref ulong data = ref _nodes.Data(node);
            data |= ClosedBit;
            int g = (int)(data >> 32 & 0xFFFF) + 1;
            Unpack(_nodes.Key(node), ids);
            x.Measure(ids, info, ref hashTerms, n, cycles);
            if (exactGoal && x.IsGoal(_filled))
                return Finish(node, true, expanded);
            expanded++;

            // first every child's key and hash, asking for its table slot to be fetched, then for the
            // stored key a matching slot points to, and only then the look-ups in order: the memory
            // reads of all the children overlap instead of waiting one after the other
            int kids = MakeChildren(ids, child, x, prefetch: true);
            for (int k = 0; k < kids; k++)
                _nodes.PrefetchMatch(kidHash[k]);

            for (int k = 0; k < kids; k++)
            {
                int p = kidMove[k] >> 16, q = kidMove[k] & 0xFFFF;
                int c = _nodes.FindOrAdd(kidHash[k], kidKeys.AsSpan(k * _words, _words), out bool added);
                if (added)
                {
                    ushort s = ids[p], dst = ids[q];
                    int ball = info[s].Top;
                    ushort src2 = info[s].Pop, dst2 = dst == 0 ? single[ball] : info[dst].Push;
                    int h = x.ChildBound(info, ids, p, src2, q, dst2, ball);
                    if (cycles)
                        h += x.ChildCycles(info, ids, p, src2, q, dst2, ball);
                    _nodes.Data(c) = Data(node, g, h);
                    if (!exactGoal && x.ChildIsGoal(info, p, s, src2, q, dst, dst2, _filled))
                        return Finish(c, breadthFirst, expanded);
                    if (breadthFirst)
                        fifo.Enqueue(c);
                    else
                        open.Push(c, Priority(_nodes.Data(c), weight));
                }
                else if (!breadthFirst)
                {
                    ref ulong cd = ref _nodes.Data(c);
                    if (g < (int)(cd >> 32 & 0xFFFF))
                    {
                        cd = Data(node, g, (int)(cd >> 48) & 0xFF);
                        open.Push(c, Priority(cd, weight));
                    }
                }
            }
            if (_nodes.Count > budget)
                return new SolveResult(SolveStatus.Unknown, [], false, _nodes.Count, expanded);
            if ((expanded & 1023) == 0)
            {
                if (cancel.IsCancellationRequested) return new SolveResult(SolveStatus.Unknown, [], false, _nodes.Count, expanded);
                progress?.Invoke(_nodes.Count);
            }
        }
        return new SolveResult(SolveStatus.Unsolvable, [], false, _nodes.Count, expanded);
    }

    /// <summary>
    /// The children of the measured position: for each move the search makes, in the order it tries
    /// them, the child's key, hash and move (source &lt;&lt; 16 | target, canonical places) go into the
    /// expansion's buffers; returns their number. The slots of the children's hashes are prefetched.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)] // its own registers: inlined, its masks went to the stack
    private int MakeChildren(ReadOnlySpan<ushort> ids, Span<ushort> child, Expansion x, bool prefetch)
    {
        var info = _t.Info;
        int[] moves = x.Moves;
        // the moves first (a few bit operations per source), then the children: two short loops keep
        // their values in registers
        int kids = 0;
        for (int p = 0; p < ids.Length; p++)
        {
            ushort s = ids[p];
            if (s == 0 || x.IsSame(p))
                continue; // empty, or same as the tube before it
            int ball = info[s].Top;
            bool pure = info[s].Pure;
            for (int w = 0; w < x.MaskWords; w++)
                for (ulong targets = x.Targets(p, ball, pure, w); targets != 0; targets &= targets - 1)
                    moves[kids++] = p << 16 | (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(targets);
        }

        var single = _t.Single;
        int n = _t.Count, split = _split, words = _words;
        ref ulong hashTerms = ref MemoryMarshal.GetArrayDataReference(_hash);
        ulong[] keys = x.Keys, hashes = x.Hashes;
        ulong hash = x.Hash;
        for (int k = 0; k < kids; k++)
        {
            int p = moves[k] >> 16, q = moves[k] & 0xFFFF;
            ushort s = ids[p], dst = ids[q];
            ref ContentInfo source = ref info[s];
            ushort src2 = source.Pop;
            ushort dst2 = dst == 0 ? single[source.Top] : info[dst].Push;
            int sp = p < split ? 0 : n, sq = q < split ? 0 : n;
            ulong h = hash - Unsafe.Add(ref hashTerms, sp + s) + Unsafe.Add(ref hashTerms, sp + src2)
                - Unsafe.Add(ref hashTerms, sq + dst) + Unsafe.Add(ref hashTerms, sq + dst2);
            ChildIds(ids, child, p, src2, q, dst2);
            Pack(child, keys.AsSpan(k * words, words));
            if (prefetch)
                _nodes.PrefetchSlot(h);
            hashes[k] = h;
        }
        return kids;
    }

    /// <summary>
    /// The start position's children as the search makes them (two-tube changes to the parent's
    /// key, hash and bound), for checking them against positions built from scratch.
    /// </summary>
    internal List<(Move Move, ulong[] Key, ulong Hash, int Bound)> RootChildren(SolverBound bound)
    {
        Span<ushort> ids = stackalloc ushort[_tubes];
        Span<ushort> child = stackalloc ushort[_tubes];
        var x = _scratch.Expansion;
        x.Begin(_tubes, _split, _words, _balls);
        RootIds(ids);
        x.Measure(ids, _t.Info, ref MemoryMarshal.GetArrayDataReference(_hash), _t.Count, bound == SolverBound.RunsAndCycles && _fullSets);
        int kids = MakeChildren(ids, child, x, prefetch: false);
        var order = new int[_tubes];
        RealOrder(_root, order);
        var list = new List<(Move, ulong[], ulong, int)>();
        for (int k = 0; k < kids; k++)
        {
            int p = x.Moves[k] >> 16, q = x.Moves[k] & 0xFFFF;
            ushort s = ids[p], dst = ids[q];
            int ball = _t.Info[s].Top;
            ushort src2 = _t.Info[s].Pop, dst2 = dst == 0 ? _t.Single[ball] : _t.Info[dst].Push;
            int h = x.ChildBound(_t.Info, ids, p, src2, q, dst2, ball);
            if (bound == SolverBound.RunsAndCycles && _fullSets)
                h += x.ChildCycles(_t.Info, ids, p, src2, q, dst2, ball);
            list.Add((new Move(order[p], order[q]), x.Keys.AsSpan(k * _words, _words).ToArray(), x.Hashes[k], h));
        }
        return list;
    }

    /// <summary>Key, hash and bound of a position reachable from the start, built from scratch.</summary>
    internal (ulong[] Key, ulong Hash, int Bound) Describe(Puzzle position, SolverBound bound)
    {
        Span<ushort> ids = stackalloc ushort[_tubes];
        for (int i = 0; i < _tubes; i++)
            ids[i] = _t.IdOf(TubeContents.CodeOf(position, i));
        ids[.._split].Sort();
        ids[_split..].Sort();
        var key = new ulong[_words];
        Pack(ids, key);
        int h = RunBound(ids) + (bound == SolverBound.RunsAndCycles && _fullSets ? WaitCycles.Count(_t, ids) : 0);
        return (key, HashOf(ids), h);
    }

    private SolveResult Finish(int goal, bool optimal, long expanded)
    {
        var path = new List<int>();
        for (int n = goal; n >= 0; n = (int)(uint)_nodes.Data(n))
            path.Add(n);
        path.Reverse();

        // the canonical move of each step: the first move of the parent, in the order the search
        // tries them, that gives the child (the one that set its parent)
        var canonical = new List<(int P, int Q)>(path.Count);
        Span<ushort> ids = stackalloc ushort[_tubes];
        Span<ushort> child = stackalloc ushort[_tubes];
        Span<ulong> key = stackalloc ulong[_words];
        for (int k = 1; k < path.Count; k++)
        {
            Unpack(_nodes.Key(path[k - 1]), ids);
            var want = _nodes.Key(path[k]);
            canonical.Add(FindMove(ids, child, key, want));
        }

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
        return new SolveResult(SolveStatus.Solved, moves, optimal, _nodes.Count, expanded);
    }

    private (int P, int Q) FindMove(ReadOnlySpan<ushort> ids, Span<ushort> child, Span<ulong> key, ReadOnlySpan<ulong> want)
    {
        for (int p = 0; p < _tubes; p++)
            for (int q = 0; q < _tubes; q++)
            {
                if (!TryMove(ids, p, q, out ushort src2, out ushort dst2))
                    continue;
                ChildIds(ids, child, p, src2, q, dst2);
                Pack(child, key);
                if (key.SequenceEqual(want))
                    return (p, q);
            }
        throw new InvalidOperationException("a stored parent has no move to its child");
    }

    /// <summary>Real tube index at each canonical position (ties in the order of the real tubes).</summary>
    private void RealOrder(Puzzle state, int[] order)
    {
        var codes = new uint[_tubes];
        for (int i = 0; i < _tubes; i++)
        {
            codes[i] = TubeContents.CodeOf(state, i);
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
