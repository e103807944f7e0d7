/*
 * Builds one canvas that shows the widget kinds side by side and wires them up so they can be
 * tried by hand. Build works from the top bar down to the scrolling list, leaning on small helpers
 * for placing and labelling, and returns the canvas. Later behaviour lives in handlers that
 * capture the local widgets; the slider and the list rows, for instance, both write to the same
 * percent label. The menu is split between BuildMenuPanel, which returns a hidden object and its
 * animator, and MenuEnd, which hides that object again once the closing clip has ended.
 */
using System.Numerics;
using TubeSort.Platform.Animation;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.Tweens;
using TubeSort.Platform.UI;
using TubeSort.Services;

namespace TubeSort.Examples;

/// <summary>
/// A screen showing every widget kind: texts, images, buttons, a slider, a toggle, a scrolling list
/// of thirty rows, a menu panel driven by an animator, enter animations and an alert.
/// </summary>
public static class WidgetGallery
{
    private static readonly Color Ink = Color.Hex("#f8f9fa");
    private static readonly Color Night = Color.Hex("#1b1f3b");
    private static readonly Color Card = Color.Hex("#2a2f5a");
    private static readonly Color Blue = Color.Hex("#3a86ff");
    private static readonly Color Pink = Color.Hex("#ff5d8f");
    private static readonly Color Gold = Color.Hex("#ffbe0b");
    private static readonly Color Mint = Color.Hex("#3bceac");

