/*
 * Registers the game scene with the world and builds it in code as a tree of objects and
 * components. Build lays down the camera, backdrop and managers first, then passes the UI manager,
 * settings, unlock and wiring objects to the screen builders, so these share one set of
 * references. The launch options decide at the end whether a direct start, a screen preview or the
 * consent wait is added. The small components after it run with the scene: they size the sky to
 * the camera, place the tutorial hand at the first tube and open a chosen board.
 */
using System.Numerics;
using TubeSort.Game.Ads;
using TubeSort.Game.Art;
using TubeSort.Game.Audio;
using TubeSort.Game.Automation;
using TubeSort.Game.Board;
using TubeSort.Game.Boards;
using TubeSort.Game.Editor;
using TubeSort.Game.Flow;
using TubeSort.Game.Launch;
using TubeSort.Game.LevelFiles;
using TubeSort.Game.PlayAids;
using TubeSort.Game.ScreenFit;
using TubeSort.Game.Share;
using TubeSort.Game.Shop;
using TubeSort.Platform.Animation;
using TubeSort.Platform.Audio;
using TubeSort.Platform.Picking;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Screens;

/// <summary>
/// The game scene, built in code: camera and backdrop, the managers, every screen and panel, and the
/// wiring of their controls.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    public static readonly string[] Messages =
    {
        "Brilliant sorting!",
        "Every colour in its place!",
        "You're a natural!",
        "Wow, that was smooth!",
        "Cool moves, champion!",
        "We love your style!",
    };

    /// <summary>Registers the templates and the scene with the world.</summary>
    public static void Register(World world, GameLaunch start)
    {
        // One PreloadedLevels instance goes to the templates, the health check and the scene's
        // GameLoad, so all three work from the same source; the shipped levels stand in when the
        // launch names none.
        var levels = new PreloadedLevels(start.Levels ?? LevelDirectory.Shipped);
        LevelTemplates.Register(world, levels, BoardShelf.For(world));
        LevelHealth.For(world).UseSource(levels);
        world.Scenes.Register(Name, w => Build(w, start), w => GameLoad.For(w, start, levels));
    }

    /// <summary>
    /// The order matters: BuildWorld must come first because the tree line and confetti are then
    /// looked up by name, and the managers must exist before the screen builders that take them as
    /// arguments.
    /// </summary>
    public static void Build(World world, GameLaunch start)
    {
        BuildWorld(world);
        var managers = world.CreateObject("Managers");
        managers.AddComponent<TweenAnimationDirector>();
        var settings = BuildSettings(world);
        var canvas = world.CreateCanvas("Canvas");
        var root = canvas.RectTransform;
        var ui = managers.AddComponent<UIManager>();
        managers.AddComponent<AudioSource>();
        managers.AddComponent<GameManager>();
        var unlock = managers.AddComponent<LevelUnlock>();
        var wiring = managers.AddComponent<SceneWiring>();
        var typer = BuildTyper(world, managers);

        ui.BackGroundTree = world.Find("BackGroundTree");
        // Found by the name BuildWorld gives it. Renaming the object in one place only makes this
        // lookup fail, as the result is used without a null check.
        ui.confitte = world.Find("Confetti")!.GetComponent<ParticleBurst>();
        ui.Tutorial = BuildTutorialHint(world);

        MenuScreens.BuildStart(root, ui, settings, wiring);
        MenuScreens.BuildModes(root, ui, unlock, wiring);
        MenuScreens.BuildLevels(root, ui, unlock, wiring);
        wiring.Editor = EditorScreens.Build(root, wiring.ShowModes);
        PlayScreens.BuildInGame(root, ui, settings, wiring);
        PlayScreens.BuildClear(root, ui, typer, wiring);
        PlayScreens.BuildPanels(root, ui, wiring);
        AdControls.Build(world, managers, ui, root);
        ShareControls.Build(world, ui);
        ShopScreens.Build(root, ui, managers, start);
        ConsentScreen.Build(root);
        PlayAidScreens.Build(world, root, ui, unlock, wiring, new LevelRecords(start.Levels ?? LevelDirectory.Shipped));
        BoardScreens.Build(root, ui, start.Levels ?? LevelDirectory.Shipped);
        managers.AddComponent<KeyboardShortcuts>();
        // Needs the in-game menu to exist: it looks for MenuPanel under ui.InGame_Menu and, if
        // that is not found, returns without adding the control or raising an error.
        TextSizeControl.Build(ui);
        ScreenLayouts.Build(world, ui);
        ScreenFocus.Build(world, ui, wiring);
        managers.AddComponent<SortedTubeMark>();
        // A level takes precedence over a board when the launch gives both. The value is assigned
        // after AddComponent returns and is read in DirectStart's Start.
        if (start.Level != null) managers.AddComponent<DirectStart>().Level = start.Level;
        else if (start.Board != null) managers.AddComponent<DirectStart>().Board = start.Board;
        // A preview also rules out the consent wait, through the else below, so that wait is built
        // only when no screen, level or board was asked for.
        if (start.ShownScreen is { } shown) managers.AddComponent<ScreenPreview>().Show = shown;
        // last, so it covers every screen: the loading screen stays until the consent question is settled
        else if (start.Level == null && start.Board == null) ConsentWait.Build(root);
    }

    private static void BuildWorld(World world)
    {
        var cam = world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        // Must equal AspectProfiles.BaseSize. The profiles store the wanted size minus that base,
        // and AARAutoAspectRatio adds the difference to the size it reads here: a wanted 10 is
        // stored as 2 and gives 8 + 2. Starting from 9 would give 11.
        camera.OrthographicSize = 8f;
        camera.Background = UiArt.SkyBottom;
        cam.AddComponent<CameraBackdrop>();

        // the tree line repeats sideways, so wide windows are covered too
        var trees = world.CreateObject("BackGroundTree");
        trees.Transform.LocalPosition = new Vector3(0f, -6.4f, 0f);
        // Five bands centred at -23.8, -11.9, 0, 11.9 and 23.8. Each is 12 wide on a step of 11.9,
        // so neighbours overlap by 0.1 and leave no seam; together they span -29.8 to 29.8.
        for (int i = -2; i <= 2; i++)
        {
            var band = world.CreateObject("Trees" + (i + 2), trees.Transform);
            band.Transform.LocalPosition = new Vector3(i * 11.9f, 0f, 0f);
            var tr = band.AddComponent<SpriteRenderer>();
            tr.Sprite = UiArt.Trees;
            tr.SortOrder = -90;
            tr.Size = new Vector2(12f, 3.75f);
        }

        var confetti = world.CreateObject("Confetti");
        confetti.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var burst = confetti.AddComponent<ParticleBurst>();
        burst.FlakeSprite = UiArt.Flake;

        var fit = cam.AddComponent<AARAutoAspectRatio>();
        fit.cameraObject = camera;
        fit.orthographicCamera = true;
        // Pinned objects move with the camera's size change: at +1 the confetti rises from 1.5 to
        // 2.5 and the trees sink from -6.4 to -7.4. The bands follow as children of the tree
        // object, so only the parent is listed.
        fit.topUI = new Transform?[] { confetti.Transform };
        fit.bottomUI = new Transform?[] { trees.Transform };
        fit.customAspects = AspectProfiles.Build();
        // Sits on the camera's object because BoardFit looks for a Camera there first. It compares
        // the orthographic size on each update, so a size set by the aspect fit leads to a new
        // board fit.
        cam.AddComponent<BoardFit>();
    }

    private static MusicAndSound BuildSettings(World world)
    {
        var o = world.CreateObject("MusicAndSound");
        var m = o.AddComponent<MusicAndSound>();
        var music = o.AddComponent<AudioSource>();
        music.Volume = SoundBank.PlayedAt("BackgroundMusic");
        music.Clip = SoundBank.MusicFor(world); // built on a worker thread: handed over when ready
        m.MusicSource = music;
        m.SoundSource = o.AddComponent<AudioSource>();
        m.BackGroundMusic = music.Clip;
        // Without a finished clip both the source and BackGroundMusic hold null at this point, so
        // a waiting component gets the settings object.
        if (music.Clip == null) o.AddComponent<MusicWhenReady>().Settings = m;
        m.Menu = SoundBank.Menu;
        m.Pop = SoundBank.Pop;
        m.Push = SoundBank.Push;
        m.Failed = SoundBank.Failed;
        m.Confetti = SoundBank.Confetti;
        m.soundOnImage = UiArt.IconSoundOn;
        m.soundOffImage = UiArt.IconSoundOff;
        m.musicONImage = UiArt.IconMusicOn;
        m.musicOFFImage = UiArt.IconMusicOff;
        return m;
    }

    private static TypeWriterEffect BuildTyper(World world, GameObject managers)
    {
        var o = world.CreateObject("TypeWriter", managers.Transform);
        var t = o.AddComponent<TypeWriterEffect>();
        t.AudioSource = o.AddComponent<AudioSource>();
        t.AudioSource.Volume = SoundBank.PlayedAt("Typing");
        t.TypeingSound = SoundBank.Typing;
        // A copy, so changes to the typer's array leave the shared Messages untouched.
        t.fullText = Messages.ToArray();
        // The count is written out and does not follow the length of Messages, which is also six.
        t.smileys = Enumerable.Range(0, 6).Select(k => (Sprite?)UiArt.Smiley(k)).ToArray();
        return t;
    }

    /// <summary>The hint over level 1-1: a hand over the first tube; pressing it hides the hint.</summary>
    private static GameObject BuildTutorialHint(World world)
    {
        var hint = world.CreateObject("TutorialHint");
        var hand = world.CreateObject("TutorialPlayButton", hint.Transform);
        var r = hand.AddComponent<SpriteRenderer>();
        r.Sprite = UiArt.TutorialHand;
        r.Size = new Vector2(1.1f, 1.1f);
        r.SortOrder = 50;
        // Slightly larger than the 1.1 sprite, so a press just outside the drawn hand still
        // counts.
        hand.AddComponent<BoxCollider3D>().Size = new Vector3(1.2f, 1.2f, 1f);
        hint.AddComponent<TutorialHint>();
        hint.SetActive(false);
        return hint;
    }
}

