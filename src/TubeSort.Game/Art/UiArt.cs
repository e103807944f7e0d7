using System.Numerics;
using TubeSort.Platform.Rendering;

namespace TubeSort.Game.Art;

/// <summary>
/// The interface art, painted by code: panels, buttons, icons, level tiles, cards, faces, sky and logo.
/// Every sprite is created once and painted on first use. Tintable sprites are white and grey only.
/// </summary>
public static class UiArt
{
    /// <summary>Easy, Normal, Hero, Legend.</summary>
    public static IReadOnlyList<Color> ChapterColors { get; } =
        new[] { Color.Hex("#34b36b"), Color.Hex("#3a86ff"), Color.Hex("#ff8c42"), Color.Hex("#8f4ff0") };

    public static Color Ink { get; } = Color.Hex("#2b2d42");
    public static Color Paper { get; } = Color.Hex("#fdfbf7");
    public static Color Accent { get; } = Color.Hex("#ffb020");
    public static Color SkyTop { get; } = Color.Hex("#2f2c72");
    public static Color SkyBottom { get; } = Color.Hex("#1f8790");

    private static readonly Color OpenBlue = Color.Hex("#4f98ff");
    private static readonly Color FaceInk = Color.Hex("#5b3417");

    // stroke half width of every icon glyph
    private const float W = 5.5f;

    public static Sprite Pixel { get; } = new("ui/pixel", 4, 4, () => Sdf.Paint(4, 4, _ => Color.White));
    public static Sprite Panel { get; } = new("ui/panel", 128, 128, PaintPanel, border: new SliceBorder(44, 44, 44, 44));
    public static Sprite PanelFlat { get; } = new("ui/panel-flat", 96, 96, PaintPanelFlat, border: new SliceBorder(32, 32, 32, 32));
    public static Sprite ButtonPill { get; } = new("ui/button-pill", 256, 128, PaintButtonPill, border: new SliceBorder(60, 63, 60, 63)) { PillEnds = true };
    public static Sprite ButtonRound { get; } = new("ui/button-round", 160, 160, PaintButtonRound);

    public static Sprite IconUndo { get; } = Icon("undo", UndoGlyph());
    public static Sprite IconRestart { get; } = Icon("restart", RestartGlyph());
    public static Sprite IconMenu { get; } = Icon("menu", MenuGlyph());
    public static Sprite IconHome { get; } = Icon("home", HomeGlyph());
    public static Sprite IconClose { get; } = Icon("close", CloseGlyph());
    public static Sprite IconMusicOn { get; } = Icon("music-on", NoteGlyph(V(-4, 2)));
    public static Sprite IconMusicOff { get; } = Icon("music-off", Slashed(NoteGlyph(V(-4, 2))));
    public static Sprite IconSoundOn { get; } = Icon("sound-on", SoundOnGlyph());
    public static Sprite IconSoundOff { get; } = Icon("sound-off", SoundOffGlyph());
    public static Sprite IconBack { get; } = Icon("back", BackGlyph());
    public static Sprite IconSkip { get; } = Icon("skip", SkipGlyph());
    public static Sprite IconShop { get; } = Icon("shop", ShopGlyph());
    public static Sprite IconPlay { get; } = Icon("play", PlayGlyph());
    public static Sprite IconLock { get; } = Icon("lock", LockGlyph(new Vector2(64, 66), 1f));
    public static Sprite IconStar { get; } = Icon("star", StarGlyph());
    public static Sprite IconCheck { get; } = Icon("check", CheckGlyph());
    public static Sprite IconAd { get; } = Icon("ad", AdGlyph());
    public static Sprite IconShare { get; } = Icon("share", ShareGlyph());
    public static Sprite IconRate { get; } = Icon("rate", RateGlyph());
    public static Sprite IconHint { get; } = Icon("hint", BulbGlyph());

    public static Sprite LevelUnlocked { get; } = new("ui/level-unlocked", 160, 160, PaintLevelUnlocked);

    private static readonly Sprite[] Cleared = ForChapters("ui/level-cleared-", 160, 160, PaintLevelCleared);
    private static readonly Sprite[] Current = ForChapters("ui/level-current-", 160, 160, PaintLevelCurrent);
    private static readonly Sprite[] Locked = ForChapters("ui/level-locked-", 160, 160, PaintLevelLocked);
    private static readonly Sprite[] Cards = ForChapters("ui/chapter-card-", 512, 256, PaintChapterCard, new SliceBorder(80, 80, 80, 80));
    private static readonly Sprite[] Offers = Enumerable.Range(0, 3)
        .Select(i => new Sprite("ui/offer-" + i, 512, 160, () => PaintOffer(ChapterColors[i + 1]), border: new SliceBorder(80, 79, 80, 79)) { PillEnds = true })
        .ToArray();
    private static readonly Sprite[] Smileys = Enumerable.Range(0, 6)
        .Select(k => new Sprite("ui/smiley-" + k, 256, 256, () => PaintSmiley(k)))
        .ToArray();

    public static Sprite Backdrop { get; } = new("ui/backdrop", 64, 512, PaintBackdrop);
    public static Sprite Trees { get; } = new("ui/trees", 1024, 320, PaintTrees);
    public static Sprite Flake { get; } = new("ui/flake", 16, 10, PaintFlake);
    public static Sprite Logo { get; } = new("ui/logo", 768, 384, PaintLogo);
    public static Sprite TutorialHand { get; } = new("ui/tutorial-hand", 160, 160, PaintHand);
    public static Sprite Glow { get; } = new("ui/glow", 256, 256, PaintGlow);

    /// <summary>A cleared level: chapter-colour tile with a check badge in the corner.</summary>
    public static Sprite LevelCleared(int chapter0) => Cleared[Chapter(chapter0)];

    /// <summary>The level to play next: a bright chapter-colour tile with a glowing white ring.</summary>
    public static Sprite LevelCurrent(int chapter0) => Current[Chapter(chapter0)];

    /// <summary>A locked level: a muted grey tile with a small padlock at the bottom.</summary>
    public static Sprite LevelLocked(int chapter0) => Locked[Chapter(chapter0)];

    /// <summary>The card of a mode button (nine-slice).</summary>
    public static Sprite ChapterCard(int chapter0) => Cards[Chapter(chapter0)];

    /// <summary>The accept button of a mode offer: 0 Normal, 1 Hero, 2 Legend (nine-slice).</summary>
    public static Sprite OfferButton(int i) =>
        (uint)i < 3 ? Offers[i] : throw new ArgumentOutOfRangeException(nameof(i), i, "offers are 0..2");

