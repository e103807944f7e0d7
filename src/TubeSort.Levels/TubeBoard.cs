using System.Globalization;

namespace TubeSort.Levels;

/// <summary>
/// One rule a board breaks. <see cref="Tubes"/> are the tubes it concerns (0-based, ascending);
/// <see cref="AboutHeight"/> marks a fault of the height itself.
/// </summary>
public sealed record BoardFault(string Reason, IReadOnlyList<int> Tubes, bool AboutHeight = false)
{
    /// <summary>The fault as one sentence; a fault of several tubes names them.</summary>
    public string Message => Tubes.Count > 1 ? $"{Reason} (tubes {TubeBoard.List(Tubes.Select(t => t + 1))})" : Reason;

    public override string ToString() => Message;
}

/// <summary>
/// A board as a player sees it: the tube height and the tubes, each a list of colour numbers
/// from the bottom up. Every tube counts for the clear test and the number of colours is the
/// number of tubes that must end full. Plain data: any board can be held, and
/// <see cref="Faults"/> says which rules it breaks.
/// </summary>
public sealed class TubeBoard : IEquatable<TubeBoard>
{
    /// <summary>The most tubes a board may have.</summary>
    public const int MaxTubes = 16;

    /// <summary>The tallest tube a board may have (the level file's limit).</summary>
    public static int MaxHeight => LevelFile.MaxTubeHeight;

    /// <summary>The highest colour number (the level file's limit).</summary>
    public static int MaxColour => LevelFile.MaxColour;

    private readonly int[][] _tubes;

    public TubeBoard(int height, IEnumerable<IEnumerable<int>> tubes)
    {
        ArgumentNullException.ThrowIfNull(tubes);
        Height = height;
        _tubes = tubes.Select(t => (t ?? throw new ArgumentException("a tube is null", nameof(tubes))).ToArray()).ToArray();
        Tubes = Array.AsReadOnly(_tubes.Select(t => (IReadOnlyList<int>)Array.AsReadOnly(t)).ToArray());
        Colours = Array.AsReadOnly(_tubes.SelectMany(t => t).Distinct().Order().ToArray());
    }

    /// <summary>Balls in a full tube.</summary>
    public int Height { get; }

    /// <summary>The tubes in order, each bottom first.</summary>
    public IReadOnlyList<IReadOnlyList<int>> Tubes { get; }

    public int TubeCount => _tubes.Length;

    /// <summary>The colour numbers on the board, ascending.</summary>
    public IReadOnlyList<int> Colours { get; }

    /// <summary>The board of a level file. The level must count every tube, as the shipped ones do.</summary>
    public static TubeBoard FromLevel(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (level.TotalTubes != level.Tubes.Count)
            throw new ArgumentException($"the level counts {level.TotalTubes} of its {level.Tubes.Count} tubes; a board counts every tube", nameof(level));
        return new TubeBoard(level.TubeHeight, level.Tubes.Select(t => t.Balls));
    }

    /// <summary>
    /// Every rule the board breaks, in a fixed order: the height, the number of tubes, each tube in
    /// turn (colour numbers, then fill), each colour's ball count, and a board without balls. An
    /// empty list means the board is a level: every colour fills exactly one tube.
    /// </summary>
    public IReadOnlyList<BoardFault> Faults()
    {
        var faults = new List<BoardFault>();
        bool heightOk = Height >= 1 && Height <= MaxHeight;
        if (!heightOk)
            faults.Add(new BoardFault($"the height is {Int(Height)}; a tube holds 1 to {MaxHeight} balls", [], AboutHeight: true));
        if (_tubes.Length == 0)
            faults.Add(new BoardFault("the board has no tubes", []));
        else if (_tubes.Length > MaxTubes)
            faults.Add(new BoardFault($"the board has {_tubes.Length} tubes, at most {MaxTubes}", [MaxTubes]));

        for (int t = 0; t < _tubes.Length; t++)
        {
            foreach (int c in _tubes[t])
                if (c < 1 || c > MaxColour)
                {
                    faults.Add(new BoardFault($"tube {t + 1} holds colour {Int(c)}; colours are 1 to {MaxColour}", [t]));
                    break;
                }
            if (heightOk && _tubes[t].Length > Height)
                faults.Add(new BoardFault($"tube {t + 1} holds {_tubes[t].Length} balls, more than the height {Height}", [t]));
        }

        if (heightOk)
            foreach (int c in Colours)
            {
                if (c < 1 || c > MaxColour)
                    continue;
                int count = _tubes.Sum(t => t.Count(b => b == c));
                if (count != Height)
                {
                    var where = Enumerable.Range(0, _tubes.Length).Where(t => _tubes[t].Contains(c)).ToArray();
                    faults.Add(new BoardFault($"colour {c} has {count} {(count == 1 ? "ball" : "balls")} but a full tube holds {Height}", where));
                }
            }

        if (_tubes.Length > 0 && Colours.Count == 0)
            faults.Add(new BoardFault("the board has no balls", []));
        return faults;
    }

