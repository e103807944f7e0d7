/*
 * Checks the text codes of boards from both sides: a board must come back equal from its own code,
 * and damaged or impossible codes must be refused with the right kind of error and message. Good
 * boards come from shipped level files and from RandomBoards, whose fixed seeds give the same
 * boards on each run. Bad codes are made either by editing a good code as text, which leaves its
 * check character stale, or by building the symbols by hand and sealing them, which gives a valid
 * check so that the later rules of Decode are reached.
 */
namespace TubeSort.Levels.Tests;

public class BoardCodeTests
{
    private static TubeBoard Shipped(string name) => TubeBoard.FromLevel(LevelFile.Load(Path.Combine(TestBoards.ContentFolder(), name)));

    // Codes are shared between players and kept in chats: a change to the format that alters
    // the code of a board breaks every code already out there, so these are pinned.
    public const string Code4_100 = "TS1C8HW2QMEATVTQHX9CBEXC2FEQ9YG8T8JAZKP5E3SNBR";
    public const string CodeTuto = "TS185VM218";

    [Theory]
    [MemberData(nameof(ContentTests.ShippedFiles), MemberType = typeof(ContentTests))]
    public void A_shipped_board_comes_back_from_its_code(string fileName)
    {
        var board = Shipped(fileName);
        string code = BoardCode.Encode(board);
        Assert.StartsWith(BoardCode.Prefix, code);
        // Characters outside the alphabet would be refused by Decode, so the encoder may not emit
        // one after the prefix.
        Assert.All(code[BoardCode.Prefix.Length..], ch => Assert.Contains(ch, BoardCode.Alphabet));
        var read = BoardCode.Decode(code);
        Assert.True(read.Ok, read.Error);
        Assert.Equal(BoardSource.Code, read.Source);
        // The decoded board is a separate object, so this compares the contents: the height, the
        // order of the tubes and the balls in them.
        Assert.Equal(board, read.Board);
    }

    [Theory]
    [InlineData("4-100.json", Code4_100)]
    [InlineData("tuto.json", CodeTuto)]
    public void The_codes_of_shipped_boards_stay_the_same(string fileName, string code)
    {
        // Both directions are pinned: new codes must equal the old ones, and old codes must still
        // open the same board.
        Assert.Equal(code, BoardCode.Encode(Shipped(fileName)));
        Assert.Equal(Shipped(fileName), BoardCode.Decode(code).Board);
    }

    /// <summary>Good boards of every size the game plays: any colours, any tube fill, empty tubes anywhere.</summary>
    public static IEnumerable<TubeBoard> RandomBoards(ulong seed, int count)
    {
        var rng = new SplitMix64(seed);
        for (int n = 0; n < count; n++)
        {
            int height = 1 + rng.Next(TubeBoard.MaxHeight);
            int tubes = 1 + rng.Next(TubeBoard.MaxTubes);
            // No more colours than tubes: a colour has height balls, so colours * height balls fit
            // into tubes * height places.
            int colours = 1 + rng.Next(Math.Min(tubes, TubeBoard.MaxColour));
            // Shuffling all the colour numbers and taking the first few gives sets with gaps, such
            // as 3, 9 and 11, and not just 1 to k.
            var names = Enumerable.Range(1, TubeBoard.MaxColour).ToList();
            rng.Shuffle(names);
            var balls = names.Take(colours).SelectMany(c => Enumerable.Repeat(c, height)).ToList();
            rng.Shuffle(balls);
            var fill = new int[tubes];
            for (int b = 0; b < balls.Count; b++)
            {
                int t;
                // Draws again while the tube is full. A free place is certain to exist, since the
                // balls placed so far are fewer than the places, so the loop comes to an end.
                do t = rng.Next(tubes); while (fill[t] == height);
                fill[t]++;
            }
            int next = 0;
            // Cuts the shuffled balls into consecutive runs. The expression moves next on and
            // subtracts f again to get the old start: fills 2, 0, 3 start at 0, 2, 2. The lambda
            // changes next, so ToArray is needed to run it once; a second enumeration would start
            // past the end.
            yield return new TubeBoard(height, fill.Select(f => balls.GetRange((next += f) - f, f)).ToArray());
        }
    }

