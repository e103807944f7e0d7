using System.Numerics;
using TubeSort.Game.Flow;
using TubeSort.Game.Shop;
using TubeSort.Platform.Animation;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;
using static TubeSort.Game.Screens.Layout;

namespace TubeSort.Game.Screens;

/// <summary>
/// How each screen uses the room it has. The interface is drawn at least as large as its smallest
/// text needs (see <see cref="ScreenFit.TextFloor"/>), so a small window or a large text size leaves
/// fewer canvas units: the screens then rearrange instead of shrinking, into a second column on wide
/// windows, into more columns of tiles and skins on wide ones, and scroll where nothing else helps.
/// Run when the canvas changes size; built once after the screens.
/// </summary>
public static class ScreenLayouts
{
    /// <summary>The start screen splits into a picture half and a buttons half on windows wider than this many times their height.</summary>
    public const float WideShape = 1.25f;

    public static void Build(World world, UIManager ui)
    {
        if (ui.Start_Screen?.GetComponent<RectTransform>() is { } start) Responsive.On(start, size => Start(start, size));
        if (ui.GameMode_Screen?.GetComponent<RectTransform>() is { } modes) Modes(modes);
        if (ui.LevelView_Screen?.GetComponent<RectTransform>() is { } levels) Levels(levels);
        if (ui.Shop_Screen?.GetComponent<RectTransform>() is { } shop) Shop(shop);
        Panels(world, ui);
    }

    private static RectTransform? Part(RectTransform under, string name) => ScreenFocus.Under(under.GameObject, name)?.GetComponent<RectTransform>();

    private static float Banner(RectTransform rt) => rt.Canvas is { } c ? BannerRoom.Units(c) : BannerRoom.CanvasHeight;

    // ---- start ---------------------------------------------------------------------------

    /// <summary>The Daily control's size: the design's, and its narrow form (the streak under the date) for a narrow column.</summary>
    public const float DailyWidth = 460f, DailyHeight = 200f, DailyNarrowHeight = 270f;

