/*
 * Builds the play-time interface under a given root: the in-game bars with their pause menu, the
 * clear screen, and the undo and mode-offer panels. Each builder creates named nodes, stores the
 * ones needed later in UIManager, MusicAndSound or TypeWriterEffect, and connects buttons to
 * SceneWiring or to those managers. The screens and panels are left inactive, and SceneWiring
 * shows or hides many of them through the stored references. ScreenFocus and ScreenLayouts find
 * controls here by node name, so renaming a node means changing them too. ScreenLayouts also
 * rearranges the panels, so the sizes and positions given here are starting values for it.
 */
using System.Numerics;
using TubeSort.Game.Art;
using TubeSort.Game.Audio;
using TubeSort.Game.Flow;
using TubeSort.Platform.Animation;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Tweens;
using TubeSort.Platform.UI;
using static TubeSort.Game.Screens.UiKit;

namespace TubeSort.Game.Screens;

/// <summary>The screen around the board, the clear screen and the in-game panels.</summary>
public static class PlayScreens
{
    /// <summary>
    /// Shared by both top bars and by the last-undo prompt, which starts 20 units under the bar, at
    /// y = -250 - 20 = -270.
    /// </summary>
    public const float UpperMenuHeight = 250f;

    /// <summary>
    /// The two bars must stay the first two children of the screen, level controls before tutorial
    /// bar: SceneWiring.RestoreInGameBars turns child 0 on and child 1 off by index, so a node
    /// inserted ahead of them would be switched instead.
    /// </summary>
    public static void BuildInGame(RectTransform root, UIManager ui, MusicAndSound settings, SceneWiring wiring)
    {
        var screen = Node(root, "InGame_Screen");
        ui.InGame_Screen = screen.GameObject;

        // child 0: the level controls
        var upper = TopBar(screen, "UpperMenu");
        // With the pivot on the left edge, x is where the button begins: the menu button covers 30
        // to 170 and Restart 190 to 330, 20 apart. The right-hand buttons mirror this with a
        // right-edge pivot and negative x.
        Round(upper, "MenuButton", UiArt.IconMenu, UiArt.ChapterColors[1], Left, 140, new Vector2(30, 0), wiring.OpenMenu).GameObject.Rect().Pivot = new Vector2(0, 0.5f);
        Round(upper, "RestartButton", UiArt.IconRestart, UiArt.ChapterColors[1], Left, 140, new Vector2(190, 0), wiring.Restart).GameObject.Rect().Pivot = new Vector2(0, 0.5f);
        ui.InGame_Screen_Text = Label(upper, "StageTitle", "1-1", 84, Color.White, anchor: Middle, boxSize: new Vector2(360, 130), shadow: true);
        var undo = Round(upper, "UndoButton", UiArt.IconUndo, UiArt.Accent, Right, 140, new Vector2(-30, 0), wiring.Undo);
        undo.GameObject.Rect().Pivot = new Vector2(1, 0.5f);
        // The badge is a child of the undo button, so it moves and hides with it; the positive
        // offset pushes it out past the corner. Its image takes no raycasts, so it does not catch
        // taps meant for the button.
        var badge = Placed(undo.GameObject.Rect(), "Badge", TopRight, new Vector2(64, 64), new Vector2(12, 12));
        var badgeBack = Img(badge, UiArt.ButtonRound, UiArt.ChapterColors[0], raycast: false);
        ui.UndoAvailable = Label(badge, "UndoAvailable", "5", 40, Color.White);
        var badgeLook = badge.Add<UndoBadge>();
        badgeLook.Back = badgeBack;
        badgeLook.Count = ui.UndoAvailable;
        var skip = Round(upper, "SkipLevel", UiArt.IconSkip, UiArt.ChapterColors[3], Right, 140, new Vector2(-190, 0));
        skip.GameObject.Rect().Pivot = new Vector2(1, 0.5f);
        skip.Interactable = false;
        ui.skipLevel = skip.GameObject;
        var anim = upper.Add<Animator>();
        // The slide of 420 is longer than the bar's height of 250, so the whole bar clears the top
        // edge.
        anim.Bind("Upper_Out", AnimClip.Slide("Upper_Out", null, new Vector2(0, 420), 0.35f, Ease.InQuad), AnimClip.Slide("Upper_In", null, Vector2.Zero, 0.35f, Ease.OutBack));
        ui.anim[0] = anim;

        // child 1: the tutorial's own bar
        var tutorial = TopBar(screen, "TutorialBar");
        Label(tutorial, "HowTo", "How to play", 72, Color.White, anchor: Middle, boxSize: new Vector2(600, 120), shadow: true);
        Pill(tutorial, "SkipTutorial", "Skip", UiArt.ChapterColors[3], Right, new Vector2(220, 120), new Vector2(-30, 0), wiring.LeaveTutorial).GameObject.Rect().Pivot = new Vector2(1, 0.5f);
        // The negative y hangs the tip below the bar's lower edge, yet as a child it still appears
        // and disappears with the tutorial bar.
        var tip = Placed(tutorial, "Tip", Bottom, new Vector2(960, 150), new Vector2(0, -190));
        var tipBack = Img(tip, UiArt.PanelFlat, new Color(0, 0, 0, 0.28f), raycast: false);
        tipBack.Sliced = true;
        Label(tip, "TipText", "Tap a tube to lift its top ball, then tap another tube to drop it there. Fill every tube with one colour!", 42, Color.White)
            .RectTransform.Stretch(30, 10, 30, 10);
        tutorial.Add<AsideUnderCards>();
        tutorial.GameObject.SetActive(false);

        // The menu hangs on the root, not on the in-game screen, so hiding that screen does not
        // hide the menu; SceneWiring hides the two separately.
        BuildMenuPanel(root, ui, settings, wiring);
        screen.GameObject.SetActive(false);
    }

