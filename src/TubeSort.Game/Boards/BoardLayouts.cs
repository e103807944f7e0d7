using System.Numerics;
using TubeSort.Game.Screens;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;
using static TubeSort.Game.Screens.Layout;

namespace TubeSort.Game.Boards;

/// <summary>
/// How the screens of the daily, endless and shared boards use the room they have (see
/// <see cref="ScreenLayouts"/> for the menu screens'): the daily calendar, the endless cards and the
/// code panel. Built once after the screens.
/// </summary>
public static class BoardLayouts
{
    public static void Build(BoardPlay play)
    {
        if (play.DailyScreen?.GetComponent<RectTransform>() is { } daily) DailyLayout.On(daily);
        if (play.EndlessScreen?.GetComponent<RectTransform>() is { } endless) EndlessLayout.On(endless);
        if (play.CodePanel?.GetComponent<RectTransform>() is { } code) Code(code);
    }

    /// <summary>The code panel's width as designed; its title shares the top row with the close control.</summary>
    public const float CodeWidth = 940f;

    private static void Code(RectTransform modal)
    {
        RectTransform Part(string name) => ScreenFocus.Under(modal.GameObject, name)!.GetComponent<RectTransform>()!;
        var panel = Part("CodeBox");
        var close = Part("CodeClose");
        var title = Part("CodeTitle").GameObject.GetComponent<Text>()!;
        var message = Part("CodeMessage").GameObject.GetComponent<Text>()!;
        message.Wrap = true;
        // before the panel's own arrangement: the title on one line where it fits at the floor, else on two
        Responsive.On(modal, size => CodeTitle(title, size, close.SizeDelta.X));
        var l = new PanelLayout(modal, panel, CodeWidth);
        l.Text(title, 0, 120).Corner(close);
        l.Row(30, Part("CodeField"));
        l.Text(message, 20, 150);
        l.Row(40, Part("CodePaste"), Part("CodeOpen"));
        // a refusal's reason may take more lines than the prompt
        if (modal.GameObject.GetComponent<CodePanel>() is { } view) view.MessageChanged = l.Refresh;
    }

    /// <summary>Design size of the code panel's title, and the size it takes on two lines.</summary>
    public const float TitleFont = 72f, TwoLineTitleFont = 56f;

    private static void CodeTitle(Text title, Vector2 canvas, float corner)
    {
        // the width the panel leaves the first row beside the corner control (at its roomiest padding)
        float row = MathF.Min(CodeWidth, canvas.X - 2 * Edge) - 2 * 56f - 2 * (corner + 20f);
        title.FontSize = TitleFont;
        bool oneLine = TextWidth(title) * ScreenFit.TextFloor.SmallestFont / TitleFont <= row;
        title.ShrinkToFit = true;
        title.Wrap = !oneLine;
        if (!oneLine) title.FontSize = TwoLineTitleFont;
    }
}