    private static void Start(RectTransform screen, Vector2 size)
    {
        float w = size.X, h = size.Y, bottom = Banner(screen) + Edge;
        var logo = Part(screen, "Logo")!;
        var title = Part(screen, "Title")!;
        var tagline = Part(screen, "Tagline")!;
        var play = Part(screen, "PlayButton")!;
        var shop = Part(screen, "ShopButtonStart");
        var music = Part(screen, "MusicToggle")!;
        var sound = Part(screen, "SoundToggle")!;
        var more = Part(screen, "MoreGames");
        var daily = Part(screen, "DailyButton");
        var titleText = title.GameObject.GetComponent<Text>()!;
        titleText.ShrinkToFit = true;
        var tagText = tagline.GameObject.GetComponent<Text>()!;

        // one column, the logo taking what is left, while that leaves it a fair size; else two halves.
        // Daily and "More games" take the top corners where both fit across; else "More games" goes under the buttons
        float colWidth = MathF.Min(1000f, w - 2 * Edge);
        float tagH = TextHeight(tagText, colWidth) + 10f;
        bool moreInCorner = more != null && (daily == null || w >= 40 + DailyWidth + 30 + 420 + 40);
        float top = h - 50f - 120f - 30f; // under the corners
        if (daily != null) top = MathF.Min(top, h - 40f - DailyHeight - 30f);
        float buttons = 190 + 40 + 150 + 60 + 150 + (more != null && !moreInCorner ? 40 + 120 : 0);
        float fixedPart = 200 + tagH + buttons + 30 + 20 + 60;
        float logoH = MathF.Min(380f, top - bottom - fixedPart);
        bool split = w >= WideShape * h || logoH < 170f;
        if (!split)
        {
            if (daily != null)
            {
                At(daily, 40 + DailyWidth / 2, h - 40 - DailyHeight / 2, DailyWidth, DailyHeight);
                DailyCard(daily, DailyWidth, DailyHeight);
            }
            if (more != null && moreInCorner) At(more, w - 40 - 210, h - 50 - 60, 420, 120);
            float extra = MathF.Max(0, top - bottom - fixedPart - logoH);
            float y = top - extra * 0.25f;
            At(logo, w / 2, y - logoH / 2, logoH * 2f, logoH); y -= logoH + 30;
            At(title, w / 2, y - 100, colWidth, 200); y -= 200 + 20;
            At(tagline, w / 2, y - tagH / 2, colWidth, tagH); y -= tagH + 60 + extra * 0.35f;
            Buttons(w / 2, y, MathF.Min(560f, colWidth), play, shop, music, sound, moreInCorner ? null : more, 190, 150);
            return;
        }

        // two halves: the picture, the name and Daily on the left, what to press on the right
        bool veryWide = w >= 2.4f * h;
        float left = veryWide ? w * 0.3f : w * 0.25f, right = w - left;
        float colW = veryWide ? w * 0.4f : w / 2f;
        float lw = MathF.Min(1000f, colW - 2 * Edge);
        float rw = MathF.Min(560f, colW - 2 * Edge);
        float ltagH = TextHeight(tagText, lw) + 10f;
        float titleH = MathF.Min(200f, (h - bottom) * 0.22f);
        float room = h - Edge - bottom;
        float dailyW = MathF.Min(DailyWidth, lw), dailyH = daily == null ? 0f : dailyW >= DailyWidth - 20f ? DailyHeight : DailyNarrowHeight;
        float dailyRow = daily == null ? 0f : dailyH + 30f;
        float lLogo = MathF.Min(380f, room - titleH - ltagH - 60f - dailyRow);
        float lTotal = MathF.Max(0, lLogo) + 30 + titleH + 10 + ltagH + dailyRow;
        float ly = bottom + (room + lTotal) / 2f;
        if (lLogo > 60f) { At(logo, left, ly - lLogo / 2, lLogo * 2f, lLogo); ly -= lLogo + 30; }
        else At(logo, left, h + 1000, 10, 10); // no room for the picture
        At(title, left, ly - titleH / 2, lw, titleH); ly -= titleH + 10;
        At(tagline, left, ly - ltagH / 2, lw, ltagH); ly -= ltagH + 30;
        if (daily != null)
        {
            At(daily, left, ly - dailyH / 2, dailyW, dailyH);
            DailyCard(daily, dailyW, dailyH);
        }

        float playH = MathF.Min(190f, room * 0.22f), shopH = MathF.Min(150f, room * 0.18f), roundH = MathF.Min(150f, room * 0.18f), moreH = MathF.Min(120f, room * 0.15f);
        float gap = MathF.Min(40f, room * 0.05f);
        float rTotal = playH + shopH + roundH + moreH + 3 * gap;
        float ry = bottom + (room + rTotal) / 2f;
        Buttons(right, ry, rw, play, shop, music, sound, more, playH, shopH, roundH, moreH, gap);
    }

    /// <summary>
    /// The Daily control's title, date (two lines: the day, and how hard its board is) and streak: the
    /// streak beside them on a card of the design's width, under them on a narrower one.
    /// </summary>
    private static void DailyCard(RectTransform card, float w, float h)
    {
        var title = Part(card, "DailyTitle");
        var date = Part(card, "DailyDate");
        var flame = Part(card, "DailyFlame");
        var streak = Part(card, "DailyStreak");
        if (title == null || date == null || flame == null || streak == null) return;
        if (h < DailyNarrowHeight)
        {
            float textW = w - 34 - 140;
            At(title, 34 + textW / 2, h - 24 - 32, textW, 64);
            At(date, 34 + textW / 2, 18 + 52, textW, 104);
            At(flame, w - 82, h - 30 - 36, 72, 72);
            At(streak, w - 82, 18 + 36, 120, 64);
            return;
        }
        float inner = w - 2 * 26;
        At(title, 26 + inner / 2, h - 20 - 32, inner, 64);
        At(date, 26 + inner / 2, h - 90 - 52, inner, 104);
        At(flame, w / 2 - 46, 14 + 32, 64, 64);
        At(streak, w / 2 + 40, 14 + 32, 110, 64);
    }

    /// <summary>Play, the shop, the two sound toggles and (in two halves) "More games", from the top <paramref name="y"/> down.</summary>
    private static void Buttons(float x, float y, float width, RectTransform play, RectTransform? shop, RectTransform music, RectTransform sound,
        RectTransform? more, float playH, float shopH, float roundH = 150, float moreH = 120, float gap = 40)
    {
        At(play, x, y - playH / 2, width, playH); y -= playH + gap;
        // the shop's gift box sits on its corner, partly beyond it: room for it inside the column
        if (shop != null) { At(shop, x, y - shopH / 2, MathF.Min(460f, width - 60f), shopH); y -= shopH + gap * 1.5f; }
        At(music, x - roundH * 0.75f, y - roundH / 2, roundH, roundH);
        At(sound, x + roundH * 0.75f, y - roundH / 2, roundH, roundH);
        y -= roundH + gap;
        if (more != null) At(more, x, y - moreH / 2, MathF.Min(420f, width), moreH);
    }