    [Fact]
    public void Boards_of_every_size_colour_set_and_fill_come_back_from_their_codes()
    {
        // The board with one tube and one ball is added by hand because the random sizes need not
        // hit the smallest case.
        foreach (var board in RandomBoards(20240611, 400).Append(new TubeBoard(1, [[1]])))
        {
            // Tests the generator first: Encode throws on a board that breaks the rules, which
            // would look like a fault of the codes.
            Assert.Null(board.FindFault());
            var read = BoardCode.Decode(BoardCode.Encode(board));
            Assert.True(read.Ok, $"{board}: {read.Error}");
            Assert.Equal(board, read.Board);
        }
    }

    [Fact]
    public void The_largest_boards_have_codes_under_100_characters()
    {
        // the most tubes, the tallest, every colour count, colours other than 1..k, empty tubes first
        int max = TubeBoard.MaxColour, h = TubeBoard.MaxHeight, n = TubeBoard.MaxTubes;
        for (int k = 1; k <= max; k++)
        {
            var colours = Enumerable.Range(max - k + 1, k).ToArray();
            // The first n - k tubes are empty and each of the last k is full of one colour. With k
            // = 1 this is the highest colour alone in the last tube; only k = max uses the colours
            // from 1 up.
            var board = new TubeBoard(h, Enumerable.Range(0, n).Select(t => t < n - k ? [] : Enumerable.Repeat(colours[t - (n - k)], h)));
            string code = BoardCode.Encode(board);
            // The refusal of overlong text tells players that a code has under 100 characters, so
            // this limit must hold for the biggest boards too.
            Assert.True(code.Length < 100, $"{k} colours: {code.Length} characters");
            Assert.Equal(board, BoardCode.Decode(code).Board);
        }
    }

    [Fact]
    public void Reading_ignores_case_spaces_dashes_and_takes_look_alikes_for_digits()
    {
        var board = Shipped("4-100.json");
        // Groups of five joined by dashes, as in TS1C8-HW2QM.
        string spaced = string.Join('-', Code4_100.Chunk(5).Select(c => new string(c)));
        string sloppy = " " + spaced.ToLowerInvariant().Replace('1', 'l').Replace('0', 'O') + " \r\n";
        // Shows that the replacement really put a look-alike in; otherwise the sloppy text would
        // test no more than case and spaces.
        Assert.Contains('l', sloppy);
        Assert.Equal(board, BoardCode.Decode(spaced).Board);
        Assert.Equal(board, BoardCode.Decode(sloppy).Board);
        Assert.Equal(board, BoardCode.Decode(Code4_100.Replace('1', 'I')).Board);
    }

    public static TheoryData<string> FewCodes()
    {
        // Mixes shipped and random boards so that the typing tests meet codes of different lengths
        // and headers.
        var data = new TheoryData<string> { Code4_100, CodeTuto, BoardCode.Encode(Shipped("3-57.json")) };
        foreach (var b in RandomBoards(7, 3))
            data.Add(BoardCode.Encode(b));
        return data;
    }

    [Theory]
    [MemberData(nameof(FewCodes))]
    public void Every_changed_character_and_swap_of_neighbours_reads_as_mistyped(string code)
    {
        // Starts after the prefix, since damage there makes the text no code at all. The version,
        // length and header symbols are included, so a typo in them must read as mistyped and not
        // as an unknown version or a wrong length.
        for (int i = BoardCode.Prefix.Length; i < code.Length; i++)
        {
            foreach (char ch in BoardCode.Alphabet)
                if (ch != code[i])
                    AssertMistyped(code[..i] + ch + code[(i + 1)..]);
            // Swapping two equal neighbours gives back the same valid code, so such pairs are left
            // out, and the last character has no right neighbour.
            if (i + 1 < code.Length && code[i] != code[i + 1])
                AssertMistyped(code[..i] + code[i + 1] + code[i] + code[(i + 2)..]);
        }

        static void AssertMistyped(string typo)
        {
            var read = BoardCode.Decode(typo);
            // Assert.True is used for its message, which names the typo that slipped through among
            // the many tried.
            Assert.True(read.CodeError == BoardCodeError.Mistyped, $"{typo}: {read.CodeError}: {read.Error}");
        }
    }

