using System.Numerics;
using System.Text;

namespace TubeSort.Levels;

/// <summary>
/// Board codes: a board in a short line of text to share in a chat message (a 12-colour board
/// of height 4 takes 38 characters). A code is "TS", a version character, the board and a
/// check character, in the Crockford base-32 alphabet (digits and the letters but I, L, O, U).
/// Reading ignores case, spaces and dashes, and takes I and L for 1 and O for 0. The README's
/// "Board codes" section gives the format in full.
/// </summary>
/// <remarks>
/// The check: the symbols after the prefix, as elements of GF(32) with modulus x^5 + x^2 + 1,
/// weighted by x to the power of their distance from the end, sum to 0. Any one changed symbol
/// and any swap of two different neighbours changes the sum, so both are always caught. The
/// check is the same in every version, so a mistyped version character reads as mistyped, not
/// as a newer version.
/// </remarks>
public static class BoardCode
{
    public const string Prefix = "TS";
    public const int Version = 1;
    public const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    /// <summary>The longest text taken as a code; longer text is refused before it is read.</summary>
    public const int MaxChars = 4096;

    // version 1 header fields hold more than the game plays, so a bigger board reads as
    // oversized instead of as noise
    private const int FieldHeight = 16, FieldTubes = 24, FieldColours = 20;
    // version, length and the three symbols of the header number
    private const int StartSymbols = 5;

    /// <summary>The code of a good board, upper case without separators.</summary>
    public static string Encode(TubeBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        string? fault = board.FindFault();
        if (fault != null)
            throw new ArgumentException("the board breaks the rules: " + fault, nameof(board));

        return Write(board);
    }

    /// <summary>
    /// The code of a board whose colours each fill one tube, without the game's limits (the
    /// header's limits still hold): tests make oversized codes with it.
    /// </summary>
    internal static string Write(TubeBoard board)
    {
        var colours = board.Colours;
        int k = colours.Count, height = board.Height, tubes = board.TubeCount;
        bool custom = colours[^1] != k;
        bool spread = !Enumerable.Range(0, tubes).All(t => board.Tubes[t].Count == (t < k ? height : 0));
        if (height > FieldHeight || tubes > FieldTubes || k > FieldColours || colours[^1] > FieldColours)
            throw new ArgumentException("the board is beyond what a code can hold", nameof(board));
        var size = new Size(height, tubes, k, custom, spread);

        long set = custom ? SetRank(colours) : 0;
        BigInteger holes = spread ? HolesRank(board, size) : BigInteger.Zero;
        var order = new int[k * height];
        int n = 0;
        foreach (var tube in board.Tubes)
            foreach (int c in tube)
                order[n++] = IndexOf(colours, c);
        BigInteger arrangement = ArrangementRank(order, k, height);
        BigInteger value = (set * size.Holes + holes) * size.Arrangements + arrangement;

        int header = size.Header;
        var symbols = new List<int> { Version, size.Symbols!.Value % 32, header >> 10, (header >> 5) & 31, header & 31 };
        var payload = new int[size.PayloadSymbols];
        for (int i = payload.Length - 1; i >= 0; i--)
        {
            payload[i] = (int)(value & 31);
            value >>= 5;
        }
        symbols.AddRange(payload);
        return Seal(symbols);
    }

    /// <summary>The prefix, the given symbols (version first) and their check symbol.</summary>
    internal static string Seal(IReadOnlyList<int> symbols)
    {
        var sb = new StringBuilder(Prefix.Length + symbols.Count + 1);
        sb.Append(Prefix);
        foreach (int s in symbols)
            sb.Append(Alphabet[s]);
        sb.Append(Alphabet[CheckSymbol(symbols)]);
        return sb.ToString();
    }

