/*
 * Declares the interface sprites and the small colour and vector helpers that their painters
 * share. Type initialisation builds each Sprite from a key, a pixel size and a paint delegate;
 * icon glyphs are built right then, while the painters run later and can therefore read static
 * fields wherever the class declares them. Sprites that come in sets sit in private arrays behind
 * accessors that check the index. All walks the same objects and pairs each with a name.
 */
using System.Numerics;
using TubeSort.Platform.Rendering;

namespace TubeSort.Game.Art;

/// <summary>
/// The interface art, painted by code: panels, buttons, icons, level tiles, cards, faces, sky and logo.
/// Every sprite is created once and painted on first use. Tintable sprites are white and grey only.
/// </summary>
public static partial class UiArt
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
    /// <summary>
    /// A border of 44 on each side leaves a 40 by 40 middle to stretch. Whatever the painter draws
    /// in the corners has to fit inside the border, or it is distorted when the panel is resized.
    /// </summary>
    public static Sprite Panel { get; } = new("ui/panel", 128, 128, PaintPanel, border: new SliceBorder(44, 44, 44, 44));
    public static Sprite PanelFlat { get; } = new("ui/panel-flat", 96, 96, PaintPanelFlat, border: new SliceBorder(32, 32, 32, 32));
    /// <summary>
    /// The 63 rows kept at top and bottom leave only 2 of the 128 to stretch, so the round ends can
    /// take up nearly the full height.
    /// </summary>
    public static Sprite ButtonPill { get; } = new("ui/button-pill", 256, 128, PaintButtonPill, border: new SliceBorder(60, 63, 60, 63)) { PillEnds = true };
    public static Sprite ButtonRound { get; } = new("ui/button-round", 160, 160, PaintButtonRound);

    /// <summary>
    /// The glyph functions run here, during type initialisation, and static fields are set in
    /// textual order. A glyph that read a static field declared further down would see its default
    /// value; constants are not affected.
    /// </summary>
    public static Sprite IconUndo { get; } = Icon("undo", UndoGlyph());
    public static Sprite IconRestart { get; } = Icon("restart", RestartGlyph());
    public static Sprite IconMenu { get; } = Icon("menu", MenuGlyph());
    public static Sprite IconHome { get; } = Icon("home", HomeGlyph());
    public static Sprite IconClose { get; } = Icon("close", CloseGlyph());
    public static Sprite IconMusicOn { get; } = Icon("music-on", NoteGlyph(V(-4, 2)));
    /// <summary>
    /// Uses the same note at the same offset as the music-on icon, so the note stays in place when
    /// a toggle swaps the two.
    /// </summary>
    public static Sprite IconMusicOff { get; } = Icon("music-off", Slashed(NoteGlyph(V(-4, 2))));
    public static Sprite IconSoundOn { get; } = Icon("sound-on", SoundOnGlyph());
    public static Sprite IconSoundOff { get; } = Icon("sound-off", SoundOffGlyph());
    public static Sprite IconBack { get; } = Icon("back", BackGlyph());
    public static Sprite IconSkip { get; } = Icon("skip", SkipGlyph());
    public static Sprite IconShop { get; } = Icon("shop", ShopGlyph());
    public static Sprite IconPlay { get; } = Icon("play", PlayGlyph());
    /// <summary>
    /// The locked level tiles draw this same glyph at scale 0.36 on their badge, so a change to its
    /// shape shows in both places.
    /// </summary>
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
    /// <summary>
    /// Offers start at the second chapter, hence i + 1: offer 0 takes ChapterColors[1] and offer 2
    /// takes ChapterColors[3]. The colour is looked up when the delegate runs, not when the array
    /// is built.
    /// </summary>
    private static readonly Sprite[] Offers = Enumerable.Range(0, 3)
        .Select(i => new Sprite("ui/offer-" + i, 512, 160, () => PaintOffer(ChapterColors[i + 1]), border: new SliceBorder(80, 79, 80, 79)) { PillEnds = true })
        .ToArray();
    /// <summary>
    /// Select hands each lambda its own k, so each delegate keeps the number of its face. A for
    /// loop's single variable would leave them all with its final value.
    /// </summary>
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

    /// <summary>
    /// Lazy iterator over the sprites, in a fixed order. Names come from the property or accessor,
    /// with the index appended for sets, as in "LevelCleared0", so renaming a member also changes
    /// the name that callers see. The list is kept by hand: a sprite added to the class is missing
    /// here until it gets its own line.
    /// </summary>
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
        // These bounds are literals and have to match the array lengths: 4 chapters, 3 offers, 6
        // smileys. A longer array would be listed only in part, a shorter one would throw during
        // enumeration.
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
        foreach (var boards in BoardsArt()) yield return boards;
    }

    /// <summary>
    /// Returns a valid chapter index unchanged and throws for others, so a bad index is reported by
    /// name before it reaches an array. The cast covers both ends in one test: -1 becomes
    /// 4294967295 and fails the comparison, just as 4 does.
    /// </summary>
    private static int Chapter(int chapter0) =>
        (uint)chapter0 < 4 ? chapter0 : throw new ArgumentOutOfRangeException(nameof(chapter0), chapter0, "chapters are 0..3");

    /// <summary>
    /// Builds one sprite per chapter; the index goes into both the key and the paint call, so
    /// "ui/level-locked-2" is painted by paint(2). Keys would collide if two sets shared a name
    /// prefix. Without a border argument the sprite gets the default SliceBorder.
    /// </summary>
    private static Sprite[] ForChapters(string name, int w, int h, Func<int, PixelImage> paint, SliceBorder border = default) =>
        Enumerable.Range(0, 4).Select(i => new Sprite(name + i, w, h, () => paint(i), border: border)).ToArray();

    /// <summary>
    /// Moves the colour by the fraction t towards white, then puts back the alpha of c, so that
    /// shading a translucent colour leaves its opacity alone. Darken does the same towards black.
    /// </summary>
    private static Color Lighten(Color c, float t) => Color.Lerp(c, Color.White, t) with { A = c.A };
    private static Color Darken(Color c, float t) => Color.Lerp(c, Color.Black, t) with { A = c.A };
    /// <summary>
    /// Grey(1f, 0f) is fully transparent white: blending down to it fades a highlight without
    /// tinting it grey on the way.
    /// </summary>
    private static Color Grey(float v, float a = 1f) => new(v, v, v, a);
    /// <summary>
    /// The shared shadow colour, a blue-tinted near-black; callers choose only its strength.
    /// </summary>
    private static Color Shade(float a) => new(0.04f, 0.05f, 0.12f, a);
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Vertical blend between two colours over the rows y0..y1.</summary>
    private static Func<Vector2, Color> Vertical(Color top, Color bottom, float y0, float y1) =>
        p => Color.Lerp(top, bottom, Math.Clamp((p.Y - y0) / (y1 - y0), 0f, 1f));
}
