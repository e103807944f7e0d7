using System.Numerics;
using TubeSort.Game.Board;
using TubeSort.Game.Boards;
using TubeSort.Game.Flow;
using TubeSort.Game.LevelFiles;
using TubeSort.Game.PlayAids;
using TubeSort.Levels;
using TubeSort.Platform.Input;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;
using TubeSort.Services;

namespace TubeSort.Game.Automation;

/// <summary>
/// Plays the game by itself as a player would: it presses the screens' own buttons and taps tubes,
/// choosing moves with the solver. It prints one line per cleared level and stops after
/// <see cref="Target"/> levels (or reports why it could not go on).
/// </summary>
public sealed class Autoplayer : Component, IInputBackend
{
    private readonly AutomatedPointer _pointer = new();
    private float _wait;
    private bool _releaseNext;
    private Vector2 _releaseAt;
    private int? _pendingTarget;
    private int _moves;
    private string? _level;
    private bool _booked;
    private double _lastProgress;
    private bool _exitAsked;

    public int Target { get; set; } = 1;
    public int Cleared { get; private set; }
    public bool Done => Cleared >= Target;
    public string? Failure { get; private set; }
    /// <summary>True when it stopped because nothing was left to play.</summary>
    public bool Finished { get; private set; }
    public List<string> Report { get; } = new();
    public Action<string> Print { get; set; } = Console.WriteLine;

    /// <summary>Seconds between two actions, so animations are seen as a player sees them.</summary>
    public float ActionGap { get; set; } = 0.2f;
    /// <summary>Game seconds without progress after which the autoplayer gives up.</summary>
    public float Patience { get; set; } = 90f;

    public static Autoplayer Attach(World world, int levels)
    {
        var o = world.CreateObject("Autoplayer");
        world.KeepAcrossLoads(o);
        var a = o.AddComponent<Autoplayer>();
        a.Target = levels;
        world.Input.Override = a;
        world.AddService(a);
        return a;
    }

    InputSample IInputBackend.Read() => _pointer.Read();

    protected override void Update()
    {
        if (Done) { if (!_exitAsked) { _exitAsked = true; Invoke(() => World.RequestExit(0), 0.5f); } return; }
        if (Failure != null || Finished) return;
        if (Time.Now - _lastProgress > Patience) { Fail($"no progress for {Patience} s on {_level ?? "the menus"}"); return; }
        WatchForClear();
        if (_releaseNext) { _pointer.Release(_releaseAt); _releaseNext = false; _wait = ActionGap; return; }
        if (_wait > 0f) { _wait -= Time.DeltaTime; return; }
        Act();
    }

    private void Tap(Vector2 screen)
    {
        _pointer.Press(screen);
        _releaseAt = screen;
        _releaseNext = true;
    }

    private bool Click(string name)
    {
        var o = World.Find(name);
        var b = o?.GetComponent<Button>();
        if (b == null || !b.Interactable || !b.IsActiveAndEnabled) return false;
        Tap(o!.Rect().ScreenCenter);
        return true;
    }

    private static bool Shown(GameObject? o) => o is { ActiveInHierarchy: true };

