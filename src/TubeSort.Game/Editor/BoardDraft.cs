using TubeSort.Game.Board;
using TubeSort.Levels;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Editor;

/// <summary>What is wrong with a board being made: a sentence, and the tubes or the colour it is about (for marking them).</summary>
public sealed record DraftFault(string Message, IReadOnlyList<int> Tubes, int Colour = 0);

/// <summary>
/// A board being made in the editor: its size (tubes, height, colours), the balls in each tube from the
/// bottom up, and the edits to undo. Plain data: every edit is a method, and <see cref="Faults"/> says
/// what keeps it from being a board (each colour must fill exactly one tube).
/// </summary>
public sealed class BoardDraft
{
    public const int MinTubes = 1;
    public static int MaxTubes => TubeBoard.MaxTubes;
    public const int MinHeight = 1;
    public static int MaxHeight => TubeBoard.MaxHeight;
    public const int MinColours = 1;
    /// <summary>The colours the editor offers: those of the file model that the game can draw.</summary>
    public static int MaxColours => Math.Min(TubeBoard.MaxColour, BallColours.All.Count);
    /// <summary>Edits kept for undo.</summary>
    public const int UndoDepth = 200;

    private sealed record State(int Height, int Colours, int[][] Tubes);

    private List<List<int>> _tubes = new();
    private readonly List<State> _undo = new();
    private State? _strokeStart;

    /// <summary>A new draft: empty tubes of the given size.</summary>
    public BoardDraft(int tubes = 6, int height = 4, int colours = 4)
    {
        Height = Math.Clamp(height, MinHeight, MaxHeight);
        Colours = Math.Clamp(colours, MinColours, MaxColours);
        for (int i = 0; i < Math.Clamp(tubes, MinTubes, MaxTubes); i++) _tubes.Add(new List<int>());
    }

    public int Height { get; private set; }
    /// <summary>The colours in use: 1 to this number.</summary>
    public int Colours { get; private set; }
    public int TubeCount => _tubes.Count;
    public IReadOnlyList<int> Tube(int i) => _tubes[i];
    public IReadOnlyList<IReadOnlyList<int>> Tubes => _tubes;
    public bool CanUndo => _undo.Count > 0;
    /// <summary>Changes every time the board changes (for redrawing only when needed).</summary>
    public int Version { get; private set; }

    /// <summary>Balls of each colour on the board (index = colour number; 0 unused).</summary>
    public int[] Counts()
    {
        var counts = new int[MaxColours + 1];
        foreach (var t in _tubes)
            foreach (int c in t)
                if (c >= 1 && c < counts.Length) counts[c]++;
        return counts;
    }

    public int Balls => _tubes.Sum(t => t.Count);

    // ---- the size ------------------------------------------------------------------------------

    /// <summary>Adds empty tubes at the end, or takes tubes (and their balls) off the end.</summary>
    public bool SetTubeCount(int n)
    {
        n = Math.Clamp(n, MinTubes, MaxTubes);
        if (n == _tubes.Count) return false;
        Edit(() =>
        {
            while (_tubes.Count > n) _tubes.RemoveAt(_tubes.Count - 1);
            while (_tubes.Count < n) _tubes.Add(new List<int>());
        });
        return true;
    }

    /// <summary>A new height; balls stay where they are, so a lower height can leave tubes overfull (a fault until mended).</summary>
    public bool SetHeight(int h)
    {
        h = Math.Clamp(h, MinHeight, MaxHeight);
        if (h == Height) return false;
        Edit(() => Height = h);
        return true;
    }

    /// <summary>The colours 1 to <paramref name="k"/>; balls of colours above it leave the board.</summary>
    public bool SetColours(int k)
    {
        k = Math.Clamp(k, MinColours, MaxColours);
        if (k == Colours) return false;
        Edit(() =>
        {
            Colours = k;
            foreach (var t in _tubes) t.RemoveAll(c => c > k);
        });
        return true;
    }

    // ---- balls ---------------------------------------------------------------------------------

