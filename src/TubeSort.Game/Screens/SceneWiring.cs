using TubeSort.Game.Ads;
using TubeSort.Game.Boards;
using TubeSort.Game.Editor;
using TubeSort.Game.Flow;
using TubeSort.Game.LevelFiles;
using TubeSort.Platform.Animation;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Screens;

/// <summary>
/// What the scene's controls do beyond the managers' own handlers: switching screens, hiding the panels
/// a handler leaves open, and leaving the tutorial board without ever building a level of chapter 0.
/// </summary>
public sealed class SceneWiring : Component
{
    public static SceneWiring? instance => World.Active?.Instances.Get<SceneWiring>();
    public Button? PlayButton;
    public Button?[] ChapterButtons = new Button?[4];
    public Editor.EditorController? Editor;

    private static UIManager? Ui => UIManager.instance;
    private static GameManager? Game => GameManager.instance;

    protected override void Awake() => Instance.Claim(this);

    protected override void OnDestroy() => Instance.Release(this);

    /// <summary>The start screen's Play: the modes, or the tutorial board (which, like any board, goes without the trees).</summary>
    public void Play()
    {
        Game?.Tutorial();
        if (Ui?.InGame_Screen is { ActiveSelf: true }) UiKit.Hide(Ui.BackGroundTree);
    }

    /// <summary>A chapter button: fill its list and show the level screen.</summary>
    public void OpenChapter(int chapter)
    {
        BoardPlay.instance?.End();
        UiKit.Hide(Ui?.GameMode_Screen);
        UiKit.Show(Ui?.LevelView_Screen);
        LevelUnlock.instance?.ClickHandlerChapter(chapter);
        MarkBrokenTiles(chapter);
        TweenAnimationDirector.instance?.Restart("LevelView_Screen_Enter");
    }

    public static readonly Color BrokenTileTint = new(0.42f, 0.42f, 0.46f, 0.8f);

    /// <summary>Dims the tiles of the chapter's levels whose files cannot be played.</summary>
    public void MarkBrokenTiles(int chapter)
    {
        if (chapter is not (>= 1 and <= 4)) return;
        var health = LevelHealth.For(World);
        for (int level = 1; level <= 100; level++)
        {
            var tile = World.Find(level.ToString());
            if (tile == null || tile.Transform.ChildCount == 0) continue;
            bool broken = health.FaultOf(chapter + "-" + level) != null;
            if (tile.Transform.GetChild(0).GameObject.GetComponent<Image>() is { } image)
                image.Color = broken ? BrokenTileTint : LevelUnlock.NormalTint;
            var badge = tile.Transform.Children.FirstOrDefault(t => t.GameObject.Name == "Broken")?.GameObject;
            if (broken && badge == null && tile.GetComponent<RectTransform>() is { } rect)
            {
                var label = UiKit.Label(rect, "Broken", "damaged", 40, new Color(1f, 0.78f, 0.72f, 1f), TextAlign.Center,
                    new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(150, 40), new System.Numerics.Vector2(0, 24), shadow: true);
                badge = label.GameObject;
            }
            badge?.SetActive(broken);
        }
    }

    // the first sentence of a fault, short enough for a message (the log keeps all of it)
    private static string Brief(string fault)
    {
        int stop = fault.IndexOf(". ", StringComparison.Ordinal);
        var s = stop > 0 ? fault[..(stop + 1)] : fault;
        return s.Length > 140 ? s[..139] + "…" : s;
    }

    /// <summary>A level whose file cannot be played: say so, naming the level and the fault, and go back to its list.</summary>
    public void LevelRefused(string level, string fault)
    {
        var ui = Ui;
        HideClearScreen();
        UiKit.Hide(ui?.SkipModePenel);
        UiKit.Hide(ui?.UndoPenel);
        UiKit.Hide(ui?.UndoMore5);
        UiKit.Hide(ui?.InGame_Menu);
        UiKit.Hide(ui?.Tutorial);
        UiKit.Hide(ui?.InGame_Screen);
        RestoreInGameBars();
        ui?.InGame_Menu_In();
        UiKit.Show(ui?.BackGroundTree);
        var parts = level.Split('-');
        if (parts.Length == 2 && int.TryParse(parts[0], out int chapter) && chapter is >= 1 and <= 4)
        {
            UiKit.Hide(ui?.Start_Screen);
            OpenChapter(chapter);
        }
        else ShowModes();
        bool tutorial = level == "tuto";
        ModalDialogs.For(World).Show(ModalDialog.Alert(tutorial ? "The tutorial cannot be played" : $"Level {level} cannot be played",
            $"Its level file is missing or damaged: {Brief(fault)}\nYour progress is kept. {(tutorial ? "Pick a mode to play." : "Please pick another level.")}"));
    }

    /// <summary>The mode screen's "Make a board": the editor, as it was left (the trees go, as on a board).</summary>
    public void OpenEditor()
    {
        UiKit.Hide(Ui?.GameMode_Screen);
        UiKit.Hide(Ui?.BackGroundTree);
        Editor?.Open();
    }

    public void BackToStart()
    {
        UiKit.Hide(Ui?.GameMode_Screen);
        UiKit.Show(Ui?.Start_Screen);
    }