/// <summary>Stretches the sky behind everything the camera sees.</summary>
public sealed class CameraBackdrop : Component
{
    private SpriteRenderer? _sky;

    protected override void Start()
    {
        var sky = World.CreateObject("Sky", Transform);
        _sky = sky.AddComponent<SpriteRenderer>();
        _sky.Sprite = UiArt.Backdrop;
        _sky.SortOrder = -100;
        Fit();
    }

    protected override void Update() => Fit();

    /// <summary>
    /// Runs on each update because the window's shape and the camera's size can both change. The
    /// sky is a child of the camera, so only its size needs work.
    /// </summary>
    private void Fit()
    {
        if (_sky == null || GameObject.GetComponent<Camera>() is not { } cam) return;
        // The 0.2 keeps the sky past the view's edges: at size 8 and 16:9 the view is 16 by about
        // 28.4, and the sky 16.2 by 29.
        float h = cam.OrthographicSize * 2f + 0.2f;
        _sky.Size = new Vector2(h * cam.Aspect + 0.2f, h);
        _sky.Transform.LocalPosition = Vector3.Zero;
    }
}

/// <summary>Bobs the tutorial hand just below the first tube of the board in play, pointing up at it.</summary>
public sealed class TutorialHint : Component
{
    protected override void Update()
    {
        var board = StackController.instance;
        if (board == null || !IsAlive(board))
        {
            GameObject.SetActive(false); // the level it pointed at is gone
            return;
        }
        if (board.stackClass.Length == 0 || board.stackClass[0].Stack is not { } tube) return;
        float bob = MathF.Sin(Time.Time * 5f) * 0.12f;
        // Set from the tube's position each time rather than added to the hand's own, so the bob
        // cannot drift and the hand follows a refitted board. The vertical offset swings between
        // -0.82 and -0.58.
        Transform.Position = tube.Transform.Position + new Vector3(0.2f, -0.7f + bob, 0f);
    }
}

