using System.Collections;
using TubeSort.Game.Ads;
using TubeSort.Game.Board;
using TubeSort.Game.Boards;
using TubeSort.Game.Launch;
using TubeSort.Game.LevelFiles;
using TubeSort.Game.Screens;
using TubeSort.Levels;
using TubeSort.Platform.Animation;
using TubeSort.Platform.Routines;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;

namespace TubeSort.Game.Flow;

/// <summary>
/// The stage cycle: builds the stored chapter and level under the "GenerateStage" holder, books a
/// cleared level, restarts, gates undo on the allowance, and runs the first-launch tutorial board.
/// </summary>
public sealed class GameManager : Component
{
    public int ChapterNumber;
    public int LevelNumber;
    public bool CanRestartLevelAd;
    private UIManager? uIManager;
    private LevelUnlock? levelUnlock;
    private AdsManager? adsManager;
    private TweenAnimationDirector? tweenAnimation;
    public static GameManager? instance => World.Active?.Instances.Get<GameManager>();
    private readonly string HolderNameforStage = "GenerateStage";
    public Transform? stageHolder;

    public const string TutorialTemplate = "Levels/tuto";

    protected override void Awake() => Instance.Claim(this);

    protected override void OnDestroy() => Instance.Release(this);

    protected override void Start()
    {
        uIManager = UIManager.instance;
        levelUnlock = LevelUnlock.instance;
        adsManager = AdsManager.instance;
        tweenAnimation = TweenAnimationDirector.instance;
    }

    private IGameAnalytics? Analytics => World.GetService<IGameAnalytics>();
    private ISocialSdk? Social => World.GetService<ISocialSdk>();
    private IMobileToolkit? Toolkit => World.GetService<IMobileToolkit>();

    /// <summary>Builds the stage for the stored chapter and level (or returns to the mode screen after level 100).</summary>
    public void GenerateStage()
    {
        // a run's next board still in the making: it is built when it is made, and nothing else meanwhile
        if (BoardPlay.instance is { Run: not null, Board: null }) return;
        uIManager?.UndoMore5?.SetActive(false);
        // a board of a daily, endless or shared run is built in place of the stored level, whose keys it leaves alone
        var own = BoardPlay.InPlay(World);
        ChapterNumber = Prefs.GetInt(Keys.CurrentChapter);
        LevelNumber = Prefs.GetInt(Keys.CurrentLevel);
        if (uIManager?.InGame_Screen_Text != null) uIManager.InGame_Screen_Text.Value = own?.Title ?? ChapterNumber + "-" + LevelNumber;

        var toolkit = Toolkit;
        if (toolkit != null && !toolkit.IsRatingDisabled && (Prefs.GetInt(Keys.LevelPlayed) + 1) % 10 == 0)
        {
            Log.Write("review");
            toolkit.RequestStoreReview();
        }

        StartRoutine(nameof(WaitForResartLevelAd));

        Prefs.SetInt(Keys.UndoAvailable, 5);
        if (uIManager?.UndoAvailable != null) uIManager.UndoAvailable.Value = Prefs.GetInt(Keys.UndoAvailable).ToString();

        Analytics?.ProgressionStart("LevelPlayed-" + Prefs.GetInt(Keys.LevelPlayed) + "_Current-" + BoardPlay.LevelId(World));

        var old = World.Find(HolderNameforStage);
        if (old != null) World.Destroy(old);

        if (own != null)
        {
            uIManager?.Tutorial?.SetActive(false);
            BuildStage(LevelTemplates.OwnPrefix + own.Name);
            return;
        }

        int chapter = Prefs.GetInt(Keys.CurrentChapter);
        if (chapter is >= 1 and <= 4 && Prefs.GetInt(Keys.CurrentLevel) == 101)
        {
            levelUnlock?.SetlevelClear(chapter, 101);
            levelUnlock?.UpdateLevelText();
            uIManager?.InGame_Screen?.SetActive(false);
            uIManager?.GameMode_Screen?.SetActive(true);
            return;
        }

        uIManager?.Tutorial?.SetActive(LevelNumber == 1 && ChapterNumber == 1);
        BuildStage("Levels/" + ChapterNumber + "-" + LevelNumber);
    }

    /// <summary>Whether the board in play is the tutorial's.</summary>
    public static bool TutorialInPlay =>
        StackController.instance is { } b && IsAlive(b) && b.GameObject.Name == "Level tuto";

    /// <summary>Builds the tutorial board under a fresh holder, keys untouched (a replay or a restart of it).</summary>
    internal void BuildTutorialStage()
    {
        var old = World.Find(HolderNameforStage);
        if (old != null) World.Destroy(old);
        BuildStage(TutorialTemplate);
    }