    private void Act()
    {
        var ui = UIManager.instance;
        if (ui == null) return;
        // an advert on screen is closed as a player would, once it can be closed
        if (World.GetService<LocalAdNetwork>() is { } ads && (ads.Presentation != null || ads.DebuggerOpen))
        {
            if (ads.Overlay.CloseTarget is { } close) Tap(close);
            _lastProgress = Time.Now;
            return;
        }
        var dialogs = ModalDialogs.For(World);
        if (dialogs.Current is { } dialog)
        {
            // the answer that opens nothing and changes no setting ("Later" to the review prompt, OK to an alert)
            var r = dialogs.ChoiceRect(dialog.Dismiss);
            Tap(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
            return;
        }
        // a board being made: wait for it; the screens of daily, endless and shared boards lead back to the chapters
        if (Boards.BoardPlay.instance is { } boards)
        {
            if (boards.IsWaiting) { _lastProgress = Time.Now; return; }
            if (Shown(boards.CodePanel)) { Click("CodeClose"); return; }
            if (Shown(boards.DailyScreen)) { Click("DailyBack"); return; }
            if (Shown(boards.EndlessScreen)) { Click("EndlessBack"); return; }
        }
        if (Shown(ui.SkipModePenel)) { Click("Decline"); return; }
        if (Shown(ui.levelClear_Screen)) { if (Shown(ui.NextButoon)) Click("NextButton"); return; }
        if (Shown(ui.UndoPenel)) { Click("UndoClose"); return; }
        if (Shown(ui.InGame_Menu)) { Click("ResumeButton"); return; }
        if (Click("GDPRPlay")) return; // the consent panel: continue as a player would
        if (Shown(ui.Start_Screen)) { Click("PlayButton"); return; }
        if (Shown(ui.GameMode_Screen))
        {
            if (ChapterToPlay() is { } next) Click("Chapter" + next);
            else Finish();
            return;
        }
        if (Shown(ui.LevelView_Screen))
        {
            int chapter = Math.Clamp(Prefs.GetInt(Keys.CurrentChapter), 1, 4);
            int level = LevelUnlock.instance?.GetCurrentPlaylevel(chapter) ?? 1;
            if (level > 100)
            {
                // this chapter is finished: another one, or nothing is left
                if (ChapterToPlay() is null) Finish();
                else Click("LevelsBack");
                return;
            }
            if (LevelHealth.For(World).Check(chapter + "-" + level) is { } fault) { Fail($"level {chapter}-{level} cannot be played: {fault}"); return; }
            if (!Click(level.ToString())) Fail($"level button {level} cannot be pressed");
            return;
        }
        if (Shown(ui.InGame_Screen)) PlayBoard();
    }

    private void PlayBoard()
    {
        var board = StackController.instance;
        if (board == null || !IsAlive(board) || board.stackClass.Length == 0) return;
        var name = board.GameObject.Name;
        if (name != "Level " + _level)
        {
            _level = name.StartsWith("Level ") ? name["Level ".Length..] : name;
            _moves = 0;
            _booked = false;
            _pendingTarget = null;
            _lastProgress = Time.Now;
        }
        if (_booked || !board.AcceptsPresses || board.FlightsInProgress > 0) return;
        if (_pendingTarget is { } to)
        {
            if (!board.isTop) { _pendingTarget = null; return; }
            _pendingTarget = null;
            _moves++;
            _lastProgress = Time.Now;
            TapTube(board, to);
            return;
        }
        if (board.isTop) { TapTube(board, board.topId); return; } // put back a ball lifted by anything else
        var move = Solver.Hint(ToPuzzle(board), PositionAnalysis.TablesOf(World));
        if (move is not { } m) { Fail($"no way forward on {_level}"); return; }
        _pendingTarget = m.To;
        TapTube(board, m.From);
    }

    private void TapTube(StackController board, int tube)
    {
        var t = board.stackClass[tube].Stack!.Transform;
        var world = t.Position + new Vector3(0f, BoardGeometry.TubeBodyHeight(board.TubeHeight) / 2f, 0f);
        Tap(World.MainCamera!.WorldToScreenPoint(world));
    }

    private static Puzzle ToPuzzle(StackController board)
    {
        var tubes = board.stackClass.Select(s => (IReadOnlyList<int>)s.Tube.Reverse().Select(b => ColourOf(b.Tag)).ToList());
        return new Puzzle(board.TubeHeight, board.TotalTubes, board.FilledTubes, tubes);
    }

    private static int ColourOf(string tag) => BallColours.All.First(c => c.Tag == tag).Number;

    private void WatchForClear()
    {
        var ui = UIManager.instance;
        if (ui == null || _booked || _level == null) return;
        if (!Shown(ui.levelClear_Screen) && !Shown(ui.SkipModePenel)) return;
        _booked = true;
        Cleared++;
        _lastProgress = Time.Now;
        var line = $"cleared {_level} in {_moves} moves";
        Report.Add(line);
        Print(line);
    }

    /// <summary>The stored chapter if it has a level left to play, else the next one that has; null when every chapter is finished.</summary>
    private int? ChapterToPlay()
    {
        int current = Math.Clamp(Prefs.GetInt(Keys.CurrentChapter), 1, 4);
        for (int k = 0; k < 4; k++)
        {
            int c = (current - 1 + k) % 4 + 1;
            if ((LevelUnlock.instance?.GetCurrentPlaylevel(c) ?? 1) <= 100) return c;
        }
        return null;
    }

    /// <summary>Nothing is left to play: say so and end the run as a success.</summary>
    private void Finish()
    {
        if (Finished) return;
        Finished = true;
        Print($"autoplay stopped: nothing left to play, every chapter is played to its last level ({Cleared} cleared in this run)");
        World.RequestExit(0);
    }

    private void Fail(string why)
    {
        Failure = why;
        Print("autoplay stopped: " + why);
        World.RequestExit(1);
    }
}