    /// <summary>Happy faces: 0 grin, 1 wink, 2 star eyes, 3 tears of joy, 4 sunglasses, 5 heart eyes.</summary>
    public static Sprite Smiley(int k) =>
        (uint)k < 6 ? Smileys[k] : throw new ArgumentOutOfRangeException(nameof(k), k, "smileys are 0..5");

    public static IEnumerable<(string Name, Sprite Sprite)> All()
    {
        yield return (nameof(Pixel), Pixel);
        yield return (nameof(Panel), Panel);
        yield return (nameof(PanelFlat), PanelFlat);
        yield return (nameof(ButtonPill), ButtonPill);
        yield return (nameof(ButtonRound), ButtonRound);
        yield return (nameof(IconUndo), IconUndo);
        yield return (nameof(IconRestart), IconRestart);
        yield return (nameof(IconMenu), IconMenu);
        yield return (nameof(IconHome), IconHome);
        yield return (nameof(IconClose), IconClose);
        yield return (nameof(IconMusicOn), IconMusicOn);
        yield return (nameof(IconMusicOff), IconMusicOff);
        yield return (nameof(IconSoundOn), IconSoundOn);
        yield return (nameof(IconSoundOff), IconSoundOff);
        yield return (nameof(IconBack), IconBack);
        yield return (nameof(IconSkip), IconSkip);
        yield return (nameof(IconShop), IconShop);
        yield return (nameof(IconPlay), IconPlay);
        yield return (nameof(IconLock), IconLock);
        yield return (nameof(IconStar), IconStar);
        yield return (nameof(IconCheck), IconCheck);
        yield return (nameof(IconAd), IconAd);
        yield return (nameof(IconShare), IconShare);
        yield return (nameof(IconRate), IconRate);
        yield return (nameof(IconHint), IconHint);
        yield return (nameof(LevelUnlocked), LevelUnlocked);
        for (int i = 0; i < 4; i++) yield return (nameof(LevelCleared) + i, Cleared[i]);
        for (int i = 0; i < 4; i++) yield return (nameof(LevelCurrent) + i, Current[i]);
        for (int i = 0; i < 4; i++) yield return (nameof(LevelLocked) + i, Locked[i]);
        for (int i = 0; i < 4; i++) yield return (nameof(ChapterCard) + i, Cards[i]);
        for (int i = 0; i < 3; i++) yield return (nameof(OfferButton) + i, Offers[i]);
        for (int k = 0; k < 6; k++) yield return (nameof(Smiley) + k, Smileys[k]);
        yield return (nameof(Backdrop), Backdrop);
        yield return (nameof(Trees), Trees);
        yield return (nameof(Flake), Flake);
        yield return (nameof(Logo), Logo);
        yield return (nameof(TutorialHand), TutorialHand);
        yield return (nameof(Glow), Glow);
    }

    private static int Chapter(int chapter0) =>
        (uint)chapter0 < 4 ? chapter0 : throw new ArgumentOutOfRangeException(nameof(chapter0), chapter0, "chapters are 0..3");

    private static Sprite[] ForChapters(string name, int w, int h, Func<int, PixelImage> paint, SliceBorder border = default) =>
        Enumerable.Range(0, 4).Select(i => new Sprite(name + i, w, h, () => paint(i), border: border)).ToArray();

    private static Color Lighten(Color c, float t) => Color.Lerp(c, Color.White, t) with { A = c.A };
    private static Color Darken(Color c, float t) => Color.Lerp(c, Color.Black, t) with { A = c.A };
    private static Color Grey(float v, float a = 1f) => new(v, v, v, a);
    private static Color Shade(float a) => new(0.04f, 0.05f, 0.12f, a);
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Vertical blend between two colours over the rows y0..y1.</summary>
    private static Func<Vector2, Color> Vertical(Color top, Color bottom, float y0, float y1) =>
        p => Color.Lerp(top, bottom, Math.Clamp((p.Y - y0) / (y1 - y0), 0f, 1f));

    // ---------------------------------------------------------------- panels and buttons

    private static PixelImage PaintPanel()
    {
        var cv = new ArtCanvas(128, 128);
        var c = V(64, 61);
        var half = V(57, 56);
        cv.Soft(p => Sdf.Box(p, c + V(0, 5), half - V(2, 1), 36), 6, Grey(0f, 0.22f));
        cv.Fill(p => Sdf.Box(p, c + V(0, 2), half, 36), Grey(0.88f));
        cv.Fill(p => Sdf.Box(p, c, half, 36), Color.White);
        return cv.ToImage();
    }

    private static PixelImage PaintPanelFlat()
    {
        var cv = new ArtCanvas(96, 96);
        cv.Fill(p => Sdf.Box(p, V(48, 48), V(47, 47), 28), Color.White);
        return cv.ToImage();
    }

    private static PixelImage PaintButtonPill()
    {
        var cv = new ArtCanvas(256, 128);
        var half = V(124, 55);
        cv.Soft(p => Sdf.Box(p, V(128, 68), half - V(2, 2), 53), 5, Grey(0f, 0.28f));
        cv.Fill(p => Sdf.Box(p, V(128, 65), half, 55), Grey(0.62f));
        cv.Fill(p => Sdf.Box(p, V(128, 57), half - V(0, 2), 53), Vertical(Grey(0.94f), Grey(0.84f), 6, 110));
        // a soft gloss along the top, faint enough for white labels
        cv.Fill(p => Sdf.Box(p, V(128, 30), V(100, 14), 14), Vertical(Grey(1f, 0.32f), Grey(1f, 0f), 16, 44), new Area(20, 12, 236, 48));
        return cv.ToImage();
    }

    private static PixelImage PaintButtonRound()
    {
        var cv = new ArtCanvas(160, 160);
        var c = V(80, 74);
        const float r = 68;
        cv.Soft(p => Sdf.Circle(p, c + V(0, 12), r - 2), 6, Grey(0f, 0.28f));
        cv.Fill(p => Sdf.Circle(p, c + V(0, 8), r), Grey(0.62f));
        cv.Fill(p => Sdf.Circle(p, c, r), Vertical(Grey(0.98f), Grey(0.86f), c.Y - r, c.Y + r));
        cv.Fill(p => Sdf.Ellipse(p, c + V(0, -36), V(42, 20)), Vertical(Grey(1f, 0.55f), Grey(1f, 0f), c.Y - 56, c.Y - 16), new Area(30, 10, 130, 64));
        return cv.ToImage();
    }

