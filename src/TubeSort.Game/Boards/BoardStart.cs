using TubeSort.Levels;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.Boards;

/// <summary>
/// A board to open straight away (the command line): today's daily board or one of a date, an
/// endless board (the next one of its difficulty, or one by number), or a board from a code or a file.
/// </summary>
public sealed record BoardStart
{
    public bool DailyToday { get; init; }
    public DateOnly? DailyDate { get; init; }
    public EndlessDifficulty? Endless { get; init; }
    /// <summary>The endless board's number; null: the next one of the difficulty.</summary>
    public int? Number { get; init; }
    public TubeBoard? Board { get; init; }
    public BoardKind Kind { get; init; } = BoardKind.Code;
    public string Title { get; init; } = "Shared board";

    public static BoardStart Today { get; } = new() { DailyToday = true };

    /// <summary>The run this start opens.</summary>
    public BoardRun Run(World world)
    {
        if (DailyToday) return new DailyRun(world, LocalDate.For(world).Today);
        if (DailyDate is { } date) return new DailyRun(world, date);
        if (Endless is { } d) return new EndlessRun(world, d, Number ?? EndlessRun.StoredNext(world, d));
        if (Board is { } board)
        {
            string name = Kind == BoardKind.File ? "file" : "code";
            return new SingleBoardRun(new OwnBoard(Kind, name, Title, Title, board.ToLevelFile()));
        }
        throw new InvalidOperationException("a board start names no board");
    }
}
