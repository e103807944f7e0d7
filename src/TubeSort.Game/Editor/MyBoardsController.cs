using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Editor;

/// <summary>My boards: the kept boards, each opened in the editor with a press, or deleted after a question.</summary>
public sealed class MyBoardsController : Component
{
    public ScrollView? List;
    public RectTransform? Content;
    public Text? Note;
    public EditorController? Editor;
    public RenamePanel? Rename;
    /// <summary>Sets the rows out for the list's width (and the list's content to their height); run after every rebuild.</summary>
    public Action? ArrangeRows;

    private readonly List<GameObject> _rows = new();

    public MyBoards Boards => MyBoards.For(World);

    public void Open()
    {
        GameObject.SetActive(true);
        Rebuild();
    }

    public void Back()
    {
        GameObject.SetActive(false);
        Editor?.Open();
    }

    public void OpenBoard(int index)
    {
        if (index < 0 || index >= Boards.Boards.Count) return;
        var b = Boards.Boards[index];
        GameObject.SetActive(false);
        Editor?.Open(b.Board, b.Name);
    }

    /// <summary>Opens the name panel for the board.</summary>
    public void AskRename(int index)
    {
        if (index < 0 || index >= Boards.Boards.Count || Rename == null) return;
        Rename.Open(index, Boards.Boards[index].Name);
    }

    /// <summary>The name panel's answer: the board takes the name, and the file is written.</summary>
    public void Renamed(int index, string name)
    {
        if (!Boards.Rename(index, name, out bool written)) return;
        World.Log.Write($"my boards: renamed board {index + 1} to {Boards.Boards[index].Name}");
        if (!written)
            ModalDialogs.For(World).Show(ModalDialog.Alert("My boards cannot be saved", $"{Boards.Problem}.\nThe new name is kept for now, but will be gone when the game closes."));
        Rebuild();
    }

    /// <summary>Asks, then deletes the board from the list and the file.</summary>
    public void AskDelete(int index)
    {
        if (index < 0 || index >= Boards.Boards.Count) return;
        var b = Boards.Boards[index];
        ModalDialogs.For(World).Show(new ModalDialog($"Delete \"{b.Name}\"?", $"{b.ShapeText}, {b.BestText}. It leaves My boards for good.",
            new (string, Action?)[] { ("Delete", () => Delete(b)), ("Keep it", null) }));
    }

    private void Delete(SavedBoard b)
    {
        int at = Boards.Boards.ToList().IndexOf(b);
        if (at < 0) return;
        Boards.Remove(at, out bool written);
        World.Log.Write($"my boards: deleted {b.Name}");
        if (!written)
            ModalDialogs.For(World).Show(ModalDialog.Alert("My boards cannot be saved", $"{Boards.Problem}.\nThe board is gone from the list for now, but will be back when the game starts again."));
        Rebuild();
    }

    private void Rebuild()
    {
        foreach (var r in _rows) World.Destroy(r);
        _rows.Clear();
        if (Content == null) return;
        var boards = Boards.Boards;
        for (int i = 0; i < boards.Count; i++)
        {
            int index = i;
            var open = EditorScreens.Row(Content, i, boards[i], () => OpenBoard(index), () => AskRename(index), () => AskDelete(index));
            _rows.Add(open.GameObject.Transform.Parent!.GameObject);
        }
        if (Note != null)
            Note.Value = Boards.Problem is { } p ? "Boards cannot be saved: " + p
                : boards.Count == 0 ? "No boards kept yet. Make one, check it, and keep it: it comes here."
                : boards.Count == 1 ? "1 board. Press it to open it in the editor." : $"{boards.Count} boards. Press one to open it in the editor.";
        ArrangeRows?.Invoke();
    }

    /// <summary>The rows shown now, in order.</summary>
    public IReadOnlyList<GameObject> Rows => _rows;
}