    // ---------------------------------------------------------------- icons

    private static Sprite Icon(string name, Func<Vector2, float> glyph) =>
        new("ui/icon-" + name, 128, 128, () =>
        {
            var cv = new ArtCanvas(128, 128);
            var a = new Area(6, 6, 122, 124);
            cv.Soft(p => glyph(p - V(0, 3)), 2.5f, Shade(0.22f), a);
            cv.Fill(glyph, Color.White, a);
            return cv.ToImage();
        });

    private static Vector2[] Chevron(Vector2 tip, Vector2 dir, float length, float spreadDegrees)
    {
        dir = Vector2.Normalize(dir);
        Vector2 Turn(float deg)
        {
            float a = deg * MathF.PI / 180f;
            return new Vector2(-dir.X * MathF.Cos(a) + dir.Y * MathF.Sin(a), -dir.Y * MathF.Cos(a) - dir.X * MathF.Sin(a));
        }
        return new[] { tip + Turn(spreadDegrees) * length, tip, tip + Turn(-spreadDegrees) * length };
    }

    private static Func<Vector2, float> UndoGlyph()
    {
        var c = V(72, 66);
        const float r = 24;
        var head = Chevron(V(34, 42), V(-1, 0), 20, 45);
        return p => MathF.Min(MathF.Min(
                Sdf.Arc(p, c, r, -90, 180, W),
                Sdf.Segment(p, V(72, c.Y - r), V(34, 42), W)),
            MathF.Min(Sdf.Segment(p, V(72, c.Y + r), V(44, c.Y + r), W), Sdf.Polyline(p, W, head)));
    }

    private static Func<Vector2, float> RestartGlyph()
    {
        var c = V(64, 66);
        const float r = 34;
        const float end = 80;
        var tip = Sdf.OnCircle(c, r, end);
        float a = end * MathF.PI / 180f;
        var head = Chevron(tip + V(MathF.Sin(a), MathF.Cos(a)) * 4, V(MathF.Sin(a), MathF.Cos(a)), 20, 48);
        return p => MathF.Min(Sdf.Arc(p, c, r, end, 300, W), Sdf.Polyline(p, W, head));
    }

    private static Func<Vector2, float> MenuGlyph() => p => MathF.Min(
        Sdf.Segment(p, V(34, 64), V(94, 64), W + 0.5f),
        MathF.Min(Sdf.Segment(p, V(34, 40), V(94, 40), W + 0.5f), Sdf.Segment(p, V(34, 88), V(94, 88), W + 0.5f)));

    private static Func<Vector2, float> HomeGlyph()
    {
        var roof = new[] { V(64, 28), V(100, 60), V(28, 60) };
        return p =>
        {
            float house = MathF.Min(Sdf.Polygon(p, roof) - 5f, Sdf.Box(p, V(64, 82), V(28, 24), 6));
            return Sdf.Subtract(house, Sdf.Box(p, V(64, 100), V(9, 18), 4));
        };
    }

    private static Func<Vector2, float> CloseGlyph() => p => MathF.Min(
        Sdf.Segment(p, V(38, 38), V(90, 90), W + 1),
        Sdf.Segment(p, V(90, 38), V(38, 90), W + 1));

    private static Func<Vector2, float> NoteGlyph(Vector2 o)
    {
        var h1 = o + V(44, 90);
        var h2 = o + V(90, 80);
        var beam = new[] { o + V(50, 30), o + V(102, 19), o + V(102, 32), o + V(50, 43) };
        return p =>
        {
            float heads = MathF.Min(Sdf.Ellipse(Sdf.Rotate(p, h1, 20), h1, V(15, 11)), Sdf.Ellipse(Sdf.Rotate(p, h2, 20), h2, V(15, 11)));
            float stems = MathF.Min(Sdf.Segment(p, h1 + V(10, -4), o + V(54, 36), 4.5f), Sdf.Segment(p, h2 + V(10, -4), o + V(100, 26), 4.5f));
            return MathF.Min(heads, MathF.Min(stems, Sdf.Polygon(p, beam) - 1.5f));
        };
    }

    private static Func<Vector2, float> Slashed(Func<Vector2, float> glyph) => p =>
    {
        float slash = Sdf.Segment(p, V(26, 26), V(102, 102), W);
        return MathF.Min(Sdf.Subtract(glyph(p), slash - 6f), slash);
    };

    private static Func<Vector2, float> Speaker(Vector2 o)
    {
        var cone = new[] { o + V(42, 51), o + V(64, 32), o + V(64, 96), o + V(42, 77) };
        return p => MathF.Min(Sdf.Box(p, o + V(34, 64), V(11, 13), 3), Sdf.Polygon(p, cone) - 3f);
    }

    private static Func<Vector2, float> SoundOnGlyph()
    {
        var speaker = Speaker(V(-6, 0));
        var c = V(58, 64);
        return p => MathF.Min(speaker(p), MathF.Min(Sdf.Arc(p, c, 22, -45, 90, W), Sdf.Arc(p, c, 40, -48, 96, W)));
    }

    private static Func<Vector2, float> SoundOffGlyph()
    {
        var speaker = Speaker(V(-8, 0));
        return p => MathF.Min(speaker(p), MathF.Min(
            Sdf.Segment(p, V(80, 50), V(104, 78), W), Sdf.Segment(p, V(104, 50), V(80, 78), W)));
    }

    private static Func<Vector2, float> BackGlyph()
    {
        var pts = new[] { V(76, 30), V(44, 64), V(76, 98) };
        return p => Sdf.Polyline(p, W + 1.5f, pts);
    }

    private static Func<Vector2, float> SkipGlyph()
    {
        return p => MathF.Min(
            MathF.Min(Sdf.Triangle(p, V(24, 42), V(52, 64), V(24, 86)) - 5f, Sdf.Triangle(p, V(58, 42), V(86, 64), V(58, 86)) - 5f),
            Sdf.Box(p, V(101, 64), V(5.5f, 27), 5));
    }

    private static Func<Vector2, float> ShopGlyph()
    {
        var bag = new[] { V(36, 53), V(92, 53), V(100, 105), V(28, 105) };
        return p =>
        {
            float body = MathF.Min(Sdf.Polygon(p, bag) - 5f, Sdf.Arc(p, V(64, 46), 19, -20, 220, W));
            // two eyelets below the handle
            return Sdf.Subtract(body, MathF.Min(Sdf.Circle(p, V(46, 64), 4.5f), Sdf.Circle(p, V(82, 64), 4.5f)));
        };
    }

