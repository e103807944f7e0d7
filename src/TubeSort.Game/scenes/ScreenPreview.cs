/*
 * Counts frames in Update and acts once, on the second, steering the live managers to the screen
 * named by Show. The start, modes and levels screens are handled there; every other name first
 * builds a board, and Open then lays the requested panel over it. Preparing a screen writes to the
 * player's preferences, so a preview leaves changed progress behind.
 */
using TubeSort.Platform;

namespace TubeSort.Game;

/// <summary>
/// Opens one screen or panel straight away, for looking at it (screenshots): start, modes, levels,
/// board, menu, clear, offer, undo, more, alert.
/// </summary>
public sealed class ScreenPreview : Component
{
    public static readonly string[] Names = { "start", "modes", "levels", "board", "menu", "clear", "offer", "undo", "more", "alert" };

    /// <summary>
    /// Must be set before the second frame, as later changes are not acted on. An unknown name ends
    /// up showing the plain board, like "board".
    /// </summary>
    public string Show = "start";
    private int _frames;

    protected override void Update()
    {
        // let the first frames run so every manager has started
        if (++_frames != 2) return;
        var ui = UIManager.instance!;
        var wiring = SceneWiring.instance!;
        // Only a 0 is replaced, so an existing count survives.
        if (Show != "start" && Prefs.GetInt(Keys.LevelPlayed) == 0) Prefs.SetInt(Keys.LevelPlayed, 1);
        switch (Show)
        {
            case "start": break;
            case "modes": ui.Start_Screen!.SetActive(false); wiring.ShowModes(); break;
            case "levels":
                ui.Start_Screen!.SetActive(false);
                // Clears levels 1 to 7 and unlocks 2 to 8, so the list shows both finished levels
                // and a current one, 8.
                for (int l = 1; l <= 7; l++) { LevelUnlock.instance!.SetlevelClear(1, l); LevelUnlock.instance.Setlevel(1, l + 1); }
                LevelUnlock.instance!.SetCurrentPlaylevel(1, 8);
                wiring.OpenChapter(1);
                break;
            default:
                ui.Start_Screen!.SetActive(false);
                ui.BackGroundTree!.SetActive(false);
                // A chapter never written reads 0; level 1-2 is then filled in before the stage is
                // generated, while a stored chapter and level are kept.
                if (Prefs.GetInt(Keys.CurrentChapter) == 0) { Prefs.SetInt(Keys.CurrentChapter, 1); Prefs.SetInt(Keys.CurrentLevel, 2); }
                ui.InGame_Screen!.SetActive(true);
                GameManager.instance!.GenerateStage();
                Open(ui, wiring);
                break;
        }
    }

    /// <summary>
    /// Runs after GenerateStage, with the in-game screen already active; a name without a case
    /// leaves the board uncovered.
    /// </summary>
    private void Open(UIManager ui, SceneWiring wiring)
    {
        switch (Show)
        {
            case "menu": wiring.OpenMenu(); break;
            case "clear":
                ui.InGame_Menu_Out();
                ui.levelClear_Screen!.SetActive(true);
                // Reads the same keys the default branch has ensured, so a fresh store shows
                // "Level 1-2"; the text is set before the typewriter routine starts.
                ui.LevelClear_Screen_Text!.Value = "Level " + Prefs.GetInt(Keys.CurrentChapter) + "-" + Prefs.GetInt(Keys.CurrentLevel);
                StartRoutine(TypeWriterEffect.instance!.ShowText());
                ui.confitte?.Play();
                break;
            case "offer": ui.InGame_Menu_Out(); ui.OfferToChangeMode(); break;
            case "undo": ui.UndoPenel!.SetActive(true); break;
            case "more": ui.UndoMore5!.SetActive(true); break;
            case "alert": ui.FreeUndoClicked(); break;
        }
    }
}