    [Theory]
    [MemberData(nameof(FewCodes))]
    public void Every_cut_reads_as_cut_and_every_added_character_as_too_long(string code)
    {
        // Begins with the bare prefix, which already counts as a cut code. A cut code also has a
        // wrong check character, so Decode has to prefer the report about length.
        for (int n = BoardCode.Prefix.Length; n < code.Length; n++)
            Assert.Equal(BoardCodeError.Truncated, BoardCode.Decode(code[..n]).CodeError);
        foreach (char ch in BoardCode.Alphabet)
            Assert.Equal(BoardCodeError.TooLong, BoardCode.Decode(code + ch).CodeError);
        // One character is less than the prefix, so nothing marks the text as a code.
        Assert.Equal(BoardCodeError.NotACode, BoardCode.Decode(code[..1]).CodeError);
    }

    // Codes made by hand, from their parts: the version, the header and payload symbols; the
    // length symbol and the check are worked out unless given.
    private static string Made(int version, int height, int tubes, int colours, bool custom, bool spread, int[] payload, int? length = null)
    {
        // Packs the shape as mixed-radix digits, with 24 values for tubes, 20 for colours and two
        // flag bits at the end. Height 2, 2 tubes, 1 colour, spread: ((1 * 24 + 1) * 20 + 0) * 4 +
        // 1 = 2001, which splits into the five-bit symbols 1, 30 and 17.
        int h = (((height - 1) * 24 + tubes - 1) * 20 + colours - 1) * 4 + (custom ? 2 : 0) + (spread ? 1 : 0);
        // The length symbol counts the five leading symbols, the payload and the check. One symbol
        // holds 0 to 31, hence the remainder: 44 symbols are written as 12.
        return Sealed([version, length ?? (5 + payload.Length + 1) % 32, h >> 10, (h >> 5) & 31, h & 31, .. payload]);
    }

    /// <summary>
    /// Takes the symbols without prefix and check; BoardCode.Seal supplies both, so the result
    /// passes the check whatever the symbols say.
    /// </summary>
    private static string Sealed(int[] symbols) => BoardCode.Seal(symbols);

    /// <summary>
    /// Turns a code back into alphabet positions. The version comes first and the check last, so
    /// [1..^1] keeps what lies between them for sealing again.
    /// </summary>
    private static int[] Symbols(string code) => code[BoardCode.Prefix.Length..].Select(c => BoardCode.Alphabet.IndexOf(c)).ToArray();

    /// <summary>
    /// Fills one tube per given colour and leaves the rest empty. It calls BoardCode.Write
    /// directly, as these boards go past the limits of the game.
    /// </summary>
    private static string Oversized(int height, int tubes, int[] colours) =>
        BoardCode.Write(new TubeBoard(height, Enumerable.Range(0, tubes).Select(t => t < colours.Length ? Enumerable.Repeat(colours[t], height) : [])));

