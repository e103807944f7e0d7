using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TubeSort.Levels;

/// <summary>
/// What the children of one position are made from, measured once per expanded position: its hash,
/// its full tubes among the counted ones, per colour the longest bottom run (its tube, and whether
/// another tube has one as long), and tube masks for finding a ball's targets without trying every
/// pair of tubes. Also the buffers for the children's keys. Kept in the scratch, reused by every search.
/// </summary>
internal sealed class Expansion
{
    private int _tubes, _split, _balls;
    private int _full, _single;
    private readonly int[] _wants = new int[16]; // per colour: the colours above the run in its one home (0 when two tubes tie)
    private int _waiting; // bit per colour whose wants are not empty
    // per colour (16 each): the longest bottom run, its tube + 1 (0 for none), 1 when two tubes have one as long
    private readonly int[] _perColour = new int[3 * 16];
    private ulong[] _byTop = [], _empty = [], _same = [], _counted = [];

    public int MaskWords { get; private set; }
    public ulong Hash { get; private set; }
    /// <summary>The run bound of the position.</summary>
    public int Bound { get; private set; }

    /// <summary>Per child of the position being expanded: key words, hash, and move (source &lt;&lt; 16 | target).</summary>
    public ulong[] Keys = [], Hashes = [];
    public int[] Moves = [];

    public void Begin(int tubes, int split, int words, int balls)
    {
        _tubes = tubes;
        _split = split;
        _balls = balls;
        MaskWords = (tubes + 63) >> 6;
        if (_empty.Length < MaskWords)
        {
            _byTop = new ulong[16 * MaskWords];
            _empty = new ulong[MaskWords];
            _same = new ulong[MaskWords];
            _counted = new ulong[MaskWords];
        }
        Array.Clear(_counted);
        for (int i = 0; i < split; i++)
            _counted[i >> 6] |= 1UL << (i & 63);
        int most = tubes * tubes;
        if (Hashes.Length < most || Keys.Length < most * words)
        {
            Keys = new ulong[most * words];
            Hashes = new ulong[most];
            Moves = new int[most];
        }
    }

    /// <summary>Measures the position (its tubes' content numbers, in canonical order).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Measure(ReadOnlySpan<ushort> ids, ContentInfo[] contents, ref ulong hashTerms, int count, bool cycles)
    {
        ulong hash = 0;
        int full = 0, single = 0, split = _split, maskWords = MaskWords;
        ref int best = ref _perColour[0];
        Unsafe.InitBlockUnaligned(ref Unsafe.As<int, byte>(ref best), 0, 3 * 16 * sizeof(int));
        ref int home = ref Unsafe.Add(ref best, 16);
        ref int tie = ref Unsafe.Add(ref best, 32);
        ref ulong byTop = ref _byTop[0];
        if (maskWords == 1)
            Unsafe.InitBlockUnaligned(ref Unsafe.As<ulong, byte>(ref byTop), 0, 16 * sizeof(ulong));
        else
            _byTop.AsSpan(0, 16 * maskWords).Clear();
        for (int w = 0; w < maskWords; w++)
            _empty[w] = _same[w] = 0;
        ref ContentInfo info0 = ref MemoryMarshal.GetArrayDataReference(contents);
        for (int i = 0; i < ids.Length; i++)
        {
            ushort id = ids[i];
            ref ContentInfo ci = ref Unsafe.Add(ref info0, id);
            ulong bit = 1UL << (i & 63);
            int w = i >> 6;
            // the counted tubes' terms first in the table, the rest's after them
            int counted = (i - split) >>> 31;
            hash += Unsafe.Add(ref hashTerms, id + (1 - counted) * count);
            full += ci.Full * counted;
            single += ci.FullPure * counted;
            if (i > 0 && i != split && ids[i - 1] == id)
                _same[w] |= bit;
            _empty[w] |= bit * (ulong)((id - 1) >>> 31);
            Unsafe.Add(ref byTop, ci.Top * maskWords + w) |= bit * (ulong)(1 - ci.Full); // the empty tube goes to colour 0, never asked for
            // the longest bottom run per colour, without branches that depend on the balls
            int c = ci.Bottom, r = ci.Run, b = Unsafe.Add(ref best, c);
            int longer = -((b - r) >>> 31); // all ones when r > b
            Unsafe.Add(ref best, c) = Math.Max(r, b);
            ref int h = ref Unsafe.Add(ref home, c);
            h += (i + 1 - h) & longer;
            ref int t = ref Unsafe.Add(ref tie, c);
            t = (t | (((r ^ b) - 1) >>> 31)) & ~longer;
        }
        int kept = 0;
        for (int c = 1; c < 16; c++)
            kept += Unsafe.Add(ref best, c);
        if (cycles)
            MeasureWants(ids, contents);
        Hash = hash;
        Bound = _balls - kept;
        _full = full;
        _single = single;
    }

    /// <summary>The tube is the same as the one before it in its part (so it is tried as that one).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IsSame(int tube) => (_same[tube >> 6] & (1UL << (tube & 63))) != 0;

    /// <summary>
    /// Word w of the mask of tubes the top ball of tube p (of this colour; the tube one-coloured or
    /// not) may go to: not full with that colour on top, or empty; each group of equal tubes once.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong Targets(int p, int ball, bool pure, int w)
    {
        ulong all = _byTop[ball * MaskWords + w] | _empty[w];
        ulong keep = all & ~_same[w];
        // a tube the same as the one before it is still tried when that one is the source
        if (p + 1 < _tubes && (p + 1) >> 6 == w)
            keep |= all & (1UL << ((p + 1) & 63));
        if (p >> 6 == w)
            keep &= ~(1UL << (p & 63));
        // a one-coloured tube's ball moved to an empty tube of the same part gives the same position
        if (pure)
            keep &= ~(_empty[w] & (p < _split ? _counted[w] : ~_counted[w]));
        return keep;
    }