    /// <summary>
    /// Stretches a bar across the full width at the top of its parent. Offsets are measured from
    /// the anchors, so the anchors come first; a lower offset of -250 and an upper one of zero then
    /// give the height.
    /// </summary>
    private static RectTransform TopBar(RectTransform parent, string name)
    {
        var bar = parent.CreateUi(name);
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.OffsetMin = new Vector2(0, -UpperMenuHeight);
        bar.OffsetMax = Vector2.Zero;
        Img(bar, UiArt.Pixel, new Color(0.02f, 0.03f, 0.1f, 0.22f));
        bar.Add<TopBarSizing>();
        return bar;
    }

    private static void BuildMenuPanel(RectTransform root, UIManager ui, MusicAndSound settings, SceneWiring wiring)
    {
        var menu = Modal(root, "InGame_Menu");
        ui.InGame_Menu = menu.GameObject;
        var panel = Panel(menu, "MenuPanel", new Vector2(820, 1240));
        Label(panel, "Paused", "Paused", 92, UiArt.Ink, anchor: Top, boxSize: new Vector2(700, 140), position: new Vector2(0, -70));
        Round(panel, "CloseMenu", UiArt.IconClose, UiArt.ChapterColors[3], TopRight, 120, new Vector2(-30, -30), wiring.CloseMenu);
        // musicButton is the stored control and MusicButton the click handler; they differ only in
        // case, as do the two for sound.
        settings.musicButton = Round(panel, "MusicButton", UiArt.IconMusicOn, UiArt.ChapterColors[1], Middle, 170, new Vector2(-130, 290), settings.MusicButton);
        settings.soundButton = Round(panel, "SoundButton", UiArt.IconSoundOn, UiArt.ChapterColors[1], Middle, 170, new Vector2(130, 290), settings.SoundButton);
        // Each label shares its button's x. The button is centred at 290 and 170 high, so it ends
        // at 205; the label, centred at 165 and 70 high, begins at 200.
        Label(panel, "MusicLabel", "Music", 44, UiArt.Ink, anchor: Middle, boxSize: new Vector2(240, 70), position: new Vector2(-130, 165));
        Label(panel, "SoundLabel", "Sound", 44, UiArt.Ink, anchor: Middle, boxSize: new Vector2(240, 70), position: new Vector2(130, 165));
        // the second row (share and rate) is built with the share controls
        Pill(panel, "HomeButton", "Home", UiArt.ChapterColors[0], Bottom, new Vector2(540, 160), new Vector2(0, 250), wiring.Home);
        Pill(panel, "ResumeButton", "Resume", UiArt.Accent, Bottom, new Vector2(540, 160), new Vector2(0, 60), wiring.CloseMenu);
        var anim = menu.Add<Animator>();
        // Both clips hang on one bool, which SceneWiring.Home sets to false when it hides the menu
        // directly. The closing clip names an end event by string, so its spelling matters.
        anim.Bind("InGame_Menu_In",
            new AnimClip { Name = "InGame_Menu_In", FromAlpha = 0f, ToAlpha = 1f, FromScale = new Vector2(0.92f, 0.92f), ToScale = Vector2.One, Duration = 0.22f, Ease = Ease.OutBack },
            new AnimClip { Name = "InGame_Menu_Out", ToAlpha = 0f, ToScale = new Vector2(0.92f, 0.92f), Duration = 0.18f, Ease = Ease.InQuad, EndEvent = "End_InGame_Menu_Penel_Out_Animation" });
        menu.Add<AnimationEvents>();
        // The slot number is a contract: SceneWiring.Home reaches the menu's animator as anim[1],
        // and slot 0 belongs to the level bar.
        ui.anim[1] = anim;
        menu.GameObject.SetActive(false);
    }

