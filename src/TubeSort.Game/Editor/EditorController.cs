using System.Globalization;
using System.Numerics;
using TubeSort.Game.Art;
using TubeSort.Game.Boards;
using TubeSort.Game.Flow;
using TubeSort.Game.Screens;
using TubeSort.Levels;
using TubeSort.Platform.Input;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Editor;

/// <summary>
/// The editor screen: the draft and its edits from the pointer (tap or drag over slots), the keys and
/// the tool buttons; what is wrong with it; pasting a board; the check off the frame loop and its answer;
/// keeping the board in My boards, watching its solution or playing it.
/// </summary>
public sealed class EditorController : Component
{
    public sealed record Swatch(RectTransform Root, GameObject Ring, Text Count);

    public Action? BackToModes;
    public BoardView? View;
    public Text? TubesText, HeightText, ColoursText, Status;
    public readonly List<Swatch> Swatches = new();
    public Button? EraserButton, CheckButton;
    public CheckPanel? Panel;
    public PlaybackController? Playback;
    public MyBoardsController? Shelf;

    /// <summary>The board being made.</summary>
    public BoardDraft Draft { get; private set; } = new();

    /// <summary>The colour a tap puts down (1 and up), or 0 for the eraser.</summary>
    public int Colour { get; private set; } = 1;

    /// <summary>The tube the last tap or the focus was on: Clear tube and the delete keys act on it.</summary>
    public int SelectedTube { get; private set; }

    /// <summary>The rounds of the check (null: <see cref="BoardCheck.Budgets"/>); tests make them tiny.</summary>
    public IReadOnlyList<int>? CheckBudgets { get; set; }

    /// <summary>The search the check runs (null: the real proof); tests put a gate in front of it.</summary>
    public Func<Puzzle, IReadOnlyList<int>, CancellationToken, Action<ProofProgress>, SolveResult>? Prover { get; set; }

    /// <summary>The check running, if any.</summary>
    public BoardCheck? Check { get; private set; }

    /// <summary>The last answer of a check, and the board it is about.</summary>
    public CheckAnswer? LastAnswer { get; private set; }
    public TubeBoard? AnsweredBoard { get; private set; }

    /// <summary>The answer of the last check that finished, whatever it was (called off, failed).</summary>
    public CheckAnswer? Answered { get; private set; }

    /// <summary>The last thing said in the status line that is not about the draft (a paste, a kept board).</summary>
    public string? Note { get; private set; }

    private int _shownVersion = -1;
    private int _shownColour = -1;
    private int _shownSelected = -1;
    private string? _shownNote;
    private Vector2 _shownStatusBox;
    private bool _stroke;
    private (int Tube, int Slot)? _lastSlot;
    private TubeBoard? _pastedBoard;
    private string? _pastedName;

    public bool IsOpen => GameObject.ActiveInHierarchy;

    // ---- opening and leaving -----------------------------------------------------------------------

    /// <summary>Shows the editor with the draft as it was left.</summary>
    public void Open()
    {
        UiKit.Hide(Flow.UIManager.instance?.BackGroundTree); // as on a board
        GameObject.SetActive(true);
        Panel?.Hide();
        Refresh(force: true);
    }

    /// <summary>Shows the editor with this board to edit (one of My boards).</summary>
    public void Open(TubeBoard board, string? name)
    {
        Draft.Load(board);
        _pastedBoard = board;
        _pastedName = name;
        Note = name != null ? $"\"{name}\" opened from My boards" : null;
        Colour = Math.Clamp(Colour, 0, Draft.Colours);
        Open();
    }

    /// <summary>Starts over with a new draft (a preview, a test).</summary>
    public void Reset(BoardDraft draft)
    {
        Draft = draft;
        Colour = 1;
        SelectedTube = 0;
        Note = null;
        _shownVersion = -1;
    }

    public void Back()
    {
        CancelRunningCheck();
        Panel?.Hide();
        GameObject.SetActive(false);
        BackToModes?.Invoke();
    }

