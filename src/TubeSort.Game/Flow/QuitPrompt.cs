using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Flow;

/// <summary>Esc on the start screen: asks before the game closes.</summary>
public static class QuitPrompt
{
    public const string Title = "Quit TubeSort?";
    public const string Message = "Your progress is saved.";

    /// <summary>Shows the question unless it is already open; Quit ends the game (exit code 0), Cancel closes it.</summary>
    public static void Ask(World world)
    {
        var dialogs = ModalDialogs.For(world);
        if (dialogs.Current?.Title == Title) return;
        dialogs.Show(new ModalDialog(Title, Message, new (string, Action?)[]
        {
            ("Quit", () => { world.Log.Write("quit from the start screen"); world.RequestExit(0); }),
            ("Cancel", null),
        }));
    }
}
