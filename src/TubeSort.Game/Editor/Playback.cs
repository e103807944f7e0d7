using System.Globalization;
using System.Text;
using TubeSort.Levels;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Editor;

/// <summary>
/// A solution watched step by step: the position after <see cref="Step"/> of its moves, the move that
/// comes next, and the whole list as text. Tubes are named as the player sees them, from 1.
/// </summary>
public sealed class Playback
{
    private readonly Puzzle[] _positions;

    public Playback(TubeBoard board, IReadOnlyList<Move> moves)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(moves);
        Board = board;
        Moves = moves.ToArray();
        _positions = new Puzzle[Moves.Count + 1];
        _positions[0] = board.ToPuzzle();
        for (int i = 0; i < Moves.Count; i++)
        {
            if (!_positions[i].CanMove(Moves[i])) throw new ArgumentException($"move {i + 1} ({Name(Moves[i])}) is not allowed there", nameof(moves));
            _positions[i + 1] = _positions[i].Apply(Moves[i]);
        }
    }

    public TubeBoard Board { get; }
    public IReadOnlyList<Move> Moves { get; }
    public int Count => Moves.Count;

    /// <summary>Moves made so far: 0 (the board as made) to <see cref="Count"/> (sorted).</summary>
    public int Step { get; private set; }

    public Puzzle Position => _positions[Step];
    public Puzzle PositionAt(int step) => _positions[Math.Clamp(step, 0, Count)];

    /// <summary>The move that leads on from here, or null at the end.</summary>
    public Move? NextMove => Step < Count ? Moves[Step] : null;

    /// <summary>The move that led here, or null at the start.</summary>
    public Move? LastMove => Step > 0 ? Moves[Step - 1] : null;

    public bool AtStart => Step == 0;
    public bool AtEnd => Step == Count;

    public bool Next() => Seek(Step + 1);
    public bool Previous() => Seek(Step - 1);

    public bool Seek(int step)
    {
        step = Math.Clamp(step, 0, Count);
        if (step == Step) return false;
        Step = step;
        return true;
    }

    /// <summary>"tube 3 → tube 7".</summary>
    public static string Name(Move m) => string.Create(CultureInfo.InvariantCulture, $"tube {m.From + 1} \u2192 tube {m.To + 1}");

    /// <summary>Where the playback is, as a line: the next move, or the end.</summary>
    public string Caption() =>
        NextMove is { } m ? string.Create(CultureInfo.InvariantCulture, $"Move {Step + 1} of {Count}: {Name(m)}")
        : Count == 0 ? "The board is sorted already" : string.Create(CultureInfo.InvariantCulture, $"Sorted in {Count} {(Count == 1 ? "move" : "moves")}");

    /// <summary>
    /// The whole solution as text to paste elsewhere: the board's code (when it has one), then one
    /// numbered move a line.
    /// </summary>
    public string Text()
    {
        var sb = new StringBuilder();
        string code;
        try { code = BoardCode.Encode(Board); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { code = ""; }
        sb.Append(CultureInfo.InvariantCulture, $"TubeSort: the shortest solution, {Count} {(Count == 1 ? "move" : "moves")}");
        if (code != "") sb.Append(" for board ").Append(code);
        sb.Append('\n');
        for (int i = 0; i < Count; i++)
            sb.Append(CultureInfo.InvariantCulture, $"{i + 1}. {Name(Moves[i])}\n");
        return sb.ToString();
    }
}