    /// <summary>
    /// The message starts empty, with the smiley, Next and the shop button hidden.
    /// SceneWiring.HideClearScreen restores this same state, so a part added here that appears
    /// later must be reset there too.
    /// </summary>
    public static void BuildClear(RectTransform root, UIManager ui, TypeWriterEffect typer, SceneWiring wiring)
    {
        var screen = Modal(root, "levelClear_Screen", 0.45f);
        ui.levelClear_Screen = screen.GameObject;
        var panel = Panel(screen, "ClearPanel", new Vector2(900, 1080), new Vector2(0, -40));
        ui.LevelClear_Screen_Text = Label(panel, "ClearTitle", "Level 1-1", 100, UiArt.Ink, anchor: Top, boxSize: new Vector2(800, 150), position: new Vector2(0, -70));
        Label(panel, "Cleared", "cleared!", 54, UiArt.ChapterColors[0], anchor: Top, boxSize: new Vector2(800, 80), position: new Vector2(0, -200));
        var smiley = Placed(panel, "Smiley", Middle, new Vector2(280, 280), new Vector2(0, 90));
        Img(smiley, UiArt.Smiley(0), Color.White, raycast: false).PreserveAspect = true;
        typer.Smileys = smiley.GameObject;
        smiley.GameObject.SetActive(false);
        ui.LevelClearTextForWriting = Label(panel, "Message", "", 62, UiArt.Ink, anchor: Middle, boxSize: new Vector2(800, 170), position: new Vector2(0, -150));
        // Shifted 40 left to make room for the shop button: Next spans -270 to 190 from the
        // panel's centre, the shop 270 to 410. Both are centred 155 above the bottom.
        var next = Pill(panel, "NextButton", "Next", UiArt.Accent, Bottom, new Vector2(460, 170), new Vector2(-40, 70), wiring.Next);
        ui.NextButoon = next.GameObject;
        next.GameObject.SetActive(false);
        var shop = Round(panel, "ShopButton", UiArt.IconShop, UiArt.ChapterColors[3], BottomRight, 140, new Vector2(-40, 85));
        shop.Interactable = false;
        ui.ShopButton = shop.GameObject;
        shop.GameObject.SetActive(false);
        // The tween sits on the panel, so the card pops while the full-screen node behind it keeps
        // its scale.
        var pop = panel.Add<TweenAnimation>();
        pop.Id = "LevelClear_Enter"; pop.Effect = TweenEffect.ScalePop; pop.Duration = 0.35f;
        screen.GameObject.SetActive(false);
    }