    public static Canvas Build(World world)
    {
        var toolkit = world.GetService<IMobileToolkit>();
        // Uses the toolkit already registered with the world and adds a local one only when there
        // is none, so the Alert button has a service to call in either case.
        if (toolkit == null) { toolkit = new LocalMobileToolkit(world); world.AddService(toolkit); }
        var director = TweenAnimationDirector.For(world);

        var canvas = world.CreateCanvas("GalleryCanvas");
        var root = canvas.RectTransform;

        var bg = root.CreateUi("Background").Add<Image>();
        bg.Color = Night;
        bg.RaycastTarget = false;

        // top bar, pinned to the top edge; slides up out of view and back
        var bar = root.CreateUi("UpperMenu").Place(new Vector2(0.5f, 1f), new Vector2(1080, 200), Vector2.Zero, new Vector2(0.5f, 1f));
        // Turns the centred placement into a stretch along the top edge: with the anchors at both
        // sides, a SizeDelta.X of 0 means the parent's full width. This has to come after Place,
        // which sets the anchors itself.
        bar.AnchorMin = new Vector2(0, 1); bar.AnchorMax = new Vector2(1, 1); bar.SizeDelta = new Vector2(0, 200);
        bar.Add<Image>().Color = Card;
        var title = Label(bar.CreateUi("Title"), "Widget Gallery", 76, Ink);
        title.Shadow = new Color(0, 0, 0, 0.45f);
        // The first clip goes with the flag being on, the second with it being off. The slide of
        // 240 is more than the bar's height of 200, so the bar leaves the view completely.
        var upper = bar.Add<Animator>().Bind("Upper_Out",
            AnimClip.Slide("Upper_Out", null, new Vector2(0, 240), 0.3f, Ease.InQuad),
            AnimClip.Slide("Upper_In", null, Vector2.Zero, 0.3f, Ease.OutBack));

        // buttons
        Heading(root, "Buttons", 225);
        // Built before the buttons because the Menu button's handler captures it. The
        // SetSiblingIndex call at the end of Build brings it in front of the widgets created after
        // it, so add new root widgets before that call.
        var menu = BuildMenuPanel(root);
        var row = new[] { ("Menu", Blue), ("Alert", Pink), ("TopBar", Gold), ("Locked", Mint) };
        for (int i = 0; i < row.Length; i++)
        {
            var (name, color) = row[i];
            // Centres are 260 apart: x = -390, -130, 130 and 390, which leaves gaps of 30 between
            // buttons 230 wide.
            var b = MakeButton(root, name + "Button", name, color, new Vector2(-390 + i * 260, -350), new Vector2(230, 110));
            // The object is activated before the flag is set, because the animator sits on a panel
            // inside it and the menu is inactive until opened.
            if (name == "Menu") b.OnClick.Add(() => { menu.Item1.SetActive(true); menu.Item2.SetBool("InGame_Menu_In", true); });
            if (name == "Alert") b.OnClick.Add(() => toolkit.ShowAlert("Slow/No Internet", "Please Check your Internet and try again later."));
            // This button sits on the root, not in the bar, so it stays within reach to bring the
            // bar back. The Replay button is in the bar and slides away with it.
            if (name == "TopBar") b.OnClick.Add(() => upper.SetBool("Upper_Out", !upper.GetBool("Upper_Out")));
            if (name == "Locked") b.Interactable = false;
        }

        // images: a rounded tile, a disc, and a wide sprite kept in shape
        Heading(root, "Images", 440);
        var tile = Top(root.CreateUi("Tile"), new Vector2(-300, -600), new Vector2(180, 180)).Add<Image>();
        tile.Sprite = UiSprites.Rounded(36); tile.Color = Pink;
        var disc = Top(root.CreateUi("Disc"), new Vector2(-60, -600), new Vector2(180, 180)).Add<Image>();
        disc.Sprite = UiSprites.Circle(128); disc.Color = Gold;
        var frame = Top(root.CreateUi("Frame"), new Vector2(260, -600), new Vector2(300, 180)).Add<Image>();
        frame.Sprite = UiSprites.Rounded(24, border: 6); frame.Color = Mint;
        var wide = Top(frame.RectTransform.CreateUi("Wide"), Vector2.Zero, Vector2.Zero);
        // Replaces the zero size passed to Top with a margin of 20 inside the 300 by 180 frame,
        // which leaves 260 by 140. PreserveAspect then keeps the circle round, so it is 140 across
        // instead of filling the width.
        wide.Stretch(20, 20, 20, 20);
        var wideImg = wide.Add<Image>();
        wideImg.Sprite = UiSprites.Circle(96); wideImg.PreserveAspect = true; wideImg.Color = Ink.WithAlpha(0.85f);
        foreach (var img in new[] { tile.RectTransform, disc.RectTransform, frame.RectTransform })
        {
            var pop = img.Add<TweenAnimation>();
            // The id must stay the same as the string the Replay button passes to
            // director.Restart; that one call covers all three images.
            pop.Id = "Gallery_Enter"; pop.Effect = TweenEffect.ScalePop; pop.FromScale = 0.4f; pop.Duration = 0.45f; pop.Ease = Ease.OutBack;
        }

        // slider and toggle
        Heading(root, "Slider and toggle", 730);
        var sliderRt = Top(root.CreateUi("Volume"), new Vector2(-120, -840), new Vector2(620, 36));
        var track = sliderRt.Add<Image>();
        track.Sprite = UiSprites.Rounded(18); track.Color = Card;
        var fill = sliderRt.CreateUi("Fill");
        var fillImg = fill.Add<Image>(); fillImg.Sprite = UiSprites.Rounded(18); fillImg.Color = Blue;
        var knob = sliderRt.CreateUi("Knob").Place(new Vector2(0.5f, 0.5f), new Vector2(64, 64));
        var knobImg = knob.Add<Image>(); knobImg.Sprite = UiSprites.Circle(64); knobImg.Color = Ink;
        var slider = sliderRt.Add<Slider>();
        slider.FillRect = fill; slider.HandleRect = knob;
        var percent = Label(Top(root.CreateUi("Percent"), new Vector2(260, -840), new Vector2(140, 60)), "", 44, Ink);
        // Added before Value is set below, so a change raised by that first assignment also
        // reaches the label, which starts empty. Rounding gives 60% for 0.6.
        slider.OnValueChanged.Add(v => percent.Value = $"{(int)MathF.Round(v * 100)}%");
        slider.Value = 0.6f;

        var toggleRt = Top(root.CreateUi("SoundToggle"), new Vector2(430, -840), new Vector2(72, 72));
        var box = toggleRt.Add<Image>(); box.Sprite = UiSprites.Rounded(16); box.Color = Card;
        var check = toggleRt.CreateUi("Check"); check.Stretch(14, 14, 14, 14);
        var checkImg = check.Add<Image>(); checkImg.Sprite = UiSprites.Rounded(10); checkImg.Color = Mint;
        var toggle = toggleRt.Add<Toggle>();
        // Assigned before IsOn, so the toggle already has its checkmark object when it is switched
        // on.
        toggle.Checkmark = check.GameObject;
        toggle.IsOn = true;

        // the list: fills the rest of the window down to the bottom edge
        Heading(root, "Scroll view", 905);
        var view = root.CreateUi("List");
        // Insets instead of a fixed size, so the list grows with the window. The heading above
        // spans 905 to 965, and a top of 975 leaves 10 below it.
        view.Stretch(left: 60, right: 60, bottom: 60, top: 975);
        var viewImg = view.Add<Image>(); viewImg.Sprite = UiSprites.Rounded(28); viewImg.Color = Card;
        var content = view.CreateUi("Content");
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
        // Rows are 100 high at a pitch of 120, starting 20 down. The thirtieth ends at 20 + 29 *
        // 120 + 100 = 3600, and the total of 3620 leaves 20 beneath it. Change the row count here
        // and in the loop together.
        content.SizeDelta = new Vector2(0, 30 * 120 + 20);
        var palette = new[] { Blue, Pink, Gold, Mint };
        for (int i = 0; i < 30; i++)
        {
            var item = content.CreateUi("Row" + (i + 1));
            item.AnchorMin = new Vector2(0, 1); item.AnchorMax = new Vector2(1, 1); item.Pivot = new Vector2(0.5f, 1);
            // The row is anchored to both sides of the content, so -40 means 20 narrower at each
            // edge.
            item.SizeDelta = new Vector2(-40, 100);
            item.AnchoredPosition = new Vector2(0, -20 - i * 120);
            var rowImg = item.Add<Image>(); rowImg.Sprite = UiSprites.Rounded(22); rowImg.Color = Night;
            var dot = item.CreateUi("Dot").Place(new Vector2(0, 0.5f), new Vector2(60, 60), new Vector2(30, 0), new Vector2(0, 0.5f));
            var dotImg = dot.Add<Image>(); dotImg.Sprite = UiSprites.Circle(64); dotImg.Color = palette[i % 4];
            // Neither the dot nor the label takes the pointer, so a press on them goes to the row
            // that carries the Button.
            dotImg.RaycastTarget = false;
            var text = Label(item.CreateUi("Label"), $"Level {i + 1}", 44, Ink);
            text.Align = TextAlign.Left;
            // The dot covers 30 to 90 from the left edge, so the text starts 30 after it.
            text.RectTransform.Stretch(left: 120, right: 20);
            text.RaycastTarget = false;
            var b = item.Add<Button>();
            // A copy for the handler: a for loop has a single i that its lambdas share, so using i
            // + 1 inside would make each row show #31 after the loop.
            int n = i + 1;
            b.OnClick.Add(() => percent.Value = $"#{n}");
        }
        var scroll = view.Add<ScrollView>();
        scroll.Content = content;

        // the replay button restarts the enter animations
        var replay = MakeButton(bar, "ReplayButton", "Replay", Blue, Vector2.Zero, new Vector2(200, 90));
        replay.GameObject.Rect().Place(new Vector2(1, 0.5f), new Vector2(200, 90), new Vector2(-30, 0), new Vector2(1, 0.5f));
        replay.OnClick.Add(() => director.Restart("Gallery_Enter"));

        menu.Item1.Transform.SetSiblingIndex(int.MaxValue); // the menu covers everything
        return canvas;
    }