    private static Func<Vector2, float> PlayGlyph() => p => Sdf.Triangle(p, V(50, 40), V(90, 64), V(50, 88)) - 8f;

    private static Func<Vector2, float> LockGlyph(Vector2 c, float s) => p =>
    {
        var q = (p - c) / s + V(64, 66);
        float body = Sdf.Box(q, V(64, 80), V(33, 25), 8);
        float shackle = MathF.Min(Sdf.Arc(q, V(64, 52), 19, 0, 180, W),
            MathF.Min(Sdf.Segment(q, V(45, 52), V(45, 60), W), Sdf.Segment(q, V(83, 52), V(83, 60), W)));
        float hole = MathF.Min(Sdf.Circle(q, V(64, 76), 7), Sdf.Box(q, V(64, 86), V(3, 8), 2));
        return Sdf.Subtract(MathF.Min(body, shackle), hole) * s;
    };

    private static Func<Vector2, float> StarGlyph()
    {
        var star = Sdf.Star(V(64, 68), 44, 19, 5);
        return p => Sdf.Polygon(p, star) - 4f;
    }

    // three linked dots
    private static Func<Vector2, float> ShareGlyph()
    {
        Vector2 a = V(88, 36), b = V(40, 64), c = V(88, 92);
        return p => MathF.Min(
            MathF.Min(Sdf.Circle(p, a, 14), MathF.Min(Sdf.Circle(p, b, 14), Sdf.Circle(p, c, 14))),
            MathF.Min(Sdf.Segment(p, a, b, W - 1), Sdf.Segment(p, b, c, W - 1)));
    }

    // an outlined star: rate the game
    private static Func<Vector2, float> RateGlyph()
    {
        var star = Sdf.Star(V(64, 67), 46, 20, 5);
        return p => MathF.Abs(Sdf.Polygon(p, star) - 1f) - W + 0.5f;
    }

    private static Func<Vector2, float> CheckGlyph()
    {
        var pts = new[] { V(32, 66), V(54, 88), V(96, 42) };
        return p => Sdf.Polyline(p, W + 1.5f, pts);
    }

    private static Func<Vector2, float> AdGlyph() => p =>
    {
        float body = Sdf.Box(p, V(54, 64), V(33, 27), 10);
        float lens = Sdf.Triangle(p, V(86, 64), V(106, 48), V(106, 80)) - 4f;
        float play = Sdf.Triangle(p, V(46, 52), V(66, 64), V(46, 76)) - 2f;
        return MathF.Min(Sdf.Subtract(body, play), lens);
    };

    /// <summary>A light bulb: a round glass over a narrow neck, two screw bands and a filament.</summary>
    private static Func<Vector2, float> BulbGlyph() => p =>
    {
        float glass = Sdf.SmoothUnion(Sdf.Circle(p, V(64, 50), 28), Sdf.Box(p, V(64, 78), V(13, 8), 4), 10);
        float filament = Sdf.Polyline(p, 3f, new[] { V(55, 58), V(60, 48), V(64, 58), V(68, 48), V(73, 58) });
        float bulb = Sdf.Subtract(glass, filament - 0.5f);
        float bands = MathF.Min(Sdf.Box(p, V(64, 93), V(14, 3.5f), 3), Sdf.Box(p, V(64, 103), V(11, 3.5f), 3));
        return MathF.Min(bulb, MathF.Min(bands, Sdf.Box(p, V(64, 111), V(6, 2.5f), 2)));
    };

    // ---------------------------------------------------------------- level tiles

    private static readonly Vector2 TileCentre = V(80, 74);
    private static readonly Vector2 TileHalf = V(66, 64);
    private const float TileRadius = 30;

    private static float Tile(Vector2 p, float dy = 0, float inset = 0) =>
        Sdf.Box(p, TileCentre + V(0, dy), TileHalf - new Vector2(inset), TileRadius - inset);

    /// <summary>Shadow, a darker lip below, the face and a gloss on its upper part.</summary>
    private static ArtCanvas TileBase(Color top, Color bottom, Color lip, float gloss, float shadow = 0.25f)
    {
        var cv = new ArtCanvas(160, 160);
        if (shadow > 0) cv.Soft(p => Tile(p, 10, 2), 6, Shade(shadow));
        cv.Fill(p => Tile(p, 6), lip);
        cv.Fill(p => Tile(p), Vertical(top, bottom, TileCentre.Y - TileHalf.Y, TileCentre.Y + TileHalf.Y));
        if (gloss > 0)
            cv.Fill(p => Sdf.Intersect(Tile(p, 0, 6), Sdf.Box(p, V(80, 32), V(60, 22), 18)),
                Vertical(Grey(1f, gloss), Grey(1f, 0f), 12, 54), new Area(10, 6, 150, 60));
        return cv;
    }

    private static PixelImage PaintLevelCleared(int chapter)
    {
        var c = ChapterColors[chapter];
        var cv = TileBase(Lighten(c, 0.12f), Darken(c, 0.06f), Darken(c, 0.32f), 0.22f);
        var b = V(136, 24);
        cv.Soft(p => Sdf.Circle(p, b + V(0, 3), 18), 3, Shade(0.25f));
        cv.Fill(p => Sdf.Circle(p, b, 19), Color.White);
        var tick = new[] { b + V(-9, 1), b + V(-3, 7), b + V(9, -6) };
        cv.Fill(p => Sdf.Polyline(p, 3.3f, tick), Darken(c, 0.05f));
        return cv.ToImage();
    }

    private static PixelImage PaintLevelCurrent(int chapter)
    {
        var c = ChapterColors[chapter];
        var cv = new ArtCanvas(160, 160);
        cv.Soft(p => Tile(p, 2, -2), 9, Color.White.WithAlpha(0.75f));
        var face = TileBase(Lighten(c, 0.38f), Lighten(c, 0.1f), Darken(c, 0.2f), 0.3f, shadow: 0f);
        cv.Draw(face);
        cv.Soft(p => MathF.Abs(Tile(p, 0, 9)) - 3.2f, 4, Color.White.WithAlpha(0.45f));
        cv.Fill(p => MathF.Abs(Tile(p, 0, 9)) - 3.2f, Color.White);
        return cv.ToImage();
    }

