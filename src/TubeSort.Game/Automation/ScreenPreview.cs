/*
 * Opens one named screen, panel or staged moment without anyone playing up to it. Update waits for
 * the second frame, then dispatches once on Show; names that need a level in play generate the
 * stage first and go on to Open. The flight preview runs on over later frames: Open installs this
 * component as the input source, and Fly then plays a scripted series of presses through it. The
 * board handles those presses as it would a player's, so the script depends on the board's lift
 * and flight timings.
 */
using System.Numerics;
using TubeSort.Game.Board;
using TubeSort.Game.Flow;
using TubeSort.Game.Launch;
using TubeSort.Game.PlayAids;
using TubeSort.Game.Screens;
using TubeSort.Game.Shop;
using TubeSort.Levels;
using TubeSort.Platform.Animation;
using TubeSort.Platform.Input;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.Automation;

/// <summary>
/// Opens one screen or panel straight away, for looking at it (screenshots): start, modes, levels,
/// board, menu, clear, offer, undo, more, alert, and flight (a ball lifted while another is in the air,
/// with the clock slowed down so a screenshot catches it), shop, gift (the winter gift panel) and gift-open
/// (the panel, its box tapped half a second in).
/// </summary>
public sealed class ScreenPreview : Component, IInputBackend
{
    /// <summary>Every screen <c>--show</c> can open: "loading" holds the loading screen, the rest open here.</summary>
    public static readonly string[] Names = new[] { "loading", "start", "modes", "levels", "board", "menu", "clear", "offer", "undo", "more", "alert", "flight", "consent", "interstitial", "rewarded", "close-video", "debugger", "shop", "gift", "gift-open", "privacy" }
        .Concat(PlayAidPreview.Names).Concat(BoardPreview.Names).Concat(EditorPreview.Names).ToArray();
    private readonly AutomatedPointer _pointer = new();
    /// <summary>
    /// Time.Now when the flight preview began; negative means it was not asked for, and Update then
    /// never reaches Fly.
    /// </summary>
    private double _flightStart = -1;
    /// <summary>
    /// Position in Fly's script; it advances once per frame, and only on frames where a hint was
    /// found.
    /// </summary>
    private int _step;

    InputSample IInputBackend.Read() => _pointer.Read();

    /// <summary>
    /// Read on the second frame, so it has to be set before then; a later change opens nothing.
    /// </summary>
    public string Show = "start";
    private int _frames;

    protected override void Update()
    {
        if (_flightStart >= 0) { Fly(); return; }
        // let the first frames run so every manager has started
        if (++_frames != 2) return;
        var ui = UIManager.instance!;
        var wiring = SceneWiring.instance!;
        // Only a count of 0 is raised, so progress already stored is kept.
        if (Show != "start" && Prefs.GetInt(Keys.LevelPlayed) == 0) Prefs.SetInt(Keys.LevelPlayed, 1);
        switch (Show)
        {
            case "start": break;
            case "consent": ui.Start_Screen!.SetActive(false); World.Find("GDPR")?.GetComponent<GDPR>()?.GDPRPanel?.SetActive(true); break; // as when consent applies
            case "privacy": // the game's privacy statement over the consent panel, as its link opens it
                ui.Start_Screen!.SetActive(false);
                var gdpr = World.Find("GDPR")?.GetComponent<GDPR>();
                gdpr?.GDPRPanel?.SetActive(true);
                gdpr?.PrivacyPanel?.SetActive(true);
                break;
            case "modes": ui.Start_Screen!.SetActive(false); wiring.ShowModes(); break;
            case "levels":
                ui.Start_Screen!.SetActive(false);
                // Each pass clears level l and opens l + 1, so the last one (l = 7) leaves 8 open.
                for (int l = 1; l <= 7; l++) { LevelUnlock.instance!.SetlevelClear(1, l); LevelUnlock.instance.Setlevel(1, l + 1); }
                LevelUnlock.instance!.SetCurrentPlaylevel(1, 3); // replaying 3: 8 is open but not cleared
                wiring.OpenChapter(1);
                break;
            case "shop":
                ui.Shop_Screen!.SetActive(true);
                ShopManager.instance!.ClickhandlerShopButton();
                TweenAnimationDirector.instance?.Restart("Shop_Enter");
                break;
            case "gift":
            case "gift-open":
                ui.SnowGiftPanel!.SetActive(true);
                if (Show == "gift-open" && GameObject.GetComponent<SnowEdition>() is { } snow) Invoke(snow.PlayGiftAnimation, 0.5f);
                break;
            case "levelstars": PlayAidPreview.Open(this, Show); break;
            // These lists are built at run time and cannot be constant labels, hence the guards; a
            // name matched by an earlier case never gets here.
            case var board when BoardPreview.Names.Contains(board): BoardPreview.Open(World, board); break;
            case var name when EditorPreview.Names.Contains(name): EditorPreview.Open(World, name); break;
            default:
                PlayAidPreview.Prepare(World, Show);
                ui.Start_Screen!.SetActive(false);
                ui.BackGroundTree!.SetActive(false);
                // With no chapter stored, level 1-2 is chosen; a stored choice stays. This comes
                // before GenerateStage so that the stage is built with a level selected.
                if (Prefs.GetInt(Keys.CurrentChapter) == 0) { Prefs.SetInt(Keys.CurrentChapter, 1); Prefs.SetInt(Keys.CurrentLevel, 2); }
                ui.InGame_Screen!.SetActive(true);
                GameManager.instance!.GenerateStage();
                Open(ui, wiring);
                break;
        }
    }

