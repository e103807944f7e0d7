/*
 * Lays out the interface for boards outside the shipped levels and connects its buttons to the
 * components that do the work. BoardScreens.Build adds BoardPlay and CodeCopier to the UI
 * manager's object, then runs builders that create the screens hidden and store them on BoardPlay,
 * where HideMenus and AnyMenuShown look for them. The buttons hold delegates into DailyScreen,
 * EndlessScreen, CodePanel, BoardPlay and CodeCopier, so a press hands control there. DailyBadge
 * and EndlessCount poll stored progress and rewrite their text only when a value has changed.
 * CodeCopier turns the board in play into a code, from the run's own board or from the level file
 * behind a shipped one.
 */
using System.Globalization;
using System.Numerics;
using TubeSort.Game.Art;
using TubeSort.Game.Board;
using TubeSort.Game.Flow;
using TubeSort.Game.LevelFiles;
using TubeSort.Game.Screens;
using TubeSort.Levels;
using TubeSort.Platform.Animation;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;
using static TubeSort.Game.Screens.UiKit;

namespace TubeSort.Game.Boards;

/// <summary>
/// The controls of the boards that are not shipped levels, added to the scene the other builders
/// made: the Daily control on the start screen and the daily screen, the Endless card and screen and
/// "Enter code" on the mode screen, the code panel, "Copy code" on the clear screen and in the menu,
/// and the panel that waits for a board being made.
/// </summary>
public static class BoardScreens
{
    public static void Build(RectTransform root, UIManager ui, ILevelSource levels)
    {
        // Both components must exist before the builders run: the builders store their screens on
        // play and bind buttons to play.CancelWait and copier.Copy.
        var play = ui.GameObject.AddComponent<BoardPlay>();
        var copier = ui.GameObject.AddComponent<CodeCopier>();
        copier.Levels = levels;
        BuildDailyControl(ui);
        play.DailyScreen = BuildDailyScreen(root);
        BuildModeControls(ui);
        play.EndlessScreen = BuildEndlessScreen(root);
        play.CodePanel = BuildCodePanel(root);
        BuildCopyControls(ui, copier);
        BuildWait(root, play);
        // Runs last, once play holds every screen, panel and label the builders above assign to
        // it.
        BoardLayouts.Build(play);
    }

    /// <summary>Hides every menu screen and panel a board opens over.</summary>
    public static void HideMenus(World world)
    {
        // Either instance may be null, as may any screen on it, so each is passed on through a
        // null-conditional and one missing screen does not stop the others from being hidden.
        var ui = UIManager.instance;
        var play = BoardPlay.instance;
        Hide(ui?.Start_Screen);
        Hide(ui?.GameMode_Screen);
        Hide(ui?.LevelView_Screen);
        Hide(ui?.Shop_Screen);
        Hide(play?.DailyScreen);
        Hide(play?.EndlessScreen);
        Hide(play?.CodePanel);
    }

    /// <summary>Whether a menu screen is up (a board opened from the command line has none under it).</summary>
    public static bool AnyMenuShown()
    {
        var ui = UIManager.instance;
        var play = BoardPlay.instance;
        // The pattern rejects null as well as inactive objects, so screens that were not built
        // count as not shown. ActiveInHierarchy also turns a screen down when a parent of it is
        // inactive.
        return new[] { ui?.Start_Screen, ui?.GameMode_Screen, ui?.LevelView_Screen, play?.DailyScreen, play?.EndlessScreen, play?.CodePanel }
            .Any(o => o is { ActiveInHierarchy: true });
    }

    /// <summary>How hard a weekday's board is, in a word.</summary>
    public static string DayWord(DayOfWeek day) => day switch
    {
        DayOfWeek.Monday => "easiest",
        DayOfWeek.Tuesday => "easy",
        DayOfWeek.Wednesday => "medium",
        DayOfWeek.Thursday => "tricky",
        DayOfWeek.Friday => "hard",
        DayOfWeek.Saturday => "harder",
        _ => "hardest",
    };

    /// <summary>
    /// Gives a screen its focus handling: what going back does, and which control has the focus by
    /// default. It goes on the screen's own node, and first may be null when a screen has no
    /// control to offer.
    /// </summary>
    private static FocusScope Scope(RectTransform screen, Action back, GameObject? first)
    {
        var scope = screen.Add<FocusScope>();
        scope.Back = back;
        scope.DefaultTo(first);
        return scope;
    }

