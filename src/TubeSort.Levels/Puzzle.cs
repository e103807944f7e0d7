namespace TubeSort.Levels;

/// <summary>One move: the top ball of tube From goes onto tube To.</summary>
public readonly record struct Move(int From, int To)
{
    public override string ToString() => $"{From}->{To}";
}

/// <summary>
/// A board position: the colour numbers in each tube, bottom first. Immutable; moves give
/// new positions. Tubes 0 to TotalTubes - 1 are the ones the clear test examines.
/// </summary>
public sealed class Puzzle : IEquatable<Puzzle>
{
    private readonly byte[][] _tubes;

    public Puzzle(int tubeHeight, int totalTubes, int filledTubes, IEnumerable<IReadOnlyList<int>> tubes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(tubeHeight, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(tubeHeight, LevelFile.MaxTubeHeight);
        _tubes = tubes.Select(t =>
        {
            if (t.Count > tubeHeight)
                throw new ArgumentException($"a tube holds {t.Count} balls but the height is {tubeHeight}", nameof(tubes));
            return t.Select(c => c is >= 1 and <= LevelFile.MaxColour
                ? (byte)c
                : throw new ArgumentException($"colour {c} is outside 1 to {LevelFile.MaxColour}", nameof(tubes))).ToArray();
        }).ToArray();
        if (totalTubes < 0 || totalTubes > _tubes.Length)
            throw new ArgumentOutOfRangeException(nameof(totalTubes));
        TubeHeight = tubeHeight;
        TotalTubes = totalTubes;
        FilledTubes = filledTubes;
    }

    private Puzzle(Puzzle from, byte[][] tubes)
    {
        _tubes = tubes;
        TubeHeight = from.TubeHeight;
        TotalTubes = from.TotalTubes;
        FilledTubes = from.FilledTubes;
    }

    public static Puzzle FromLevel(LevelFile level) =>
        new(level.TubeHeight, level.TotalTubes, level.FilledTubes, level.Tubes.Select(t => (IReadOnlyList<int>)t.Balls));

    public int TubeHeight { get; }
    public int TotalTubes { get; }
    public int FilledTubes { get; }
    public int TubeCount => _tubes.Length;

    public int Count(int tube) => _tubes[tube].Length;

    /// <summary>Colour of the ball in slot k of the tube (0 is the bottom).</summary>
    public int Ball(int tube, int slot) => _tubes[tube][slot];

    /// <summary>Colour of the top ball, or 0 for an empty tube.</summary>
    public int Top(int tube) => _tubes[tube].Length == 0 ? 0 : _tubes[tube][^1];

    public IReadOnlyList<int> Balls(int tube) => Array.ConvertAll(_tubes[tube], b => (int)b);

    /// <summary>
    /// The move rule: one ball per move; the top ball of S may go to another tube T when T is
    /// empty, or when T's top ball has the same colour and T is not full.
    /// </summary>
    public bool CanMove(int from, int to)
    {
        if (from == to || (uint)from >= (uint)_tubes.Length || (uint)to >= (uint)_tubes.Length)
            return false;
        var s = _tubes[from];
        var t = _tubes[to];
        if (s.Length == 0)
            return false;
        if (t.Length == 0)
            return true;
        return t.Length < TubeHeight && t[^1] == s[^1];
    }

    public bool CanMove(Move move) => CanMove(move.From, move.To);

    public Puzzle Apply(Move move)
    {
        if (!CanMove(move))
            throw new InvalidOperationException($"move {move} is not allowed");
        var tubes = (byte[][])_tubes.Clone();
        var s = _tubes[move.From];
        tubes[move.From] = s[..^1];
        tubes[move.To] = [.. _tubes[move.To], s[^1]];
        return new Puzzle(this, tubes);
    }

    public IEnumerable<Move> LegalMoves()
    {
        for (int s = 0; s < _tubes.Length; s++)
            for (int t = 0; t < _tubes.Length; t++)
                if (CanMove(s, t))
                    yield return new Move(s, t);
    }

    /// <summary>
    /// The clear test: exactly FilledTubes of the first TotalTubes tubes are full, and each of
    /// them is single-coloured.
    /// </summary>
    public bool IsSolved
    {
        get
        {
            int full = 0, fullSingle = 0;
            for (int i = 0; i < TotalTubes; i++)
            {
                var t = _tubes[i];
                if (t.Length != TubeHeight)
                    continue;
                full++;
                // a plain loop: a predicate would be a new closure each time (this runs for every position searched)
                if (t.AsSpan(1).IndexOfAnyExcept(t[0]) < 0)
                    fullSingle++;
            }
            return full == FilledTubes && fullSingle == FilledTubes;
        }
    }

    public bool Equals(Puzzle? other) =>
        other is not null && other.TubeHeight == TubeHeight && other.TotalTubes == TotalTubes &&
        other.FilledTubes == FilledTubes && other._tubes.Length == _tubes.Length &&
        _tubes.Zip(other._tubes).All(p => p.First.AsSpan().SequenceEqual(p.Second));

    public override bool Equals(object? obj) => Equals(obj as Puzzle);

    public override int GetHashCode()
    {
        int h = TubeHeight * 31 + TotalTubes;
        foreach (var t in _tubes)
        {
            h = h * 17 + t.Length;
            foreach (var b in t)
                h = h * 13 + b;
        }
        return h;
    }

    public override string ToString() =>
        string.Join(" | ", _tubes.Select(t => string.Join(",", t)));
}
