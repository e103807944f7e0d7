/*
 * Builds the start, mode and level-list screens in code, each under its own node of the given
 * root. Each builder hands the parts that change later (screens, buttons, labels, sprites) to
 * `UIManager`, `LevelUnlock`, `MusicAndSound` or `SceneWiring`, so those objects must exist before
 * it runs. Clicks go back out through the handlers of the wiring and the sound settings; nothing
 * is remembered here between calls. The mode and level screens are switched off once built, while
 * the start screen is left on. Card, button and grid measures are public, and `LevelGrid` takes
 * its first column count and its row pitch from them.
 */
using System.Numerics;
using TubeSort.Game.Art;
using TubeSort.Game.Audio;
using TubeSort.Game.Flow;
using TubeSort.Platform.Animation;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;
using static TubeSort.Game.Screens.UiKit;

namespace TubeSort.Game.Screens;

/// <summary>The start screen, the mode (chapter) screen and the level list.</summary>
public static class MenuScreens
{
    /// <summary>
    /// Read by the same index as `LevelUnlock.ChapterTitles` and `UiArt.ChapterCard`: `BuildModes`
    /// takes entries 0 to 3, so a shorter array would throw there.
    /// </summary>
    public static readonly string[] ChapterBlurbs = { "A gentle warm-up", "A real challenge", "For sharp minds", "The ultimate test" };

    /// <summary>
    /// The sound toggles are wired to `settings` itself and stored in it, whereas the play button
    /// goes to `wiring`.
    /// </summary>
    public static void BuildStart(RectTransform root, UIManager ui, MusicAndSound settings, SceneWiring wiring)
    {
        var screen = Node(root, "Start_Screen");
        ui.Start_Screen = screen.GameObject;
        var logo = Placed(screen, "Logo", Top, new Vector2(760, 380), new Vector2(0, -250));
        Img(logo, UiArt.Logo, Color.White, raycast: false).PreserveAspect = true;
        var title = Label(screen, "Title", "TubeSort", 150, Color.White, anchor: Top, boxSize: new Vector2(1000, 200), position: new Vector2(0, -660), shadow: true);
        title.Outline = new Color(0, 0, 0, 0.25f);
        Label(screen, "Tagline", "Sort the balls. One colour per tube.", 50, new Color(1, 1, 1, 0.85f), anchor: Top, boxSize: new Vector2(1000, 90), position: new Vector2(0, -850));
        wiring.PlayButton = Pill(screen, "PlayButton", "Play", UiArt.Accent, Middle, new Vector2(560, 190), new Vector2(0, -120), wiring.Play);
        var play = wiring.PlayButton.GameObject.AddComponent<TweenAnimation>();
        play.Id = "Start_Screen_Enter"; play.Effect = TweenEffect.ScalePop; play.Duration = 0.45f;
        settings.musicButton1 = Round(screen, "MusicToggle", UiArt.IconMusicOn, UiArt.ChapterColors[1], Bottom, 150, new Vector2(-110, 230), settings.MusicButton);
        settings.soundButton1 = Round(screen, "SoundToggle", UiArt.IconSoundOn, UiArt.ChapterColors[1], Bottom, 150, new Vector2(110, 230), settings.SoundButton);
    }

    /// <summary>
    /// Fills slots 0 to 3 of `wiring.ChapterButtons` and `unlock.ClearlevelsText`, so both need at
    /// least four places beforehand.
    /// </summary>
    public static void BuildModes(RectTransform root, UIManager ui, LevelUnlock unlock, SceneWiring wiring)
    {
        var screen = Node(root, "GameMode_Screen");
        ui.GameMode_Screen = screen.GameObject;
        Round(screen, "ModesBack", UiArt.IconBack, UiArt.Ink.WithAlpha(0.55f), TopLeft, 130, new Vector2(40, -50), wiring.BackToStart);
        Label(screen, "ModesTitle", "Choose a mode", 92, Color.White, anchor: Top, boxSize: new Vector2(900, 140), position: new Vector2(0, -220), shadow: true);
        for (int i = 0; i < 4; i++)
        {
            // A copy for each pass: the click handler runs long after the loop, when a captured
            // `i` would be 4 and every card would open chapter 5.
            int chapter = i + 1;
            var (b, count) = ModeCard(screen, "Chapter" + chapter, i, UiArt.ChapterCard(i), LevelUnlock.ChapterTitles[i], ChapterBlurbs[i], "0/100", () => wiring.OpenChapter(chapter));
            wiring.ChapterButtons[i] = b;
            unlock.ClearlevelsText[i] = count;
        }
        // boards of the player's own: made, checked, watched and kept in the editor
        FadeInAfterCards(Pill(screen, "MakeBoard", "Make a board", UiArt.Accent, Middle, ModeButtonSize, ModeButtonPosition(1), wiring.OpenEditor));
        screen.GameObject.SetActive(false);
    }