    // ---- modes ---------------------------------------------------------------------------

    /// <summary>The mode screen's cards, in order, and the buttons under them.</summary>
    public static readonly string[] ModeCardNames = { "Chapter1", "Chapter2", "Chapter3", "Chapter4", "Endless" };
    public static readonly string[] ModeButtonNames = { "EnterCodeButton", "MakeBoard" };

    private static void Modes(RectTransform screen)
    {
        var cards = ModeCardNames.Select(n => Part(screen, n)).OfType<RectTransform>().ToArray();
        var buttons = ModeButtonNames.Select(n => Part(screen, n)).OfType<RectTransform>().ToArray();
        // the buttons scroll with the cards: on a low window they are the list's last row, never under the banner
        var list = new ScrollFit(screen, "ChapterList", cards.Concat(buttons));
        Responsive.On(screen, size =>
        {
            float w = size.X, h = size.Y, bottom = Banner(screen) + Edge;
            var back = Part(screen, "ModesBack")!;
            var title = Part(screen, "ModesTitle")!;
            At(back, 40 + 65, h - 50 - 65, 130, 130);
            bool tall = h >= 1500f;
            float titleTop = tall ? h - 150 : h - 50;
            float titleW = MathF.Min(900f, w - 2 * (40 + 130 + 20));
            At(title, w / 2, titleTop - 70, titleW, 140);
            float top = titleTop - 140 - (tall ? 60 : 20);

            // one column, or two when that is what it takes (or the window is wide); a last odd card in the middle
            int n = cards.Length;
            float room = top - bottom, gap = tall ? 40 : 20;
            var button = MenuScreens.ModeButtonSize;
            float buttonsH = buttons.Length == 0 ? 0f : 30f + button.Y;
            int cols = w >= 2 * 300 + 3 * 40 && (room < n * 170 + (n - 1) * gap + buttonsH || w >= 1.6f * h) ? 2 : 1;
            int rows = (n + cols - 1) / cols;
            float cardW = MathF.Min(860f, (w - (cols + 1) * 40f) / cols);
            float listW = cols * cardW + (cols - 1) * 40f;
            // the buttons side by side while they keep most of their width, else one under the other
            bool sideBySide = buttons.Length < 2 || listW >= 2 * 0.8f * button.X + 40f;
            float buttonW = sideBySide ? MathF.Min(button.X, (listW - 40f) / MathF.Max(1, buttons.Length)) : MathF.Min(button.X * 1.2f, listW);
            if (!sideBySide) buttonsH = 30f + buttons.Length * button.Y + (buttons.Length - 1) * gap;
            float cardH = Math.Clamp((room - buttonsH - (rows - 1) * gap) / rows, 170f, 250f);
            float cardsH = rows * cardH + (rows - 1) * gap;
            float listH = cardsH + buttonsH;
            // a tall window keeps the design's place for the list (a little above the middle), where it fits
            float centre = tall ? h / 2 + 15 : (top + bottom) / 2;
            if (centre + listH / 2 > top || centre - listH / 2 < bottom) centre = (top + bottom) / 2;
            float half = MathF.Min(top - centre, centre - bottom);
            if (listH <= room) list.Fit(w / 2, centre - half, listW, 2 * half, listH);
            else list.Fit(w / 2, bottom, listW, room, listH);
            float listTop = listH <= room ? centre + listH / 2 : top;
            for (int i = 0; i < n; i++)
            {
                int col = i % cols, row = i / cols;
                int inRow = Math.Min(cols, n - row * cols);
                float rowW = inRow * cardW + (inRow - 1) * 40f;
                float x = -rowW / 2 + cardW / 2 + col * (cardW + 40);
                FromTop(cards[i], x, row * (cardH + gap), cardW, cardH);
                Card(cards[i], cardW, cardH);
                // the entrance slide starts no lower than the room's bottom (never under the banner)
                float cardBottom = listTop - row * (cardH + gap) - cardH;
                if (cards[i].GameObject.GetComponent<TweenAnimation>() is { } enter)
                    enter.From = new Vector2(0, -Math.Clamp(cardBottom - bottom, 0f, 260f));
            }
            for (int i = 0; i < buttons.Length; i++)
            {
                float x = sideBySide ? (i - (buttons.Length - 1) / 2f) * (buttonW + 40f) : 0f;
                float y = cardsH + 30f + (sideBySide ? 0f : i * (button.Y + gap));
                FromTop(buttons[i], x, y, buttonW, button.Y);
            }
        });
    }