    public void OpenMyBoards()
    {
        GameObject.SetActive(false);
        Shelf?.Open();
    }

    // ---- the size and the colour -----------------------------------------------------------------

    /// <summary>A stepper: 0 tubes, 1 height, 2 colours, by +1 or -1.</summary>
    public void Step(int which, int by)
    {
        Note = null;
        switch (which)
        {
            case 0: Draft.SetTubeCount(Draft.TubeCount + by); break;
            case 1: Draft.SetHeight(Draft.Height + by); break;
            default:
                Draft.SetColours(Draft.Colours + by);
                if (Colour > Draft.Colours) Colour = Draft.Colours;
                break;
        }
        SelectedTube = Math.Clamp(SelectedTube, 0, Draft.TubeCount - 1);
        Refresh();
    }

    public void Pick(int colour)
    {
        if (colour < 1 || colour > Draft.Colours) return;
        Colour = colour;
        Refresh();
    }

    public void PickEraser()
    {
        Colour = 0;
        Refresh();
    }

    // ---- edits ---------------------------------------------------------------------------------------

    /// <summary>Enter on a focused tube: a ball of the colour on top (the eraser takes the top one off).</summary>
    public void TubeKey(int tube)
    {
        SelectedTube = tube;
        Note = null;
        if (Colour == 0) Draft.Pop(tube);
        else Draft.Push(tube, Colour);
        Refresh();
    }

    public void UndoEdit()
    {
        Note = null;
        Draft.Undo();
        SelectedTube = Math.Clamp(SelectedTube, 0, Draft.TubeCount - 1);
        Refresh();
    }

    public void ClearSelectedTube()
    {
        Note = null;
        Draft.ClearTube(SelectedTube);
        Refresh();
    }

    public void ClearAll()
    {
        Note = null;
        Draft.ClearAll();
        Refresh();
    }

    public void FillRest()
    {
        Note = null;
        if (!Draft.FillRest(n => World.Random.Range(0, n)))
            Note = Draft.Faults().Count == 0 ? "Nothing is missing: every colour fills a tube" : "No ball is missing that there is room for";
        Refresh();
    }

    // ---- paste ----------------------------------------------------------------------------------------

    /// <summary>Reads a board code, a plain-text board or a level file from the clipboard into the editor; an unreadable one is said, line and reason.</summary>
    public void Paste()
    {
        string? text = World.GetService<IMobileToolkit>()?.PasteText();
        if (string.IsNullOrEmpty(text))
        {
            Refuse("Nothing to paste", "The clipboard holds no text. Copy a board code (it starts with TS) or a plain-text board (a line \"height H\", then a line per tube), then paste again.");
            return;
        }
        var read = BoardInput.Read(text);
        if (read.Board is not { } board)
        {
            Refuse("This board cannot be pasted", Capital(read.Error ?? "it is not a board") + ".");
            return;
        }
        if (board.Colours.Count > BoardDraft.MaxColours)
        {
            Refuse("This board cannot be pasted", $"It has {board.Colours.Count} colours, and the editor has {BoardDraft.MaxColours}.");
            return;
        }
        bool renumbered = Draft.Load(board);
        Colour = Math.Clamp(Colour, 1, Draft.Colours);
        SelectedTube = 0;
        _pastedBoard = board;
        _pastedName = MyBoards.CleanName(FirstComment(text));
        string what = read.Source switch { BoardSource.Code => "a board code", BoardSource.LevelFile => "a level file", _ => "a plain-text board" };
        Note = $"Pasted {what}: {board.Colours.Count} colours in {board.TubeCount} tubes of {board.Height}" + (renumbered ? " (colours numbered 1 and up)" : "");
        World.Log.Write($"editor: pasted {what}, {board}");
        Refresh();
    }

