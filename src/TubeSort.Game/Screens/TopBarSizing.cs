using System.Numerics;
using TubeSort.Game.Flow;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;
using static TubeSort.Game.Screens.Layout;

namespace TubeSort.Game.Screens;

/// <summary>
/// Lays out a top bar for the room it has. Tall windows keep the design: the controls at the ends,
/// the title with the hint and the move count between them. Shorter windows get a lower bar (one row
/// where the width allows, else the controls in a row and the title under them). The tutorial's bar
/// holds its title and Skip, with the instruction box under it. Controls never get smaller than
/// <see cref="MinControlPixels"/> on screen. <see cref="Depth"/> says how far down the bar reaches,
/// for the board's fit.
/// </summary>
public sealed class TopBarSizing : Component
{
    /// <summary>Smallest on-screen size of a top-bar control, in pixels.</summary>
    public const float MinControlPixels = 42f;
    /// <summary>The size of the bar's round controls in canvas units (tall windows).</summary>
    public const float ControlSize = 140f;
    /// <summary>Canvas units the controls keep on shorter windows.</summary>
    public const float CompactControlSize = 110f;
    /// <summary>Canvas heights from this up keep the design's bar.</summary>
    public const float TallCanvas = 1500f;
    /// <summary>Canvas widths from this up hold the bar in one row.</summary>
    public const float OneRowWidth = 1160f;

    private Vector2 _arranged = new(-1, -1);

    /// <summary>Canvas units from the top of the window to the bottom of the bar (and of the tutorial's instruction box).</summary>
    public float Depth { get; private set; } = PlayScreens.UpperMenuHeight;

    /// <summary>The bar's own height in canvas units.</summary>
    public float Height { get; private set; } = PlayScreens.UpperMenuHeight;

    /// <summary>How much the controls grow at this canvas scale to stay big enough to hit (1 when they are).</summary>
    public static float ScaleFor(float canvasScale) =>
        canvasScale <= 0f ? 1f : MathF.Max(1f, MinControlPixels / (ControlSize * canvasScale));

    protected override void Start() => Apply();
    protected override void Update() => Apply();

    public void Apply()
    {
        var rt = GameObject.Rect();
        if (rt.Canvas is not { } canvas) return;
        var size = canvas.Size;
        if (size == _arranged) return;
        _arranged = size;
        if (GameObject.Name == "TutorialBar") Tutorial(rt, size, canvas.ScaleFactor);
        else Level(rt, size, canvas.ScaleFactor);
    }

    /// <summary>Lays the bar out again on the next frame (its title changed length).</summary>
    public void Invalidate() => _arranged = new Vector2(-1, -1);

    private RectTransform? Part(string name) => ScreenFocus.Under(GameObject, name)?.GetComponent<RectTransform>();

    private void Bar(RectTransform bar, float height)
    {
        Height = height;
        if (bar.SizeDelta.Y != height) bar.OffsetMin = new Vector2(bar.OffsetMin.X, -height);
    }

    private void Level(RectTransform bar, Vector2 size, float scale)
    {
        float w = size.X, h = size.Y;
        bool tall = h >= TallCanvas, oneRow = tall || w >= OneRowWidth;
        float c = MathF.Max(tall ? ControlSize : CompactControlSize, MinControlPixels / MathF.Max(scale, 0.0001f));
        float barH = tall ? PlayScreens.UpperMenuHeight : oneRow ? c + 80f : c + 120f;
        Bar(bar, barH);
        Depth = barH;
        var menu = Part("MenuButton"); var restart = Part("RestartButton"); var undo = Part("UndoButton"); var skip = Part("SkipLevel");
        var title = Part("StageTitle"); var hint = Part("HintButton"); var moves = Part("MoveCount");
        float rowY = oneRow ? barH / 2f : barH - 15f - c / 2f;
        if (menu != null) At(menu, 30 + c / 2, rowY, c, c);
        if (restart != null) At(restart, 30 + c * 1.5f + 20, rowY, c, c);
        if (undo != null) At(undo, w - 30 - c / 2, rowY, c, c);
        if (skip != null) At(skip, w - 30 - c * 1.5f - 20, rowY, c, c);
        float hintSize = MathF.Min(92f, c * 0.75f);
        if (oneRow)
        {
            float titleH = tall ? 130f : barH * 0.48f;
            if (title != null) At(title, w / 2, barH - (tall ? 125 - 36 : titleH / 2 + 4), 360, titleH);
            float lowY = tall ? 125 - 70 : hintSize / 2 + 8;
            if (hint != null) At(hint, w / 2 - 92, lowY, hintSize, hintSize);
            if (moves != null) At(moves, w / 2 + 72, lowY, 240, 70);
        }
        else
        {
            // the controls along the top, the title with the hint and the count under them
            float lowY = (barH - 15f - c - 10f) / 2f + 4f;
            if (title != null) At(title, w / 2 - 150, lowY, 220, 90);
            if (hint != null) At(hint, w / 2 + 10, lowY, hintSize, hintSize);
            if (moves != null) At(moves, w / 2 + 80 + 120, lowY, 240, 70);
        }
        PlaceBelow(bar, barH);
    }