    private void Open(UIManager ui, SceneWiring wiring)
    {
        switch (Show)
        {
            case "menu": wiring.OpenMenu(); break;
            case "clear":
                // Sets up by hand what IsLevelClear shows after a win, but without
                // AddValueIntoLevelNumber, so the preview does not advance the level.
                ui.InGame_Menu_Out();
                ui.levelClear_Screen!.SetActive(true);
                ui.LevelClear_Screen_Text!.Value = "Level " + Prefs.GetInt(Keys.CurrentChapter) + "-" + Prefs.GetInt(Keys.CurrentLevel);
                StartRoutine(TypeWriterEffect.instance!.ShowText());
                ui.confitte?.Play();
                break;
            case "offer": ui.InGame_Menu_Out(); ui.OfferToChangeMode(); break;
            case "undo": ui.UndoPenel!.SetActive(true); break;
            case "more": ui.UndoMore5!.SetActive(true); break;
            case "alert": ui.FreeUndoClicked(); break;
            case "flight": _flightStart = Time.Now; World.Input.Override = this; break;
            case "interstitial" or "rewarded" or "close-video" or "debugger": StartRoutine(AdvertPreview.Open(World, Show)); break;
            default: PlayAidPreview.Open(this, Show); break;
        }
    }

    private void Fly()
    {
        var board = StackController.instance;
        // The balls are only created in the board's Start, so the script holds off for 0.3 after
        // the request.
        if (board == null || !IsAlive(board) || Time.Now - _flightStart < 0.3) return;
        // Rebuilt every frame from the live tubes. A Stack enumerates top first, so Reverse gives
        // bottom first, and tags become colour numbers ("Red" is 1). A lifted ball still counts in
        // its tube, so the hint stays the same until the move is made.
        var puzzle = new Puzzle(board.TubeHeight, board.TotalTubes, board.FilledTubes,
            board.stackClass.Select(t => (IReadOnlyList<int>)t.Tube.Reverse().Select(b => BallColours.All.First(c => c.Tag == b.Tag).Number).ToList()));
        var move = Solver.Hint(puzzle, PositionAnalysis.TablesOf(World));
        if (move is not { } m) return;
        // Needs a third tube with a ball in it, since First throws when there is none. After the
        // move at step 12 it is worked out against the next hint.
        int other = Enumerable.Range(0, board.stackClass.Length).First(i => i != m.From && i != m.To && board.stackClass[i].Tube.Count > 0);
        switch (_step++)
        {
            case 0: _pointer.Press(TubeScreen(board, m.From)); break;
            // The first release after a lift only sets the board's topComplete, so the ball stays
            // up.
            case 1: _pointer.Release(); break;
            // The board ignores presses during the 0.15 s lift; at 60 frames a second, 12 frames
            // give 0.2 s.
            case 12: _pointer.Press(TubeScreen(board, m.To)); break;
            case 13: _pointer.Release(); break;
            // Two frames into the 0.15 s path flight, when the board still accepts a press, so a
            // second ball rises meanwhile.
            case 14: _pointer.Press(TubeScreen(board, other)); break;
            case 15: _pointer.Release(); break;
            case 18: Time.TimeScale = 0.01f; break; // both balls mid-way
        }
    }

    /// <summary>
    /// Aims half a body height above the tube's origin, which is at its base. Balls have no
    /// collider, so the press reaches the tube.
    /// </summary>
    private Vector2 TubeScreen(StackController board, int tube) =>
        World.MainCamera!.WorldToScreenPoint(board.stackClass[tube].Stack!.Transform.Position + new Vector3(0, BoardGeometry.TubeBodyHeight(board.TubeHeight) / 2f, 0));
}