    private void Refuse(string title, string message)
    {
        Note = title + ": " + message;
        World.Log.Write($"editor: {title.ToLowerInvariant()}: {message}");
        ModalDialogs.For(World).Show(ModalDialog.Alert(title, message));
        Refresh();
    }

    private static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    /// <summary>The first comment line of a plain-text board ("# 4-100, typed in"), used as the board's name.</summary>
    private static string? FirstComment(string text)
    {
        foreach (var raw in text.TrimStart('\uFEFF').Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            return line.StartsWith('#') ? line[1..].Trim() : null;
        }
        return null;
    }

    // ---- the check ------------------------------------------------------------------------------------

    public void StartCheck()
    {
        if (Check is { Running: true } || !Draft.IsBoard) return;
        var board = Draft.ToBoard();
        var check = new BoardCheck(board, CheckBudgets);
        if (Prover != null) check.Prover = Prover;
        Check = check;
        check.Start();
        World.Log.Write($"editor: checking {board}");
        Panel?.ShowProgress(check.Progress, check.Elapsed);
        FocusDefault();
    }

    public void CancelCheck()
    {
        if (Check is { Running: true } c) c.Cancel();
    }

    public void CloseCheck()
    {
        CancelRunningCheck();
        Panel?.Hide();
        Refresh(force: true);
    }

    private void CancelRunningCheck()
    {
        if (Check is not { } c) return;
        c.Cancel();
        c.Dispose();
        Check = null;
    }

    private void PollCheck()
    {
        if (Check is not { } c) return;
        if (c.Answer is not { } a)
        {
            Panel?.ShowProgress(c.Progress, c.Elapsed);
            return;
        }
        Check = null;
        c.Dispose();
        Answered = a;
        World.Log.Write(string.Create(CultureInfo.InvariantCulture, $"editor: check {a.Outcome}, {a.Length} moves, {a.Positions} positions, {a.Took.TotalMilliseconds:0} ms"));
        if (a.Outcome is CheckOutcome.Solvable or CheckOutcome.NoSolution or CheckOutcome.Undecided)
        {
            LastAnswer = a;
            AnsweredBoard = c.Board;
        }
        Panel?.ShowAnswer(a, kept: MyBoards.For(World).IndexOf(c.Board) >= 0 && a.Outcome != CheckOutcome.Cancelled);
        FocusDefault();
    }

    private void FocusDefault()
    {
        if (Panel == null) return;
        var first = new[] { Panel.Cancel, Panel.Watch, Panel.Close }.FirstOrDefault(b => b != null && b.GameObject.ActiveSelf);
        if (first != null) World.Focus.FocusOn(first.GameObject);
    }

    /// <summary>The answer in hand is about the board now in the editor.</summary>
    private bool AnswerFits => LastAnswer != null && AnsweredBoard != null && Draft.IsBoard && Draft.ToBoard().Equals(AnsweredBoard);

    public void Watch()
    {
        if (!AnswerFits || LastAnswer is not { Outcome: CheckOutcome.Solvable } a || a.Length == 0) return;
        Panel?.Hide();
        GameObject.SetActive(false);
        Playback?.Open(new Playback(AnsweredBoard!, a.Moves));
    }

    /// <summary>
    /// Plays the checked board as a board that is not a level (hint, moves against its proven best,
    /// stars); leaving it comes back to the editor.
    /// </summary>
    public void PlayBoard()
    {
        if (!AnswerFits || LastAnswer is not { Outcome: CheckOutcome.Solvable } a || a.Length == 0 || BoardPlay.instance is not { } play) return;
        var board = AnsweredBoard!;
        string title = (_pastedBoard != null && _pastedBoard.Equals(board) ? _pastedName : null)
            ?? (MyBoards.For(World).IndexOf(board) is var at and >= 0 ? MyBoards.For(World).Boards[at].Name : "Your board");
        var level = board.ToLevelFile(new LevelMeta(0, a.Length, Optimal: true, Difficulty: 0));
        Panel?.Hide();
        GameObject.SetActive(false);
        World.Log.Write($"editor: playing the board ({a.Length} moves at best)");
        play.Start(new SingleBoardRun(new OwnBoard(BoardKind.Made, "made", Short(title), Short(title), level), after: _ => Open()));
    }