    private void Tutorial(RectTransform bar, Vector2 size, float scale)
    {
        float w = size.X, h = size.Y;
        bool tall = h >= TallCanvas;
        float c = MathF.Max(tall ? 120f : 100f, MinControlPixels / MathF.Max(scale, 0.0001f));
        float barH = tall ? PlayScreens.UpperMenuHeight : c + 60f;
        Bar(bar, barH);
        var skip = Part("SkipTutorial");
        float skipW = 220f;
        if (skip != null) At(skip, w - 30 - skipW / 2, barH / 2, skipW, c);
        var howTo = Part("HowTo");
        float titleW = MathF.Min(600f, w - 2 * (skipW + 50));
        if (howTo != null)
        {
            bool middle = titleW >= 420f;
            if (!middle) titleW = w - skipW - 90;
            At(howTo, middle ? w / 2 : 30 + titleW / 2, barH / 2, titleW, MathF.Min(120f, barH - 20));
        }
        float depth = barH;
        if (Part("Tip") is { } tip && ScreenFocus.Under(tip.GameObject, "TipText")?.GetComponent<Text>() is { } tipText)
        {
            float tipW = MathF.Min(960f, w - 2 * Edge);
            float tipH = TextHeight(tipText, tipW - 60) + 24f;
            At(tip, w / 2, -15 - tipH / 2, tipW, tipH);
            tipText.RectTransform.Stretch(30, 8, 30, 8);
            depth = barH + 15 + tipH;
        }
        Depth = depth;
        PlaceBelow(bar, depth);
    }

    /// <summary>The hint's word and the last-undo offer wait just under the bar.</summary>
    private void PlaceBelow(RectTransform bar, float depth)
    {
        if (bar.ParentRect is not { } screen) return;
        if (ScreenFocus.Under(screen.GameObject, "HintToast")?.GetComponent<RectTransform>() is { } toast)
            FromTop(toast, 0, depth + 24, MathF.Min(800f, _arranged.X - 2 * Edge), 70);
    }

    /// <summary>The bar shown on the in-game screen now (the tutorial's or the level's), or null.</summary>
    public static TopBarSizing? Shown(GameObject? inGame)
    {
        if (inGame == null) return null;
        for (int i = 0; i < inGame.Transform.ChildCount; i++)
            if (inGame.Transform.GetChild(i).GameObject is { ActiveSelf: true } child && child.GetComponent<TopBarSizing>() is { } bar) return bar;
        return null;
    }
}

/// <summary>
/// Keeps the last-undo offer pinned just under the top bar, as wide as the window allows, with its
/// line above its two controls and as tall as they need.
/// </summary>
public sealed class BelowTopBar : Component
{
    /// <summary>Space between the bar and the panel, in canvas units.</summary>
    public float Gap = 20f;
    public const float DesignWidth = 640f, Pad = 24f;

    private (Vector2 Size, float Bar) _arranged = (new Vector2(-1, -1), -1);

    protected override void Update()
    {
        var rt = GameObject.Rect();
        if (rt.Canvas is not { } canvas) return;
        var bar = TopBarSizing.Shown(Flow.UIManager.instance?.InGame_Screen);
        var key = (canvas.Size, bar?.Height ?? PlayScreens.UpperMenuHeight);
        if (key == _arranged) return;
        _arranged = key;
        float w = MathF.Min(DesignWidth, canvas.Size.X - 2 * Edge);
        var text = ScreenFocus.Under(GameObject, "MoreText")?.GetComponent<Text>();
        var watch = ScreenFocus.Under(GameObject, "MoreWatch")?.GetComponent<RectTransform>();
        var close = ScreenFocus.Under(GameObject, "MoreClose")?.GetComponent<RectTransform>();
        float textH = text == null ? 70f : TextHeight(text, w - 2 * Pad) + 6f;
        float closeW = close?.SizeDelta.X ?? 110f;
        float controls = 130f;
        float h = Pad + textH + 14f + controls + Pad;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -key.Item2 - Gap);
        if (text != null) FromTop(text.RectTransform, 0, Pad, w - 2 * Pad, textH);
        float watchW = MathF.Min(430f, w - 2 * Pad - closeW - 24f);
        if (watch != null) FromTop(watch, -w / 2 + Pad + watchW / 2, Pad + textH + 14f, watchW, controls);
        if (close != null) FromTop(close, w / 2 - Pad - closeW / 2, Pad + textH + 14f + (controls - closeW) / 2, closeW, closeW);
    }
}

/// <summary>
/// The tutorial's bar steps aside while a card covers the board (the clear card): its title, Skip and
/// instruction box do not show behind the card. It comes back with the board.
/// </summary>
public sealed class AsideUnderCards : Component
{
    private CanvasGroup? _group;
    private bool _aside;

    protected override void Update()
    {
        var ui = Flow.UIManager.instance;
        bool aside = ui != null && (ui.levelClear_Screen is { ActiveInHierarchy: true } || ui.SkipModePenel is { ActiveInHierarchy: true });
        if (aside == _aside && _group != null) return;
        _aside = aside;
        _group ??= GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _group.Alpha = aside ? 0f : 1f;
        _group.BlocksRaycasts = _group.Interactable = !aside;
    }

    protected override void OnDisable()
    {
        _aside = false;
        if (_group != null) { _group.Alpha = 1f; _group.BlocksRaycasts = _group.Interactable = true; }
    }
}