    private static PixelImage PaintLevelLocked(int chapter)
    {
        var grey = Color.Lerp(Color.Hex("#8b91a3"), ChapterColors[chapter], 0.16f);
        var cv = TileBase(Lighten(grey, 0.08f), Darken(grey, 0.08f), Darken(grey, 0.3f), 0.12f, shadow: 0.18f);
        // the padlock on a badge in the corner, where cleared tiles carry their check, clear of the number
        var b = V(136, 24);
        cv.Soft(p => Sdf.Circle(p, b + V(0, 3), 18), 3, Shade(0.25f));
        cv.Fill(p => Sdf.Circle(p, b, 20), Darken(grey, 0.42f));
        var padlock = LockGlyph(b + V(0, 2), 0.36f);
        cv.Fill(padlock, Color.White.WithAlpha(0.95f), new Area(110, 0, 160, 50));
        return cv.ToImage();
    }

    private static PixelImage PaintLevelUnlocked()
    {
        var cv = TileBase(Color.Hex("#f7faff"), Color.Hex("#d9e7fb"), Color.Hex("#9ab8e6"), 0.5f);
        cv.Fill(p => MathF.Abs(Tile(p, 0, 4.5f)) - 3.2f, OpenBlue);
        return cv.ToImage();
    }

    // ---------------------------------------------------------------- cards and offer buttons

    private static PixelImage PaintChapterCard(int chapter)
    {
        var c = ChapterColors[chapter];
        var cv = new ArtCanvas(512, 256);
        var centre = V(256, 120);
        var half = V(246, 112);
        const float r = 56;
        float Face(Vector2 p) => Sdf.Box(p, centre, half, r);
        cv.Soft(p => Sdf.Box(p, centre + V(0, 12), half - V(3, 2), r), 7, Shade(0.3f));
        cv.Fill(p => Sdf.Box(p, centre + V(0, 8), half, r), Darken(c, 0.3f));
        cv.Fill(Face, Vertical(Lighten(c, 0.22f), Darken(c, 0.04f), 8, 232));
        // bubbles kept inside the corner slices so they never stretch
        cv.Fill(p => Sdf.Intersect(Face(p), Sdf.Circle(p, V(22, 20), 54)), Color.White.WithAlpha(0.10f), new Area(0, 0, 80, 80));
        cv.Fill(p => Sdf.Intersect(Face(p), Sdf.Circle(p, V(498, 236), 58)), Color.White.WithAlpha(0.08f), new Area(432, 176, 512, 256));
        cv.Fill(p => Sdf.Intersect(Sdf.Box(p, centre, half - new Vector2(10), r - 10), Sdf.Box(p, V(256, 56), V(232, 38), 38)),
            Vertical(Grey(1f, 0.3f), Grey(1f, 0f), 18, 94), new Area(0, 10, 512, 100));
        return cv.ToImage();
    }

    private static PixelImage PaintOffer(Color c)
    {
        var cv = new ArtCanvas(512, 160);
        var centre = V(256, 70);
        var half = V(246, 62);
        cv.Soft(p => Sdf.Box(p, centre + V(0, 12), half - V(3, 2), 60), 6, Shade(0.3f));
        cv.Fill(p => Sdf.Box(p, centre + V(0, 8), half, 62), Darken(c, 0.3f));
        cv.Fill(p => Sdf.Box(p, centre, half, 62), Vertical(Lighten(c, 0.2f), Darken(c, 0.04f), 8, 132));
        cv.Fill(p => Sdf.Box(p, V(256, 38), V(200, 18), 18), Vertical(Grey(1f, 0.4f), Grey(1f, 0f), 20, 56), new Area(40, 14, 472, 60));
        return cv.ToImage();
    }

    // ---------------------------------------------------------------- smileys

    private static PixelImage PaintSmiley(int k)
    {
        var cv = new ArtCanvas(256, 256);
        var f = V(128, 124);
        const float R = 108;
        var light = f + V(-36, -44);
        var inner = Color.Hex("#ffe671");
        var outer = Color.Hex("#ffc22e");
        var rim = Color.Hex("#f39a16");
        cv.Soft(p => Sdf.Circle(p, f + V(0, 9), R - 3), 7, Shade(0.25f), Area.Around(f + V(0, 9), R + 6));
        cv.Fill(p => Sdf.Circle(p, f, R), p =>
        {
            float t = Math.Clamp(Vector2.Distance(p, light) / (R * 1.6f), 0f, 1f);
            var col = Color.Lerp(inner, outer, t);
            float e = Sdf.SmoothStep(R * 0.72f, R, Vector2.Distance(p, f));
            return Color.Lerp(col, rim, e * 0.7f);
        }, Area.Around(f, R + 1));
        cv.Fill(p => Sdf.Ellipse(Sdf.Rotate(p, f + V(-40, -62), 25), f + V(-40, -62), V(38, 17)),
            Vertical(Grey(1f, 0.6f), Grey(1f, 0.05f), f.Y - 80, f.Y - 44), Area.Around(f + V(-40, -62), 42));

        var le = V(88, 102);
        var re = V(168, 102);
        if (k != 4)
        {
            var blush = Color.Hex("#ff7a6b").WithAlpha(0.35f);
            cv.Soft(p => Sdf.Ellipse(p, V(62, 146), V(17, 10)), 5, blush, Area.Around(V(62, 146), 24, 17));
            cv.Soft(p => Sdf.Ellipse(p, V(194, 146), V(17, 10)), 5, blush, Area.Around(V(194, 146), 24, 17));
        }

        switch (k)
        {
            case 0:
                OvalEye(cv, le);
                OvalEye(cv, re);
                OpenMouth(cv, V(128, 138), 62, 146);
                break;
            case 1:
                OvalEye(cv, le);
                cv.Fill(p => Sdf.Arc(p, re + V(0, 8), 17, 20, 140, 5.5f), FaceInk, Area.Around(re, 26));
                var tongue = Color.Hex("#ff6f7d");
                var mouth = new Area(60, 150, 196, 210);
                cv.Fill(p => Sdf.Subtract(Sdf.Circle(p, V(150, 186), 17), Sdf.Circle(p, V(128, 126), 58)), tongue, mouth);
                cv.Fill(p => Sdf.Intersect(Sdf.Segment(p, V(150, 182), V(150, 196), 1.6f), -Sdf.Circle(p, V(128, 126), 62)), Darken(tongue, 0.25f), mouth);
                cv.Fill(p => Sdf.Arc(p, V(128, 126), 58, 205, 130, 6.5f), FaceInk, mouth);
                break;
            case 2:
                StarEye(cv, le);
                StarEye(cv, re);
                OpenMouth(cv, V(128, 140), 58, 150);
                break;
            case 3:
                var l = new[] { V(74, 88), V(100, 103), V(74, 118) };
                var r = new[] { V(182, 88), V(156, 103), V(182, 118) };
                cv.Fill(p => MathF.Min(Sdf.Polyline(p, 6f, l), Sdf.Polyline(p, 6f, r)), FaceInk, new Area(60, 76, 196, 130));
                OpenMouth(cv, V(128, 132), 68, 140);
                Tear(cv, V(50, 132));
                Tear(cv, V(206, 132));
                break;
            case 4:
                Shades(cv);
                cv.Fill(p => Sdf.Arc(p, V(136, 132), 46, 225, 95, 6.5f), FaceInk, new Area(90, 150, 190, 190));
                break;
            default:
                HeartEye(cv, le);
                HeartEye(cv, re);
                OpenMouth(cv, V(128, 140), 56, 150);
                break;
        }
        return cv.ToImage();
    }

