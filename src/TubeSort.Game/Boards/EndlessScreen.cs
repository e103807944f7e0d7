using System.Globalization;
using TubeSort.Game.Flow;
using TubeSort.Game.Screens;
using TubeSort.Levels;
using TubeSort.Platform.Animation;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Boards;

/// <summary>
/// Endless play's screen: a card per difficulty, each with the number of the board it opens. That
/// is the next one unplayed; the arrows pick an earlier one to play again. While the screen is up,
/// the board each card would open is made in the background, so a tap opens it at once.
/// </summary>
public sealed class EndlessScreen : Component
{
    public static readonly EndlessDifficulty[] Difficulties = Enum.GetValues<EndlessDifficulty>();

    public static readonly string[] Blurbs =
        { "4 to 6 colours", "6 to 9 colours", "8 to 11 colours", "10 to 12 colours", "Harder than any level" };

    public readonly Text?[] Numbers = new Text?[Difficulties.Length];
    public readonly Button?[] Down = new Button?[Difficulties.Length];
    public readonly Button?[] Up = new Button?[Difficulties.Length];

    /// <summary>The board number each card opens.</summary>
    public readonly int[] Chosen = new int[Difficulties.Length];

    /// <summary>The cards slide in each time the screen opens.</summary>
    public const string EnterAnimation = "Endless_Screen_Enter";

    public static void Open(World world)
    {
        BoardScreens.HideMenus(world);
        var ui = UIManager.instance;
        UiKit.Hide(ui?.InGame_Screen);
        UiKit.Show(ui?.BackGroundTree);
        if (BoardPlay.instance?.EndlessScreen is not { } screen) return;
        var view = screen.GetComponent<EndlessScreen>()!;
        for (int i = 0; i < Difficulties.Length; i++) view.Chosen[i] = EndlessRun.StoredNext(world, Difficulties[i]);
        screen.SetActive(true);
        view.Refresh();
        TweenAnimationDirector.instance?.Restart(EnterAnimation);
    }

    /// <summary>Back to the mode screen.</summary>
    public void Back()
    {
        GameObject.SetActive(false);
        SceneWiring.instance?.ShowModes();
    }

    public void Step(int card, int by)
    {
        int next = EndlessRun.StoredNext(World, Difficulties[card]);
        Chosen[card] = Math.Clamp(Chosen[card] + by, 1, next);
        Refresh();
    }

    public void Play(int card) =>
        BoardPlay.instance?.Start(new EndlessRun(World, Difficulties[card], Math.Max(1, Chosen[card])));

    public void Refresh()
    {
        for (int i = 0; i < Difficulties.Length; i++)
        {
            int next = EndlessRun.StoredNext(World, Difficulties[i]);
            if (Chosen[i] < 1 || Chosen[i] > next) Chosen[i] = next;
            if (Numbers[i] is { } n) n.Value = Chosen[i].ToString(CultureInfo.InvariantCulture);
            if (Down[i] is { } d) d.Interactable = Chosen[i] > 1;
            if (Up[i] is { } u) u.Interactable = Chosen[i] < next;
            EndlessRun.Job(World, Difficulties[i], Chosen[i]);
        }
    }
}