    public static TheoryData<string, string, BoardCodeError, string> BadCodes()
    {
        int max = TubeBoard.MaxColour;
        // The version cases put another version in front of these symbols and seal them again, so
        // the check holds and only the version is at fault. The sealed header of three 31s is
        // 32767, which unpacks by the sums in Made to height 18, 2 tubes and 12 colours.
        var s = Symbols(Code4_100);
        return new()
        {
            { "empty", "", BoardCodeError.NotACode, "no code: the text is empty" },
            { "spaces", "  \n ", BoardCodeError.NotACode, "no code: the text is empty" },
            { "words", "hello there", BoardCodeError.NotACode, "not a board code: a board code starts with TS" },
            { "a level file", "{ \"tubeHeight\": 4 }", BoardCodeError.NotACode, "not a board code: a board code starts with TS" },
            { "a page of text", "TS" + new string('1', 5000), BoardCodeError.NotACode, "not a board code: the text has 5002 characters, and a code has under 100" },
            { "prefix only", "TS1", BoardCodeError.Truncated, "the code is cut short: 3 characters are too few for a board code" },
            { "cut", Code4_100[..30], BoardCodeError.Truncated, "the code is cut short: it has 30 characters, and a code of the board it starts with has 46" },
            { "cut in the middle of a group", "TS1C8-HW2QM-EATVT", BoardCodeError.Truncated, "the code is cut short: it has 15 characters, and a code of the board it starts with has 46" },
            { "one more", Code4_100 + "7", BoardCodeError.TooLong, "the code is too long: it has 47 characters, and a code of the board it starts with has 46; is something stuck to its end?" },
            { "two codes", Code4_100 + " " + CodeTuto, BoardCodeError.TooLong, "the code is too long: it has 56 characters, and a code of the board it starts with has 46; is something stuck to its end?" },
            { "a changed character", Code4_100[..20] + "5" + Code4_100[21..], BoardCodeError.Mistyped, "mistyped code: its check character does not match (a character is wrong, or two are swapped)" },
            { "swapped neighbours", Code4_100[..20] + Code4_100[21] + Code4_100[20] + Code4_100[22..], BoardCodeError.Mistyped, "mistyped code: its check character does not match (a character is wrong, or two are swapped)" },
            { "a changed header", "TS1C9HW" + Code4_100[7..], BoardCodeError.Mistyped, "mistyped code: its check character does not match (a character is wrong, or two are swapped)" },
            { "a letter codes do not use", Code4_100[..9] + "U" + Code4_100[10..], BoardCodeError.Mistyped, "mistyped code: \"U\" (character 10) is not used in board codes" },
            { "a stray character", Code4_100[..9] + "!" + Code4_100[10..], BoardCodeError.Mistyped, "mistyped code: \"!\" (character 10) is not used in board codes" },
            { "version 2", Sealed([2, .. s[1..^1]]), BoardCodeError.UnknownVersion, "the code is of version 2, from a newer game: this game reads version 1 codes" },
            { "version 0", Sealed([0, .. s[1..^1]]), BoardCodeError.UnknownVersion, "the code is of version 0: this game reads version 1 codes" },
            { "too tall", Oversized(10, 3, [1, 2]), BoardCodeError.Oversized, $"the board is bigger than this game plays: tubes of height 10, at most {TubeBoard.MaxHeight}" },
            { "too many tubes", Oversized(2, 20, [1, 2, 3]), BoardCodeError.Oversized, $"the board is bigger than this game plays: 20 tubes, at most {TubeBoard.MaxTubes}" },
            { "too many colours", Oversized(1, max + 1, [.. Enumerable.Range(1, max + 1)]), BoardCodeError.Oversized, $"the board is bigger than this game plays: {max + 1} colours, at most {max}" },
            { "a colour it has not", Oversized(2, 3, [1, 20]), BoardCodeError.Oversized, $"the board is bigger than this game plays: colour 20, at most {max}" },
            { "more colours than tubes", Made(1, 1, 2, 3, false, false, []), BoardCodeError.BreaksRules, "the code holds no playable board: 3 colours in 2 tubes; each colour needs a tube of its own" },
            { "a number past every board", Made(1, 2, 2, 1, false, true, [31]), BoardCodeError.BreaksRules, "the code holds no playable board: its number is larger than any board of its size" },
            { "a header past every board", Sealed([1, 6, 31, 31, 31]), BoardCodeError.BreaksRules, "the code holds no playable board: its header describes no board" },
            { "a wrong length", Made(1, 2, 2, 1, false, true, [1], length: 9), BoardCodeError.BreaksRules, "the code holds no playable board: its length character does not match the board it describes" },
        };
    }

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void A_bad_code_says_what_is_wrong_with_it(string what, string code, BoardCodeError kind, string message)
    {
        var read = BoardCode.Decode(code);
        Assert.False(read.Ok, what);
        Assert.Equal(kind, read.CodeError);
        // Compares the whole message, so a change of wording in BoardCode must be made in the
        // table as well. Counts in the messages leave out spaces and dashes, and character
        // positions start at 1.
        Assert.Equal(message, read.Error);
        Assert.Equal(BoardSource.Code, read.Source);
    }

    [Fact]
    public void A_hand_made_code_of_a_good_board_reads()
    {
        // height 2, two tubes, colour 1 spread over both: holes (0,2), (1,1), (2,0) -> rank 1 is one ball each
        var read = BoardCode.Decode(Made(1, 2, 2, 1, false, true, [1]));
        Assert.True(read.Ok, read.Error);
        // The payload 1 picks the middle one of the three ways to fill the tubes; 31 in the table
        // above is past the last of them.
        Assert.Equal(new TubeBoard(2, [[1], [1]]), read.Board);
    }

    [Fact]
    public void A_board_that_breaks_the_rules_has_no_code()
    {
        // Tubes are numbered from 1 in the message. Only its start is compared, because
        // ArgumentException can add the parameter name at the end.
        var e = Assert.Throws<ArgumentException>(() => BoardCode.Encode(new TubeBoard(2, [[1, 1, 1], []])));
        Assert.StartsWith("the board breaks the rules: tube 1 holds 3 balls, more than the height 2", e.Message);
    }
}
