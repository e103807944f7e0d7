using TubeSort.Game.Boards;
using TubeSort.Game.Flow;
using TubeSort.Platform.Input;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.Automation;

/// <summary>
/// The screens of daily, endless and shared boards for looking at them (--show): streak (the start
/// screen's Daily control with a streak), daily (the calendar, some days cleared), endless (the
/// endless screen), code (the code panel with a mistyped code in it). The progress they show is made
/// up in memory, as every preview's is.
/// </summary>
public static class BoardPreview
{
    public static readonly string[] Names = { "streak", "daily", "endless", "code" };

    /// <summary>A mistyped code: the check character of 4-100's code changed.</summary>
    public const string BadCode = "TS1C8HW2QMEATVTQHX9CBEXC2FEQ9YG8T8JAZKP5E3SNBS";

    public static void Open(World world, string show)
    {
        var ui = UIManager.instance!;
        var today = LocalDate.For(world).Today;
        var record = new DailyRecord(world.Prefs);
        // a five-day streak up to yesterday, and a few days cleared before it
        for (int back = 1; back <= 5; back++) record.Book(today.AddDays(-back), false);
        foreach (int back in new[] { 8, 9, 12, 17 }) record.Book(today.AddDays(-back), false);
        world.Prefs.SetInt(Keys.DailyStreak, 5);
        world.Prefs.SetInt(Keys.DailyLast, today.AddDays(-1).DayNumber);
        world.Prefs.SetInt(Keys.EndlessNext("Master"), 18);
        world.Prefs.SetInt(Keys.EndlessNext("Hero"), 4);
        switch (show)
        {
            case "streak": break;
            case "daily": DailyScreen.Open(world); break;
            case "endless": EndlessScreen.Open(world); break;
            case "code":
                ui.Start_Screen?.SetActive(false);
                SceneWiring().ShowModes();
                CodePanel.Open(world);
                var panel = BoardPlay.instance!.CodePanel!.GetComponent<CodePanel>()!;
                panel.Enter(BadCode);
                panel.OpenBoard();
                break;
        }
    }

    private static Screens.SceneWiring SceneWiring() => Screens.SceneWiring.instance!;
}
