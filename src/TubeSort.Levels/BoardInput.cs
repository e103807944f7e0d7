namespace TubeSort.Levels;

/// <summary>
/// A board a player brings from elsewhere, pasted or typed: a board code, a plain-text board or a
/// level file, told apart by how the text starts.
/// </summary>
public static class BoardInput
{
    /// <summary>What the text looks like: a level file starts with "{", a plain-text board with a
    /// "height" line (or a line of colour numbers), a code with "TS".</summary>
    public static BoardSource Classify(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string start = text.TrimStart('\uFEFF').TrimStart();
        if (start.StartsWith('{'))
            return BoardSource.LevelFile;
        if (BoardText.StartsWithHeight(text))
            return BoardSource.PlainText;
        if (BoardCode.LooksLikeCode(text))
            return BoardSource.Code;
        if (BoardText.StartsWithTubeLine(text))
            return BoardSource.PlainText;
        return BoardSource.Unknown;
    }

    /// <summary>
    /// Reads a board from text, whichever form it is in. With <paramref name="mustFit"/> a board
    /// that is good but too big for the screen layout is refused too, so a board that comes back
    /// can be built and played.
    /// </summary>
    public static BoardRead Read(string text, bool mustFit = true)
    {
        ArgumentNullException.ThrowIfNull(text);
        var source = Classify(text);
        var read = source switch
        {
            BoardSource.LevelFile => ReadLevel(text),
            BoardSource.PlainText => BoardText.Parse(text),
            BoardSource.Code => BoardCode.Decode(text),
            _ => string.IsNullOrWhiteSpace(text.TrimStart('\uFEFF'))
                ? BoardRead.Bad(BoardSource.Unknown, "the text is empty: paste a board code or a plain-text board")
                : BoardRead.Bad(BoardSource.Unknown,
                    $"not a board: a board code starts with {BoardCode.Prefix}, and a plain-text board with a line \"height H\""),
        };
        if (read.Board is { } board && mustFit && board.FindLayoutFault() is { } fault)
            return BoardRead.Bad(read.Source, fault);
        return read;
    }

    private static BoardRead ReadLevel(string text)
    {
        if (text.Length > LevelFile.MaxFileBytes)
            return BoardRead.Bad(BoardSource.LevelFile, $"the level file has {text.Length} characters, more than the {LevelFile.MaxFileBytes} a level file may have");
        LevelFile level;
        try
        {
            level = LevelFile.Parse(text, "level");
        }
        catch (LevelFormatException e)
        {
            return BoardRead.Bad(BoardSource.LevelFile, e.Fault);
        }
        if (level.TotalTubes != level.Tubes.Count)
            return BoardRead.Bad(BoardSource.LevelFile, $"the level counts {level.TotalTubes} of its {level.Tubes.Count} tubes; a board counts every tube");
        return BoardRead.Good(BoardSource.LevelFile, TubeBoard.FromLevel(level));
    }
}