/// <summary>Opens straight onto one level's board (for playing a chosen level and for screenshots).</summary>
public sealed class DirectStart : Component
{
    public string Level = "";
    /// <summary>A daily, endless or shared board instead of a level.</summary>
    public BoardStart? Board;

    /// <summary>
    /// Hides the start screen and trees, then takes one of three routes: a given board first, then
    /// the tutorial, then a level written as chapter and number, so "2-5" opens chapter 2, level 5.
    /// </summary>
    protected override void Start()
    {
        var ui = UIManager.instance!;
        ui.Start_Screen?.SetActive(false);
        ui.BackGroundTree?.SetActive(false);
        if (Board != null)
        {
            BoardPlay.instance!.Start(Board.Run(World));
            return;
        }
        if (Level == "tuto")
        {
            // the tutorial's board and bar, whatever the stored progress says (nothing is written)
            ui.InGame_Screen?.SetActive(true);
            // The two children are picked by position, so reordering the in-game screen's children
            // changes what is hidden and shown here.
            ui.InGame_Screen!.Transform.GetChild(0).GameObject.SetActive(false);
            ui.InGame_Screen.Transform.GetChild(1).GameObject.SetActive(true);
            GameManager.instance!.BuildTutorialStage();
            return;
        }
        var parts = Level.Split('-');
        int chapter = int.Parse(parts[0]), level = int.Parse(parts[1]);
        // GenerateStage takes no arguments, so the choice is stored first. Unlike the tutorial
        // route, this replaces the player's stored current chapter and level.
        Prefs.SetInt(Keys.CurrentChapter, chapter);
        Prefs.SetInt(Keys.CurrentLevel, level);
        ui.InGame_Screen?.SetActive(true);
        GameManager.instance!.GenerateStage();
    }
}