    /// <summary>
    /// The child's run bound (tube p now holds src2 and q holds dst2; the ball of this colour moved):
    /// only the moved ball's colour can change its longest bottom run.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ChildBound(ContentInfo[] contents, ReadOnlySpan<ushort> ids, int p, ushort src2, int q, ushort dst2, int ball)
    {
        int longest, best = _perColour[ball];
        int home = _perColour[16 + ball] - 1;
        if (home != p && home != q)
        {
            ref ContentInfo s = ref contents[src2], d = ref contents[dst2];
            longest = Math.Max(best, Math.Max(s.Bottom == ball ? s.Run : 0, d.Bottom == ball ? d.Run : 0));
        }
        else
            longest = LongestRun(contents, ids, p, src2, q, dst2, ball, out _, out _);
        return Bound + best - longest;
    }

    /// <summary>The child's longest bottom run of a colour, its tube (-1 for none), and whether another tube has one as long.</summary>
    private static int LongestRun(ContentInfo[] contents, ReadOnlySpan<ushort> ids, int p, ushort src2, int q, ushort dst2, int colour, out int home, out bool tie)
    {
        int best = 0;
        home = -1;
        tie = false;
        for (int i = 0; i < ids.Length; i++)
        {
            ref ContentInfo ci = ref contents[i == p ? src2 : i == q ? dst2 : ids[i]];
            if (ci.Bottom != colour)
                continue;
            if (ci.Run > best)
            {
                best = ci.Run;
                home = i;
                tie = false;
            }
            else if (ci.Run == best)
                tie = true;
        }
        return best;
    }

    /// <summary>The homes' wait graph of the position (<see cref="WaitCycles"/>): colours above the run in each colour's one home.</summary>
    private void MeasureWants(ReadOnlySpan<ushort> ids, ContentInfo[] contents)
    {
        int nodes = 0;
        for (int c = 1; c < 16; c++)
        {
            int home = _perColour[16 + c] - 1;
            int w = home < 0 || _perColour[32 + c] != 0 ? 0 : contents[ids[home]].Dirt;
            _wants[c] = w;
            nodes |= w != 0 ? 1 << c : 0;
        }
        _waiting = nodes;
    }

    /// <summary>
    /// The child's wait circles: the parent's graph, with new wants for the homes in tubes p and q
    /// (now holding src2 and dst2) and for the moved ball's colour, whose longest run may have moved.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int ChildCycles(ContentInfo[] contents, ReadOnlySpan<ushort> ids, int p, ushort src2, int q, ushort dst2, int ball)
    {
        Span<int> wants = stackalloc int[16];
        _wants.AsSpan().CopyTo(wants);
        int nodes = _waiting;

        void Set(Span<int> wants, int colour, int w, ref int nodes)
        {
            wants[colour] = w;
            nodes = w != 0 ? nodes | 1 << colour : nodes & ~(1 << colour);
        }

        // a home in p or q of another colour keeps its run but not its dirt
        int cp = contents[ids[p]].Bottom, cq = contents[ids[q]].Bottom;
        if (cp != ball && _perColour[16 + cp] == p + 1 && _perColour[32 + cp] == 0)
            Set(wants, cp, contents[src2].Dirt, ref nodes);
        if (cq != 0 && cq != ball && _perColour[16 + cq] == q + 1 && _perColour[32 + cq] == 0)
            Set(wants, cq, contents[dst2].Dirt, ref nodes);

        // the moved ball's colour: where its longest run is now, and whether it is the only one
        int best = _perColour[ball], home = _perColour[16 + ball] - 1;
        bool tie = _perColour[32 + ball] != 0;
        ref ContentInfo s = ref contents[ids[p]], d = ref contents[ids[q]];
        ref ContentInfo s2 = ref contents[src2], d2 = ref contents[dst2];
        int before = Math.Max(s.Bottom == ball ? s.Run : 0, d.Bottom == ball ? d.Run : 0);
        if (home != p && home != q && before < best)
        {
            // p and q were below the longest run: only they can have caught up with it or passed it
            int rp = s2.Bottom == ball ? s2.Run : 0, rq = d2.Bottom == ball ? d2.Run : 0;
            int now = Math.Max(rp, rq);
            if (now == best)
                tie = true;
            else if (now > best)
            {
                home = rp > rq ? p : q;
                tie = rp == rq;
            }
        }
        else
            LongestRun(contents, ids, p, src2, q, dst2, ball, out home, out tie);
        Set(wants, ball, tie || home < 0 ? 0 : contents[home == p ? src2 : home == q ? dst2 : ids[home]].Dirt, ref nodes);
        return nodes == 0 ? 0 : WaitCycles.Count(nodes, wants);
    }

    /// <summary>Whether the position passes the clear test.</summary>
    public bool IsGoal(int filled) => _full == filled && _single == filled;

    /// <summary>Whether the child passes the clear test, from the parent's counts and the two changed tubes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool ChildIsGoal(ContentInfo[] contents, int p, ushort s, ushort src2, int q, ushort dst, ushort dst2, int filled)
    {
        int f = _full, fs = _single;
        if (p < _split)
        {
            f += contents[src2].Full - contents[s].Full;
            fs += contents[src2].FullPure - contents[s].FullPure;
        }
        if (q < _split)
        {
            f += contents[dst2].Full - contents[dst].Full;
            fs += contents[dst2].FullPure - contents[dst].FullPure;
        }
        return f == filled && fs == filled;
    }
}
