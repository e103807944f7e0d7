using System.Numerics;
using TubeSort.Game.Audio;
using TubeSort.Game.Board;
using TubeSort.Game.Boards;
using TubeSort.Game.Flow;
using TubeSort.Game.Launch;
using TubeSort.Game.LevelFiles;
using TubeSort.Game.PlayAids;
using TubeSort.Game.Screens;
using TubeSort.Levels;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Services;

namespace TubeSort.Harness;

/// <summary>The real game scene on the headless backend, with the shipped level files.</summary>
public sealed class GameHarness : Headless
{
    /// <param name="ads">The local ad network's behaviour; by default it never fills and no consent question applies, so nothing covers the game.</param>
    /// <param name="mediation">An ad network of the test's own, in place of the local one.</param>
    /// <param name="adNetwork">False: the world has no ad network service at all.</param>
    /// <param name="awaitStart">Return once the start screen (or the consent panel) is up, not as soon as the game scene is built.</param>
    /// <param name="links">The publisher's pages (by default the build's settings, which set none).</param>
    public GameHarness(string? dataDir = null, string? level = null, int width = 540, int height = 960, ILevelSource? levels = null, int seed = 1234,
        AdNetworkOptions? ads = null, IRenderBackend? renderer = null, Func<string, bool>? capture = null, Action<string>? copyToClipboard = null, int? skin = null,
        IAdMediation? mediation = null, IReadOnlyDictionary<string, string?>? deeplink = null, string? show = null, bool awaitStart = true,
        bool adNetwork = true, GameLinks? links = null, TestClock? clock = null, BoardStart? board = null, Func<string?>? readClipboard = null)
        : base(width, height, dataDir, seed, renderer: renderer)
    {
        // the music is built on a worker thread while the game loads; tests start with it built, so every run is the same
        SoundBank.BuildMusicInBackground().Wait();
        TubeSortGame.Install(World, new GameLaunch
        {
            Level = level, Levels = levels, Capture = capture, CopyToClipboard = copyToClipboard, Skin = skin,
            Ads = ads ?? new AdNetworkOptions { Mode = AdNetworkMode.NoFill, Consent = ConsentDialogState.DoesNotApply },
            Deeplink = deeplink, Show = show, Links = links,
            LocalNow = clock == null ? null : () => clock.Now, Board = board, ReadClipboard = readClipboard,
        });
        if (mediation != null) World.AddService(mediation);
        if (!adNetwork)
        {
            // a game with no ad network at all: nothing answers, nothing is shown
            World.Services.Remove<IAdMediation>();
            World.Services.Remove<LocalAdNetwork>();
        }
        var watcher = World.CreateObject("ClearWatcher");
        World.KeepAcrossLoads(watcher);
        Watcher = watcher.AddComponent<ClearWatcher>();
        // through the start-up scene: the loading screen loads the game scene
        RunUntil(() => World.Scenes.Active == GameScene.Name, 30, "the game scene to load");
        Frames(2);
        // before the consent question is settled the loading screen stays until the ad network answers
        if (awaitStart) RunUntil(() => !LoadingShown, ConsentWait.MaxWait + 1, "the loading screen to give way");
    }

    /// <summary>The loading screen is up (still loading, or waiting for the ad network's word on consent).</summary>
    public bool LoadingShown => World.Find("ConsentWait") != null || World.Find("LoadingScreen") != null;

    /// <summary>The consent panel is up.</summary>
    public bool ConsentShown => World.Find("GDPRPanel") != null;

    /// <summary>Continues past the consent panel with its play control, as a player does.</summary>
    public void PassConsent() => this.Click("GDPRPlay");

    /// <summary>Notes the game time at which the clear screen last opened.</summary>
    public sealed class ClearWatcher : Component
    {
        private bool _was;
        public double? OpenedAt { get; private set; }

        protected internal override void Update()
        {
            bool now = World.Instances.Get<UIManager>()?.levelClear_Screen is { ActiveInHierarchy: true };
            if (now && !_was) OpenedAt = World.Clock.Now - World.Clock.DeltaTime;
            _was = now;
        }
    }

    public ClearWatcher Watcher { get; }

    public UIManager Ui => World.Instances.Get<UIManager>() ?? throw new InvalidOperationException("no UIManager");
    public GameManager Game => World.Instances.Get<GameManager>() ?? throw new InvalidOperationException("no GameManager");
    public LevelUnlock Unlock => World.Instances.Get<LevelUnlock>() ?? throw new InvalidOperationException("no LevelUnlock");
    public LocalAdNetwork Ads => World.Service<LocalAdNetwork>();
    public StackController? Board => World.Instances.Get<StackController>();

    public bool Shown(string name) => World.Find(name) != null;

    /// <summary>From the start screen (tutorial counted as done): Play, the chapter's button, then the level (unlocked or not).</summary>
    public void OpenLevel(int chapter, int level)
    {
        if (Prefs.GetInt(Keys.LevelPlayed) == 0) Prefs.SetInt(Keys.LevelPlayed, 1);
        if (ConsentShown) PassConsent();
        this.Click("PlayButton");
        this.Click("Chapter" + chapter);
        Unlock.ClickHandlerLevel(level);
        Frames();
    }

    /// <summary>Taps tube i of the board in play at the middle of its body.</summary>
    public void TapTube(int i)
    {
        var b = Board ?? throw new InvalidOperationException("no board");
        var t = b.stackClass[i].Stack!.Transform;
        TapWorld(t.Position + new Vector3(0f, TubeSort.Levels.BoardGeometry.TubeBodyHeight(b.TubeHeight) / 2f, 0f));
    }

    /// <summary>Waits for the board to take presses again.</summary>
    public void SettleBoard(float max = 5f) =>
        RunUntil(() => Board is not { } b || (b.AcceptsPresses && b.FlightsInProgress == 0 && World.Tweens.ActiveCount == 0), max, "the board to settle");

    /// <summary>Solves the board in play by tapping tubes with the solver's moves; returns the number of moves.</summary>
    public int SolveBoard()
    {
        int moves = 0;
        while (Board is { } b && !Shown("levelClear_Screen") && !Shown("SkipModePenel"))
        {
            SettleBoard();
            var puzzle = new TubeSort.Levels.Puzzle(b.TubeHeight, b.TotalTubes, b.FilledTubes,
                b.stackClass.Select(s => (IReadOnlyList<int>)s.Tube.Reverse().Select(x => BallColours.All.First(c => c.Tag == x.Tag).Number).ToList()));
            if (puzzle.IsSolved) { Advance(0.5f); continue; }
            var m = TubeSort.Levels.Solver.Hint(puzzle, PositionAnalysis.TablesOf(World)) ?? throw new InvalidOperationException("the board has no way forward");
            TapTube(m.From); SettleBoard();
            TapTube(m.To); SettleBoard();
            moves++;
            if (moves > 500) throw new InvalidOperationException("too many moves");
        }
        return moves;
    }
}

/// <summary>The player's local clock, set by the test (the date the daily boards go by).</summary>
public sealed class TestClock(DateTime now)
{
    public DateTime Now { get; set; } = now;

    public void Set(int year, int month, int day, int hour = 12, int minute = 0) => Now = new DateTime(year, month, day, hour, minute, 0);

    public DateOnly Today => DateOnly.FromDateTime(Now);
}