    private void BuildStage(string templateName)
    {
        var holder = World.CreateObject(HolderNameforStage);
        holder.Transform.SetParent(Transform);
        stageHolder = holder.Transform;
        try
        {
            var template = World.Templates.Load(templateName);
            World.Instantiate(template, stageHolder);
        }
        catch (TemplateException e)
        {
            // a missing or damaged level file: refuse the level, keep the progress, go on playing
            World.Destroy(holder);
            stageHolder = null;
            if (templateName.StartsWith(LevelTemplates.OwnPrefix, StringComparison.Ordinal))
            {
                Log.Write($"board {templateName} cannot be played: {e.Message}");
                BoardPlay.instance?.Refuse("This board cannot be played", e.Message + ".", first: false);
                return;
            }
            var level = templateName.StartsWith(LevelTemplates.Prefix, StringComparison.Ordinal) ? templateName[LevelTemplates.Prefix.Length..] : templateName;
            var fault = (e.InnerException as TubeSort.Levels.LevelFormatException)?.Fault ?? e.Message;
            LevelHealth.For(World).Record(level, fault);
            Log.Write($"level {level} cannot be played: {fault}");
            SceneWiring.instance?.LevelRefused(level, fault);
        }
    }

    /// <summary>Books a cleared level: marks it cleared, unlocks and selects the next, counts the level played.</summary>
    public void AddValueIntoLevelNumber()
    {
        if (BoardPlay.InPlay(World) is { } own)
        {
            // counts as a level played (the advert rules); the run books it, the chapter keys stay as they are
            LogLevel_CompleteEvent(own.Name);
            BoardPlay.instance?.Booked();
            Prefs.SetInt(Keys.LevelPlayed, Prefs.GetInt(Keys.LevelPlayed) + 1);
            return;
        }
        LogLevel_CompleteEvent("Chapter_" + Prefs.GetInt(Keys.CurrentChapter) + "-Level_" + Prefs.GetInt(Keys.CurrentLevel));
        int chapter = Prefs.GetInt(Keys.CurrentChapter);
        if (chapter is >= 1 and <= 4)
        {
            int level = Prefs.GetInt(Keys.CurrentLevel);
            levelUnlock?.SetlevelClear(chapter, level);
            Prefs.SetInt(Keys.CurrentLevel, level + 1);
            int next = Prefs.GetInt(Keys.CurrentLevel);
            levelUnlock?.Setlevel(chapter, next);
            levelUnlock?.SetCurrentPlaylevel(chapter, next);
            LevelNumber = next;
        }
        Prefs.SetInt(Keys.LevelPlayed, Prefs.GetInt(Keys.LevelPlayed) + 1);
    }

    /// <summary>Restarts the current level.</summary>
    public void ResetAll()
    {
        var board = StackController.instance;
        if (board != null && IsAlive(board)) board.ResetAll();
        else if (Prefs.GetInt(Keys.CurrentChapter) is >= 1 and <= 4 || BoardPlay.InPlay(World) != null) GenerateStage();
        if (CanRestartLevelAd)
        {
            (adsManager ??= AdsManager.instance)?.ShowInterstitialAd();
            CanRestartLevelAd = false;
            Analytics?.DesignEvent("click_button_restart_level-interstitial");
        }
        Prefs.SetInt(Keys.click_button_restart_level, Prefs.GetInt(Keys.click_button_restart_level) + 1);
        Analytics?.DesignEvent(Keys.click_button_restart_level, Prefs.GetInt(Keys.click_button_restart_level));
        Analytics?.DesignEvent("level_click_button_restart_level_" + BoardPlay.LevelId(World));
    }

    /// <summary>The undo control: undo one move, or offer the free-undo panel when none are left.</summary>
    public void Undo()
    {
        if (Prefs.GetInt(Keys.UndoAvailable) != 0)
        {
            var board = StackController.instance;
            if (board != null && IsAlive(board)) board.UndoMove();
        }
        else uIManager?.UndoPenel?.SetActive(true);
    }

    /// <summary>The start screen's play control: the mode screen, or the tutorial board on first play.</summary>
    public void Tutorial()
    {
        if (Prefs.GetInt(Keys.LevelPlayed) >= 1) Prefs.SetInt(Keys.Tutorial, 1);
        int tutorial = Prefs.GetInt(Keys.Tutorial);
        uIManager?.Start_Screen?.SetActive(false);
        if (tutorial != 0)
        {
            uIManager?.GameMode_Screen?.SetActive(true);
            levelUnlock?.UpdateLevelText();
            tweenAnimation?.Restart("GameMode_Screen_Enter");
            return;
        }
        var inGame = uIManager?.InGame_Screen;
        if (inGame != null)
        {
            inGame.SetActive(true);
            if (inGame.Transform.ChildCount > 1) inGame.Transform.GetChild(1).GameObject.SetActive(true);
            if (inGame.Transform.ChildCount > 0) inGame.Transform.GetChild(0).GameObject.SetActive(false);
        }
        BuildStage(TutorialTemplate);
    }

    public void TutorialCompleted() => Prefs.SetInt(Keys.Tutorial, 1);

    public void LogLevel_CompleteEvent(string level_Number) =>
        Social?.LogAppEvent("Level_Complete", null, new Dictionary<string, string> { ["Level_Number"] = level_Number });

    public void LogLevel_ResetEvent(string level_Number) =>
        Social?.LogAppEvent("Level_Reset", null, new Dictionary<string, string> { ["level_Number"] = level_Number });

    public IEnumerator WaitForResartLevelAd()
    {
        yield return new WaitSeconds(35f);
        CanRestartLevelAd = true;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        if (Social is { } social)
        {
            if (social.IsInitialized) social.ActivateApp();
            else social.Initialize(() => social.ActivateApp());
        }
        World.GetService<IAttributionSdk>()?.GetInstance(LaunchSettings.AttributionApiKey).Connect();
    }
}
