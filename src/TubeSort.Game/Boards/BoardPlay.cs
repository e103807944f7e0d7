using System.Diagnostics;
using System.Globalization;
using TubeSort.Game.Ads;
using TubeSort.Game.Flow;
using TubeSort.Game.LevelFiles;
using TubeSort.Game.Screens;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Boards;

/// <summary>
/// Plays boards that are not shipped levels: a <see cref="BoardRun"/> gives the board, the stage cycle
/// builds it under "GenerateStage" from the "Boards/" templates, and its clear is booked by the run,
/// never in the chapter keys. Adverts treat these boards as levels (the after-level interstitial on
/// Next, the restart advert, free undos; skip where the run allows it). When a board is not made yet,
/// a small panel says so until it is.
/// </summary>
public sealed class BoardPlay : Component
{
    public static BoardPlay? instance => World.Active?.Instances.Get<BoardPlay>();

    public GameObject? WaitPanel;
    public Text? WaitText;
    public GameObject? DailyScreen;
    public GameObject? EndlessScreen;
    public GameObject? CodePanel;

    private enum Waiting { None, First, Next }
    private Waiting _waiting;
    private long _waitSince;

    /// <summary>The run being played, or null while the chapters are.</summary>
    public BoardRun? Run { get; private set; }

    /// <summary>The board of the run, once made.</summary>
    public OwnBoard? Board => Run?.Current.Board;

    /// <summary>Seconds each Next of a run waited for its board (0 when it was ready).</summary>
    public List<double> NextWaits { get; } = new();

    public bool IsWaiting => _waiting != Waiting.None;

    protected override void Awake() => Instance.Claim(this);

    protected override void OnDestroy()
    {
        Run?.Ended();
        Instance.Release(this);
    }

    /// <summary>The board not shipped with the game that is in play, or null.</summary>
    public static OwnBoard? InPlay(World world) => world.Instances.Get<BoardPlay>()?.Board;

    /// <summary>The name of the level or board in play for events: "2-17", or the board's name.</summary>
    public static string LevelId(World world) =>
        InPlay(world)?.Name ?? world.Prefs.GetInt(Keys.CurrentChapter) + "-" + world.Prefs.GetInt(Keys.CurrentLevel);

    private static UIManager? Ui => UIManager.instance;

    /// <summary>Starts a run: its board opens at once when it is made, else once it is.</summary>
    public void Start(BoardRun run)
    {
        End();
        Run = run;
        if (!TryOpen(first: true)) BeginWait(Waiting.First);
    }

    /// <summary>The run ends (Home, another mode): its background work is called off.</summary>
    public BoardRun? End()
    {
        var run = Run;
        run?.Ended();
        Run = null;
        StopWait();
        UiKit.Show(Ui?.skipLevel);
        return run;
    }

    /// <summary>The clear screen's Next for a run: the after-level advert rule, then the next board or the run's screen.</summary>
    public void Next()
    {
        var run = Run;
        if (run == null || IsWaiting) return;
        var wiring = SceneWiring.instance;
        wiring?.HideClearScreen();
        Ui?.InGame_Menu_In();
        wiring?.RestoreInGameBars();
        AdsManager.instance?.AdsChapterwise();
        if (!run.HasNext)
        {
            Leave();
            return;
        }
        GoOn(run);
    }

    /// <summary>A skip reward for a board of a run: it counts as cleared, and the next board follows.</summary>
    public void SkipRewarded()
    {
        var run = Run;
        if (run == null || !run.Skippable || IsWaiting) return;
        GameManager.instance?.AddValueIntoLevelNumber();
        LevelUnlock.instance?.UpdateLevelText();
        if (run.HasNext) GoOn(run);
        else Leave();
    }

    /// <summary>A clear (or a skip) of the board in play: the run books it.</summary>
    public void Booked() => Run?.Booked(World);

    private void GoOn(BoardRun run)
    {
        run.Advance(World);
        var job = run.Current;
        if (job.Done && job.Board != null)
        {
            NextWaits.Add(0);
            Log.Write($"boards: {job.Name} was ready {Seconds(job.ReadyFor)} s before Next (made and proven in {Seconds(job.MakeSeconds)} s)");
        }
        if (!TryOpen(first: false)) BeginWait(Waiting.Next);
    }

    private static string Seconds(double? s) => s is { } v && double.IsFinite(v) ? v.ToString("0.000", CultureInfo.InvariantCulture) : "-";

