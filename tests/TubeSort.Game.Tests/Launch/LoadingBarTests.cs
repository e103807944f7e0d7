using TubeSort.Game.Art;
using TubeSort.Game.Audio;
using TubeSort.Game.Board;
using TubeSort.Game.Launch;
using TubeSort.Game.Screens;
using TubeSort.Harness;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.Launch;

public class LoadingBarTests
{
    /// <summary>A load whose progress the test sets.</summary>
    private sealed class ScriptedLoad : ISceneLoadJob
    {
        public int Begun;
        public float Progress { get; set; }
        public bool IsReady { get; set; }
        public void Begin(World world) => Begun++;
        public void Tick(World world) { }
    }

    /// <summary>A loading screen like the start-up scene's, loading "Target"; kept across the load so it can be read afterwards.</summary>
    private static (Headless H, LoadingBarScript Bar, ScriptedLoad Load) Screen()
    {
        var h = new Headless();
        var load = new ScriptedLoad();
        LoadingBarScript? bar = null;
        h.World.Scenes.Register("Target", w => w.CreateObject("TargetRoot"), _ => load);
        // built as a scene is: everything wired before anything wakes
        h.World.Scenes.Register("Loading", w =>
        {
            var canvas = w.CreateCanvas("LoadingCanvas");
            w.KeepAcrossLoads(canvas.GameObject);
            var sliderRt = canvas.RectTransform.CreateUi("LoadingBar");
            var slider = sliderRt.Add<Slider>();
            slider.FillRect = sliderRt.CreateUi("Fill");
            var text = canvas.RectTransform.CreateUi("LoadingText").Add<Text>();
            bar = canvas.RectTransform.CreateUi("LoadingScreen").GameObject.AddComponent<LoadingBarScript>();
            bar.LoadingSceneName = "Target";
            bar.loadingText = text;
            bar.sliderBar = slider;
        });
        h.World.Scenes.Load("Loading");
        return (h, bar!, load);
    }

    [Theory]
    [InlineData(0.45f, 0.5f, "50%")]
    [InlineData(0.9f, 1f, "100%")]
    [InlineData(1.3f, 1f, "100%")]
    [InlineData(0.0045f, 0.005f, "0%")]
    [InlineData(0f, 0f, "0%")]
    [InlineData(0.3f, 0.33333f, "33%")]
    public void Progress_shows_on_the_bar_and_as_a_whole_percentage(float progress, float slider, string text)
    {
        var (h, bar, load) = Screen();
        using (h)
        {
            load.Progress = progress;
            h.Frames(3);
            Assert.Equal(slider, bar.sliderBar!.Value, 4);
            Assert.Equal(text, bar.loadingText!.Value);
            Assert.Equal(text, h.LogLines[^1].Split(' ')[^1]);
        }
    }

    [Fact]
    public void The_bar_is_hidden_until_the_first_frame_starts_the_load_once()
    {
        var (h, bar, load) = Screen();
        using (h)
        {
            Assert.False(bar.sliderBar!.GameObject.ActiveSelf); // hidden when created
            Assert.Equal(0, load.Begun);
            h.Frames();
            Assert.True(bar.sliderBar.GameObject.ActiveSelf);
            Assert.Equal(1, load.Begun);
            for (int i = 0; i < 200; i++) { load.Progress = i / 250f; h.Frames(); }
            Assert.Equal(1, load.Begun); // however many frames pass
            Assert.Equal(201, h.LogLines.Count(l => l.EndsWith('%'))); // one line a frame
        }
    }

    [Fact]
    public void The_frame_in_which_the_load_is_done_leaves_the_bar_and_text_as_they_were()
    {
        var (h, bar, load) = Screen();
        using (h)
        {
            load.Progress = 0.45f;
            h.Frames(2);
            Assert.Equal("50%", bar.loadingText!.Value);
            load.IsReady = true;
            h.Frames(); // the load shows its end once
            Assert.Equal("100%", bar.loadingText.Value);
            int lines = h.LogLines.Count;
            // mark the widgets: the done frame must not write over them
            bar.sliderBar!.Value = 0.25f;
            bar.loadingText.Value = "marked";
            h.Frames();
            Assert.NotNull(h.World.Find("TargetRoot")); // the scene swapped in
            Assert.Equal("marked", bar.loadingText.Value);
            Assert.Equal(0.25f, bar.sliderBar.Value);
            Assert.Equal(lines, h.LogLines.Count);
            h.Frames(5);
            Assert.Equal("marked", bar.loadingText.Value); // the routine has ended
        }
    }

    [Fact]
    public void The_game_scene_loads_through_the_loading_screen_with_the_percentages_climbing_to_100()
    {
        using var h = new GameHarness(); // stops once the start screen is up
        var percents = h.LogLines.Where(l => l.EndsWith('%')).Select(l => int.Parse(l.TrimEnd('%'))).ToList();
        Assert.True(percents.Count >= 3, string.Join(" ", percents));
        Assert.Equal(percents.OrderBy(p => p), percents);
        Assert.Equal(0, percents[0]);
        Assert.Equal(100, percents[^1]);
        Assert.True(percents.Distinct().Count() >= 3); // true progress, not a jump
        Assert.True(h.Shown("Start_Screen"));
        Assert.True(h.Shown("PlayButton"));
    }

    [Fact]
    public void The_load_finishes_when_the_renderer_lets_the_pixels_of_uploaded_art_go()
    {
        // the loading screen's own art is uploaded (and its pixels let go) before the load hands the rest over
        var gpu = new UploadingRenderer();
        using var h = new GameHarness(renderer: gpu);
        Assert.True(h.Shown("PlayButton"));
        Assert.True(gpu.Uploads > 0);
        Assert.True(UiArt.Logo.IsPainted); // painted once, even with its pixels let go
    }

    [Fact]
    public async Task Loading_the_game_reads_the_first_board_ahead_and_paints_the_art_when_asked()
    {
        using var h = new Headless();
        await SoundBank.BuildMusicInBackground();
        TubeSortGame.Install(h.World, new GameLaunch { PaintArt = true });
        h.RunUntil(() => h.World.Scenes.Active == GameScene.Name, 30, "the game scene");
        Assert.True(ConsentScreen.PlayButtonActive.IsPainted); // painted by the load only: nothing draws here
        Assert.True(BoardArt.Ball(BallColours.All[0]).IsPainted);
        Assert.DoesNotContain(h.LogLines, l => l.StartsWith("load:") || l.StartsWith("levels:"));
    }

    [Fact]
    public void The_same_start_takes_the_same_frames_every_run()
    {
        long Frames()
        {
            using var h = new GameHarness();
            return h.World.Clock.FrameCount;
        }
        Assert.Equal(Frames(), Frames());
    }
}