    private static void OvalEye(ArtCanvas cv, Vector2 c)
    {
        cv.Fill(p => Sdf.Ellipse(p, c, V(12, 18)), FaceInk, Area.Around(c, 14, 20));
        cv.Fill(p => Sdf.Circle(p, c + V(-3.5f, -7), 4.5f), Color.White.WithAlpha(0.9f), Area.Around(c, 14, 20));
    }

    /// <summary>A wide open smile: the part of a disc below <paramref name="top"/>, with teeth and tongue.</summary>
    private static void OpenMouth(ArtCanvas cv, Vector2 c, float r, float top)
    {
        float Mouth(Vector2 p) => Sdf.Intersect(Sdf.Circle(p, c, r), top - p.Y);
        var a = Area.Around(c, r + 2);
        cv.Fill(p => Mouth(p) - 1.5f, FaceInk, a);
        cv.Fill(p => Mouth(p) + 2f, Color.Hex("#7b2b1f"), a);
        cv.Fill(p => Sdf.Intersect(Mouth(p) + 2f, p.Y - (top + 16)), Color.White, a);
        cv.Fill(p => Sdf.Intersect(Mouth(p) + 2f, Sdf.Circle(p, V(c.X, c.Y + r + 4), r * 0.55f)), Color.Hex("#ff6f7d"), a);
    }

    private static void StarEye(ArtCanvas cv, Vector2 c)
    {
        var star = Sdf.Star(c, 27, 12, 5);
        var a = Area.Around(c, 34);
        cv.Fill(p => Sdf.Polygon(p, star) - 3.5f, Color.Hex("#d8361f"), a);
        cv.Fill(p => Sdf.Polygon(p, star), p => Color.Lerp(Color.Hex("#ff8a4c"), Color.Hex("#ff4b2b"), Math.Clamp((p.Y - c.Y + 20) / 40, 0, 1)), a);
        cv.Fill(p => Sdf.Circle(p, c + V(-5, -6), 4), Color.White.WithAlpha(0.85f), a);
    }

    private static void HeartEye(ArtCanvas cv, Vector2 c)
    {
        var a = Area.Around(c, 36);
        cv.Fill(p => Sdf.Heart(p, c, 56) - 3f, Color.Hex("#c3193b"), a);
        cv.Fill(p => Sdf.Heart(p, c, 56), p => Color.Lerp(Color.Hex("#ff5c7a"), Color.Hex("#f0224a"), Math.Clamp((p.Y - c.Y + 20) / 44, 0, 1)), a);
        cv.Fill(p => Sdf.Ellipse(Sdf.Rotate(p, c + V(-12, -10), 35), c + V(-12, -10), V(7, 4.5f)), Color.White.WithAlpha(0.85f), a);
    }

    private static void Tear(ArtCanvas cv, Vector2 c)
    {
        var a = Area.Around(c + V(0, -10), 22, 36);
        cv.Fill(p => Sdf.Teardrop(p, c, 14) - 2f, Color.Hex("#2f8fd8"), a);
        cv.Fill(p => Sdf.Teardrop(p, c, 14), Vertical(Color.Hex("#a6e4ff"), Color.Hex("#47b2f5"), c.Y - 30, c.Y + 14), a);
        cv.Fill(p => Sdf.Circle(p, c + V(-4, -3), 3.5f), Color.White.WithAlpha(0.9f), a);
    }

    private static void Shades(ArtCanvas cv)
    {
        var lens = Color.Hex("#1f2236");
        float Lens(Vector2 p, float x) => Sdf.Box(p, V(x, 100), V(34, 21), 14) + MathF.Max(0, p.Y - 100) * 0.25f;
        float Frame(Vector2 p) => MathF.Min(MathF.Min(Lens(p, 89), Lens(p, 167)),
            MathF.Min(Sdf.Segment(p, V(118, 92), V(138, 92), 5), Sdf.Intersect(
                MathF.Min(Sdf.Segment(p, V(60, 92), V(16, 84), 4.5f), Sdf.Segment(p, V(196, 92), V(240, 84), 4.5f)),
                Sdf.Circle(p, V(128, 124), 106))));
        var a = new Area(14, 70, 242, 134);
        cv.Soft(p => Frame(p - V(0, 4)), 3, Shade(0.25f), a);
        cv.Fill(Frame, p => Color.Lerp(lens, Color.Hex("#3d4468"), Math.Clamp((p.Y - 80) / 44, 0, 1)), a);
        foreach (float x in new[] { 89f, 167f })
            cv.Fill(p => Sdf.Intersect(Lens(p, x) + 4, Sdf.Segment(p, V(x - 18, 118), V(x + 6, 78), 6)), Color.White.WithAlpha(0.3f), Area.Around(V(x, 100), 36, 24));
    }

    // ---------------------------------------------------------------- sky, trees, confetti, glow

    private static PixelImage PaintBackdrop()
    {
        var mid = Color.Hex("#2d5491");
        return Sdf.Paint(64, 512, p =>
        {
            float t = p.Y / 512f;
            return t < 0.55f ? Color.Lerp(SkyTop, mid, Sdf.SmoothStep(0f, 0.55f, t) * 0.9f + t * 0.1f / 0.55f)
                             : Color.Lerp(mid, SkyBottom, Sdf.SmoothStep(0.55f, 1f, t));
        });
    }