    /// <summary>
    /// A tap on a slot with a colour: a ball there takes the colour; an empty slot gets the ball on top of
    /// the tube (balls rest on each other). A full tube takes no more.
    /// </summary>
    public bool Put(int tube, int slot, int colour)
    {
        if (!ValidTube(tube) || colour < 1 || colour > Colours) return false;
        var t = _tubes[tube];
        if (slot >= 0 && slot < t.Count)
        {
            if (t[slot] == colour) return false;
            Edit(() => t[slot] = colour);
            return true;
        }
        if (t.Count >= Height) return false;
        Edit(() => t.Add(colour));
        return true;
    }

    /// <summary>Adds a ball of the colour on top of the tube (the keyboard's way of filling).</summary>
    public bool Push(int tube, int colour) => ValidTube(tube) && Put(tube, _tubes[tube].Count, colour);

    /// <summary>Takes the ball in that slot and every ball above it off the tube.</summary>
    public bool Erase(int tube, int slot)
    {
        if (!ValidTube(tube)) return false;
        var t = _tubes[tube];
        slot = Math.Max(0, slot);
        if (slot >= t.Count) return false;
        Edit(() => t.RemoveRange(slot, t.Count - slot));
        return true;
    }

    /// <summary>Takes the top ball off the tube.</summary>
    public bool Pop(int tube) => ValidTube(tube) && _tubes[tube].Count > 0 && Erase(tube, _tubes[tube].Count - 1);

    public bool ClearTube(int tube)
    {
        if (!ValidTube(tube) || _tubes[tube].Count == 0) return false;
        Edit(() => _tubes[tube].Clear());
        return true;
    }

    public bool ClearAll()
    {
        if (Balls == 0) return false;
        Edit(() => { foreach (var t in _tubes) t.Clear(); });
        return true;
    }

    /// <summary>
    /// Deals every ball still missing (each colour short of a full tube) at random: the part-filled tubes
    /// are topped up first, then the empty ones from the left, so the empty tubes stay at the end as in a
    /// dealt level. <paramref name="below"/>(n) is a random number from 0 to n - 1. False when nothing is missing or there is no room.
    /// </summary>
    public bool FillRest(Func<int, int> below)
    {
        ArgumentNullException.ThrowIfNull(below);
        var counts = Counts();
        var missing = new List<int>();
        for (int c = 1; c <= Colours; c++)
            for (int n = counts[c]; n < Height; n++) missing.Add(c);
        var order = Enumerable.Range(0, _tubes.Count).Where(i => _tubes[i].Count < Height)
            .OrderBy(i => _tubes[i].Count == 0 ? 1 : 0).ThenBy(i => i).ToList();
        if (missing.Count == 0 || order.Count == 0) return false;
        for (int i = missing.Count - 1; i > 0; i--)
        {
            int j = below(i + 1);
            (missing[i], missing[j]) = (missing[j], missing[i]);
        }
        Edit(() =>
        {
            int next = 0;
            foreach (int i in order)
                while (_tubes[i].Count < Height && next < missing.Count) _tubes[i].Add(missing[next++]);
        });
        return true;
    }

    /// <summary>
    /// Replaces the whole draft with a board (a pasted one, one of My boards); undoable. The editor's
    /// colours are 1 to k, so a board of other colour numbers is renumbered in their order (true then).
    /// </summary>
    public bool Load(TubeBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (board.TubeCount < MinTubes || board.TubeCount > MaxTubes || board.Height < MinHeight || board.Height > MaxHeight)
            throw new ArgumentException($"the editor makes 1 to {MaxTubes} tubes of height 1 to {MaxHeight}", nameof(board));
        var colours = board.Colours;
        if (colours.Count > MaxColours)
            throw new ArgumentException($"the board has {colours.Count} colours; the editor has {MaxColours}", nameof(board));
        var number = new Dictionary<int, int>();
        for (int i = 0; i < colours.Count; i++) number[colours[i]] = i + 1;
        bool renumbered = colours.Select((c, i) => c != i + 1).Any(x => x);
        Edit(() =>
        {
            Height = board.Height;
            Colours = Math.Max(MinColours, colours.Count);
            _tubes = board.Tubes.Select(t => t.Select(c => number[c]).ToList()).ToList();
        });
        return renumbered;
    }