    // ---- daily ----------------------------------------------------------------------------

    private static void BuildDailyControl(UIManager ui)
    {
        // Without a start screen, or one lacking a RectTransform, the control is left out and the
        // rest of the build goes on.
        if (ui.Start_Screen?.GetComponent<RectTransform>() is not { } start) return;
        // top left, across from "More games": the date, how hard its board is, and the streak
        // sized and arranged by the start screen's layout
        var card = Placed(start, "DailyButton", TopLeft, new Vector2(ScreenLayouts.DailyWidth, ScreenLayouts.DailyHeight), new Vector2(40, -40));
        // The pivot moves to the card's top left corner, so the position (40, -40) is that
        // corner's inset from the screen's corner whatever size the layout gives the card.
        card.Pivot = new Vector2(0, 1);
        Img(card, UiArt.DailyCard, Color.White).Sliced = true;
        var b = card.Add<Button>();
        b.OnClick.Add(ClickSound);
        b.OnClick.Add(() => DailyScreen.Open(card.World));
        var title = Label(card, "DailyTitle", "Daily board", 46, Color.White, TextAlign.Left, Left, new Vector2(280, 64), new Vector2(34, 40), shadow: true);
        // the day on one line, how hard its board is on the next
        var date = Label(card, "DailyDate", "", 40, Color.White.WithAlpha(0.92f), TextAlign.Left, Left, new Vector2(280, 104), new Vector2(34, -30));
        // DailyBadge writes the day and the difficulty with a line break between them; with
        // wrapping off, that break is the only one, and a long line shrinks instead.
        date.Wrap = false;
        var flame = Placed(card, "DailyFlame", Right, new Vector2(72, 72), new Vector2(-82, 34));
        var flameImg = Img(flame, UiArt.IconFlame, Color.White, raycast: false);
        var streak = Label(card, "DailyStreak", "0", 46, Color.White, TextAlign.Center, Right, new Vector2(120, 64), new Vector2(-82, -46), shadow: true);
        title.ShrinkToFit = date.ShrinkToFit = streak.ShrinkToFit = true;
        // The labels are built with placeholder text; this component fills them in from its
        // Update.
        var badge = card.Add<DailyBadge>();
        badge.Date = date;
        badge.Streak = streak;
        badge.Flame = flameImg;
    }

