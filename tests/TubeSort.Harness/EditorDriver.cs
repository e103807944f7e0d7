using System.Numerics;
using TubeSort.Game.Editor;
using TubeSort.Game.Flow;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Services;

namespace TubeSort.Harness;

/// <summary>Driving the board editor as a player does: opening it from the modes, tapping and dragging over slots, the clipboard, the check.</summary>
public static class EditorDriver
{
    /// <summary>From the start screen to the editor: Play, then "Make a board".</summary>
    public static EditorController OpenEditor(this GameHarness h)
    {
        if (h.Prefs.GetInt(Keys.LevelPlayed) == 0) h.Prefs.SetInt(Keys.LevelPlayed, 1);
        h.Click("PlayButton");
        h.Advance(0.8f); // the mode screen's cards and buttons slide in
        h.Click("MakeBoard");
        h.Frames(2);
        return h.Editor();
    }

    public static EditorController Editor(this GameHarness h) =>
        h.World.Find(EditorScreens.EditorName)?.GetComponent<EditorController>()
        ?? throw new InvalidOperationException("the editor is not open");

    public static BoardView EditorView(this GameHarness h) => h.Editor().View!;

    /// <summary>Taps a slot of the editor's board (0 the bottom one).</summary>
    public static void TapSlot(this GameHarness h, int tube, int slot) => h.TapScreen(h.EditorView().SlotScreen(tube, slot));

    /// <summary>Holds the pointer down on the first slot and drags it over the others, then lets go.</summary>
    public static void DragSlots(this GameHarness h, params (int Tube, int Slot)[] slots)
    {
        var view = h.EditorView();
        h.PressScreen(view.SlotScreen(slots[0].Tube, slots[0].Slot));
        foreach (var (t, s) in slots.Skip(1))
        {
            var from = h.Pointer.Position;
            var to = view.SlotScreen(t, s);
            for (int i = 1; i <= 4; i++) h.MoveScreen(Vector2.Lerp(from, to, i / 4f));
        }
        h.Release();
    }

    /// <summary>Picks a colour in the palette by clicking its swatch.</summary>
    public static void PickColour(this GameHarness h, int colour) => h.Click("Colour" + colour);

    /// <summary>Puts text where the game pastes from (without a system clipboard, the toolkit's own), as a copy elsewhere would.</summary>
    public static void SetClipboard(this GameHarness h, string text) => ((LocalMobileToolkit)h.World.Service<IMobileToolkit>()).CopyText(text);

    /// <summary>What the game last put on the clipboard.</summary>
    public static string? ClipboardText(this GameHarness h) => ((LocalMobileToolkit)h.World.Service<IMobileToolkit>()).ClipboardText;

    /// <summary>Steps frames until the check started last has answered and the answer shows.</summary>
    public static CheckAnswer AwaitCheck(this GameHarness h, float maxSeconds = 60f)
    {
        var editor = h.Editor();
        editor.Check?.Wait((int)(maxSeconds * 1000));
        h.Frames(2);
        if (editor.Check != null) throw new InvalidOperationException("the check's answer was not taken in");
        return editor.Answered ?? throw new InvalidOperationException("no check has answered");
    }
}