    /// <summary>The mode cards: the four chapters and endless play, one under another.</summary>
    public static readonly Vector2 ModeCardSize = new(860, 210);
    /// <summary>
    /// Counts rows, not the cards `BuildModes` adds: it fills rows 0 to 3 and leaves row 4 free.
    /// The delay in `FadeInAfterCards` depends on this number.
    /// </summary>
    public const int ModeCards = 5;

    /// <summary>
    /// Rows are 235 apart for cards 210 tall, which leaves 25 between them: row 0 stands at 515,
    /// row 3 at -190, row 4 at -425.
    /// </summary>
    public static Vector2 ModeCardPosition(int i) => new(0, 515 - i * 235);

    /// <summary>The two buttons under the cards ("Enter code", "Make a board"), side by side.</summary>
    public static readonly Vector2 ModeButtonSize = new(420, 130);

    /// <summary>
    /// Index 0 is the left button, any other the right. With middles at -220 and 220 and a width of
    /// 420, they leave 20 between them and end flush with the 860 wide cards.
    /// </summary>
    public static Vector2 ModeButtonPosition(int i) => new(i == 0 ? -220 : 220, -650);

    /// <summary>
    /// A button under the cards comes in after the last of them, fading in where it stays: sliding up
    /// like the cards, it would start under the banner strip.
    /// </summary>
    public static void FadeInAfterCards(Button button)
    {
        var enter = button.GameObject.AddComponent<TweenAnimation>();
        enter.Id = "GameMode_Screen_Enter";
        enter.Effect = TweenEffect.FadeIn;
        // 5 * 0.06 = 0.30, one step after row 4 starts at 0.24. That card is still sliding then,
        // as it ends at 0.59; the button ends at 0.65.
        enter.Delay = ModeCards * 0.06f;
        enter.Duration = 0.35f;
    }

    /// <summary>A card of the mode screen (row <paramref name="i"/>): its name, a blurb and a figure on the right.</summary>
    public static (Button Button, Text Figure) ModeCard(RectTransform screen, string name, int i, Sprite face, string title, string blurbText, string figure, Action onClick)
    {
        var card = Placed(screen, name, Middle, ModeCardSize, ModeCardPosition(i));
        var img = Img(card, face, Color.White);
        img.Sliced = true;
        var b = card.Add<Button>();
        b.OnClick.Add(ClickSound);
        b.OnClick.Add(onClick);
        var label = Label(card, "Name", title, 84, Color.White, TextAlign.Left, Left, new Vector2(520, 110), new Vector2(60, 28), shadow: true);
        // With the pivot on the left edge, the offset of 60 is where the text begins, whatever the
        // box's width; the figure does the same from the right edge.
        label.RectTransform.Pivot = new Vector2(0, 0.5f);
        var blurb = Label(card, "Blurb", blurbText, 44, new Color(1, 1, 1, 0.85f), TextAlign.Left, Left, new Vector2(520, 70), new Vector2(60, -50));
        blurb.RectTransform.Pivot = new Vector2(0, 0.5f);
        var count = Label(card, "Cleared", figure, 60, Color.White, TextAlign.Right, Right, new Vector2(300, 100), new Vector2(-50, 0), shadow: true);
        count.RectTransform.Pivot = new Vector2(1, 0.5f);
        label.ShrinkToFit = blurb.ShrinkToFit = count.ShrinkToFit = true; // the card's texts stay on the card
        var enter = card.Add<TweenAnimation>();
        enter.Id = "GameMode_Screen_Enter";
        enter.Effect = TweenEffect.SlideIn;
        enter.From = new Vector2(0, -260);
        // Each row starts 0.06 after the one above; a change of this step belongs in
        // `FadeInAfterCards` too.
        enter.Delay = i * 0.06f;
        enter.Duration = 0.35f;
        return (b, count);
    }