    // short enough for the top bar
    private static string Short(string title) => title.Length > 16 ? title[..15] + "\u2026" : title;

    /// <summary>Keeps the checked board in My boards, with what the check said.</summary>
    public void Keep()
    {
        if (!AnswerFits || LastAnswer is not { } a) return;
        var verdict = a.Outcome switch
        {
            CheckOutcome.Solvable => BoardVerdict.Solvable,
            CheckOutcome.NoSolution => BoardVerdict.NoSolution,
            _ => BoardVerdict.Undecided,
        };
        var shelf = MyBoards.For(World);
        string? name = _pastedBoard != null && _pastedBoard.Equals(AnsweredBoard) ? _pastedName : null;
        SavedBoard kept;
        bool written;
        try { kept = shelf.Keep(AnsweredBoard!, verdict, a.Length, name, out written); }
        catch (InvalidOperationException e)
        {
            ModalDialogs.For(World).Show(ModalDialog.Alert("My boards is full", Capital(e.Message) + ". Delete a board there to keep this one."));
            return;
        }
        Note = $"Kept in My boards as \"{kept.Name}\"";
        World.Log.Write($"editor: kept {kept.Name} ({kept.BestText})");
        Panel?.ShowAnswer(a, kept: true);
        if (!written)
            ModalDialogs.For(World).Show(ModalDialog.Alert("My boards cannot be saved",
                $"{shelf.Problem}.\nThe board is in the list for now, but it will be gone when the game closes."));
    }

    // ---- each frame -----------------------------------------------------------------------------------

    protected override void Update()
    {
        PollCheck();
        bool panel = Panel is { Open: true };
        if (!panel)
        {
            Pointer();
            Keys();
            if (World.Focus.Focused is { } f && TubeIndex(f) is int t) SelectedTube = t;
        }
        Refresh();
    }

    private void Pointer()
    {
        if (View == null) return;
        var input = Input;
        if (input.Down && OverBoard(input.Position))
        {
            _stroke = true;
            _lastSlot = null;
            Draft.BeginStroke();
            Note = null;
        }
        if (_stroke && (input.Down || input.Held)) PaintAt(input.Position);
        if (_stroke && !input.Held && !input.Down)
        {
            _stroke = false;
            Draft.EndStroke();
        }
    }

    private bool OverBoard(Vector2 screen)
    {
        var hits = UiEventSystem.For(World).Raycast(screen);
        return hits.Count > 0 && hits[0].GameObject == View!.GameObject;
    }

    private void PaintAt(Vector2 screen)
    {
        if (View!.SlotAt(screen) is not { } at || at == _lastSlot) return;
        _lastSlot = at;
        SelectedTube = at.Tube;
        if (Colour == 0) Draft.Erase(at.Tube, at.Slot);
        else Draft.Put(at.Tube, at.Slot, Colour);
    }

    private void Keys()
    {
        var input = Input;
        if (!ReferenceEquals(World.Focus.ActiveScope?.GameObject, GameObject)) return;
        if (input.Ctrl && input.KeyPressed(Key.Z)) UndoEdit();
        if (input.Ctrl && input.KeyPressed(Key.V)) Paste();
        if (!input.Ctrl && (input.KeyPressed(Key.Backspace) || input.KeyPressed(Key.Delete)))
        {
            Note = null;
            Draft.Pop(SelectedTube);
        }
        if (!input.Ctrl)
            for (int d = 0; d <= 9; d++)
                if (input.KeyPressed(Key.D0 + d)) Pick(d == 0 ? 10 : d);
    }

    private int? TubeIndex(GameObject o)
    {
        for (int i = 0; i < (View?.TubeCount ?? 0); i++)
            if (View!.TubeObject(i) == o) return i;
        return null;
    }

