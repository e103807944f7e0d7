using System.Numerics;
using TubeSort.Game.Art;
using TubeSort.Game.Board;
using TubeSort.Game.Flow;
using TubeSort.Levels;
using TubeSort.Platform.Input;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.Tweens;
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

    /// <summary>The search run on the worker thread (tests put a gate in front of it).</summary>
    public Func<Puzzle, CancellationToken, PositionReport> Analyzer { get; set; } = PositionAnalysis.Analyze;

    private StackController? _board;
    private string _levelName = "";
    private readonly Dictionary<string, PositionReport> _reports = new();
    private string _key = "";
    private readonly List<string?> _snapshot = new();
    private bool _solved;
    private int _undoCount;
    private Job? _job;
    private string? _hintWanted;
    private double _hintShownAt;
    private GameObject? _hintGlow, _hintGhost, _hintArrow;
    private Vector3 _hintAt, _hintMouth;
    private bool _recorded;
    private float _noticeShown; // 0 hidden .. 1 fully in

    private sealed record Job(string Key, Task<PositionReport> Task, CancellationTokenSource Cancel);

    /// <summary>The result of the last clear on this board, for the clear screen.</summary>
    public ClearRecord? LastClear { get; private set; }

    public sealed record ClearRecord(string Level, int Moves, int? Shortest, int Stars, bool NewBest);

    /// <summary>The hint on screen: the tube to take from and the tube to put on.</summary>
    public Move? HintShown { get; private set; }

    public bool NoticeVisible => Notice is { } n && n.GameObject.ActiveSelf;

    /// <summary>Moves made in the level in play.</summary>
    public int Moves { get; private set; }

    /// <summary>No solver work running and nothing waiting for one.</summary>
    public bool Idle => _job == null && !WantsWork();

    protected override void Awake() => Instance.Claim(this);

    protected override void OnDestroy()
    {
        _job?.Cancel.Cancel();
        Instance.Release(this);
    }

    /// <summary>Blocks until the running solver job (if any) has finished; for tests and tools.</summary>
    public void WaitForWorker(int milliseconds = 30_000)
    {
        try { _job?.Task.Wait(milliseconds); }
        catch (AggregateException) { } // a called-off or failed search is taken in on the next frame
    }

    /// <summary>The solver's answer for the position on screen, once it has been taken in.</summary>
    public PositionReport? CurrentReport => _reports.TryGetValue(_key, out var r) ? r : null;

    /// <summary>The hint control and H: the best next move from the position on screen, or the notice when there is none.</summary>
    public void HintButton()
    {
        var board = Live();
        if (board == null || !Playing()) return;
        World.GetService<IGameAnalytics>()?.DesignEvent("Hint_Used_" + Prefs.GetInt(Keys.CurrentChapter) + "-" + Prefs.GetInt(Keys.CurrentLevel));
        HideHint();
        _hintWanted = _key;
    }

    protected override void Update()
    {
        try { Watch(); }
        catch (Exception e)
        {
            // the aids are extras: a fault here must never stop the game
            Log.Write("play aids: " + e.Message);
            HideHint();
            ShowNotice(false);
        }
    }

    private void Watch()
    {
        var board = Live();
        if (board != _board) NewBoard(board);
        TakeFinishedJob();
        if (board == null) { ShowNotice(false); return; }

        if (Changed(board) || board.Undo.Count != _undoCount)
        {
            var position = PositionAnalysis.Of(board);
            string key = position.ToString();
            // the position moved on: the hint and its pending request go, the old search is called off
            if (key != _key) { HideHint(); _hintWanted = null; }
            _key = key;
            _solved = position.IsSolved;
            _undoCount = board.Undo.Count;
            Moves = PositionAnalysis.MovesMade(board);
            if (MovesText != null) MovesText.Value = Moves + (Moves == 1 ? " move" : " moves");
        }

        bool settled = Settled(board);
        if (settled && _solved) RecordClear();
        if (settled) StartWork();
        _reports.TryGetValue(_key, out var report);

        if (_hintWanted == _key && report != null && settled)
        {
            _hintWanted = null;
            if (report.Verdict == PositionVerdict.Winnable && report.Next is { } m) ShowHint(board, m);
            else if (report.Verdict == PositionVerdict.Unknown)
            {
                Log.Write("hint: no answer within the budget");
                _toastUntil = Time.Now + 2.5;
            }
        }
        if (HintToast != null && HintToast.GameObject.ActiveSelf != Time.Now < _toastUntil) HintToast.GameObject.SetActive(Time.Now < _toastUntil);
        if (HintShown != null && Time.Now - _hintShownAt >= HintSeconds) HideHint();
        if (HintShown != null) AnimateHint();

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

    private static StackController? Live() => StackController.instance is { } b && IsAlive(b) ? b : null;

    private static bool Settled(StackController b) => b.AcceptsPresses && b.FlightsInProgress == 0;

    private static bool Shown(GameObject? o) => o is { ActiveInHierarchy: true };

    /// <summary>The in-game screen is up and no panel covers it.</summary>
    public static bool Playing()
    {
        var ui = UIManager.instance;
        if (ui == null || !Shown(ui.InGame_Screen)) return false;
        return !Shown(ui.InGame_Menu) && !Shown(ui.levelClear_Screen) && !Shown(ui.SkipModePenel) && !Shown(ui.UndoPenel);
    }

    private void NewBoard(StackController? board)
    {
        _job?.Cancel.Cancel();
        _job = null;
        HideHint();
        _reports.Clear();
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

    // ---- background search ------------------------------------------------------------------

    private bool WantsWork() => _board != null && Component.IsAlive(_board) && Settled(_board) && _key != "" && !_reports.ContainsKey(_key);

    private void StartWork()
    {
        if (_reports.ContainsKey(_key) || _key == "") return;
        if (_job != null)
        {
            if (_job.Key == _key) return;
            _job.Cancel.Cancel();
            _job = null;
        }
        _job = Launch(_key, PositionAnalysis.Of(_board!), Analyzer);
    }

    // apart from StartWork, so that its early returns allocate nothing (a lambda's captures are made at the top of their scope)
    private static Job Launch(string key, Puzzle puzzle, Func<Puzzle, CancellationToken, PositionReport> analyze)
    {
        var cancel = new CancellationTokenSource();
        var task = System.Threading.Tasks.Task.Run(() => analyze(puzzle, cancel.Token), cancel.Token);
        return new Job(key, task, cancel);
    }

    private void TakeFinishedJob()
    {
        if (_job is not { Task.IsCompleted: true } job) return;
        _job = null;
        if (job.Task.IsCompletedSuccessfully && !job.Cancel.IsCancellationRequested) _reports[job.Key] = job.Task.Result;
        else if (job.Task.IsFaulted) Log.Write("hint: the search failed");
        job.Cancel.Dispose();
    }

    // ---- results ------------------------------------------------------------------------------

    private void RecordClear()
    {
        if (_recorded) return;
        _recorded = true;
        int moves = Moves;
        int? shortest = Records?.Shortest(_levelName);
        int stars = shortest is { } s ? LevelRecords.Stars(moves, s) : 0;
        bool newBest = false;
        var parts = _levelName.Split('-');
        if (parts.Length == 2 && int.TryParse(parts[0], out int c) && int.TryParse(parts[1], out int l))
            newBest = LevelRecords.Record(Prefs, c, l, moves);
        LastClear = new ClearRecord(_levelName, moves, shortest, stars, newBest);
    }

    // ---- the hint on the board ----------------------------------------------------------------

    private void ShowHint(StackController board, Move m)
    {
        HideHint();
        if (m.From >= board.stackClass.Length || m.To >= board.stackClass.Length) return;
        var from = board.stackClass[m.From];
        var to = board.stackClass[m.To];
        if (from.Stack == null || to.Stack == null || to.Top == null || from.Tube.Count == 0) return;
        HintShown = m;
        _hintShownAt = Time.Now;
        float h = BoardGeometry.TubeBodyHeight(board.TubeHeight);

        // under the board's own object, never under a tube or an anchor (whose children the board reads)
        var root = board.GameObject.Transform;
        _hintGlow = World.CreateObject("HintGlow", root);
        _hintGlow.Transform.Position = from.Stack.Transform.Position + new Vector3(0f, h / 2f, 0f);
        var glow = _hintGlow.AddComponent<SpriteRenderer>();
        glow.Sprite = PlayArt.TubeGlow;
        glow.Size = new Vector2(BoardGeometry.TubeWidth + 0.9f, h + 0.9f);
        glow.Color = PlayArt.HintColour;
        glow.SortOrder = 0;

        // the ghost stands in the slot the ball would land in; the arrow points into the tube's mouth
        _hintAt = to.Stack.Transform.GetChild(Math.Min(to.Tube.Count, board.TubeHeight - 1)).Position;
        _hintMouth = to.Stack.Transform.Position + new Vector3(0f, h, 0f);
        _hintGhost = World.CreateObject("HintGhost", root);
        var ghost = _hintGhost.AddComponent<SpriteRenderer>();
        var ball = from.Tube.Peek();
        ghost.Sprite = ball.GetComponent<SpriteRenderer>()?.Sprite;
        ghost.Size = new Vector2(BoardGeometry.BallDiameter, BoardGeometry.BallDiameter);
        ghost.SortOrder = 6;
        if (LargeSymbols.IsOn(World) && BallColours.All.FirstOrDefault(c => c.Tag == ball.Tag) is { } colour)
        {
            var symbol = World.CreateObject(LargeSymbols.OverlayName, _hintGhost.Transform).AddComponent<SpriteRenderer>();
            symbol.Sprite = PlayArt.LargeSymbol(colour);
            symbol.Size = ghost.Size;
            symbol.SortOrder = 7;
        }

        _hintArrow = World.CreateObject("HintArrow", root);
        var arrow = _hintArrow.AddComponent<SpriteRenderer>();
        arrow.Sprite = PlayArt.Arrow;
        arrow.Size = new Vector2(0.6f, 0.6f);
        arrow.Color = PlayArt.HintColour;
        arrow.SortOrder = 6;
        AnimateHint();
    }

    private void AnimateHint()
    {
        float t = (float)(Time.Now - _hintShownAt);
        float pulse = 0.5f + 0.5f * MathF.Sin(t * 6f);
        if (_hintGlow?.GetComponent<SpriteRenderer>() is { } g) g.Color = PlayArt.HintColour.WithAlpha(0.55f + 0.4f * pulse);
        if (_hintGhost?.GetComponent<SpriteRenderer>() is { } b)
        {
            b.Color = Color.White.WithAlpha(0.45f + 0.2f * pulse);
            _hintGhost.Transform.Position = _hintAt;
        }
        if (_hintArrow != null) _hintArrow.Transform.Position = _hintMouth + new Vector3(0f, 0.3f + 0.12f * pulse, 0f);
    }

    private void HideHint()
    {
        HintShown = null;
        foreach (var o in new[] { _hintGlow, _hintGhost, _hintArrow })
            if (o != null && !o.IsDestroyed) World.Destroy(o);
        _hintGlow = _hintGhost = _hintArrow = null;
    }

    // ---- the notice -----------------------------------------------------------------------------

    private void ShowNotice(bool show)
    {
        if (Notice == null) return;
        _noticeShown = show ? MathF.Min(1f, _noticeShown + Time.DeltaTime / 0.35f) : 0f;
        if (Notice.GameObject.ActiveSelf != show) Notice.GameObject.SetActive(show);
        if (!show) return;
        // slides in from the nearer edge with a soft overshoot
        float e = Easing.Evaluate(Ease.OutBack, _noticeShown);
        bool low = UIManager.instance?.UndoMore5 is { ActiveInHierarchy: true };
        Notice.AnchorMin = Notice.AnchorMax = Notice.Pivot = low ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 1f);
        Notice.AnchoredPosition = low
            ? new Vector2(0f, PlayAidScreens.NoticeBottom - (1f - e) * 500f)
            : new Vector2(0f, -PlayAidScreens.NoticeTop + (1f - e) * 500f);
    }
}