    /// <summary>A full-screen menu: a dimmed backdrop and a panel that slides up and fades in; closing hides it at the end.</summary>
    private static (GameObject, Animator) BuildMenuPanel(RectTransform root)
    {
        var menu = root.CreateUi("InGame_Menu");
        var dim = menu.Add<Image>();
        dim.Color = new Color(0, 0, 0, 0.5f); // takes the pointer: nothing under the menu reacts
        var panel = menu.CreateUi("MenuPanel").Place(new Vector2(0.5f, 0.5f), new Vector2(760, 900));
        var img = panel.Add<Image>(); img.Sprite = UiSprites.Rounded(40); img.Color = Card;
        var t = Label(panel.CreateUi("MenuTitle").Place(new Vector2(0.5f, 1), new Vector2(700, 140), new Vector2(0, -40), new Vector2(0.5f, 1)), "Menu", 72, Ink);
        t.Outline = new Color(0, 0, 0, 0.35f);
        var body = Label(panel.CreateUi("MenuBody").Place(new Vector2(0.5f, 0.5f), new Vector2(640, 400), new Vector2(0, 40)),
            "This panel slides in with an animator. Close it and an end-of-clip event hides the menu.", 44, Ink.WithAlpha(0.85f));
        body.VerticalAlign = VerticalAlign.Top;
        var close = MakeButton(panel, "CloseButton", "Close", Pink, new Vector2(0, 0), new Vector2(320, 120));
        close.GameObject.Rect().Place(new Vector2(0.5f, 0), new Vector2(320, 120), new Vector2(0, 60), new Vector2(0.5f, 0));
        // Setting the flag plays Panel_In and clearing it plays Panel_Out, the clip that carries
        // an end event.
        var anim = panel.Add<Animator>().Bind("InGame_Menu_In",
            new AnimClip { Name = "Panel_In", FromOffset = new Vector2(0, -600), ToOffset = Vector2.Zero, FromAlpha = 0, ToAlpha = 1, Duration = 0.35f, Ease = Ease.OutCubic },
            new AnimClip { Name = "Panel_Out", ToOffset = new Vector2(0, -600), ToAlpha = 0, Duration = 0.3f, Ease = Ease.InQuad, EndEvent = "End_InGame_Menu_Penel_Out_Animation" });
        // Sits on the same object as the animator, and its method is spelled exactly like the
        // EndEvent above. Rename only one of them and the closed menu would stay active, its dim
        // image still taking the pointer.
        panel.Add<MenuEnd>().Menu = menu.GameObject;
        // Only clears the flag; hiding the menu here would cut off the slide-out.
        close.OnClick.Add(() => anim.SetBool("InGame_Menu_In", false));
        menu.GameObject.SetActive(false);
        return (menu.GameObject, anim);
    }

