using System.Runtime.CompilerServices;

namespace TubeSort.Levels;

/// <summary>
/// What the children of one position are made from, measured once per expanded position: its
/// hash, its full tubes among the counted ones, per colour the three longest bottom runs (and
/// where the two longest are), and tube masks for finding a ball's targets without trying every
/// pair. Also the buffers for the children's keys. Kept in the scratch, reused by every search.
/// </summary>
internal sealed class Expansion
{
    private int _tubes, _split;
    public int MaskWords { get; private set; }
    public ulong Hash { get; private set; }
    public int Bound { get; private set; }
    private int _full, _single;
    private int _colours; // bit per colour with a bottom run in the position

    private readonly int[] _best1 = new int[16], _best2 = new int[16], _best3 = new int[16];
    private readonly int[] _at1 = new int[16], _at2 = new int[16];
    private ulong[] _byTop = [], _empty = [], _same = [], _counted = [];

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

    private int _balls;

    /// <summary>Measures the position (its tubes' content numbers, in canonical order).</summary>
    public void Measure(ReadOnlySpan<ushort> ids, TubeContents t, ref ulong hashTerms, int contents)
    {
        ulong hash = 0;
        int full = 0, single = 0;
        Array.Clear(_best1);
        Array.Clear(_best2);
        Array.Clear(_best3);
        Array.Fill(_at1, -1);
        Array.Fill(_at2, -1);
        Array.Clear(_byTop);
        Array.Clear(_empty);
        Array.Clear(_same);
        for (int i = 0; i < ids.Length; i++)
        {
            ushort id = ids[i];
            ulong bit = 1UL << (i & 63);
            bool counted = i < _split;
            hash += Unsafe.Add(ref hashTerms, (counted ? 0 : contents) + id);
            if (counted)
            {
                full += t.Full[id];
                single += t.FullPure[id];
            }
            if (i > 0 && i != _split && ids[i - 1] == id)
                _same[i >> 6] |= bit;
            if (id == 0)
            {
                _empty[i >> 6] |= bit;
                continue;
            }
            if (t.Full[id] == 0)
                _byTop[t.Top[id] * MaskWords + (i >> 6)] |= bit;
            int r = t.Run[id], c = t.Bottom[id];
            if (r > _best1[c])
            {
                _best3[c] = _best2[c];
                _best2[c] = _best1[c];
                _at2[c] = _at1[c];
                _best1[c] = r;
                _at1[c] = i;
            }
            else if (r > _best2[c])
            {
                _best3[c] = _best2[c];
                _best2[c] = r;
                _at2[c] = i;
            }
            else if (r > _best3[c])
                _best3[c] = r;
        }
        int kept = 0;
        for (int c = 1; c < 16; c++)
            kept += _best1[c];
        int colours = 0;
        for (int c = 1; c < 16; c++)
            if (_best1[c] != 0)
                colours |= 1 << c;
        _colours = colours;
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

    /// <summary>The child's bound: only the moved ball's colour can change its longest bottom run.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ChildBound(TubeContents t, int p, ushort src2, int q, ushort dst2, int ball)
    {
        int others = _at1[ball] != p && _at1[ball] != q ? _best1[ball]
            : _at2[ball] != p && _at2[ball] != q ? _best2[ball] : _best3[ball];
        int src = t.Bottom[src2] == ball ? t.Run[src2] : 0;
        int dst = t.Bottom[dst2] == ball ? t.Run[dst2] : 0;
        return Bound + _best1[ball] - Math.Max(others, Math.Max(src, dst));
    }

    /// <summary>
    /// The child's wait circles (<see cref="WaitCycles"/>): the homes stay where the parent's are but
    /// for the moved ball's colour, whose longest run may have changed; tubes p and q hold new contents.
    /// </summary>
    public int ChildCycles(TubeContents t, ReadOnlySpan<ushort> ids, int p, ushort src2, int q, ushort dst2, int ball)
    {
        int best = 0, home = -1;
        bool tie = false;
        for (int i = 0; i < ids.Length; i++)
        {
            ushort id = i == p ? src2 : i == q ? dst2 : ids[i];
            if (t.Bottom[id] != ball)
                continue;
            int r = t.Run[id];
            if (r > best)
            {
                best = r;
                home = i;
                tie = false;
            }
            else if (r == best)
                tie = true;
        }
        Span<int> wants = stackalloc int[16];
        int nodes = 0;
        for (int m = _colours; m != 0; m &= m - 1)
        {
            int c = System.Numerics.BitOperations.TrailingZeroCount(m);
            int at;
            if (c == ball)
            {
                if (tie || home < 0)
                    continue;
                at = home;
            }
            else
            {
                if (_best2[c] == _best1[c])
                    continue; // two longest runs: either may stay
                at = _at1[c];
            }
            int w = t.Dirt[at == p ? src2 : at == q ? dst2 : ids[at]];
            wants[c] = w;
            if (w != 0)
                nodes |= 1 << c;
        }
        return nodes == 0 ? 0 : WaitCycles.Count(nodes, wants);
    }

    /// <summary>Whether the child passes the clear test, from the parent's counts and the two changed tubes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool ChildIsGoal(TubeContents t, int p, ushort s, ushort src2, int q, ushort dst, ushort dst2, int filled)
    {
        int f = _full, fs = _single;
        if (p < _split)
        {
            f += t.Full[src2] - t.Full[s];
            fs += t.FullPure[src2] - t.FullPure[s];
        }
        if (q < _split)
        {
            f += t.Full[dst2] - t.Full[dst];
            fs += t.FullPure[dst2] - t.FullPure[dst];
        }
        return f == filled && fs == filled;
    }
}
