using TubeSort.Levels;

namespace TubeSort.Game.Boards;

/// <summary>Where a board that is not a shipped level comes from.</summary>
public enum BoardKind { Daily, Endless, Code, File, Made }

/// <summary>
/// A board that is not a shipped level (a daily or endless board, one from a code or a file, one
/// made by the player): its level file, built like a shipped one, its names and its code. The
/// proven shortest length comes with the file's meta, or later from a proof made in the background.
/// </summary>
public sealed class OwnBoard
{
    private string? _code;

    public OwnBoard(BoardKind kind, string name, string title, string clearTitle, LevelFile level)
    {
        if (name.Length == 0 || name.Any(c => !(char.IsAsciiLetterOrDigit(c) || c == '-')))
            throw new ArgumentException("a board name is letters, digits and dashes", nameof(name));
        Kind = kind;
        Name = name;
        Title = title;
        ClearTitle = clearTitle;
        Level = level;
        if (level.Meta is { Optimal: true, SolutionMoves: > 0 } meta) Shortest = meta.SolutionMoves;
    }

    /// <summary>A board from the board model (a code, a plain-text board, the editor), laid out like the generator's boards.</summary>
    public static OwnBoard From(TubeBoard board, BoardKind kind, string name, string title, string clearTitle) =>
        new(kind, name, title, clearTitle, board.ToLevelFile());

    public BoardKind Kind { get; }

    /// <summary>Names the board object ("Level " + name), its template and its analytics events: "daily-2027-03-14".</summary>
    public string Name { get; }

    /// <summary>The top bar's title: "14 Mar", "Master 18".</summary>
    public string Title { get; }

    /// <summary>The clear screen's title: "Daily 14 Mar", "Master board 18".</summary>
    public string ClearTitle { get; }

    public LevelFile Level { get; }

    /// <summary>The proven shortest solution, once known; null while unproven (or when it could not be proven).</summary>
    public int? Shortest { get; private set; }

    /// <summary>True once a proof has answered (shortest known, or proven unsolvable, or given up).</summary>
    public bool ProofDone { get; private set; }

    /// <summary>A proof found that no solution exists.</summary>
    public bool Unsolvable { get; private set; }

    public bool NeedsProof => Shortest == null && !ProofDone;

    /// <summary>The board's code, for sharing.</summary>
    public string Code => _code ??= BoardCode.Encode(TubeBoard.FromLevel(Level));

    /// <summary>Takes in the background proof's answer (on the frame loop).</summary>
    internal void Proven(int? shortest, bool unsolvable)
    {
        ProofDone = true;
        Shortest ??= shortest;
        Unsolvable = unsolvable;
    }
}