    public static void BuildPanels(RectTransform root, UIManager ui, SceneWiring wiring)
    {
        // the prompt after the last undo: not modal, the board stays playable
        var more = Placed(root, "UndoMore5", TopRight, new Vector2(640, 270), new Vector2(-30, -UpperMenuHeight - 20));
        Img(more, UiArt.Panel, UiArt.Paper).Sliced = true;
        ui.UndoMore5 = more.GameObject;
        more.Add<BelowTopBar>();
        Label(more, "MoreText", "That was your last undo.", 44, UiArt.Ink, anchor: Top, boxSize: new Vector2(560, 70), position: new Vector2(0, -30));
        Pill(more, "MoreWatch", "5 more undos", UiArt.Accent, Bottom, new Vector2(430, 130), new Vector2(-50, 30), () => ui.FreeUndoClicked());
        // ScreenFocus.DismissUndo makes the same two calls in the same order for the back key;
        // keep them in step.
        Round(more, "MoreClose", UiArt.IconClose, UiArt.ChapterColors[3], BottomRight, 110, new Vector2(-25, 40), ui.FreeUndoDismissed, wiring.DismissUndoPanels);
        more.GameObject.SetActive(false);

        var offer = Modal(root, "SkipModePenel");
        ui.SkipModePenel = offer.GameObject;
        var op = Panel(offer, "OfferPanel", new Vector2(900, 860));
        ui.Text1 = Label(op, "Text1", "You're very good with Easy Mode", 64, UiArt.Ink, anchor: Top, boxSize: new Vector2(800, 200), position: new Vector2(0, -80));
        ui.Text2 = Label(op, "Text2", "Want to try Normal Mode?", 58, UiArt.ChapterColors[1], anchor: Middle, boxSize: new Vector2(800, 150), position: new Vector2(0, 60));
        var accept = Placed(op, "LetsTry", Bottom, new Vector2(600, 180), new Vector2(0, 250));
        ui.LetsTry = Img(accept, UiArt.OfferButton(0), Color.White);
        ui.LetsTry.Sliced = true;
        // This button is assembled by hand, so the click sound has to be added here, ahead of the
        // offer's handler. UIManager keeps the button's image, not the button.
        var ab = accept.Add<Button>();
        ab.OnClick.Add(ClickSound);
        ab.OnClick.Add(wiring.AcceptOffer);
        Label(accept, "LetsTryLabel", "Let's go!", 64, Color.White, shadow: true).RectTransform.Stretch(10, 10, 10, 18);
        Pill(op, "Decline", "Not now", new Color(0.62f, 0.65f, 0.72f, 1f), Bottom, new Vector2(420, 130), new Vector2(0, 80), wiring.DeclineOffer);
        // Fills slots 0 to 2, so ButtonSprite needs room for three; the image above starts with
        // the picture for index 0.
        for (int i = 0; i < 3; i++) ui.ButtonSprite[i] = UiArt.OfferButton(i);
        offer.GameObject.SetActive(false);

        // The outer node and the card need different names: ScreenFocus.Under returns the root
        // itself when its name matches, so a search for "UndoPanel" would otherwise stop at the
        // modal and never reach the card.
        var undo = Modal(root, "UndoPenel");
        ui.UndoPenel = undo.GameObject;
        var up = Panel(undo, "UndoPanel", new Vector2(860, 760));
        Label(up, "UndoTitle", "No undos left", 84, UiArt.Ink, anchor: Top, boxSize: new Vector2(760, 140), position: new Vector2(0, -80));
        Label(up, "UndoText", "Watch a short video to get 5 more undos for this level.", 50, UiArt.Ink.WithAlpha(0.8f), anchor: Middle, boxSize: new Vector2(740, 200), position: new Vector2(0, 40));
        Pill(up, "UndoWatch", "Watch video", UiArt.Accent, Bottom, new Vector2(560, 170), new Vector2(0, 80), () => ui.FreeUndoClicked());
        Round(up, "UndoClose", UiArt.IconClose, UiArt.ChapterColors[3], TopRight, 120, new Vector2(-30, -30), ui.FreeUndoDismissed, wiring.DismissUndoPanels);
        undo.GameObject.SetActive(false);
    }
}
