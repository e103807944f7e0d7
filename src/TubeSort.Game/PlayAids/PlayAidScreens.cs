using System.Numerics;
using TubeSort.Game.Art;
using TubeSort.Game.Flow;
using TubeSort.Game.Screens;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;
using static TubeSort.Game.Screens.UiKit;

namespace TubeSort.Game.PlayAids;

/// <summary>
/// The widgets of the play aids, added to the screens the other builders made: the hint control and
/// the move count in the top bar, the "no way out" notice, the result line and stars of the clear
/// screen, the stars on the level tiles and the large-symbol setting in the menu panel.
/// </summary>
public static class PlayAidScreens
{
    /// <summary>The notice rests just below the top bar, over the empty mouths of the tubes rather than their balls.</summary>
    public const float NoticeTop = PlayScreens.UpperMenuHeight + 12f;

    /// <summary>While the last-undo prompt holds that place, the notice rests at the bottom, clear of the banner strip.</summary>
    public static float NoticeBottom => BannerRoom.CanvasHeight + 30f;

    public static readonly Vector2 NoticeSize = new(860, 262);

    public static void Build(World world, RectTransform root, UIManager ui, LevelUnlock unlock, SceneWiring wiring, LevelRecords records)
    {
        var managers = ui.GameObject;
        var assistant = managers.AddComponent<PlayAssistant>();
        assistant.Records = records;
        managers.AddComponent<KeyboardCursor>();
        managers.AddComponent<LargeSymbols>();

        BuildTopBar(ui, assistant);
        assistant.Notice = BuildNotice(root, wiring);
        BuildClearResult(ui, records);
        BuildTileStars(unlock, records);
        BuildSymbolSetting(ui);
    }

    private static void BuildTopBar(UIManager ui, PlayAssistant assistant)
    {
        if (ui.InGame_Screen?.Transform.GetChild(0).GameObject.GetComponent<RectTransform>() is not { } upper) return;
        // the title moves up a little to make room for the move count and the hint control below it
        if (ui.InGame_Screen_Text?.RectTransform is { } title) title.AnchoredPosition += new Vector2(0, 36);
        var hint = Round(upper, "HintButton", UiArt.IconHint, UiArt.ChapterColors[2], Middle, 92, new Vector2(-92, -70), assistant.HintButton);
        hint.GameObject.Rect().Pivot = new Vector2(0.5f, 0.5f);
        var moves = Label(upper, "MoveCount", "0 moves", 42, Color.White.WithAlpha(0.92f), TextAlign.Left, Middle, new Vector2(240, 70), new Vector2(72, -70), shadow: true);
        moves.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        assistant.MovesText = moves;

        // said when the solver found nothing within its budget (rare): the press is not ignored silently
        var toast = Label(upper.ParentRect!, "HintToast", "No hint found this time",
            44, Color.White, anchor: Top, boxSize: new Vector2(800, 70), position: new Vector2(0, -PlayScreens.UpperMenuHeight - 24), shadow: true);
        toast.GameObject.SetActive(false);
        assistant.HintToast = toast;
    }

    private static RectTransform BuildNotice(RectTransform root, SceneWiring wiring)
    {
        var notice = Placed(root, "NoWayOut", Top, NoticeSize, new Vector2(0, -NoticeTop));
        Img(notice, UiArt.Panel, UiArt.Paper).Sliced = true;
        // as wide as the notice, which narrows with the window
        Label(notice, "NoWayOutText", "No way to win from here", 52, UiArt.Ink, anchor: Top, boxSize: new Vector2(800, 80), position: new Vector2(0, -22))
            .RectTransform.Stretch(30, -102, 30, 22, 0, 1, 1, 1);
        Pill(notice, "NoWayOutUndo", "Undo", UiArt.Accent, Bottom, new Vector2(300, 124), new Vector2(-170, 24), wiring.Undo);
        Pill(notice, "NoWayOutRestart", "Restart", UiArt.ChapterColors[1], Bottom, new Vector2(300, 124), new Vector2(170, 24), wiring.Restart);
        notice.GameObject.SetActive(false);
        return notice;
    }

    private static void BuildClearResult(UIManager ui, LevelRecords records)
    {
        if (ui.levelClear_Screen?.Transform.GetChild(0).GameObject.GetComponent<RectTransform>() is not { } panel) return;
        var result = panel.CreateUi("ClearResult");
        var line = Label(result, "ResultLine", "", 40, UiArt.Ink.WithAlpha(0.8f), anchor: Middle, boxSize: new Vector2(860, 60), position: new Vector2(0, -268));
        var stars = Placed(result, "ResultStars", Top, new Vector2(420, 140), new Vector2(0, 70));
        var images = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            float size = i == 1 ? 130 : 104;
            var s = Placed(stars, "Star" + (i + 1), Middle, new Vector2(size, size), new Vector2((i - 1) * 128, i == 1 ? 8 : -10));
            images[i] = Img(s, UiArt.IconStar, PlayArt.StarEmpty, raycast: false);
        }
        var view = result.Add<ClearResult>();
        view.Line = line;
        view.Stars = images;
        view.StarRow = stars.GameObject;
        result.GameObject.SetActive(true);
        line.GameObject.SetActive(false);
        stars.GameObject.SetActive(false);
    }

    private static void BuildTileStars(LevelUnlock unlock, LevelRecords records)
    {
        if (unlock.Container == null) return;
        var view = unlock.GameObject.AddComponent<LevelTileStars>();
        view.Records = records;
        foreach (var cell in unlock.Container.Transform.Children.ToList())
        {
            if (!int.TryParse(cell.GameObject.Name, out int level) || cell.GameObject.GetComponent<RectTransform>() is not { } rt) continue;
            var row = Placed(rt, "Stars", Bottom, new Vector2(96, 30), new Vector2(0, 6));
            var images = new Image[3];
            for (int i = 0; i < 3; i++)
            {
                var s = Placed(row, "S" + (i + 1), Middle, new Vector2(32, 32), new Vector2((i - 1) * 30, 0));
                images[i] = Img(s, UiArt.IconStar, PlayArt.StarGold, raycast: false);
            }
            row.GameObject.SetActive(false);
            view.Rows[level] = (row.GameObject, images);
        }
    }

    private static void BuildSymbolSetting(UIManager ui)
    {
        if (ui.InGame_Menu?.Transform.GetChild(0).GameObject.GetComponent<RectTransform>() is not { } panel) return;
        // the panel grows to make a row for the setting between the toggles and Home
        panel.SizeDelta += new Vector2(0, 140);
        var toggle = Pill(panel, "LargeSymbolsButton", "Large symbols: off", UiArt.ChapterColors[1], Middle, new Vector2(580, 120), new Vector2(0, -88));
        toggle.OnClick.Add(() => LargeSymbols.Toggle(panel.World));
        var label = toggle.GameObject.Transform.Children.First(c => c.GameObject.Name == "Label").GameObject.GetComponent<Text>()!;
        var view = toggle.GameObject.AddComponent<LargeSymbolsLabel>();
        view.Label = label;
        view.Face = toggle.GameObject.GetComponent<Image>();
    }
}