    public void ShowModes()
    {
        BoardPlay.instance?.End();
        UiKit.Hide(Ui?.LevelView_Screen);
        UiKit.Hide(Ui?.InGame_Screen);
        UiKit.Show(Ui?.BackGroundTree);
        UiKit.Show(Ui?.GameMode_Screen);
        LevelUnlock.instance?.UpdateLevelText();
        TweenAnimationDirector.instance?.Restart("GameMode_Screen_Enter");
    }

    /// <summary>The clear screen's Next: hide it with its message, then the next level (or, after the tutorial, the modes).</summary>
    public void Next()
    {
        // a daily, endless or shared board: its run says what comes next
        if (BoardPlay.instance is { Run: not null } boards)
        {
            boards.Next();
            return;
        }
        HideClearScreen();
        if (GameManager.TutorialInPlay || Prefs.GetInt(Keys.CurrentChapter) is not (>= 1 and <= 4))
        {
            LeaveTutorial();
            return;
        }
        Ui?.InGame_Menu_In();
        RestoreInGameBars();
        AdsManager.instance?.AdsChapterwise();
        Game?.GenerateStage();
        // after level 100 the stage cycle returns to the modes: finish that switch
        if (Ui?.GameMode_Screen is { ActiveSelf: true }) ShowModes();
    }

    /// <summary>A level button of the list: the level starts with the level bar in.</summary>
    public void StartLevel(int level)
    {
        // a level whose file cannot be played is refused before anything is stored
        string name = Prefs.GetInt(Keys.CurrentChapter) + "-" + level;
        if (LevelUnlock.instance?.Getlevel(Prefs.GetInt(Keys.CurrentChapter), level) == 1 && LevelHealth.For(World).Check(name) is { } fault)
        {
            Log.Write($"level {name} cannot be played: {fault}");
            LevelRefused(name, fault);
            return;
        }
        LevelUnlock.instance?.ClickHandlerLevel(level);
        if (Ui?.InGame_Screen is not { ActiveSelf: true }) return;
        RestoreInGameBars();
        Ui.InGame_Menu_In();
    }

    /// <summary>The offer's accept control: the next mode's list (the level bar comes back in for its levels).</summary>
    public void AcceptOffer()
    {
        Ui?.ChangeMode();
        Ui?.InGame_Menu_In();
    }

    public void HideClearScreen()
    {
        var ui = Ui;
        if (ui == null) return;
        UiKit.Hide(ui.levelClear_Screen);
        if (ui.LevelClearTextForWriting != null) ui.LevelClearTextForWriting.Value = "";
        UiKit.Hide(TypeWriterEffect.instance?.Smileys);
        UiKit.Hide(ui.NextButoon);
        UiKit.Hide(ui.ShopButton);
    }

    /// <summary>Off the tutorial board: it counts as done, and the player picks a mode.</summary>
    public void LeaveTutorial()
    {
        Game?.TutorialCompleted();
        Ui?.HomeButton();
        RestoreInGameBars();
        Ui?.InGame_Menu_In();
        ShowModes();
    }

    /// <summary>The in-game screen shows the level controls again (the tutorial shows its own bar instead).</summary>
    public void RestoreInGameBars()
    {
        var inGame = Ui?.InGame_Screen;
        if (inGame == null || inGame.Transform.ChildCount < 2) return;
        inGame.Transform.GetChild(0).GameObject.SetActive(true);
        inGame.Transform.GetChild(1).GameObject.SetActive(false);
    }

    public void OpenMenu()
    {
        UiKit.Show(Ui?.InGame_Menu);
        Ui?.InGame_Menu_Penel_In();
    }

    public void CloseMenu() => Ui?.InGame_Menu_Penel_Out();

    /// <summary>Home from the in-game menu: the stage goes, the mode screen comes back. Leaving the tutorial board counts as done.</summary>
    public void Home()
    {
        if (BoardPlay.instance is { Run: not null } boards)
        {
            boards.Leave();
            return;
        }
        if (GameManager.TutorialInPlay) Game?.TutorialCompleted();
        Ui?.HomeButton();
        UiKit.Hide(Ui?.InGame_Menu);
        Ui?.anim[1]?.SetBool("InGame_Menu_In", false);
        HideClearScreen();
        UiKit.Hide(Ui?.SkipModePenel);
        UiKit.Hide(Ui?.UndoPenel);
        UiKit.Hide(Ui?.UndoMore5);
        RestoreInGameBars();
        Ui?.InGame_Menu_In();
        ShowModes();
    }

    public void DeclineOffer()
    {
        UiKit.Hide(Ui?.SkipModePenel);
        Ui?.CancleChangeMode();
    }

    public void DismissUndoPanels()
    {
        UiKit.Hide(Ui?.UndoPenel);
        UiKit.Hide(Ui?.UndoMore5);
    }

    public void Restart()
    {
        if (GameManager.TutorialInPlay) Game?.BuildTutorialStage();
        else if ((Prefs.GetInt(Keys.CurrentChapter) is >= 1 and <= 4 || BoardPlay.InPlay(World) != null) && GameObject.IsAlive(World.Find("GenerateStage")))
            Game?.ResetAll();
    }

    /// <summary>The undo control. With none left the "no undos" offer opens, alone: the last-undo prompt (the same offer) goes.</summary>
    public void Undo()
    {
        Game?.Undo();
        if (Ui?.UndoPenel is { ActiveSelf: true }) UiKit.Hide(Ui.UndoMore5);
    }
}
