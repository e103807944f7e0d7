using System.Globalization;
using System.Text;

namespace TubeSort.Levels;

/// <summary>
/// The plain-text board: a line "height H", then one line per tube with its colour numbers from
/// the bottom up separated by spaces, "-" alone for an empty tube. Blank lines and lines starting
/// with "#" are skipped; a byte-order mark, CR LF line ends and spaces around a line are allowed.
/// </summary>
public static class BoardText
{
    /// <summary>The longest text read as a board; a 16-tube board of height 8 is under 300 characters.</summary>
    public const int MaxChars = 64 * 1024;

    /// <summary>The longest piece of a line quoted in a message.</summary>
    private const int QuoteChars = 40;

    /// <summary>
    /// Reads a plain-text board. A bad text gives the first fault with its line, e.g.
    /// <c>line 4: "7 x 2": "x" is not a colour number</c>.
    /// </summary>
    public static BoardRead Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxChars)
            return Bad($"the text has {text.Length} characters, more than the {MaxChars} a board may have");

        int height = 0, heightLine = 0;
        var tubes = new List<int[]>();
        var tubeLines = new List<(int Number, string Text)>();
        int number = 0;
        foreach (var raw in Lines(text))
        {
            number++;
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

            if (heightLine == 0)
            {
                string? fault = ReadHeight(words, out height);
                if (fault != null)
                    return Bad(At(number, line, fault), number);
                heightLine = number;
                continue;
            }
            if (words[0].Equals("height", StringComparison.OrdinalIgnoreCase))
                return Bad(At(number, line, $"the height is given twice (first on line {heightLine})"), number);

            var tube = new int[words.Length == 1 && words[0] == "-" ? 0 : words.Length];
            for (int i = 0; i < tube.Length; i++)
            {
                string? fault = ReadColour(words[i], tubes.Count, out tube[i]);
                if (fault != null)
                    return Bad(At(number, line, fault), number);
            }
            tubes.Add(tube);
            tubeLines.Add((number, line));
        }

        if (heightLine == 0)
            return Bad("the text holds no board: it needs a line \"height H\" and then a line for each tube");
        if (tubes.Count == 0)
            return Bad($"line {heightLine}: no tube lines follow the height: write one line per tube, \"-\" for an empty one", heightLine);

        var board = new TubeBoard(height, tubes);
        if (board.Faults() is not [var f, ..])
            return BoardRead.Good(BoardSource.PlainText, board);
        if (f.AboutHeight)
            return Bad($"line {heightLine}: {f.Reason}", heightLine);
        if (f.Tubes.Count == 1)
        {
            var (n, t) = tubeLines[f.Tubes[0]];
            return Bad(At(n, t, f.Reason), n);
        }
        if (f.Tubes.Count > 1)
        {
            var lines = f.Tubes.Select(i => tubeLines[i].Number).ToList();
            return Bad($"{f.Reason} (lines {TubeBoard.List(lines)})", lines[0]);
        }
        return Bad(f.Reason);
    }

    /// <summary>The board as plain text, one line per tube, LF line ends.</summary>
    public static string Write(TubeBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var sb = new StringBuilder();
        sb.Append("height ").Append(board.Height.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var tube in board.Tubes)
            sb.Append(tube.Count == 0 ? "-" : string.Join(' ', tube.Select(c => c.ToString(CultureInfo.InvariantCulture)))).Append('\n');
        return sb.ToString();
    }

    /// <summary>True when the first line that is not blank or a comment is a "height" line.</summary>
    internal static bool StartsWithHeight(string text)
    {
        foreach (var raw in Lines(text))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            return line.StartsWith("height", StringComparison.OrdinalIgnoreCase);
        }
        return false;
    }

    /// <summary>True when the first line that is not blank or a comment could be a tube line: digits, spaces and "-".</summary>
    internal static bool StartsWithTubeLine(string text)
    {
        foreach (var raw in Lines(text))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            return line.All(ch => char.IsAsciiDigit(ch) || ch == '-' || ch == ' ' || ch == '\t') && line.Any(ch => ch != ' ' && ch != '\t');
        }
        return false;
    }

    private static IEnumerable<string> Lines(string text)
    {
        if (text.Length > 0 && text[0] == '\uFEFF')
            text = text[1..];
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '\r' && text[i] != '\n')
                continue;
            yield return text[start..i];
            if (text[i] == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
                i++;
            start = i + 1;
        }
        if (start < text.Length)
            yield return text[start..];
    }

    private static string? ReadHeight(string[] words, out int height)
    {
        height = 0;
        if (!words[0].Equals("height", StringComparison.OrdinalIgnoreCase))
            return "the first line must be \"height H\", H being the number of balls in a full tube";
        if (words.Length == 1)
            return "the height is missing: write it after the word, as in \"height 4\"";
        if (words.Length > 2)
            return "expected one number after \"height\"";
        if (!words[1].All(char.IsAsciiDigit))
            return $"\"{Clip(words[1])}\" is not a number";
        if (words[1].Length > 9 || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out height))
            return $"the height is {Clip(words[1])}; a tube holds 1 to {TubeBoard.MaxHeight} balls";
        return null;
    }

    private static string? ReadColour(string word, int tube, out int colour)
    {
        colour = 0;
        if (word.All(char.IsAsciiDigit))
        {
            if (word.Length <= 9 && int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out colour))
                return null;
            return $"tube {tube + 1} holds colour {Clip(word)}; colours are 1 to {TubeBoard.MaxColour}";
        }
        string what = $"\"{Clip(word)}\" is not a colour number";
        if (word == "-")
            return what + "; an empty tube is a line holding only \"-\"";
        if (word.StartsWith('#'))
            return what + "; a comment is a line of its own starting with \"#\"";
        if (word.Any(ch => ch is ',' or ';' or '|') && word.Any(char.IsAsciiDigit))
            return what + "; separate colours with spaces";
        return what;
    }

    private static string At(int line, string text, string fault) => $"line {line}: \"{Clip(text)}\": {fault}";

    private static string Clip(string s) => s.Length <= QuoteChars ? s : s[..(QuoteChars - 3)] + "...";

    private static BoardRead Bad(string error, int line = 0) => BoardRead.Bad(BoardSource.PlainText, error, line);
}
