/*
 * Checks the message typed out on the level-clear screen: its pace, its sounds, its smiley, and
 * that going home cuts it short. Timing is measured from the moment the harness's watcher saw the
 * screen open until NextButton appears, since the button only comes once the typing is done.
 */
using TubeSort.Game.Art;
using TubeSort.Game.Flow;
using TubeSort.Game.Screens;
using TubeSort.Harness;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.Flow;

public class TypedMessageTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Message_is_typed_at_its_pace_with_its_smiley(bool sound)
    {
        using var h = new GameHarness();
        if (!sound) h.Click("SoundToggle");
        var typer = TypeWriterEffect.instance!;
        h.OpenLevel(1, 1);
        h.SolveBoard();
        h.Frames();
        double opened = h.Watcher.OpenedAt!.Value;
        // Typing sounds from before the screen opened are counted apart, so they can be taken off
        // the total at the end.
        int typing0 = h.Sounds.Count(s => s.Clip == "Typing" && s.Time < opened);
        var message = GameScene.Messages[typer.CurrentMessage];
        Assert.False(h.Shown("NextButton"));
        h.RunUntil(() => h.Shown("NextButton"), 10);
        double took = h.Now - opened;
        // Typing takes one step of 0.1 seconds per character plus one more, so a message of 19
        // characters needs 2.0 seconds, give or take 0.04.
        Assert.InRange(took, (message.Length + 1) * 0.1 - 0.04, (message.Length + 1) * 0.1 + 0.04);
        Assert.Equal(message, h.Ui.LevelClearTextForWriting!.Value);
        Assert.Same(UiArt.Smiley(typer.CurrentMessage), typer.Smileys!.GetComponent<Image>()!.Sprite);
        Assert.True(h.Shown("Smiley"));
        Assert.True(h.Shown("ShopButton"));
        Assert.Equal(sound ? message.Length + 1 : 0, h.SoundCount("Typing") - typing0);
    }

    [Fact]
    public void Going_home_while_typing_stops_the_message()
    {
        using var h = new GameHarness();
        h.OpenLevel(1, 1);
        h.SolveBoard();
        // Leaves after about three steps, while the message is still being typed.
        h.Advance(0.3f);
        SceneWiring.instance!.Home();
        h.Advance(5f);
        Assert.False(h.Shown("NextButton"));
        Assert.False(h.Shown("Smiley"));
    }
}
