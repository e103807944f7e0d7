using System.Numerics;
using TubeSort.Game.Art;
using TubeSort.Game.Board;
using TubeSort.Game.Flow;
using TubeSort.Game.Screens;
using TubeSort.Platform.Input;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;
using static TubeSort.Game.Screens.UiKit;

namespace TubeSort.Game.Ads;

/// <summary>
/// The advert side of the game scene: the advert managers, the top bar's skip control, the start
/// screen's "More games" control and F12 for the mediation debugger.
/// </summary>
public static class AdControls
{
    public static void Build(World world, GameObject managers, UIManager ui, RectTransform root)
    {
        managers.AddComponent<RewardAdManager>();
        AdsManager.Create(world);
        managers.AddComponent<AdShortcuts>();

        if (ui.skipLevel?.GetComponent<Button>() is { } skip)
        {
            skip.Interactable = true;
            skip.OnClick.Add(SkipLevel);
        }

        if (ui.Start_Screen?.GetComponent<RectTransform>() is { } start)
        {
            var more = Pill(start, "MoreGames", "More games", UiArt.ChapterColors[2], TopRight, new Vector2(420, 120), new Vector2(-40, -50), () => AdsManager.instance?.GifAd());
            more.GameObject.Rect().Pivot = new Vector2(1, 1);
        }
    }

    /// <summary>The top bar's skip: a rewarded advert for the level; on the tutorial board it leaves the tutorial.</summary>
    public static void SkipLevel()
    {
        var rewards = RewardAdManager.instance;
        if (rewards == null) return;
        bool own = Boards.BoardPlay.InPlay(rewards.World) != null;
        if (own && Boards.BoardPlay.instance?.Run is not { Skippable: true }) return;
        if (!own && (GameManager.TutorialInPlay || rewards.World.Prefs.GetInt(Keys.CurrentChapter) is not (>= 1 and <= 4)))
        {
            SceneWiring.instance?.LeaveTutorial();
            return;
        }
        // a level being cleared (its last ball in the air, or its clear screen up) is not skipped as well
        var board = StackController.instance;
        var ui = UIManager.instance;
        if (board == null || !Component.IsAlive(board) || board.FlightsInProgress > 0
            || ui?.levelClear_Screen is { ActiveInHierarchy: true } || ui?.SkipModePenel is { ActiveInHierarchy: true }) return;
        rewards.SkipLevel();
    }
}

/// <summary>F12 opens the mediation debugger.</summary>
public sealed class AdShortcuts : Component
{
    protected override void Update()
    {
        if (Input.KeyPressed(Key.F12)) AdsManager.instance?.MediatioDebugger();
    }
}
