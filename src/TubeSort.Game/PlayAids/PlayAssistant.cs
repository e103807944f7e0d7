using System.Numerics;
using TubeSort.Game.Board;
using TubeSort.Game.Boards;
using TubeSort.Game.Flow;
using TubeSort.Levels;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;

namespace TubeSort.Game.PlayAids;

/// <summary>
/// Watches the board in play without touching it: counts the moves, asks the solver in the background
/// about every settled position (the "no way out" notice shows only on proof), shows a hint on request
/// and keeps the result of a clear. Solver answers are taken in on the frame loop.
/// </summary>
public sealed class PlayAssistant : Component
{
    public static PlayAssistant? instance => World.Active?.Instances.Get<PlayAssistant>();

    /// <summary>Seconds a hint stays on screen.</summary>
    public const float HintSeconds = 4f;

    public Text? MovesText;
    public Text? HintToast;
    private double _toastUntil;
    public RectTransform? Notice;
    public LevelRecords? Records;

    private readonly BackgroundSearch _search = new();
    private readonly HintMarker _hint = new();
    private readonly DeadEndNotice _notice = new();

    /// <summary>The search run on the worker thread (tests put a gate in front of it).</summary>
    public Func<Puzzle, CancellationToken, PositionReport> Analyzer { get => _search.Analyzer; set => _search.Analyzer = value; }

    private StackController? _board;
    private string _levelName = "";
    private string _key = "";
    private readonly List<string?> _snapshot = new();
    private bool _solved;
    private int _undoCount;
    private string? _hintWanted;
    private bool _recorded;

    /// <summary>The result of the last clear on this board, for the clear screen.</summary>
    public ClearRecord? LastClear { get; private set; }

    /// <summary>The hint on screen: the tube to take from and the tube to put on.</summary>
    public Move? HintShown => _hint.Shown;

    public bool NoticeVisible => Notice is { } n && n.GameObject.ActiveSelf;

    /// <summary>Moves made in the level in play.</summary>
    public int Moves { get; private set; }

    /// <summary>No solver work running and nothing waiting for one.</summary>
    public bool Idle => !_search.Running && !WantsWork();

    protected override void Awake()
    {
        Instance.Claim(this);
        // this game's searches take their tables in turn; another game's never wait for them
        var tables = PositionAnalysis.TablesOf(World);
        _search.Analyzer = (p, cancel) => PositionAnalysis.Analyze(p, tables, cancel);
    }

    protected override void OnDestroy()
    {
        _search.Reset();
        Instance.Release(this);
    }

    /// <summary>Blocks until the running solver job (if any) has finished; for tests and tools.</summary>
    public void WaitForWorker(int milliseconds = 30_000) => _search.Wait(milliseconds);

    /// <summary>The solver's answer for the position on screen, once it has been taken in.</summary>
    public PositionReport? CurrentReport => _search.Report(_key);

    /// <summary>The hint control and H: the best next move from the position on screen, or the notice when there is none.</summary>
    public void HintButton()
    {
        var board = Live();
        if (board == null || !Playing()) return;
        World.GetService<IGameAnalytics>()?.DesignEvent("Hint_Used_" + Boards.BoardPlay.LevelId(World));
        _hint.Hide(World);
        _hintWanted = _key;
    }

    protected override void Update()
    {
        try { Watch(); }
        catch (Exception e)
        {
            // the aids are extras: a fault here must never stop the game
            Log.Write("play aids: " + e);
            _hint.Hide(World);
            ShowNotice(false);
        }
    }