    public const int Columns = 5;
    /// <summary>
    /// 150.3 units: 100 levels in 5 columns make 20 rows, which fill the 3006 units of the list's
    /// content. Another value of `Columns` needs another divisor.
    /// </summary>
    public const float RowHeight = 3006f / 20f;

    public static void BuildLevels(RectTransform root, UIManager ui, LevelUnlock unlock, SceneWiring wiring)
    {
        var screen = Node(root, "LevelView_Screen");
        ui.LevelView_Screen = screen.GameObject;
        Round(screen, "LevelsBack", UiArt.IconBack, UiArt.Ink.WithAlpha(0.55f), TopLeft, 130, new Vector2(40, -50), wiring.ShowModes);
        unlock.ChapterName = Label(screen, "ChapterName", "Easy", 96, Color.White, anchor: Top, boxSize: new Vector2(700, 140), position: new Vector2(0, -50), shadow: true);

        // as tall as the screen allows, never wider than a phone's list
        var (scroll, view, content) = ScrollList(screen, "LevelScrollRect", "Viewport", "Container", 3006f);
        // Both side anchors sit at the centre, so insets of -490 push the edges outwards to a
        // fixed width of 980; only the height follows the screen.
        scroll.Stretch(-490, 70 + BannerRoom.CanvasHeight, -490, 230, 0.5f, 0f, 0.5f, 1f);
        unlock.Container = content;
        // Receives the viewport, not the object that scrolls.
        unlock.LevelScrollRect = view;
        var fade = scroll.Add<TweenAnimation>();
        fade.Id = "LevelView_Screen_Enter";
        fade.Effect = TweenEffect.FadeIn;
        fade.Duration = 0.3f;

        for (int n = 1; n <= 100; n++)
        {
            // Level 7 gives column 1, row 1: anchored at 0.3 of the width, 225.45 below the top.
            // `level` is a copy for the click handler, since `n` is shared by all passes.
            int level = n, col = (n - 1) % Columns, row = (n - 1) / Columns;
            // The name must stay the bare number: `LevelGrid.Arrange` parses it to find the tile's
            // place and skips children whose name is no number.
            var cell = content.CreateUi(level.ToString());
            cell.Place(new Vector2((col + 0.5f) / Columns, 1), new Vector2(140, 140), new Vector2(0, -(row * RowHeight + RowHeight / 2)), new Vector2(0.5f, 0.5f));
            var state = cell.CreateUi("State");
            var img = Img(state, UiArt.LevelUnlocked, Color.White);
            var b = cell.Add<Button>();
            // The picture is on the child and the button on the cell, so the button has to be told
            // which graphic to tint.
            b.TargetGraphic = img;
            b.PressedColor = LevelUnlock.PressedTint;
            b.OnClick.Add(ClickSound);
            b.OnClick.Add(() => wiring.StartLevel(level));
            var number = Label(cell, "Number", level.ToString(), 56, Color.White, shadow: true);
            // The inset of 8 at the bottom lifts the number's middle by 4 units.
            number.RectTransform.Stretch(0, 8, 0, 0);
            number.Outline = new Color(0.1f, 0.1f, 0.2f, 0.55f);
        }

        for (int i = 0; i < 4; i++)
        {
            // The cleared faces go in `UnlockLevelSprites` and the current level's in
            // `SelectLevelSprites`, one per chapter; the open tile set after the loop is shared by
            // all four.
            unlock.UnlockLevelSprites[i] = UiArt.LevelCleared(i);
            unlock.SelectLevelSprites[i] = UiArt.LevelCurrent(i);
            unlock.LockLevelSprites[i] = UiArt.LevelLocked(i);
        }
        unlock.UnlockLevelSprite = UiArt.LevelUnlocked;
        screen.GameObject.SetActive(false);
    }
}