    /// <summary>A chapter card's name, line and count for its size: side by side on a wide card, one under another on a narrow one.</summary>
    private static void Card(RectTransform card, float w, float h)
    {
        var name = Part(card, "Name")!;
        var blurb = Part(card, "Blurb")!;
        var count = Part(card, "Cleared")!;
        if (w >= 560f)
        {
            // the name and the count on the upper line, the line under them across the card
            if (!blurb.GameObject.ActiveSelf) blurb.GameObject.SetActive(true);
            float countW = MathF.Min(300f, w * 0.3f);
            float textW = w - 60 - countW - 30;
            float nameH = MathF.Min(110f, h * 0.45f);
            At(name, 50 + textW / 2, h * 0.62f, textW, nameH);
            At(blurb, w / 2 + 5, h * 0.27f, w - 90, MathF.Min(70f, h * 0.32f));
            At(count, w - 40 - countW / 2, h * 0.62f, countW, MathF.Min(100f, nameH));
            blurb.GameObject.GetComponent<Text>()!.Wrap = false;
            return;
        }
        // the name over the line, which may take two lines, and the count under them; a low card
        // keeps the name and the count only
        float inner = w - 60;
        var blurbText = blurb.GameObject.GetComponent<Text>()!;
        blurbText.Wrap = true;
        bool room = h >= 300f;
        if (blurb.GameObject.ActiveSelf != room) blurb.GameObject.SetActive(room);
        float nameBox = room ? 90f : MathF.Min(90f, h - 64f - 40f);
        At(name, 30 + inner / 2, h - 15 - nameBox / 2, inner, nameBox);
        At(blurb, 30 + inner / 2, room ? h - 120 - 50 : h / 2, inner, room ? 100 : MathF.Min(100f, h * 0.3f));
        At(count, w - 30 - 80, 20 + 32, 160, 64);
    }

    // ---- levels --------------------------------------------------------------------------

    /// <summary>Columns the level list may have: divisors of 100, so rows come out full.</summary>
    public static readonly int[] LevelColumns = { 20, 10, 5, 4 };
    public const float TilePitch = 196f, TileSize = 140f;

    private static void Levels(RectTransform screen)
    {
        var scroll = Part(screen, "LevelScrollRect")!;
        var container = Part(scroll, "Container")!;
        var grid = container.GameObject.AddComponent<LevelGrid>();
        Responsive.On(screen, size =>
        {
            float w = size.X, h = size.Y, bottom = Banner(screen) + Edge;
            At(Part(screen, "LevelsBack")!, 40 + 65, h - 50 - 65, 130, 130);
            At(Part(screen, "ChapterName")!, w / 2, h - 50 - 70, MathF.Min(700f, w - 2 * (40 + 130 + 20)), 140);
            float top = h - 50 - 140 - 30;
            float room = w - 2 * Edge - 20;
            int cols = LevelColumns.FirstOrDefault(c => c * TilePitch <= room, 4);
            float pitch = MathF.Min(TilePitch, room / cols);
            float listW = cols * pitch + 20;
            At(scroll, w / 2, (top + bottom) / 2, listW, top - bottom);
            grid.Arrange(cols, pitch);
        });
    }

    // ---- shop ----------------------------------------------------------------------------

    public const float ShopPitchX = 510f;