    private void Watch()
    {
        var board = Live();
        if (board != _board) NewBoard(board);
        _search.TakeFinished(Log);
        if (board == null) { ShowNotice(false); return; }

        if (Changed(board) || board.Undo.Count != _undoCount)
        {
            var position = PositionAnalysis.Of(board);
            string key = position.ToString();
            // the position moved on: the hint and its pending request go, the old search is called off
            if (key != _key) { _hint.Hide(World); _hintWanted = null; }
            _key = key;
            _solved = position.IsSolved;
            _undoCount = board.Undo.Count;
            Moves = PositionAnalysis.MovesMade(board);
            if (MovesText != null) MovesText.Value = Moves + (Moves == 1 ? " move" : " moves");
        }

        bool settled = Settled(board);
        if (settled && _solved) RecordClear();
        if (settled && _search.Wants(_key)) _search.Request(_key, PositionAnalysis.Of(board));
        var report = _search.Report(_key);

        if (_hintWanted == _key && report != null && settled)
        {
            _hintWanted = null;
            if (report.Verdict == PositionVerdict.Winnable && report.Next is { } m) _hint.Show(World, board, m, Time.Now);
            else if (report.Verdict == PositionVerdict.Unknown)
            {
                Log.Write("hint: no answer within the budget");
                _toastUntil = Time.Now + 2.5;
            }
        }
        if (HintToast != null && HintToast.GameObject.ActiveSelf != Time.Now < _toastUntil) HintToast.GameObject.SetActive(Time.Now < _toastUntil);
        if (_hint.Shown != null && Time.Now - _hint.ShownAt >= HintSeconds) _hint.Hide(World);
        if (_hint.Shown != null) _hint.Animate(Time.Now);

        bool dead = report?.Verdict == PositionVerdict.Dead && settled && board.IsUndoCompleted;
        ShowNotice(dead && Playing());
    }

    /// <summary>Whether the tube contents differ from the last look (tags compared in place; nothing allocated when they do not).</summary>
    private bool Changed(StackController board)
    {
        int k = 0;
        bool changed = false;
        foreach (var tube in board.stackClass)
        {
            foreach (var ball in tube.Tube) changed |= Put(ref k, ball.Tag);
            changed |= Put(ref k, null); // end of a tube
        }
        if (_snapshot.Count != k) { _snapshot.RemoveRange(k, _snapshot.Count - k); changed = true; }
        return changed;
    }

    private bool Put(ref int k, string? tag)
    {
        bool differs;
        if (k < _snapshot.Count) { differs = !string.Equals(_snapshot[k], tag, StringComparison.Ordinal); _snapshot[k] = tag; }
        else { _snapshot.Add(tag); differs = true; }
        k++;
        return differs;
    }

    // ---- board and position ---------------------------------------------------------------

    private StackController? Live() => World.Instances.Get<StackController>();

    private static bool Settled(StackController b) => b.AcceptsPresses && b.FlightsInProgress == 0;

    private static bool Shown(GameObject? o) => o is { ActiveInHierarchy: true };

    /// <summary>The in-game screen is up and no panel covers it.</summary>
    public static bool Playing()
    {
        var ui = UIManager.instance;
        if (ui == null || !Shown(ui.InGame_Screen)) return false;
        return !Shown(ui.InGame_Menu) && !Shown(ui.levelClear_Screen) && !Shown(ui.SkipModePenel) && !Shown(ui.UndoPenel)
            && Boards.BoardPlay.instance is not { IsWaiting: true }; // the next board of a run still in the making
    }

    private void NewBoard(StackController? board)
    {
        _search.Reset();
        _hint.Hide(World);
        _hintWanted = null;
        _toastUntil = 0;
        _key = "";
        _snapshot.Clear();
        _solved = false;
        _undoCount = -1;
        _recorded = false;
        _board = board;
        _levelName = board != null && board.GameObject.Name.StartsWith("Level ", StringComparison.Ordinal) ? board.GameObject.Name[6..] : "";
        if (board != null) LastClear = null;
        ShowNotice(false);
    }

    private bool WantsWork() => _board != null && Component.IsAlive(_board) && Settled(_board) && _key != "" && !_search.Has(_key);

    private void RecordClear()
    {
        if (_recorded) return;
        _recorded = true;
        LastClear = Boards.BoardPlay.InPlay(World) is { } own && own.Name == _levelName
            ? ClearRecord.ForBoard(own.Name, Moves, own.Shortest)
            : ClearRecord.Book(Prefs, Records, _levelName, Moves);
    }

    private void ShowNotice(bool show) =>
        _notice.Show(Notice, show, low: UIManager.instance?.UndoMore5 is { ActiveInHierarchy: true }, Time.DeltaTime);
}
