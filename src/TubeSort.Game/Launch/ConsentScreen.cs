using System.Numerics;
using TubeSort.Game.Art;
using TubeSort.Game.Flow;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;
using static TubeSort.Game.Screens.UiKit;

namespace TubeSort.Game.Launch;

/// <summary>The consent panel over the start screen, and its wiring to <see cref="GDPR"/>.</summary>
public static class ConsentScreen
{
    public const string Title = "Your privacy";
    public const string Explanation =
        "With your consent, our advertising partners may use information about your device to choose " +
        "adverts that suit your interests: these are personalised adverts. " +
        "Without it you still see adverts, only ones that are not chosen for you.";
    public const string ToggleLabel = "Show me personalised adverts";
    public const string LinkLabel = "Read our Privacy Policy";

    private static readonly Color LinkBlue = Color.Hex("#2f6fe0");

    /// <summary>The play button in colour, when consent is given.</summary>
    public static Sprite PlayButtonActive { get; } = Tinted("ui/consent-play-active", UiArt.Accent);
    /// <summary>The play button in a quiet grey-blue, when consent is not given (it still plays).</summary>
    public static Sprite PlayButtonDisable { get; } = Tinted("ui/consent-play-disable", Color.Hex("#8593b3"));

    public static GDPR Build(RectTransform root)
    {
        var holder = Node(root, "GDPR");
        var gdpr = holder.Add<GDPR>();

        var panel = Modal(holder, "GDPRPanel", 0.35f);
        gdpr.GDPRPanel = panel.GameObject;
        var card = Panel(panel, "ConsentCard", new Vector2(940, 1100));
        Label(card, "ConsentTitle", Title, 84, UiArt.Ink, anchor: Top, boxSize: new Vector2(820, 130), position: new Vector2(0, -60));
        var body = Label(card, "ConsentText", Explanation, 42, UiArt.Ink.WithAlpha(0.85f), TextAlign.Left, Top, new Vector2(820, 420), new Vector2(0, -190));
        body.VerticalAlign = VerticalAlign.Top;
        body.LineSpacing = 1.1f;

        // the toggle: a box with a tick, and its label; the whole row takes the press
        var row = Placed(card, "ConsentToggle", Middle, new Vector2(820, 130), new Vector2(0, -40));
        Img(row, UiArt.Pixel, Color.Clear);
        var box = Placed(row, "Box", Left, new Vector2(96, 96), new Vector2(10, 0)); // anchored left: the box starts 10 in
        Img(box, UiSprites.Rounded(12, 4), UiArt.ChapterColors[1], raycast: false);
        var tick = box.CreateUi("ToggleImage").Stretch(12, 12, 12, 12);
        Img(tick, UiArt.IconCheck, UiArt.ChapterColors[1], raycast: false);
        gdpr.ToggleImage = tick.GameObject;
        tick.GameObject.SetActive(false);
        var toggleLabel = Label(row, "ToggleLabel", ToggleLabel, 44, UiArt.Ink, TextAlign.Left, Left, new Vector2(670, 110), new Vector2(140, 0));
        toggleLabel.RectTransform.Pivot = new Vector2(0, 0.5f);
        var toggle = row.Add<Button>();
        toggle.OnClick.Add(ClickSound);
        toggle.OnClick.Add(gdpr.IAgree);

        // the privacy policy, shown as a link: blue and underlined
        var link = Placed(card, "PrivacyLink", Middle, new Vector2(620, 90), new Vector2(0, -180));
        Img(link, UiArt.Pixel, Color.Clear);
        Label(link, "LinkText", LinkLabel, 42, LinkBlue);
        float linkWidth = MathF.Min(600f, root.World.MeasureText(LinkLabel, 42).X + 8f);
        var underline = Placed(link, "Underline", Bottom, new Vector2(linkWidth, 4), new Vector2(0, 16));
        Img(underline, UiArt.Pixel, LinkBlue, raycast: false);
        var linkButton = link.Add<Button>();
        linkButton.OnClick.Add(ClickSound);
        linkButton.OnClick.Add(gdpr.HyperLink);

        var play = Placed(card, "GDPRPlay", Bottom, new Vector2(520, 170), new Vector2(0, 70));
        var playImage = Img(play, PlayButtonDisable, Color.White);
        playImage.Sliced = true;
        gdpr.Play = playImage;
        gdpr.PlayButtonActive = PlayButtonActive;
        gdpr.PlayButtonDisable = PlayButtonDisable;
        Label(play, "Label", "Play", 64, Color.White, shadow: true).RectTransform.Stretch(24, 8, 24, 16);
        var playButton = play.Add<Button>();
        playButton.OnClick.Add(ClickSound);
        playButton.OnClick.Add(() => panel.GameObject.SetActive(false));
        playButton.OnClick.Add(gdpr.ChangeGDPRStatus);
        playButton.OnClick.Add(gdpr.PlayGDPR);
        playButton.OnClick.Add(KeepOneScreen);

        panel.GameObject.SetActive(false);
        gdpr.PrivacyPanel = PrivacyStatement.Build(holder); // after the consent panel, so it lies over it
        return gdpr;
    }

    /// <summary>
    /// The network may report late, when the player has already left the start screen: the panel then
    /// came over another screen, and going on leaves that screen alone instead of stacking the start screen on it.
    /// </summary>
    private static void KeepOneScreen()
    {
        var ui = UIManager.instance;
        if (ui == null) return;
        if (ui.GameMode_Screen is { ActiveSelf: true } || ui.LevelView_Screen is { ActiveSelf: true } || ui.InGame_Screen is { ActiveSelf: true })
            Hide(ui.Start_Screen);
    }

    private static Sprite Tinted(string name, Color tint)
    {
        var pill = UiArt.ButtonPill;
        return new Sprite(name, pill.Width, pill.Height, () =>
        {
            var src = pill.Image;
            var img = new PixelImage(src.Width, src.Height);
            var a = src.Rgba;
            var b = img.Rgba;
            for (int i = 0; i < a.Length; i += 4)
            {
                b[i] = (byte)(a[i] * tint.R);
                b[i + 1] = (byte)(a[i + 1] * tint.G);
                b[i + 2] = (byte)(a[i + 2] * tint.B);
                b[i + 3] = a[i + 3];
            }
            return img;
        }, pill.PixelsPerUnit, pill.Border);
    }
}