    private static void Shop(RectTransform screen)
    {
        var column = Part(screen, "ShopColumn")!;
        var items = Enumerable.Range(1, 10).Select(n => Part(column, Keys.Ch(n))!).ToArray();
        var list = new ScrollFit(column, "ShopList", items);
        Responsive.On(screen, size =>
        {
            float w = size.X, h = size.Y, bottom = Banner(screen) + Edge;
            At(column, w / 2, h / 2, w, h);
            At(Part(column, "ShopBack")!, 40 + 65, h - 50 - 65, 130, 130);
            At(Part(column, "ShopTitle")!, w / 2, h - 45 - 60, MathF.Min(700f, w - 2 * (40 + 130 + 20)), 120);
            // the hint under the title, or under the back control's row where it would reach the control
            var hint = Part(column, "ShopHint")!;
            bool clear = TextWidth(hint.GameObject.GetComponent<Text>()!) + 2 * (40 + 130 + 20) <= w;
            float hintTop = clear ? 170f : 190f;
            At(hint, w / 2, h - hintTop - 30, MathF.Min(900f, w - 2 * Edge), 60);
            float top = h - hintTop - 60 - 10;
            // full rows: five, two or one across
            int fit = (int)((w - 2 * Edge + 30) / ShopPitchX);
            int cols = fit >= 5 ? 5 : fit >= 2 ? 2 : 1;
            int rows = (10 + cols - 1) / cols;
            float listW = cols * ShopPitchX - 30;
            // the rows close up to the skins' own height before the list scrolls
            float pitch = Math.Clamp((top - bottom + 12) / rows, ShopScreens.ItemHeight + 4, ShopScreens.RowPitch);
            float listH = rows * pitch - (pitch - ShopScreens.ItemHeight);
            list.Fit(w / 2, bottom, listW, top - bottom, listH);
            for (int i = 0; i < 10; i++)
            {
                int col = i % cols, row = i / cols;
                FromTop(items[i], -listW / 2 + ShopScreens.ItemWidth / 2 + col * ShopPitchX, row * pitch, ShopScreens.ItemWidth, ShopScreens.ItemHeight);
            }
        });
    }

    // ---- panels --------------------------------------------------------------------------

    /// <summary>Titles keep to one line: they shrink (never under the floor) where a window is narrow.</summary>
    private static readonly string[] Titles = { "ModesTitle", "ChapterName", "ShopTitle", "Paused", "ClearTitle", "UndoTitle", "GiftTitle", "ConsentTitle", "HowTo", "StageTitle", "ShopHint" };

