/*
 * Checks the question that Escape raises on the start screen: how it is answered, how it closes,
 * and that a board opens its menu instead. Each test presses keys through Esc or the pointer, runs
 * frames so that the game reacts, then reads the current dialog and the world's ExitCode, which
 * stays null while the game goes on.
 */
using TubeSort.Harness;
using TubeSort.Platform.Input;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.Tests.Flow;

public class QuitPromptTests
{
    /// <summary>
    /// Runs frames after the press, so a dialog that the key opens or closes can be checked
    /// straight after the call.
    /// </summary>
    private static void Esc(GameHarness h)
    {
        h.Pointer.PressKey(Key.Escape, false);
        h.Frames();
    }

    [Fact]
    public void Esc_on_the_start_screen_asks_and_Cancel_keeps_playing()
    {
        using var h = new GameHarness();
        h.Frames(2);
        Assert.True(h.Shown("Start_Screen"));
        Esc(h);
        var d = h.CurrentDialog();
        Assert.NotNull(d);
        Assert.Equal("Quit TubeSort?", d!.Title);
        // The order counts as well as the labels, because the array is compared item by item.
        Assert.Equal(new[] { "Quit", "Cancel" }, d.Choices.Select(c => c.Label));
        h.ChooseInDialog("Cancel");
        h.Frames();
        Assert.Null(h.CurrentDialog());
        Assert.Null(h.World.ExitCode);
        Assert.True(h.Shown("Start_Screen"));
    }

    [Fact]
    public void Quit_ends_the_game_with_exit_code_0()
    {
        using var h = new GameHarness();
        h.Frames(2);
        Esc(h);
        h.ChooseInDialog("Quit");
        h.Frames();
        Assert.Equal(0, h.World.ExitCode);
    }

    [Fact]
    public void Esc_again_cancels_the_question_and_Enter_answers_Quit()
    {
        using var h = new GameHarness();
        h.Frames(2);
        Esc(h);
        Assert.NotNull(h.CurrentDialog());
        Esc(h);
        Assert.Null(h.CurrentDialog());
        Assert.Null(h.World.ExitCode);
        Assert.Single(h.DialogsShown()); // the Esc that closed it did not ask again
        // The question was closed by the second press, so this third one must raise it again
        // before Enter has anything to answer.
        Esc(h);
        h.Pointer.PressKey(Key.Enter, false);
        h.Frames();
        Assert.Equal(0, h.World.ExitCode);
    }

    [Fact]
    public void Esc_elsewhere_does_not_ask()
    {
        using var h = new GameHarness();
        h.OpenLevel(1, 1);
        Esc(h);
        Assert.Null(h.CurrentDialog());
        // The same key still does something on a board: it opens the in-game menu.
        Assert.True(h.Shown("InGame_Menu"));
    }
}