    private sealed class MenuEnd : Component
    {
        public GameObject? Menu;
        /// <summary>
        /// Hides the whole menu, dimmed backdrop included, not just the panel this component is on.
        /// </summary>
        public void End_InGame_Menu_Penel_Out_Animation() => Menu?.SetActive(false);
    }

    /// <summary>
    /// Measures from the parent's top centre to the centre of rt, so y is negative going down:
    /// (-60, -600) puts the middle of the disc 600 below the top edge.
    /// </summary>
    private static RectTransform Top(RectTransform rt, Vector2 position, Vector2 size) =>
        rt.Place(new Vector2(0.5f, 1f), size, position, new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Unlike in Top, the distance is positive and runs to the heading's upper edge. Heading 440
    /// covers 440 to 500, and the image row, centred at 600 and 180 high, begins at 510.
    /// </summary>
    private static void Heading(RectTransform root, string text, float top)
    {
        var rt = root.CreateUi("Heading " + text).Place(new Vector2(0.5f, 1f), new Vector2(960, 60), new Vector2(0, -top), new Vector2(0.5f, 1f));
        var t = Label(rt, text, 40, Ink.WithAlpha(0.6f));
        t.Align = TextAlign.Left;
        t.RaycastTarget = false;
    }

    private static Text Label(RectTransform rt, string value, float size, Color color)
    {
        var t = rt.Add<Text>();
        t.Value = value; t.FontSize = size; t.Color = color;
        return t;
    }

    /// <summary>
    /// The position is read as in Top, from the parent's top centre. Callers that need another
    /// anchor call Place again on the result, as the Close and Replay buttons do, which overrides
    /// both position and size.
    /// </summary>
    private static Button MakeButton(RectTransform parent, string name, string label, Color color, Vector2 topPosition, Vector2 size)
    {
        var rt = Top(parent.CreateUi(name), topPosition, size);
        var img = rt.Add<Image>();
        img.Sprite = UiSprites.Rounded(18);
        img.Color = color;
        var text = Label(rt.CreateUi("Label"), label, 42, Ink);
        text.Shadow = new Color(0, 0, 0, 0.3f);
        text.ShadowOffset = new Vector2(0, 3);
        return rt.Add<Button>();
    }
}