    private static void ShrinkTitles(World world)
    {
        var names = new HashSet<string>(Titles);
        void Walk(Transform t)
        {
            if (names.Contains(t.GameObject.Name) && t.GameObject.GetComponent<Text>() is { } text)
            {
                text.ShrinkToFit = true;
                text.Wrap = false;
            }
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        if (world.Find("Canvas") is { } canvas) Walk(canvas.Transform);
    }

    private static void Panels(World world, UIManager ui)
    {
        ShrinkTitles(world);
        if (ui.InGame_Menu?.GetComponent<RectTransform>() is { } menu && Part(menu, "MenuPanel") is { } mp)
        {
            var l = new PanelLayout(menu, mp, 920f); // wide enough for the four round controls in one row
            // a low window does without the title and the close control: Resume does the same
            l.Text(Part(mp, "Paused")!.GameObject.GetComponent<Text>()!, 0, 120).Optional().Corner(Part(mp, "CloseMenu")!, optional: true);
            l.LabelledRow(30, Cell(mp, "MusicButton", "MusicLabel"), Cell(mp, "SoundButton", "SoundLabel"),
                Cell(mp, "ShareButton", "ShareLabel"), Cell(mp, "ReviewButton", "ReviewLabel"));
            l.Split();
            foreach (var name in new[] { "LargeSymbolsButton", "TextSizeButton", "MenuCopyCode" })
                if (Part(mp, name) is { } row) l.Row(30, row);
            l.Row(40, Part(mp, "HomeButton")!, Part(mp, "ResumeButton")!);
        }

        if (ui.levelClear_Screen?.GetComponent<RectTransform>() is { } clear && Part(clear, "ClearPanel") is { } cp)
        {
            var l = new PanelLayout(clear, cp, 900f) { Pad = 44f };
            var share = Part(cp, "ClearShareButton")!;
            var rate = Part(cp, "ClearReviewButton")!;
            var next = Part(cp, "NextButton")!;
            var shopButton = Part(cp, "ShopButton")!;
            var copy = Part(cp, "ClearCopyCode");
            // the stars inside the card, under its top edge (never over what is behind it)
            if (Part(cp, "ResultStars") is { } stars) l.Row(0, stars);
            l.Text(Part(cp, "ClearTitle")!.GameObject.GetComponent<Text>()!, 10, 120);
            l.Text(Part(cp, "Cleared")!.GameObject.GetComponent<Text>()!, 0, 70).Optional();
            l.Row(20, share, Part(cp, "Smiley")!, rate).Roomy();
            l.Split();
            l.Text(Part(cp, "Message")!.GameObject.GetComponent<Text>()!, 20, 170);
            if (Part(cp, "ResultLine")?.GameObject.GetComponent<Text>() is { } line) l.Text(line, 10, 110);
            // "Copy code" and the shop either side of Next
            l.Row(30, copy == null ? new[] { next, shopButton } : new[] { copy, next, shopButton }).Roomy();
            // a low window: no face, share and rate at the ends of the row
            l.Row(30, copy == null ? new[] { share, next, shopButton, rate } : new[] { share, copy, next, shopButton, rate }).Compact();
        }

        if (ui.SkipModePenel?.GetComponent<RectTransform>() is { } offer && Part(offer, "OfferPanel") is { } op)
        {
            var l = new PanelLayout(offer, op, 900f);
            l.Text(ui.Text1!, 0, 160).Text(ui.Text2!, 30, 120).Split();
            l.Row(40, Part(op, "LetsTry")!).Row(40, Part(op, "Decline")!);
        }

        if (ui.UndoPenel?.GetComponent<RectTransform>() is { } undo && Part(undo, "UndoPanel") is { } up)
        {
            var l = new PanelLayout(undo, up, 860f);
            l.Text(Part(up, "UndoTitle")!.GameObject.GetComponent<Text>()!, 0, 120).Corner(Part(up, "UndoClose")!);
            l.Text(Part(up, "UndoText")!.GameObject.GetComponent<Text>()!, 30, 120).Split();
            l.Row(40, Part(up, "UndoWatch")!);
        }

        if (ui.SnowGiftPanel?.GetComponent<RectTransform>() is { } gift && Part(gift, "GiftPanel") is { } gp)
        {
            var l = new PanelLayout(gift, gp, 900f);
            l.Text(Part(gp, "GiftTitle")!.GameObject.GetComponent<Text>()!, 0, 120).Corner(Part(gp, "GiftClose")!);
            l.Text(Part(gp, "GiftText")!.GameObject.GetComponent<Text>()!, 10, 70).Optional();
            l.Row(30, Part(gp, "GiftRow") ?? GiftRow(gp)).Aside().Fixed(); // beside the words on a wide window
            // "Tap to open" before the box bursts, Continue after: one place for either
            l.Text(Part(gp, "TapToOpen")!.GameObject.GetComponent<Text>()!, 20, 90).Collapses();
            l.Row(30, Part(gp, "GiftContinue")!).Collapses();
        }

        if (ScreenFocus.Under(world.Find("GDPR"), "GDPRPanel")?.GetComponent<RectTransform>() is { } consent && Part(consent, "ConsentCard") is { } cc)
        {
            // the toggle's label takes the row's width, whatever the panel's
            // (and the row grows taller where it wraps)
            var toggleLabel = Part(cc, "ToggleLabel");
            toggleLabel?.Stretch(140, 10, 10, 10);
            var l = new PanelLayout(consent, cc, 940f);
            l.Text(Part(cc, "ConsentTitle")!.GameObject.GetComponent<Text>()!, 0, 120);
            l.Text(Part(cc, "ConsentText")!.GameObject.GetComponent<Text>()!, 20).Split();
            l.Row(30, Part(cc, "ConsentToggle")!);
            if (toggleLabel?.GameObject.GetComponent<Text>() is { } toggleText) l.FitsLabel(toggleText, 150, 20);
            l.Row(20, Part(cc, "PrivacyLink")!).Row(40, Part(cc, "GDPRPlay")!);
        }
    }

    private static (RectTransform, Text?) Cell(RectTransform panel, string control, string label) =>
        (Part(panel, control)!, Part(panel, label)?.GameObject.GetComponent<Text>());

    /// <summary>The box and, where it bursts, the two gifts side by side: one node, so the panel lays them out as one row.</summary>
    private static RectTransform GiftRow(RectTransform panel)
    {
        var row = panel.CreateUi("GiftRow").Place(new Vector2(0.5f, 0.5f), new Vector2(700, 420));
        foreach (var name in new[] { "Gift1", "Gift2", "GiftBox" })
            if (Part(panel, name) is { } g) g.Transform.SetParent(row.Transform, keepWorld: false);
        At(Part(row, "Gift1")!, 350 - 190, 210, 320, 360);
        At(Part(row, "Gift2")!, 350 + 190, 210, 320, 360);
        At(Part(row, "GiftBox")!, 350, 210, 420, 420);
        return row;
    }
}
