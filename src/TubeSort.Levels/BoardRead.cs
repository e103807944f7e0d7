namespace TubeSort.Levels;

/// <summary>What a text was read as.</summary>
public enum BoardSource
{
    /// <summary>Nothing recognisable: neither a code, a plain-text board nor a level file.</summary>
    Unknown,
    PlainText,
    Code,
    LevelFile,
}

/// <summary>Why a board code was refused; None when it was read.</summary>
public enum BoardCodeError
{
    None,
    /// <summary>Empty, or not starting with the code prefix.</summary>
    NotACode,
    /// <summary>Shorter than the board its start describes: the end is missing.</summary>
    Truncated,
    /// <summary>Longer than the board its start describes: something follows the code.</summary>
    TooLong,
    /// <summary>A character that codes do not use, or the check character does not match.</summary>
    Mistyped,
    /// <summary>A sound code of a version this build does not read.</summary>
    UnknownVersion,
    /// <summary>A sound code of a board with more tubes, colours or height than the game has.</summary>
    Oversized,
    /// <summary>A sound code whose content is not a good board.</summary>
    BreaksRules,
}

/// <summary>
/// The outcome of reading a board from text: the board, or a sentence saying why there is none.
/// <see cref="Line"/> is the line of a plain-text board the fault is on (0 when none is);
/// <see cref="CodeError"/> the kind of a refused code.
/// </summary>
public sealed record BoardRead(BoardSource Source, TubeBoard? Board, string? Error, int Line = 0, BoardCodeError CodeError = BoardCodeError.None)
{
    public bool Ok => Board is not null;

    internal static BoardRead Good(BoardSource source, TubeBoard board) => new(source, board, null);

    internal static BoardRead Bad(BoardSource source, string error, int line = 0) => new(source, null, error, line);

    internal static BoardRead BadCode(BoardCodeError kind, string error) => new(BoardSource.Code, null, error, 0, kind);
}