    /// <summary>
    /// Builds the month calendar, its streak row and the button for today's board. The DailyScreen
    /// component sits on the screen's node and is handed the labels, tiles and buttons it has to
    /// fill, so those texts start empty here.
    /// </summary>
    private static GameObject BuildDailyScreen(RectTransform root)
    {
        var screen = Node(root, "Daily_Screen");
        var view = screen.Add<DailyScreen>();
        Round(screen, "DailyBack", UiArt.IconBack, UiArt.Ink.WithAlpha(0.55f), TopLeft, 130, new Vector2(40, -50), view.Back);
        Label(screen, "DailyScreenTitle", "Daily board", 92, Color.White, anchor: Top, boxSize: new Vector2(900, 140), position: new Vector2(0, -200), shadow: true);
        var streakRow = Placed(screen, "DailyStreakRow", Top, new Vector2(900, 90), new Vector2(0, -310));
        Img(Placed(streakRow, "StreakFlame", Left, new Vector2(80, 80), new Vector2(40, 0)), UiArt.IconFlame, UiArt.DailyColour, raycast: false);
        view.StreakLabel = Label(streakRow, "DailyStreakText", "", 50, Color.White, TextAlign.Left, Left, new Vector2(760, 90), new Vector2(130, 0), shadow: true);
        view.StreakLabel.RectTransform.Pivot = new Vector2(0, 0.5f);
        view.StreakLabel.ShrinkToFit = true;

        // Every height below hangs on these two: the month row is at top + 200, the weekday names
        // at top + 100, and calendar row r at top - r * cell. Changing either moves the whole
        // calendar together.
        const float cell = 128f, top = 240f;
        view.PreviousMonth = Round(screen, "DailyPrevMonth", UiArt.IconBack, UiArt.ChapterColors[1], Middle, 100, new Vector2(-400, top + 200), () => view.ShowMonth(-1));
        view.NextMonth = Round(screen, "DailyNextMonth", UiArt.IconForward, UiArt.ChapterColors[1], Middle, 100, new Vector2(400, top + 200), () => view.ShowMonth(1));
        view.MonthLabel = Label(screen, "DailyMonth", "", 62, Color.White, anchor: Middle, boxSize: new Vector2(640, 100), position: new Vector2(0, top + 200), shadow: true);
        // Monday comes first, so a date's cell index must be counted from a Monday to stand under
        // the right name.
        string[] weekdays = { "Mo", "Tu", "We", "Th", "Fr", "Sa", "Su" };
        for (int c = 0; c < 7; c++)
            Label(screen, "Weekday" + c, weekdays[c], 40, Color.White.WithAlpha(0.75f), anchor: Middle, boxSize: new Vector2(cell, 60), position: new Vector2((c - 3) * cell, top + 100));
        for (int i = 0; i < DailyScreen.Cells; i++)
        {
            // The click handler needs its own copy of the index: a for loop has one i shared by
            // all its lambdas, which would hold the final value by the time a day is pressed.
            // Columns are centred on the fourth, so cell 10 is column 3 of row 1, at x = 0 and y =
            // 240 - 128 = 112.
            int index = i, col = i % 7, row = i / 7;
            var day = Placed(screen, "Day" + i, Middle, new Vector2(cell - 10, cell - 10), new Vector2((col - 3) * cell, top - row * cell));
            var tile = Img(day, UiArt.LevelUnlocked, Color.White);
            var b = day.Add<Button>();
            b.TargetGraphic = tile;
            b.OnClick.Add(ClickSound);
            b.OnClick.Add(() => view.PlayDay(index));
            var number = Label(day, "Number", "", 46, Color.White, shadow: true);
            number.RectTransform.Stretch(0, 8, 0, 0);
            number.Outline = new Color(0.1f, 0.1f, 0.2f, 0.55f);
            day.Add<Focusable>().Corner = 0.2f;
            // The three arrays share the cell index that PlayDay receives, so they must be filled
            // in step.
            view.Days[i] = b;
            view.Tiles[i] = tile;
            view.Numbers[i] = number;
        }
        // Leaves room for six calendar rows: the sixth is centred at 240 - 5 * 128 = -400, and
        // this line at 240 - 768 - 10 = -538.
        view.TodayLabel = Label(screen, "DailyToday", "", 40, Color.White.WithAlpha(0.9f), anchor: Middle, boxSize: new Vector2(960, 70), position: new Vector2(0, top - 6 * cell - 10));
        view.TodayLabel.ShrinkToFit = true;
        var playToday = Pill(screen, "DailyPlayToday", "Play today's board", UiArt.Accent, Middle, new Vector2(640, 160), new Vector2(0, top - 6 * cell - 130), view.PlayToday);
        // The pill's text is found by its child's name, "Label"; First throws if no child has that
        // name, so renaming it in the pill builder breaks the build of this screen.
        view.PlayLabel = playToday.GameObject.Transform.Children.First(c => c.GameObject.Name == "Label").GameObject.GetComponent<Text>();
        Scope(screen, view.Back, playToday.GameObject);
        // Hidden only after everything is wired; the screen stays down until something opens it.
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    // ---- endless and codes on the mode screen ---------------------------------------------

    private static void BuildModeControls(UIManager ui)
    {
        if (ui.GameMode_Screen?.GetComponent<RectTransform>() is not { } modes) return;
        var code = Pill(modes, "EnterCodeButton", "Enter code", UiArt.ChapterColors[1], Middle, MenuScreens.ModeButtonSize, MenuScreens.ModeButtonPosition(0), () => CodePanel.Open(modes.World));
        // it fades in after the cards (a slide from below would pass under the banner)
        var enter = code.GameObject.AddComponent<TweenAnimation>();
        enter.Id = "GameMode_Screen_Enter";
        enter.Effect = TweenEffect.FadeIn;
        // The delay grows with the number of cards, at 0.06 seconds for each, so adding a card
        // also pushes back the button's fade.
        enter.Delay = MenuScreens.ModeCards * 0.06f;
        enter.Duration = 0.3f;
        // the card after the button: while it slides in past it, the card is on top
        var (card, figure) = MenuScreens.ModeCard(modes, "Endless", MenuScreens.ModeCards - 1, UiArt.EndlessCard, "Endless", "Fresh boards without end", "",
            () => EndlessScreen.Open(modes.World));
        // The card is made with an empty figure; EndlessCount writes the number of solved boards
        // into it.
        card.GameObject.AddComponent<EndlessCount>().Figure = figure;
    }

    /// <summary>
    /// Makes one card per entry of EndlessScreen.Difficulties. The index i ties together the
    /// difficulty, its blurb, its number label and its two arrows, so Blurbs needs an entry for
    /// each difficulty in the same order.
    /// </summary>
    private static GameObject BuildEndlessScreen(RectTransform root)
    {
        var screen = Node(root, "Endless_Screen");
        var view = screen.Add<EndlessScreen>();
        Round(screen, "EndlessBack", UiArt.IconBack, UiArt.Ink.WithAlpha(0.55f), TopLeft, 130, new Vector2(40, -50), view.Back);
        Label(screen, "EndlessTitle", "Endless", 92, Color.White, anchor: Top, boxSize: new Vector2(900, 140), position: new Vector2(0, -200), shadow: true);
        Label(screen, "EndlessBlurb", "Fresh boards, every one proven solvable.", 44, Color.White.WithAlpha(0.85f), anchor: Top, boxSize: new Vector2(960, 70), position: new Vector2(0, -300));
        GameObject? first = null;
        for (int i = 0; i < EndlessScreen.Difficulties.Length; i++)
        {
            // A copy per turn of the loop, for the three lambdas below; capturing i would give
            // every card the index after the last one.
            int card = i;
            var d = EndlessScreen.Difficulties[i];
            // Only the first four cards use a chapter's face; a fifth or later one falls back to
            // the endless face.
            var face = i < 4 ? UiArt.ChapterCard(i) : UiArt.EndlessCard;
            var (b, figure) = MenuScreens.ModeCard(screen, "Endless-" + d, i, face, d.ToString(), EndlessScreen.Blurbs[i], "", () => view.Play(card));
            // Keeps the first card made as the default focus; it stays null if there are no
            // difficulties.
            first ??= b.GameObject;
            var rect = b.GameObject.Rect();
            // ModeCard is shared with the mode screen, so a card's entry animation is given this
            // screen's id instead of the one it came with.
            if (b.GameObject.GetComponent<TweenAnimation>() is { } enter) enter.Id = EndlessScreen.EnterAnimation;
            // the board it opens, between the arrows that pick an earlier one again
            figure.FontSize = 60;
            figure.Align = TextAlign.Center;
            // Moves the card's figure to x = -200, midway between the arrows at -320 and -80, with
            // the word "Board" above it at the same x.
            figure.RectTransform.Place(Right, new Vector2(150, 80), new Vector2(-200, -16));
            Label(rect, "BoardWord", "Board", 40, Color.White.WithAlpha(0.85f), anchor: Right, boxSize: new Vector2(150, 44), position: new Vector2(-200, 44));
            view.Numbers[i] = figure;
            view.Down[i] = Round(rect, "Endless-" + d + "-Down", UiArt.IconBack, UiArt.Ink.WithAlpha(0.35f), Right, 86, new Vector2(-320, 0), () => view.Step(card, -1));
            view.Up[i] = Round(rect, "Endless-" + d + "-Up", UiArt.IconForward, UiArt.Ink.WithAlpha(0.35f), Right, 86, new Vector2(-80, 0), () => view.Step(card, 1));
        }
        Scope(screen, view.Back, first);
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    /// <summary>
    /// Builds the code entry dialog around a CodePanel component, which reads the keys itself: the
    /// field is a plain label that it rewrites, not an input control.
    /// </summary>
    private static GameObject BuildCodePanel(RectTransform root)
    {
        var modal = Modal(root, "Code_Panel");
        var view = modal.Add<CodePanel>();
        var panel = Panel(modal, "CodeBox", new Vector2(940, 980));
        Label(panel, "CodeTitle", "Enter a board code", 72, UiArt.Ink, anchor: Top, boxSize: new Vector2(760, 120), position: new Vector2(0, -60));
        Round(panel, "CodeClose", UiArt.IconClose, UiArt.ChapterColors[3], TopRight, 110, new Vector2(-30, -30), view.Close);
        var field = Placed(panel, "CodeField", Middle, new Vector2(840, 140), new Vector2(0, 180));
        Img(field, UiArt.PanelFlat, UiArt.Ink.WithAlpha(0.08f), raycast: false).Sliced = true;
        view.Field = Label(field, "CodeText", "", 52, UiArt.Ink, TextAlign.Left);
        view.Field.RectTransform.Stretch(30, 10, 30, 10);
        // A code stays on one line and shrinks to fit; CodePanel cuts the front off an entry that
        // is too long even at the smallest size.
        view.Field.Wrap = false;
        view.Field.ShrinkToFit = true;
        view.Message = Label(panel, "CodeMessage", CodePanel.Prompt, 40, CodePanel.PromptColour, anchor: Middle, boxSize: new Vector2(840, 250), position: new Vector2(0, -50));
        view.Message.ShrinkToFit = true;
        Pill(panel, "CodePaste", "Paste", UiArt.ChapterColors[1], Bottom, new Vector2(380, 150), new Vector2(-210, 70), view.Paste);
        var open = Pill(panel, "CodeOpen", "Open", UiArt.Accent, Bottom, new Vector2(380, 150), new Vector2(210, 70), view.OpenBoard);
        var scope = Scope(modal, view.Close, open.GameObject);
        scope.ContentKeepsKeys = true; // the field takes the keys: Enter opens, Space is typed; Tab reaches the buttons
        modal.GameObject.SetActive(false);
        return modal.GameObject;
    }

    // ---- copy code and the wait -------------------------------------------------------------

    private static void BuildCopyControls(UIManager ui, CodeCopier copier)
    {
        // The button goes inside a panel built elsewhere and found by name. If the screen or its
        // "ClearPanel" child is missing, the button is left out silently; the menu below works the
        // same way.
        if (ui.levelClear_Screen?.Transform.Find("ClearPanel")?.GameObject.Rect() is { } clear)
            Round(clear, "ClearCopyCode", UiArt.IconCopy, UiArt.ChapterColors[1], BottomLeft, 140, new Vector2(40, 85), copier.Copy); // placed by the panel's layout
        if (ui.InGame_Menu?.Transform.Find("MenuPanel")?.GameObject.Rect() is { } menu)
            Pill(menu, "MenuCopyCode", "Copy board code", UiArt.ChapterColors[1], Bottom, new Vector2(580, 120), new Vector2(0, 430), copier.Copy); // a row of the panel's layout
    }

    /// <summary>
    /// The text and the panel are handed to play, which owns the wait from then on. Cancel and the
    /// scope's back action both lead to CancelWait, so leaving the panel either way calls off the
    /// wait.
    /// </summary>
    private static void BuildWait(RectTransform root, BoardPlay play)
    {
        var modal = Modal(root, "BoardWait", 0.45f);
        var panel = Panel(modal, "BoardWaitPanel", new Vector2(820, 440));
        play.WaitText = Label(panel, "BoardWaitText", "Making the board\u2026", 58, UiArt.Ink, anchor: Top, boxSize: new Vector2(740, 180), position: new Vector2(0, -50));
        play.WaitText.ShrinkToFit = true;
        var cancel = Pill(panel, "BoardWaitCancel", "Cancel", new Color(0.62f, 0.65f, 0.72f, 1f), Bottom, new Vector2(360, 130), new Vector2(0, 50), play.CancelWait);
        Scope(modal, play.CancelWait, cancel.GameObject);
        modal.GameObject.SetActive(false);
        play.WaitPanel = modal.GameObject;
    }
}

/// <summary>The start screen's Daily control: today's date and difficulty, and the streak.</summary>
public sealed class DailyBadge : Component
{
    public Text? Date;
    public Text? Streak;
    public Image? Flame;
    /// <summary>
    /// What the labels were last written from. Day -1 matches no date, since DayNumber starts at 0,
    /// so the first active Update always refreshes.
    /// </summary>
    private (int Day, int Streak, int Last, int Month) _shown = (-1, 0, 0, 0);
    private string _monthKey = "";
    /// <summary>
    /// The day number _monthKey was built for; -1 forces it to be built on first use.
    /// </summary>
    private int _monthKeyFor = -1;

    protected override void Update()
    {
        if (!GameObject.ActiveInHierarchy) return;
        // what it shows changes at midnight and with a clear: compared in integers, so an idle frame allocates nothing
        var today = LocalDate.For(World).Today;
        if (Shows(today) != _shown) Refresh(today);
    }

    /// <summary>
    /// Reads the raw stored values that the badge depends on, as a cheap signature to compare. Any
    /// new stored value that Refresh displays must be added here, or a change in it will not reach
    /// the screen.
    /// </summary>
    private (int, int, int, int) Shows(DateOnly today)
    {
        // Building the key makes a string, so it is kept and rebuilt only when the day changes,
        // which also covers a change of month.
        if (_monthKeyFor != today.DayNumber) { _monthKey = Keys.DailyMonth(today.Year, today.Month); _monthKeyFor = today.DayNumber; }
        return (today.DayNumber, Prefs.GetInt(Keys.DailyStreak), Prefs.GetInt(Keys.DailyLast), Prefs.GetInt(_monthKey));
    }

    public void Refresh(DateOnly today)
    {
        var record = new DailyRecord(Prefs);
        // See comes before the signature is taken, so anything it stores is already part of _shown
        // and does not cause a second refresh on the next frame.
        record.See(today);
        _shown = Shows(today);
        int streak = record.Streak(today);
        // Gives two lines, such as "Fri 3 Jan" over "hard", or over "cleared" once the day's board
        // is done. The invariant culture keeps the day and month names in English, like the rest
        // of the text.
        if (Date != null)
            Date.Value = today.ToString("ddd d MMM", CultureInfo.InvariantCulture) + "\n" + (record.Cleared(today) ? "cleared" : BoardScreens.DayWord(today.DayOfWeek));
        if (Streak != null) Streak.Value = streak.ToString(CultureInfo.InvariantCulture);
        if (Flame != null) Flame.Color = streak > 0 ? Color.White : Color.White.WithAlpha(0.4f);
    }
}

/// <summary>"Copy code": the code of the board in play (its start, whatever the moves made) goes on the clipboard.</summary>
public sealed class CodeCopier : Component
{
    /// <summary>
    /// Where shipped levels are loaded from, set by BoardScreens.Build; while it is null, only a
    /// run's own board yields a code.
    /// </summary>
    public ILevelSource? Levels;

    /// <summary>The code of the board in play, or null when there is none (or its file cannot be read).</summary>
    public string? CodeInPlay()
    {
        // A board outside the chapters carries its own code, so it is asked first; the rest of the
        // method handles shipped levels.
        if (BoardPlay.InPlay(World) is { } own) return own.Code;
        var board = Board.StackController.instance;
        // The static instance can outlast its board, so it is also checked for being alive.
        if (board == null || !IsAlive(board) || Levels == null) return null;
        // The level's name is read off the board object: "Level 12" gives "12". Any other name
        // yields no code, so this depends on how board objects are named.
        var name = board.GameObject.Name.StartsWith("Level ", StringComparison.Ordinal) ? board.GameObject.Name[6..] : null;
        if (name == null) return null;
        // Loads the level afresh instead of reading the tubes on screen, which is why moves
        // already made do not affect the code. Only these three kinds of exception mean "no code";
        // others pass through to the caller.
        try { return BoardCode.Encode(TubeBoard.FromLevel(Levels.Load(name))); }
        catch (Exception e) when (e is LevelFormatException or IOException or InvalidOperationException) { return null; }
    }

    public void Copy()
    {
        var code = CodeInPlay();
        if (code == null)
        {
            Notices.For(World).Show("No code to copy", "There is no board in play.");
            return;
        }
        // A missing toolkit service counts as a failed copy. The notice then shows the bare code,
        // so the player can still read it off.
        bool copied = World.GetService<IMobileToolkit>()?.CopyText(code) ?? false;
        Log.Write($"code: copied {code}" + (copied ? "" : " (no system clipboard)"));
        Notices.For(World).Show(copied ? "Board code copied" : "The board's code", copied ? code + "\nPaste it in a message; Enter code opens it." : code);
    }
}

/// <summary>The mode screen's Endless card: how many endless boards have been solved, at every difficulty together.</summary>
public sealed class EndlessCount : Component
{
    public Text? Figure;
    /// <summary>
    /// Starts at -1 so that a total of zero still differs and "0 solved" gets written.
    /// </summary>
    private int _shown = -1;

    protected override void Update()
    {
        long all = 0;
        // What is stored is the number of the next board, so one less is counted as solved: next
        // boards 5, 1 and 3 add up to 4 + 0 + 2 = 6. The sum is a long, clamped below, so large
        // stored numbers cannot overflow it.
        foreach (var d in EndlessScreen.Difficulties) all += EndlessRun.StoredNext(World, d) - 1;
        int solved = (int)Math.Min(all, int.MaxValue);
        // Returns before _shown is updated when there is no label, so the figure is still written
        // once Figure is set.
        if (solved == _shown || Figure == null) return;
        _shown = solved;
        Figure.Value = solved + " solved";
    }
}