    // ---- what the screen shows -----------------------------------------------------------------------

    public IReadOnlyList<DraftFault> Faults { get; private set; } = [];

    /// <summary>The status line as shown.</summary>
    public string StatusText => Status?.Value ?? "";

    private void Refresh(bool force = false)
    {
        if (View == null) return;
        var statusBox = Status?.RectTransform.Size ?? Vector2.Zero;
        bool changed = force || Draft.Version != _shownVersion || View.Stale || Colour != _shownColour || SelectedTube != _shownSelected || Note != _shownNote
            || statusBox != _shownStatusBox;
        if (!changed) return;
        _shownStatusBox = statusBox;
        _shownVersion = Draft.Version;
        _shownColour = Colour;
        _shownSelected = SelectedTube;
        _shownNote = Note;

        View.Show(Draft.Height, Draft.Tubes);
        Faults = Draft.Faults();
        View.Flag(Faults.SelectMany(f => f.Colour == 0 ? f.Tubes : []));
        View.Select(SelectedTube);
        Set(TubesText, Draft.TubeCount);
        Set(HeightText, Draft.Height);
        Set(ColoursText, Draft.Colours);

        var counts = Draft.Counts();
        for (int k = 1; k <= Swatches.Count; k++)
        {
            var s = Swatches[k - 1];
            bool on = k <= Draft.Colours;
            if (s.Root.GameObject.ActiveSelf != on) s.Root.GameObject.SetActive(on);
            if (!on) continue;
            s.Count.Value = counts[k] + "/" + Draft.Height;
            s.Count.Color = counts[k] == Draft.Height ? Color.White : counts[k] > Draft.Height ? EditorScreens.Danger : EditorScreens.Warning;
            s.Ring.SetActive(k == Colour);
        }
        if (EraserButton?.Target is { } eraser) eraser.Color = Colour == 0 ? UiArt.Accent : EditorScreens.Quiet;

        if (Status != null)
        {
            Status.Color = Faults.Count > 0 ? EditorScreens.Warning : Color.White;
            Status.Value = Fitting(Status, StatusTexts());
        }
        if (CheckButton != null) CheckButton.Interactable = Faults.Count == 0 && Check is not { Running: true };
    }

    /// <summary>What the status line may say, the most first: up to three faults (and how many more), or that the board is ready; after a note.</summary>
    private List<string> StatusTexts()
    {
        var texts = new List<string>();
        if (Faults.Count > 0)
            for (int k = Math.Min(3, Faults.Count); k >= 1; k--)
            {
                var shown = Faults.Take(k).Select(f => Capital(f.Message)).ToList();
                if (Faults.Count > k) shown[^1] += $" (and {Faults.Count - k} more)";
                texts.Add(string.Join("\n", shown));
            }
        else
        {
            string ready = string.Create(CultureInfo.InvariantCulture, $"Ready: {Draft.Colours} colours in {Draft.TubeCount} tubes of {Draft.Height}.");
            texts.Add(ready + "\nCheck it for its shortest solution.");
            texts.Add(ready);
        }
        if (Note == null) return texts;
        return new List<string> { Note + "\n" + texts[0].Split('\n')[0], Note };
    }

    /// <summary>The first of <paramref name="texts"/> that fits the text's box (the last, shrunk, if none does).</summary>
    private static string Fitting(Text t, List<string> texts)
    {
        var box = t.RectTransform.Size;
        foreach (var text in texts)
        {
            t.Value = text;
            if (Layout.TextHeight(t, box.X) <= box.Y + 1f) return text;
        }
        return texts[^1];
    }

    private static void Set(Text? t, int v)
    {
        if (t == null) return;
        var s = v.ToString(CultureInfo.InvariantCulture);
        if (t.Value != s) t.Value = s;
    }

    protected override void OnDestroy() => CancelRunningCheck();
}
