using System.Numerics;
using TubeSort.Game.Art;
using TubeSort.Game.Audio;
using TubeSort.Game.Screens;
using TubeSort.Platform.Picking;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;
using static TubeSort.Game.Screens.UiKit;

namespace TubeSort.Game.Launch;

/// <summary>How the start-up scene runs.</summary>
/// <summary>
/// The start-up scene: the <see cref="preloader"/> that starts the outside services, and the loading
/// screen (logo, bar and percentage over the sky) whose <see cref="LoadingBarScript"/> loads the game scene.
/// </summary>
public static class PreloaderScene
{
    public const string Name = "Preloader";

    /// <summary>What the loading screen shows.</summary>
    public static IEnumerable<Sprite> LoadingArt() =>
        new[] { UiArt.Logo, UiArt.Backdrop, UiSprites.Rounded(8), UiSprites.Rounded(6) };

    /// <summary>
    /// Work that can start before there is a world, while the window opens, on worker threads: the music,
    /// the sound effects and, when something will be drawn, the loading screen's art and then the art the
    /// game scene's load paints. The load then finds that work done, or waits for it.
    /// </summary>
    public static void Prewarm(bool paint, bool music = true)
    {
        if (music) SoundBank.BuildMusicInBackground();
        if (paint)
        {
            Task.Run(() => { foreach (var s in LoadingArt()) _ = s.Image; });
            Task.Run(() => Parallel.ForEach(GameLoad.StartScreenArt().Concat(GameLoad.BallArt()), s => _ = s.Image));
        }
        Task.Run(() => Parallel.ForEach(SoundBank.Names.Where(n => n != "BackgroundMusic"), n => SoundBank.Clip(n)));
    }

    public static void Register(World world, GameLaunch start) => world.Scenes.Register(Name, w => Build(w, start));

    public static void Build(World world, GameLaunch start)
    {
        var cam = world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 8f;
        camera.Background = UiArt.SkyBottom;

        world.CreateObject("preloader").AddComponent<preloader>();

        var watch = world.CreateObject("StartupWatch");
        world.KeepAcrossLoads(watch);
        var w = watch.AddComponent<StartupWatch>();
        w.SinceProcessStart = start.SinceProcessStart;
        w.PaintLaterArt = world.Backend.Renderer != null;

        var canvas = world.CreateCanvas("LoadingCanvas");
        var (screen, slider, text) = BuildLoadingScreen(canvas.RectTransform, "0%");

        var loading = screen.Add<LoadingBarScript>();
        loading.LoadingSceneName = GameScene.Name;
        loading.loadingText = text;
        loading.sliderBar = slider;
    }

    /// <summary>The loading screen's look over the sky: logo, bar and percentage (also what stays up while the consent question is awaited).</summary>
    public static (RectTransform Screen, Slider Bar, Text Percent) BuildLoadingScreen(RectTransform root, string percent)
    {
        var sky = Node(root, "Sky");
        Img(sky, UiArt.Backdrop, Color.White, raycast: false).Sliced = false;

        var screen = Node(root, "LoadingScreen");
        var logo = Placed(screen, "Logo", Middle, new Vector2(760, 380), new Vector2(0, 250));
        Img(logo, UiArt.Logo, Color.White, raycast: false).PreserveAspect = true;

        var bar = Placed(screen, "LoadingBar", Middle, new Vector2(720, 48), new Vector2(0, -120));
        Img(bar, UiSprites.Rounded(8), new Color(0.03f, 0.05f, 0.15f, 0.35f), raycast: false);
        var fill = bar.CreateUi("Fill").Stretch(6, 6, 6, 6);
        Img(fill, UiSprites.Rounded(6), UiArt.Accent, raycast: false);
        var slider = bar.Add<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;

        var text = Label(screen, "LoadingText", percent, 60, Color.White, anchor: Middle, boxSize: new Vector2(400, 100), position: new Vector2(0, -220), shadow: true);
        return (screen, slider, text);
    }
}