    /// <summary>Builds the run's board when it is made; false while it is still being made.</summary>
    private bool TryOpen(bool first)
    {
        var run = Run!;
        var job = run.Current;
        if (!job.Done) return false;
        if (job.Board is not { } board)
        {
            Refuse("This board cannot be made", (job.Failure ?? "its making was called off") + ".", first);
            return true;
        }
        if (LevelTemplates.ColourFault(World, board.Level) is { } fault)
        {
            Refuse("This board cannot be played", $"{fault}.\nYour progress is kept.", first);
            return true;
        }
        BoardShelf.For(World).Put(board);
        if (first) ShowInGame(run);
        GameManager.instance?.GenerateStage();
        if (Run != run) return true; // the stage refused it
        run.Opened(World);
        Log.Write($"boards: playing {board.Name}" + (board.Shortest is { } s ? $", shortest {s}" : "") + (job.MakeSeconds is { } made ? $", made and proven in {Seconds(made)} s" : ""));
        return true;
    }

    /// <summary>The board cannot be built: say why, end the run, and go back to where it was chosen from.</summary>
    public void Refuse(string title, string message, bool first)
    {
        var run = End();
        Log.Write($"boards: {title.ToLowerInvariant()}: {message.Replace('\n', ' ')}");
        ModalDialogs.For(World).Show(ModalDialog.Alert(title, message));
        if (run != null && (!first || !BoardScreens.AnyMenuShown())) LeaveTo(run);
    }

    /// <summary>Off the board to the run's screen (Home, or Next after the last board).</summary>
    public void Leave()
    {
        var run = End();
        if (run != null) LeaveTo(run);
    }

    private void LeaveTo(BoardRun run)
    {
        var ui = Ui;
        var wiring = SceneWiring.instance;
        ui?.HomeButton();
        UiKit.Hide(ui?.InGame_Menu);
        ui?.anim[1]?.SetBool("InGame_Menu_In", false);
        wiring?.HideClearScreen();
        UiKit.Hide(ui?.SkipModePenel);
        UiKit.Hide(ui?.UndoPenel);
        UiKit.Hide(ui?.UndoMore5);
        UiKit.Hide(ui?.InGame_Screen);
        wiring?.RestoreInGameBars();
        ui?.InGame_Menu_In();
        if (wiring != null) run.ShowAfter(wiring);
    }

    private void ShowInGame(BoardRun run)
    {
        var ui = Ui;
        var wiring = SceneWiring.instance;
        BoardScreens.HideMenus(World);
        wiring?.HideClearScreen();
        UiKit.Hide(ui?.BackGroundTree);
        UiKit.Show(ui?.InGame_Screen);
        wiring?.RestoreInGameBars();
        ui?.InGame_Menu_In();
        ui?.skipLevel?.SetActive(run.Skippable);
    }

    private void BeginWait(Waiting how)
    {
        _waiting = how;
        _waitSince = Stopwatch.GetTimestamp();
        if (WaitText != null) WaitText.Value = (Run?.Making ?? "Making the board") + "\u2026";
        UiKit.Show(WaitPanel);
    }

    private void StopWait()
    {
        _waiting = Waiting.None;
        UiKit.Hide(WaitPanel);
    }

    /// <summary>The wait panel's Cancel: the run ends; from a board, back to the run's screen.</summary>
    public void CancelWait()
    {
        if (!IsWaiting) return;
        bool onBoard = _waiting == Waiting.Next;
        var run = End();
        // from a board, or opened straight from the command line with no screen under it: to the run's screen
        if (run != null && (onBoard || !BoardScreens.AnyMenuShown())) LeaveTo(run);
    }

    /// <summary>A board from elsewhere has been proven while it is played: say its best (the clear screen shows it too).</summary>
    private void SayProof(OwnBoard board)
    {
        Log.Write($"boards: {board.Name} proven: " + (board.Shortest is { } s ? $"shortest {s}" : board.Unsolvable ? "no solution" : "too big to prove"));
        var notices = Notices.For(World);
        // it comes while the board is played: where it hides no tube
        var world = World;
        Func<IReadOnlyList<NoticeRoom>> where = () => NoticeOverBoard.Rooms(world);
        if (board.Shortest is { } best) notices.Show($"Best possible: {best} moves", "Proven for this board. The hint shows a move of a shortest way.", where);
        else if (board.Unsolvable) notices.Show("This board has no solution", "Every position it can reach was tried; none is sorted.", where);
        else notices.Show("Best not known", "This board is too big to prove its shortest solution. The hint still helps.", where);
    }

    protected override void Update()
    {
        var run = Run;
        if (run == null) return;
        if (run is SingleBoardRun single && single.TakeProof()) SayProof(single.Board);
        if (!IsWaiting) return;
        var how = _waiting;
        if (!TryOpen(first: how == Waiting.First) || Run != run) return;
        double waited = Stopwatch.GetElapsedTime(_waitSince).TotalSeconds;
        var job = run.Current;
        if (how == Waiting.Next) NextWaits.Add(waited);
        Log.Write($"boards: waited {Seconds(waited)} s for {job.Name} (made and proven in {Seconds(job.MakeSeconds)} s)");
        StopWait();
    }
}