    // ---- strokes and undo ------------------------------------------------------------------------

    /// <summary>The edits until <see cref="EndStroke"/> (one drag over several slots) undo as one.</summary>
    public void BeginStroke() => _strokeStart ??= Snapshot();

    public void EndStroke()
    {
        if (_strokeStart is not { } start) return;
        _strokeStart = null;
        if (!Same(start, Snapshot())) PushUndo(start);
    }

    public bool Undo()
    {
        EndStroke();
        if (_undo.Count == 0) return false;
        var s = _undo[^1];
        _undo.RemoveAt(_undo.Count - 1);
        Restore(s);
        Version++;
        return true;
    }

    private void Edit(Action change)
    {
        if (_strokeStart == null) PushUndo(Snapshot());
        change();
        Version++;
    }

    private void PushUndo(State s)
    {
        _undo.Add(s);
        if (_undo.Count > UndoDepth) _undo.RemoveAt(0);
    }

    private State Snapshot() => new(Height, Colours, _tubes.Select(t => t.ToArray()).ToArray());

    private void Restore(State s)
    {
        Height = s.Height;
        Colours = s.Colours;
        _tubes = s.Tubes.Select(t => t.ToList()).ToList();
    }

    private static bool Same(State a, State b) =>
        a.Height == b.Height && a.Colours == b.Colours && a.Tubes.Length == b.Tubes.Length
        && a.Tubes.Zip(b.Tubes).All(p => p.First.AsSpan().SequenceEqual(p.Second));

    private bool ValidTube(int tube) => tube >= 0 && tube < _tubes.Count;

    // ---- what is wrong -------------------------------------------------------------------------

    /// <summary>
    /// Everything that keeps the draft from being a board, in a fixed order: more colours than tubes,
    /// each overfull tube, each colour with more or fewer balls than a full tube holds. Empty: a board.
    /// </summary>
    public IReadOnlyList<DraftFault> Faults()
    {
        var faults = new List<DraftFault>();
        if (Colours > _tubes.Count)
            faults.Add(new DraftFault($"{Colours} colours need {Colours} tubes, one each, and the board has {_tubes.Count}: add tubes or take colours away", []));
        for (int i = 0; i < _tubes.Count; i++)
            if (_tubes[i].Count > Height)
                faults.Add(new DraftFault($"tube {i + 1} holds {_tubes[i].Count} balls, more than the height {Height}", [i]));
        var counts = Counts();
        for (int c = 1; c <= Colours; c++)
        {
            if (counts[c] == Height) continue;
            var where = Enumerable.Range(0, _tubes.Count).Where(i => _tubes[i].Contains(c)).ToArray();
            string name = ColourName(c);
            string message = counts[c] == 0 ? $"{name} has no balls yet; it needs {Height}"
                : counts[c] < Height ? $"{name} has {BallCount(counts[c])}; it needs {Height}, one full tube: add {Height - counts[c]}"
                : $"{name} has {BallCount(counts[c])}, more than the {Height} of one full tube: take {counts[c] - Height} away";
            faults.Add(new DraftFault(message, where, c));
        }
        // the board model's own rules, so the editor never lets through what a board may not be
        if (faults.Count == 0 && ToBoardUnchecked().FindFault() is { } other)
            faults.Add(new DraftFault(other, []));
        return faults;
    }

    public bool IsBoard => Faults().Count == 0;

    /// <summary>The draft as a board; it must have no faults.</summary>
    public TubeBoard ToBoard()
    {
        if (Faults() is [var first, ..]) throw new InvalidOperationException(first.Message);
        return ToBoardUnchecked();
    }

    private TubeBoard ToBoardUnchecked() => new(Height, _tubes);

    /// <summary>"colour 3 (green)".</summary>
    public static string ColourName(int c) =>
        c >= 1 && c <= BallColours.All.Count ? $"colour {c} ({BallColours.Of(c).Tag.ToLowerInvariant()})" : $"colour {c}";

    private static string BallCount(int n) => n == 1 ? "1 ball" : $"{n} balls";
}