    private static PixelImage PaintTrees()
    {
        const int w = 1024, h = 320;
        var cv = new ArtCanvas(w, h);
        var rng = new Lcg(20240601);

        // twinkles in the sky above the hills
        for (int i = 0; i < 16; i++)
        {
            var c = V(rng.Next(20, w - 20), rng.Next(14, 120));
            float s = rng.Next(3f, 7f);
            float alpha = rng.Next(0.35f, 0.8f);
            cv.Soft(p => Sdf.Circle(p, c, s * 0.6f), s, Color.White.WithAlpha(alpha * 0.35f), Area.Around(c, s * 3));
            cv.Fill(p => MathF.Min(Sdf.Box(p, c, V(s, s * 0.18f), s * 0.18f), Sdf.Box(p, c, V(s * 0.18f, s), s * 0.18f)),
                Color.White.WithAlpha(alpha), Area.Around(c, s + 2));
        }

        var far = Color.Lerp(SkyBottom, Color.Hex("#0d2f4a"), 0.3f);
        var mid = Color.Lerp(SkyBottom, Color.Hex("#0b2740"), 0.55f);
        var near = Color.Lerp(SkyBottom, Color.Hex("#081d33"), 0.78f);
        float FarHill(float x) => 182 + 18 * MathF.Sin(x * 0.0061f + 1.2f) + 10 * MathF.Sin(x * 0.017f + 0.4f);
        float MidHill(float x) => 232 + 16 * MathF.Sin(x * 0.0047f + 3.1f) + 8 * MathF.Sin(x * 0.013f + 2f);
        float NearHill(float x) => 286 + 10 * MathF.Sin(x * 0.0068f + 0.3f) + 6 * MathF.Sin(x * 0.021f + 1.1f);

        Pines(cv, rng, 18, FarHill, 38, 62, Lighten(far, 0.0f), 10);
        cv.Fill(p => FarHill(p.X) - p.Y, far, new Area(0, 150, w, h));
        Pines(cv, rng, 14, MidHill, 56, 92, mid, 14);
        cv.Fill(p => MidHill(p.X) - p.Y, mid, new Area(0, 205, w, h));
        Pines(cv, rng, 8, NearHill, 70, 110, near, 16);
        cv.Fill(p => NearHill(p.X) - p.Y, near, new Area(0, 268, w, h));

        // a few snowflakes drifting in front
        for (int i = 0; i < 12; i++)
        {
            var c = V(rng.Next(10, w - 10), rng.Next(130, 300));
            float r = rng.Next(1.6f, 3.2f);
            cv.Fill(p => Sdf.Circle(p, c, r), Color.White.WithAlpha(rng.Next(0.45f, 0.85f)), Area.Around(c, r + 2));
        }
        return cv.ToImage();
    }

    private static void Pines(ArtCanvas cv, Lcg rng, int count, Func<float, float> ground, float minH, float maxH, Color color, float sink)
    {
        float step = cv.Width / (float)count;
        for (int i = 0; i < count; i++)
        {
            float x = (i + rng.Next(0.1f, 0.9f)) * step;
            float th = rng.Next(minH, maxH);
            float baseY = ground(x) + sink;
            float tw = th * rng.Next(0.3f, 0.38f);
            var tiers = new (Vector2 A, Vector2 B, Vector2 C)[3];
            for (int t = 0; t < 3; t++)
            {
                float top = baseY - th + t * th * 0.22f;
                float bottom = baseY - th * (0.5f - t * 0.2f);
                float half = tw * (0.55f + t * 0.25f);
                tiers[t] = (V(x, top), V(x + half, bottom), V(x - half, bottom));
            }
            var trunk = V(x, baseY - th * 0.05f);
            cv.Fill(p =>
            {
                float d = Sdf.Box(p, trunk, V(tw * 0.1f, th * 0.12f), 1f);
                foreach (var (a, b, c) in tiers) d = MathF.Min(d, Sdf.Triangle(p, a, b, c) - 1.5f);
                return d;
            }, color, new Area(x - tw * 1.3f, baseY - th - 3, x + tw * 1.3f, baseY + th * 0.2f));
        }
    }

    private static PixelImage PaintFlake()
    {
        var cv = new ArtCanvas(16, 10);
        cv.Fill(p => Sdf.Box(p, V(8, 5), V(7.5f, 4.5f), 3), Color.White);
        return cv.ToImage();
    }

    private static PixelImage PaintGlow() => Sdf.Paint(256, 256, p =>
    {
        float t = Math.Clamp(Vector2.Distance(p, V(128, 128)) / 127f, 0f, 1f);
        float a = (1f - t) * (1f - t) * (1f - Sdf.SmoothStep(0.85f, 1f, t));
        return Color.White.WithAlpha(a * 0.95f);
    });

    // ---------------------------------------------------------------- logo

    private static readonly Color BallRed = Color.Hex("#ff4d5e");
    private static readonly Color BallBlue = Color.Hex("#3a86ff");
    private static readonly Color BallYellow = Color.Hex("#ffc83d");
    private static readonly Color BallGreen = Color.Hex("#34c26b");