    /// <summary>The first fault as a sentence, or null for a good board.</summary>
    public string? FindFault() => Faults() is [var first, ..] ? first.Message : null;

    /// <summary>
    /// Why the board cannot be laid out on the screen, or null when it fits. A good board can
    /// still be too big for the layout (two rows of tall tubes).
    /// </summary>
    public string? FindLayoutFault()
    {
        if (_tubes.Length < 1 || Height < 1)
            return FindFault();
        try
        {
            BoardGeometry.Layout(_tubes.Length, Height);
            return null;
        }
        catch (ArgumentOutOfRangeException)
        {
            return $"{_tubes.Length} tubes of height {Height} do not fit the screen";
        }
    }

    /// <summary>The board as a level file: tubes named Tube0.., placed by the board layout, every tube counted.</summary>
    public LevelFile ToLevelFile(LevelMeta? meta = null)
    {
        string? fault = FindFault() ?? FindLayoutFault();
        if (fault != null)
            throw new InvalidOperationException(fault);
        var layout = BoardGeometry.Layout(_tubes.Length, Height);
        return new LevelFile
        {
            TubeHeight = Height,
            TotalTubes = _tubes.Length,
            FilledTubes = Colours.Count,
            Tubes = _tubes.Select((t, i) => new LevelTube($"Tube{i}", layout[i].X, layout[i].Y, (int[])t.Clone())).ToArray(),
            Meta = meta,
        };
    }

    /// <summary>The board as a position for the solver. The board must be good.</summary>
    public Puzzle ToPuzzle()
    {
        string? fault = FindFault();
        if (fault != null)
            throw new InvalidOperationException(fault);
        return new Puzzle(Height, _tubes.Length, Colours.Count, Tubes);
    }

    public bool Equals(TubeBoard? other) =>
        other is not null && other.Height == Height && other._tubes.Length == _tubes.Length &&
        _tubes.Zip(other._tubes).All(p => p.First.AsSpan().SequenceEqual(p.Second));

    public override bool Equals(object? obj) => Equals(obj as TubeBoard);

    public override int GetHashCode()
    {
        var h = new HashCode();
        h.Add(Height);
        foreach (var t in _tubes)
        {
            h.Add(t.Length);
            foreach (int b in t)
                h.Add(b);
        }
        return h.ToHashCode();
    }

    /// <summary>Height and tubes on one line, e.g. "height 4: 1 2 2 1 | 2 1 1 2 | -".</summary>
    public override string ToString() =>
        $"height {Int(Height)}: " + string.Join(" | ", _tubes.Select(t => t.Length == 0 ? "-" : string.Join(' ', t.Select(Int))));

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>"1", "1 and 2", "1, 2 and 3".</summary>
    internal static string List(IEnumerable<int> numbers)
    {
        var s = numbers.Select(Int).ToList();
        return s.Count <= 1 ? string.Concat(s) : string.Join(", ", s.Take(s.Count - 1)) + " and " + s[^1];
    }
}
