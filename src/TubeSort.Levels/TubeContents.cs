using System.Numerics;

namespace TubeSort.Levels;

/// <summary>
/// Every content a tube can have in one search, numbered in ascending order of its ball code (4 bits
/// per ball, bottom ball lowest, 0 for no ball), and what a move needs to know of each. A tube only
/// ever holds a bottom part of what it started with topped by more balls of that part's top colour,
/// or, once emptied, balls of one colour: a few hundred contents on a 16-tube board of height 6. So a
/// position is a short list of small numbers (sorted, they sort as the codes do), and a move's effect
/// on a tube is a look-up.
/// </summary>
internal sealed class TubeContents
{
    public const ushort NoContent = ushort.MaxValue;

    /// <summary>Number of contents; content 0 is the empty tube.</summary>
    public int Count { get; private set; }
    /// <summary>Bits that hold a content number.</summary>
    public int Bits { get; private set; }
    public int Height { get; private set; }

    public uint[] Code = [];
    /// <summary>What a move needs to know of each content, in one place.</summary>
    public ContentInfo[] Info = [];
    /// <summary>Per colour: the tube holding one ball of it.</summary>
    public readonly ushort[] Single = new ushort[16];

    private readonly List<uint> _codes = [];

    /// <summary>Numbers every content reachable from this start (reuses the arrays of an earlier start).</summary>
    public void Build(Puzzle start)
    {
        int h = start.TubeHeight;
        Height = h;
        _codes.Clear();
        _codes.Add(0);
        Span<bool> present = stackalloc bool[16];
        for (int i = 0; i < start.TubeCount; i++)
        {
            uint prefix = 0;
            for (int k = 1; k <= start.Count(i); k++)
            {
                uint c = (uint)start.Ball(i, k - 1);
                present[(int)c] = true;
                prefix |= c << (4 * (k - 1));
                uint x = prefix;
                _codes.Add(x);
                for (int j = k + 1; j <= h; j++)
                {
                    x |= c << (4 * (j - 1));
                    _codes.Add(x);
                }
            }
        }
        for (uint c = 1; c < 16; c++)
        {
            if (!present[(int)c])
                continue;
            uint x = 0;
            for (int j = 1; j <= h; j++)
            {
                x |= c << (4 * (j - 1));
                _codes.Add(x);
            }
        }
        _codes.Sort();
        int n = 0;
        for (int i = 0; i < _codes.Count; i++)
            if (i == 0 || _codes[i] != _codes[i - 1])
                _codes[n++] = _codes[i];
        _codes.RemoveRange(n, _codes.Count - n);
        Count = n;
        Bits = Math.Max(1, 32 - BitOperations.LeadingZeroCount((uint)(n - 1)));
        if (n > NoContent)
            throw new ArgumentException($"the board has {n} different tube contents, more than the solver numbers");

        if (Code.Length < n)
        {
            Code = new uint[n];
            Info = new ContentInfo[n];
        }
        _codes.CopyTo(Code);
        for (int id = 0; id < n; id++)
        {
            uint code = Code[id];
            int balls = code == 0 ? 0 : (BitOperations.Log2(code) >> 2) + 1;
            uint top = balls == 0 ? 0 : (code >> (4 * (balls - 1))) & 15;
            uint bottom = code & 15;
            int run = 0;
            for (uint rest = code; run < balls && (rest & 15) == bottom; rest >>= 4)
                run++;
            int dirt = 0;
            for (int k = run; k < balls; k++)
                dirt |= 1 << (int)((code >> (4 * k)) & 15);
            ref var info = ref Info[id];
            info.Top = (byte)top;
            info.Bottom = (byte)bottom;
            info.Run = (byte)run;
            info.Pure = balls > 0 && run == balls;
            info.Full = (byte)(balls == h ? 1 : 0);
            info.FullPure = (byte)(balls == h && run == balls ? 1 : 0);
            info.Dirt = (ushort)dirt;
            info.Pop = balls == 0 ? NoContent : IdOf(code & ~(15u << (4 * (balls - 1))));
            info.Push = balls == 0 || balls >= h ? NoContent : IdOf(code | (top << (4 * balls)));
        }
        for (uint c = 0; c < 16; c++)
            Single[c] = c != 0 && present[(int)c] && h >= 1 ? IdOf(c) : NoContent;
    }

    /// <summary>The number of a content by its code (it must be one of them).</summary>
    public ushort IdOf(uint code)
    {
        int i = Array.BinarySearch(Code, 0, Count, code);
        return i >= 0 ? (ushort)i : throw new InvalidOperationException($"tube code {code:X} is not a reachable content");
    }

    /// <summary>The ball code of a tube of the position.</summary>
    public static uint CodeOf(Puzzle p, int tube)
    {
        uint c = 0;
        for (int k = 0; k < p.Count(tube); k++)
            c |= (uint)p.Ball(tube, k) << (4 * k);
        return c;
    }
}

/// <summary>One tube content, as the search sees it.</summary>
internal struct ContentInfo
{
    /// <summary>Colour of the top ball (0 for the empty tube).</summary>
    public byte Top;
    /// <summary>Colour of the bottom ball, and the length of the run of it at the bottom.</summary>
    public byte Bottom, Run;
    /// <summary>1 when the tube is full; 1 when full and of one colour.</summary>
    public byte Full, FullPure;
    /// <summary>All balls of one colour (not the empty tube).</summary>
    public bool Pure;
    /// <summary>Bit per colour found above the bottom run.</summary>
    public ushort Dirt;
    /// <summary>The content after the top ball left, and after one more ball of the top colour came (none when full).</summary>
    public ushort Pop, Push;
}
