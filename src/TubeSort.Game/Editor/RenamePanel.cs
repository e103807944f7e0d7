/*
 * Edits one kept board's name: Open takes its index and old name, Update applies each frame's
 * typing to Entered, and Save closes the panel before passing the cleaned name to Shelf, while
 * Cancel passes nothing.
 */
using TubeSort.Platform.Input;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Editor;

/// <summary>The name of a kept board, typed on the keys: Backspace takes a character off, Enter keeps the name, Esc leaves the old one.</summary>
public sealed class RenamePanel : Component
{
    public Text? Field;
    public MyBoardsController? Shelf;

    private int _index = -1;
    private bool _caret;

    /// <summary>The name as typed so far.</summary>
    public string Entered { get; private set; } = "";

    public void Open(int index, string name)
    {
        _index = index;
        Entered = name;
        GameObject.SetActive(true);
        Show();
    }

    public void Save()
    {
        // Once the panel is closed, a further call does nothing, so one opening reports at most
        // one name.
        if (!GameObject.ActiveSelf) return;
        GameObject.SetActive(false);
        // A null from CleanName leaves the board's old name in place.
        if (MyBoards.CleanName(Entered) is { } name) Shelf?.Renamed(_index, name);
    }

    public void Cancel() => GameObject.SetActive(false);

    protected override void Update()
    {
        bool changed = false;
        foreach (char c in Input.Typed)
        {
            if (char.IsControl(c) || Entered.Length >= MyBoards.MaxNameLength) continue;
            Entered += c;
            changed = true;
        }
        if (Input.KeyPressed(Key.Backspace) && Entered.Length > 0)
        {
            // With Ctrl held the whole name goes; otherwise "Blue" becomes "Blu".
            Entered = Input.Ctrl ? "" : Entered[..^1];
            changed = true;
        }
        if (Input.KeyPressed(Key.Enter)) { Save(); return; }
        // Lit for the first 0.6 of each second: on at 12.3, off at 12.7.
        bool caret = Time.UnscaledNow % 1.0 < 0.6;
        if (changed || caret != _caret) { _caret = caret; Show(); }
    }

    private void Show()
    {
        if (Field != null) Field.Value = Entered + (_caret ? "|" : " ");
    }
}