    /// <summary>True when the text, read as a code would be, starts with the code prefix.</summary>
    public static bool LooksLikeCode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int matched = 0;
        foreach (char ch in text)
        {
            if (char.IsWhiteSpace(ch) || ch == '-' || ch == '\uFEFF')
                continue;
            if (char.ToUpperInvariant(ch) != Prefix[matched])
                return false;
            if (++matched == Prefix.Length)
                return true;
        }
        return false;
    }

    /// <summary>Reads a code; a refused one says why, and <see cref="BoardRead.CodeError"/> tells the kinds apart.</summary>
    public static BoardRead Decode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxChars)
            return BoardRead.BadCode(BoardCodeError.NotACode, $"not a board code: the text has {text.Length} characters, and a code has under 100");

        var chars = new List<(char Ch, int At)>();
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (char.IsWhiteSpace(ch) || ch == '-' || ch == '\uFEFF')
                continue;
            chars.Add((Normal(ch), i + 1));
        }
        if (chars.Count == 0)
            return BoardRead.BadCode(BoardCodeError.NotACode, "no code: the text is empty");
        if (chars.Count < Prefix.Length || chars[0].Ch != Prefix[0] || chars[1].Ch != Prefix[1])
            return BoardRead.BadCode(BoardCodeError.NotACode, $"not a board code: a board code starts with {Prefix}");

        var symbols = new int[chars.Count - Prefix.Length];
        for (int i = 0; i < symbols.Length; i++)
        {
            var (ch, at) = chars[i + Prefix.Length];
            symbols[i] = Alphabet.IndexOf(ch);
            if (symbols[i] < 0)
                return BoardRead.BadCode(BoardCodeError.Mistyped, $"mistyped code: \"{text[at - 1]}\" (character {at}) is not used in board codes");
        }
        int length = chars.Count;
        if (symbols.Length == 0)
            return Truncated(length, null);

        if (symbols[0] == Version)
        {
            if (symbols.Length < StartSymbols + 1)
                return Truncated(length, null);
            // the length symbol and the header agree on the length unless one of them is mistyped;
            // when they agree and the text is shorter or longer, it was cut or added to
            var size = Size.Read(symbols);
            if (size is null)
                return CheckHolds(symbols) ? Breaks("its header describes no board") : Mistyped();
            if (size.Symbols is int want && (want != symbols.Length || want % 32 != symbols[1]))
            {
                bool check = CheckHolds(symbols);
                if (want % 32 != symbols[1])
                    return check ? Breaks("its length character does not match the board it describes") : Mistyped();
                if (!check && StartIsMistyped(symbols))
                    return Mistyped();
                return want > symbols.Length ? Truncated(length, Prefix.Length + want) : TooLong(length, Prefix.Length + want);
            }
        }

        if (!CheckHolds(symbols))
            return Mistyped();
        if (symbols[0] != Version)
            return BoardRead.BadCode(BoardCodeError.UnknownVersion,
                $"the code is of version {symbols[0]}{(symbols[0] > Version ? ", from a newer game" : "")}: this game reads version {Version} codes");
        return ReadBoard(symbols);
    }

    private static BigInteger PayloadValue(int[] symbols)
    {
        var value = BigInteger.Zero;
        for (int i = StartSymbols; i < symbols.Length - 1; i++)
            value = (value << 5) | symbols[i];
        return value;
    }

    private static BoardRead ReadBoard(int[] symbols)
    {
        var size = Size.Read(symbols)!;
        if (size.Height > TubeBoard.MaxHeight)
            return Oversized($"tubes of height {size.Height}, at most {TubeBoard.MaxHeight}");
        if (size.Tubes > TubeBoard.MaxTubes)
            return Oversized($"{size.Tubes} tubes, at most {TubeBoard.MaxTubes}");
        if (size.Colours > TubeBoard.MaxColour)
            return Oversized($"{size.Colours} colours, at most {TubeBoard.MaxColour}");
        if (size.Holes.IsZero)
            return Breaks($"{size.Colours} colours in {size.Tubes} tubes; each colour needs a tube of its own");

        var value = PayloadValue(symbols);
        if (value >= size.Count)
            return Breaks("its number is larger than any board of its size");

        var q = BigInteger.DivRem(value, size.Arrangements, out var arrangement);
        var setRank = BigInteger.DivRem(q, size.Holes, out var holes);
        int[] colours = size.Custom ? SetOfRank((long)setRank, size.Colours) : Enumerable.Range(1, size.Colours).ToArray();
        if (colours[^1] > TubeBoard.MaxColour)
            return Oversized($"colour {colours[^1]}, at most {TubeBoard.MaxColour}");

        var lengths = size.Spread ? HolesOfRank(holes, size) : Enumerable.Range(0, size.Tubes).Select(t => t < size.Colours ? size.Height : 0).ToArray();
        var order = ArrangementOfRank(arrangement, size.Colours, size.Height);
        var tubes = new List<int[]>(size.Tubes);
        int next = 0;
        foreach (int len in lengths)
        {
            var tube = new int[len];
            for (int j = 0; j < len; j++)
                tube[j] = colours[order[next++]];
            tubes.Add(tube);
        }
        var board = new TubeBoard(size.Height, tubes);
        string? fault = board.FindFault();
        return fault is null ? BoardRead.Good(BoardSource.Code, board) : Breaks(fault);
    }

    // ---- messages --------------------------------------------------------------------------

    private static BoardRead Truncated(int length, int? expected) => BoardRead.BadCode(BoardCodeError.Truncated,
        expected is int e
            ? $"the code is cut short: it has {length} characters, and a code of the board it starts with has {e}"
            : $"the code is cut short: {length} characters are too few for a board code");

    private static BoardRead TooLong(int length, int expected) => BoardRead.BadCode(BoardCodeError.TooLong,
        $"the code is too long: it has {length} characters, and a code of the board it starts with has {expected}; is something stuck to its end?");

    private static BoardRead Mistyped() => BoardRead.BadCode(BoardCodeError.Mistyped,
        "mistyped code: its check character does not match (a character is wrong, or two are swapped)");

    private static BoardRead Oversized(string what) => BoardRead.BadCode(BoardCodeError.Oversized,
        $"the board is bigger than this game plays: {what}");

    private static BoardRead Breaks(string why) => BoardRead.BadCode(BoardCodeError.BreaksRules,
        $"the code holds no playable board: {why}");

    // ---- the check ---------------------------------------------------------------------------

    private static int TimesX(int a) => (a & 16) != 0 ? ((a << 1) ^ 0b100101) & 31 : a << 1;

    private static int Syndrome(IEnumerable<int> symbols)
    {
        int r = 0;
        foreach (int s in symbols)
            r = TimesX(r) ^ s;
        return r;
    }

    private static int CheckSymbol(IEnumerable<int> symbols) => TimesX(Syndrome(symbols));

    private static bool CheckHolds(int[] symbols) => Syndrome(symbols) == 0;

    /// <summary>
    /// A code whose length disagrees with its header, though header and length character agree,
    /// was cut or added to, unless one changed or swapped symbol among its first ones would make
    /// it a sound code of a board the game plays: then a header typo kept the two in agreement by
    /// chance. Of the 309 657 one-symbol typos and neighbour swaps of the codes of the shipped
    /// levels, 202 are such typos; with this test all read as mistyped, and every cut still as cut.
    /// </summary>
    private static bool StartIsMistyped(int[] symbols)
    {
        int last = Math.Min(StartSymbols - 1, symbols.Length - 1);
        var trial = (int[])symbols.Clone();
        bool Fits() => trial[0] == Version && CheckHolds(trial) && Size.Read(trial) is { } size &&
            size.Symbols == trial.Length && trial[1] == trial.Length % 32 && size.WithinGame && PayloadValue(trial) < size.Count;
        for (int p = 0; p <= last; p++)
        {
            for (int v = 0; v < 32; v++)
            {
                if (v == symbols[p])
                    continue;
                trial[p] = v;
                if (Fits())
                    return true;
            }
            trial[p] = symbols[p];
            if (p + 1 < symbols.Length && symbols[p] != symbols[p + 1])
            {
                (trial[p], trial[p + 1]) = (symbols[p + 1], symbols[p]);
                bool fits = Fits();
                (trial[p], trial[p + 1]) = (symbols[p], symbols[p + 1]);
                if (fits)
                    return true;
            }
        }
        return false;
    }

    private static char Normal(char ch) => char.ToUpperInvariant(ch) switch
    {
        'I' or 'L' => '1',
        'O' => '0',
        var c => c,
    };

    // ---- sizes ---------------------------------------------------------------------------------

    /// <summary>The header of a code and the counts that follow from it.</summary>
    private sealed class Size
    {
        private readonly BigInteger[][] _spreads;

        public Size(int height, int tubes, int colours, bool custom, bool spread)
        {
            Height = height;
            Tubes = tubes;
            Colours = colours;
            Custom = custom;
            Spread = spread;
            Empty = (tubes - colours) * height;
            _spreads = SpreadTable(tubes, Math.Max(0, Empty), height);
            Sets = custom ? Binomial(FieldColours, colours) : BigInteger.One;
            Holes = Empty < 0 ? BigInteger.Zero : spread ? Spreads(tubes, Empty) : BigInteger.One;
            Arrangements = Multinomial(colours, height);
            var largest = Count - 1;
            PayloadSymbols = largest.Sign <= 0 ? 0 : (int)((largest.GetBitLength() + 4) / 5);
        }

        public int Height { get; }
        public int Tubes { get; }
        public int Colours { get; }
        public bool Custom { get; }

        /// <summary>The payload gives the empty slots of each tube; without it the first tubes are full and the rest empty.</summary>
        public bool Spread { get; }

        /// <summary>Empty slots on the board; negative when the colours do not fit the tubes.</summary>
        public int Empty { get; }

        /// <summary>The header's number, below 16 * 24 * 20 * 4 = 30 720.</summary>
        public int Header => (((Height - 1) * FieldTubes + Tubes - 1) * FieldColours + Colours - 1) * 4 + (Custom ? 2 : 0) + (Spread ? 1 : 0);

        public BigInteger Sets { get; }

        /// <summary>Ways to spread the empty slots over the tubes; 0 when the colours do not fit.</summary>
        public BigInteger Holes { get; }

        public BigInteger Arrangements { get; }

        public int PayloadSymbols { get; }

        /// <summary>Boards with this header: the payload is below this.</summary>
        public BigInteger Count => Sets * Holes * Arrangements;

        /// <summary>A board of this size is one the game plays.</summary>
        public bool WithinGame => Height <= TubeBoard.MaxHeight && Tubes <= TubeBoard.MaxTubes &&
            Colours <= TubeBoard.MaxColour && !Holes.IsZero;

        /// <summary>Symbols after the prefix, or null when no board has this header.</summary>
        public int? Symbols => Holes.IsZero ? null : StartSymbols + PayloadSymbols + 1;

        /// <summary>Ways to give each of n tubes 0 to Height empty slots, s in all.</summary>
        public BigInteger Spreads(int n, int s) =>
            s < 0 || s >= _spreads[n].Length ? BigInteger.Zero : _spreads[n][s];

        public static Size? Read(int[] symbols)
        {
            if (symbols.Length < StartSymbols)
                return null;
            int h = (symbols[2] << 10) | (symbols[3] << 5) | symbols[4];
            if (h >= FieldHeight * FieldTubes * FieldColours * 4)
                return null;
            int fields = h / 4;
            return new Size(fields / (FieldTubes * FieldColours) + 1, fields / FieldColours % FieldTubes + 1, fields % FieldColours + 1,
                (h & 2) != 0, (h & 1) != 0);
        }

        private static BigInteger[][] SpreadTable(int tubes, int empty, int cap)
        {
            var table = new BigInteger[tubes + 1][];
            table[0] = new BigInteger[empty + 1];
            table[0][0] = BigInteger.One;
            for (int n = 1; n <= tubes; n++)
            {
                var prev = table[n - 1];
                var row = new BigInteger[empty + 1];
                var window = BigInteger.Zero; // prev[s - cap] + .. + prev[s]
                for (int s = 0; s <= empty; s++)
                {
                    window += prev[s];
                    if (s - cap - 1 >= 0)
                        window -= prev[s - cap - 1];
                    row[s] = window;
                }
                table[n] = row;
            }
            return table;
        }
    }

    // ---- ranks -----------------------------------------------------------------------------------

    private static int IndexOf(IReadOnlyList<int> sorted, int c)
    {
        for (int i = 0; i < sorted.Count; i++)
            if (sorted[i] == c)
                return i;
        throw new InvalidOperationException($"colour {c} is not on the board");
    }

    /// <summary>Rank of a set of colours among the sets of its size drawn from 1..32 (combinatorial number system).</summary>
    private static long SetRank(IReadOnlyList<int> colours)
    {
        long rank = 0;
        for (int i = 0; i < colours.Count; i++)
            rank += (long)Binomial(colours[i] - 1, i + 1);
        return rank;
    }

    private static int[] SetOfRank(long rank, int k)
    {
        var set = new int[k];
        for (int i = k; i >= 1; i--)
        {
            int a = i - 1;
            while (a + 1 < FieldColours && (long)Binomial(a + 1, i) <= rank)
                a++;
            rank -= (long)Binomial(a, i);
            set[i - 1] = a + 1;
        }
        return set;
    }

    private static BigInteger HolesRank(TubeBoard board, Size size)
    {
        int left = (size.Tubes - size.Colours) * size.Height;
        var rank = BigInteger.Zero;
        for (int t = 0; t < size.Tubes; t++)
        {
            int holes = size.Height - board.Tubes[t].Count;
            for (int v = 0; v < holes; v++)
                rank += size.Spreads(size.Tubes - t - 1, left - v);
            left -= holes;
        }
        return rank;
    }

    private static int[] HolesOfRank(BigInteger rank, Size size)
    {
        int left = (size.Tubes - size.Colours) * size.Height;
        var lengths = new int[size.Tubes];
        for (int t = 0; t < size.Tubes; t++)
        {
            int v = 0;
            for (; ; v++)
            {
                var ways = size.Spreads(size.Tubes - t - 1, left - v);
                if (rank < ways)
                    break;
                rank -= ways;
            }
            lengths[t] = size.Height - v;
            left -= v;
        }
        return lengths;
    }

    /// <summary>Rank of a sequence of colour indices, each of the k appearing height times, among all such sequences.</summary>
    private static BigInteger ArrangementRank(int[] order, int k, int height)
    {
        var left = Enumerable.Repeat(height, k).ToArray();
        var count = Multinomial(k, height);
        var rank = BigInteger.Zero;
        for (int i = 0; i < order.Length; i++)
        {
            int n = order.Length - i;
            for (int j = 0; j < order[i]; j++)
                if (left[j] > 0)
                    rank += count * left[j] / n;
            count = count * left[order[i]] / n;
            left[order[i]]--;
        }
        return rank;
    }

    private static int[] ArrangementOfRank(BigInteger rank, int k, int height)
    {
        var left = Enumerable.Repeat(height, k).ToArray();
        var count = Multinomial(k, height);
        var order = new int[k * height];
        for (int i = 0; i < order.Length; i++)
        {
            int n = order.Length - i;
            for (int j = 0; j < k; j++)
            {
                if (left[j] == 0)
                    continue;
                var with = count * left[j] / n;
                if (rank < with)
                {
                    order[i] = j;
                    count = with;
                    left[j]--;
                    break;
                }
                rank -= with;
            }
        }
        return order;
    }

    /// <summary>(k * height)! / (height!)^k: the orders of k colours of height balls each.</summary>
    private static BigInteger Multinomial(int k, int height)
    {
        var r = BigInteger.One;
        int n = 0;
        for (int c = 0; c < k; c++)
            for (int j = 1; j <= height; j++)
            {
                n++;
                r = r * n / j;
            }
        return r;
    }

    private static BigInteger Binomial(int n, int k)
    {
        if (k < 0 || k > n)
            return BigInteger.Zero;
        var r = BigInteger.One;
        for (int i = 1; i <= k; i++)
            r = r * (n - k + i) / i;
        return r;
    }
}