    private static PixelImage PaintLogo()
    {
        var cv = new ArtCanvas(768, 384);
        const float ballR = 40;
        // tubes: base point, tilt, balls from the bottom up
        var tubes = new (Vector2 Base, float Tilt, Color[] Balls)[]
        {
            (V(222, 372), -11f, new[] { BallGreen, BallYellow, BallRed }),
            (V(384, 364), 0f, new[] { BallBlue, BallBlue }),
            (V(546, 372), 11f, new[] { BallYellow, BallRed, BallGreen }),
        };
        const float halfW = 50, height = 306;
        foreach (var (b, tilt, balls) in tubes)
        {
            cv.Soft(p => Sdf.Ellipse(p, b + V(0, -2), V(66, 9)), 6, Shade(0.3f), Area.Around(b, 90, 24));
            var local = Rotation(b, tilt);
            float Body(Vector2 q) => MathF.Min(
                Sdf.Box(q, b + V(0, -(height + halfW) / 2), V(halfW, (height - halfW) / 2)),
                Sdf.Circle(q, b + V(0, -halfW), halfW));
            var area = Area.Around(Sdf.Rotate(b + V(0, -height / 2), b, -tilt), 90, height / 2 + 14);
            cv.Fill(p => Body(local(p)), Color.White.WithAlpha(0.16f), area);
            for (int i = 0; i < balls.Length; i++)
            {
                var c = b + V(0, -halfW - i * (2 * ballR + 4));
                var col = balls[i];
                var world = Sdf.Rotate(c, b, -tilt);
                cv.Fill(p => Sdf.Circle(local(p), c, ballR), p => BallShade(local(p), c, ballR, col), Area.Around(world, ballR + 2));
            }
            cv.Fill(p => Sdf.Intersect(Body(local(p)) + 5, Sdf.Box(local(p), b + V(-30, -height * 0.55f), V(6, height * 0.3f), 6)),
                Color.White.WithAlpha(0.35f), area);
            cv.Fill(p => MathF.Abs(Body(local(p)) + 1.5f) - 3.2f, Color.White.WithAlpha(0.85f), area);
            cv.Fill(p => Sdf.Box(local(p), b + V(0, -height + 4), V(halfW + 7, 7), 7), Color.White.WithAlpha(0.95f),
                Area.Around(Sdf.Rotate(b + V(0, -height + 4), b, -tilt), halfW + 12, 20));
        }

        // a blue ball hopping into the middle tube, with a dotted trail from the right
        var hop = V(384, 70);
        for (int i = 0; i < 4; i++)
        {
            var d = V(474 + i * 26, 64 + i * i * 9);
            float r = 7 - i * 1.2f;
            cv.Fill(p => Sdf.Circle(p, d, r), Color.White.WithAlpha(0.75f - i * 0.12f), Area.Around(d, r + 2));
        }
        cv.Soft(p => Sdf.Circle(p, hop + V(0, 6), ballR - 2), 5, Shade(0.25f), Area.Around(hop, 60));
        cv.Fill(p => Sdf.Circle(p, hop, ballR), p => BallShade(p, hop, ballR, BallBlue), Area.Around(hop, ballR + 2));

        foreach (var (c, s) in new[] { (V(110, 80), 16f), (V(660, 120), 12f), (V(150, 190), 8f), (V(700, 40), 9f) })
            Sparkle(cv, c, s);
        return cv.ToImage();
    }

    /// <summary>The same turn as <see cref="Sdf.Rotate"/> with the sine and cosine worked out once.</summary>
    private static Func<Vector2, Vector2> Rotation(Vector2 c, float degrees)
    {
        float a = -degrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        return p =>
        {
            var d = p - c;
            return c + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        };
    }

    private static Color BallShade(Vector2 p, Vector2 c, float r, Color baseColor)
    {
        var light = c + V(-r * 0.35f, -r * 0.4f);
        float lt = Math.Clamp(Vector2.Distance(p, light) / (r * 1.65f), 0f, 1f);
        var col = Color.Lerp(Lighten(baseColor, 0.35f), Darken(baseColor, 0.3f), lt);
        float rim = Sdf.SmoothStep(r * 0.75f, r, Vector2.Distance(p, c));
        col = Color.Lerp(col, Darken(baseColor, 0.45f), rim * 0.45f);
        var sc = c + V(-r * 0.32f, -r * 0.45f);
        float shine = Sdf.Soft(Sdf.Ellipse(Sdf.Rotate(p, sc, -30f), sc, V(r * 0.28f, r * 0.15f)), 2.5f);
        return Sdf.Over(col, Color.White.WithAlpha(0.7f), shine);
    }

    private static void Sparkle(ArtCanvas cv, Vector2 c, float s)
    {
        var a = Area.Around(c, s * 2);
        cv.Soft(p => Sdf.Circle(p, c, s * 0.3f), s * 0.6f, Color.White.WithAlpha(0.4f), a);
        cv.Fill(p => MathF.Min(Sdf.Ellipse(p, c, V(s, s * 0.2f)), Sdf.Ellipse(p, c, V(s * 0.2f, s))), Color.White, a);
    }

    // ---------------------------------------------------------------- tutorial hand

    private static PixelImage PaintHand()
    {
        var cv = new ArtCanvas(160, 160);
        var pivot = V(84, 90);
        const float tilt = -12f;
        var L = Rotation(pivot, tilt);
        float Finger(Vector2 q) => Sdf.Segment(q, V(70, 24), V(70, 86), 13.5f);
        float Palm(Vector2 q) => Sdf.Box(q, V(88, 102), V(30, 27), 20);
        float Curled(Vector2 q) => MathF.Min(MathF.Min(Sdf.Circle(q, V(94, 80), 12.5f), Sdf.Circle(q, V(110, 86), 11.5f)), Sdf.Circle(q, V(118, 100), 9.5f));
        float Thumb(Vector2 q) => Sdf.Segment(q, V(66, 112), V(46, 96), 11.5f);
        float Cuff(Vector2 q) => Sdf.Box(q, V(90, 138), V(28, 10), 6);
        float Glove(Vector2 q) => Sdf.SmoothUnion(MathF.Min(MathF.Min(Finger(q), Curled(q)), Thumb(q)), Palm(q), 4f);
        float Hand(Vector2 q) => MathF.Min(Glove(q), Cuff(q));
        cv.Soft(p => Hand(L(p - V(4, 6))) - 5, 5, Shade(0.3f));
        cv.Fill(p => Hand(L(p)) - 5, Ink);
        cv.Fill(p => Glove(L(p)), p => Color.Lerp(Color.White, Color.Hex("#d9dfeb"), Math.Clamp((L(p).X - 60) / 70, 0, 1)));
        cv.Fill(p => Cuff(L(p)), Vertical(Color.Hex("#f4f6fb"), Color.Hex("#cfd7e6"), 128, 150));
        // creases between the fingers and along the thumb
        cv.Fill(p =>
        {
            var q = L(p);
            float d = Sdf.Segment(q, V(84, 74), V(84, 90), 1.8f);
            d = MathF.Min(d, Sdf.Segment(q, V(103, 80), V(102, 92), 1.8f));
            d = MathF.Min(d, Sdf.Segment(q, V(114, 92), V(110, 100), 1.8f));
            d = MathF.Min(d, Sdf.Arc(q, V(54, 104), 16, -40, 70, 1.8f));
            return d;
        }, Ink.WithAlpha(0.75f));
        cv.Fill(p => MathF.Abs(Cuff(L(p))) - 2.5f, Ink);
        return cv.ToImage();
    }

    /// <summary>A small deterministic generator, so the painted art is the same on every machine.</summary>
    private sealed class Lcg(uint seed)
    {
        private uint _s = seed;

        public float Next01()
        {
            _s = _s * 1664525u + 1013904223u;
            return (_s >> 8) / 16777216f;
        }

        public float Next(float min, float max) => min + (max - min) * Next01();
    }
}
