/*
 * Draws the local network's adverts and its debugger, and turns pointer and key input into calls
 * on LocalAdNetwork, which holds the advert state. Layout is worked out afresh from the window
 * size at each use, so drawing, hit tests and focus targets read the same rectangles and agree
 * after a resize. Two drawing layers and a focus layer, registered in the constructor, call back
 * into the overlay. HandleInput is called from outside: it stores the pressed control in _pressed,
 * which capture and the button shading also read. What is open is judged in one order throughout:
 * debugger, then close question, then advert, then banner.
 */
using System.Numerics;
using TubeSort.Platform.Input;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Services;

/// <summary>
/// What the local ad network draws: the banner in the strip at the bottom of the window (over the
/// interface, under the game's dialogs), and over everything the full-screen advert, the "Close the
/// video?" question and the mediation debugger. While a full-screen advert or the debugger is up the
/// pointer and the keys belong to it alone. A press and a release on the same control choose it.
/// </summary>
public sealed class AdOverlay
{
    private readonly World _world;
    private readonly LocalAdNetwork _net;
    /// <summary>
    /// Id of the control under the last press, as HitTest names it, or null when no press is
    /// pending. HandleInput sets and clears it, Captures reads it to hold on to a banner press, and
    /// the buttons read it to darken themselves.
    /// </summary>
    private string? _pressed;

    private static readonly Sprite Disc = UiSprites.Circle(128);
    /// <summary>
    /// Drawn nine-sliced, so one sprite of radius 40 serves the advert's card, its shadow and both
    /// panels, whatever their size.
    /// </summary>
    private static readonly Sprite Card = UiSprites.Rounded(40);

    /// <summary>A rounded shape whose corners suit a rectangle of this size.</summary>
    private static Sprite Round(RectF r, float radius = float.MaxValue) =>
        UiSprites.Rounded(Math.Max(2, (int)MathF.Round(MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2f - 1f))));

    /// <summary>
    /// The network reference must be ready to answer before the first draw or input, because the
    /// layers ask it for its state each time. The banner's layer has order 150 and the full-screen
    /// layer 300, so other layers can sit between them.
    /// </summary>
    internal AdOverlay(World world, LocalAdNetwork net)
    {
        _world = world;
        _net = net;
        world.Drawing.AddLayer(new BannerLayer(this));
        world.Drawing.AddLayer(new FullScreenLayer(this));
        world.Focus.AddLayer(new FocusLayer(this));
    }

    private float W => _world.Screen.Width;
    private float H => _world.Screen.Height;
    /// <summary>Pixels per layout unit: a phone-sized frame (1080 wide portrait, 1080 high landscape) that fits the window.</summary>
    private float U => InterfaceScale.For(_world).Adjust(MathF.Min(MathF.Min(W, H) / 1080f, MathF.Max(W, H) / 1920f));

    // ---- layout (screen pixels, y down) ------------------------------------------------

    /// <summary>The banner strip: the whole width, <see cref="BannerRoom.CanvasHeight"/> canvas units high at the bottom.</summary>
    public RectF BannerRect
    {
        get
        {
            // The height comes from BannerRoom and not from U, so the strip keeps to the canvas
            // scale and does not follow the overlay's own layout units.
            float h = BannerRoom.ScreenHeight(_world.Screen.Width, _world.Screen.Height);
            return new RectF(0, H - h, W, h);
        }
    }

    public RectF CloseRect
    {
        get
        {
            // At least 44 pixels, so the control stays big enough to hit in a small window. With U
            // at 1 in a 1080 by 1920 window it is 120 wide and starts at x = 1080 - 36 - 120 =
            // 924.
            float size = MathF.Max(44f, 120 * U), m = 36 * U;
            return new RectF(W - m - size, m, size, size);
        }
    }

    /// <summary>The smallest text the overlay draws: the interface's floor (never under 8 px).</summary>
    private float Floor => MathF.Max(8f, InterfaceScale.For(_world).TextFloorPixels);

    /// <summary>The advert's card: under the corner controls, up to a phone's card; on a wide, low window a wider one, its picture beside its words.</summary>
    public RectF CardRect
    {
        get
        {
            // The card starts below the close control, so the two never compete for a tap while
            // the window has the room. With U at 1 in 1080 by 1920: top 172, bottom 1884, room
            // 1712, giving a card of 900 by 1320 at (90, 368).
            float u = U, top = CloseRect.Bottom + 16 * u, bottom = H - 36 * u;
            float room = MathF.Max(40f, bottom - top);
            bool wide = W >= 1.5f * room;
            // In a 1920 by 1080 window with U at 1 the room is 872, and 1920 is over 1.5 times
            // that, so the card is wide: 2.2 times the room is 1918, held to 1600, and the height
            // is the full 872.
            float w = wide ? MathF.Min(W - 72 * u, MathF.Max(900 * u, MathF.Min(1600 * u, room * 2.2f))) : MathF.Min(W - 60 * u, 900 * u);
            float h = MathF.Min(room, 1320 * u);
            return new RectF((W - w) / 2f, top + (room - h) / 2f, w, h);
        }
    }

    /// <summary>Where the card's parts go: the picture, the words (sizes and where they start) and the call to action.</summary>
    private readonly record struct CardParts(RectF Art, float TextX, float TextWidth, float TextTop, float HeadPx, float LinePx, RectF Cta, float CtaPx);

    /// <summary>
    /// Works out sizes before places: the text and button are measured first, then the picture gets
    /// what is left. DrawAdvert must use the sizes returned here and the same gaps, or the words
    /// would run into the button.
    /// </summary>
    private CardParts Parts(AdPromotion promo)
    {
        float u = U, pad = 40 * u;
        var card = CardRect;
        // Judged by the card's own shape and not the window's, since the card's width and height
        // are capped separately.
        bool wide = card.Width >= 1.5f * card.Height;
        float textX = wide ? card.X + card.Width * 0.42f : card.X + pad;
        float textW = wide ? card.Width * 0.58f - pad : card.Width - 2 * pad;
        float headPx = MathF.Max(Floor, MathF.Round(86 * u)), linePx = MathF.Max(Floor, MathF.Round(48 * u)), ctaPx = MathF.Max(Floor, MathF.Round(52 * u));
        float ctaH = MathF.Round(ctaPx * 2.2f), ctaW = MathF.Min(MathF.Max(560 * u, _world.MeasureText(promo.Action, ctaPx).X + 60 * u), textW);
        // A tall card sets 60 pixels aside here, so the headline shrinks early enough to leave a
        // chance of a small picture above the words.
        float room = card.Height - 2 * pad - (wide ? 0f : 60f);
        // Height of headline, line and button with the gaps between them. Only the headline's size
        // is a parameter, because it alone shrinks in the loop below: 86 goes to 77, 69, 62 and
        // on, rounded down each time, until the block fits or the text floor is reached.
        float Block(float head) => TextHeight(promo.Headline, head, textW) + 16 * u + TextHeight(promo.Line, linePx, textW) + 30 * u + ctaH;
        while (Block(headPx) > room && headPx > Floor) headPx = MathF.Max(Floor, MathF.Floor(headPx * 0.9f)); // the headline gives way first
        // Measured again because the loop may have stopped at the floor with the block still
        // taller than the room.
        float block = Block(headPx);
        RectF art;
        float textTop;
        if (wide)
        {
            // The picture takes the left 42 % less padding on both sides. On a card 1600 wide with
            // a pad of 40 that is 592, and the words start at 672 from the card's edge, 40 past
            // the picture.
            art = new RectF(card.X + pad, card.Y + pad, card.Width * 0.42f - 2 * pad, card.Height - 2 * pad);
            textTop = card.Y + MathF.Max(pad, (card.Height - block) / 2f);
        }
        else
        {
            // The picture gets at most 42 % of the card, and less when the words need the space.
            // Below 50 pixels it is dropped: the empty rectangle's zero height tells the lines
            // below and DrawAdvert that there is no picture.
            float artH = MathF.Min(card.Height * 0.42f, card.Height - 2 * pad - block - 20 * u);
            art = artH >= 50f ? new RectF(card.X + pad, card.Y + pad, card.Width - 2 * pad, artH) : default;
            textTop = art.Height > 0 ? art.Bottom + 20 * u : card.Y + MathF.Max(pad, (card.Height - block) / 2f);
        }
        // The block ends with the button, so taking the button's height off its end leaves the
        // button right after the 30-unit gap.
        float ctaY = textTop + block - ctaH;
        if (!wide && art.Height > 0)
        {
            // a tall card: the words from a little past the middle, the call to action at the foot
            textTop = MathF.Max(textTop, card.Y + card.Height * 0.55f);
            // Must follow the change to textTop: the first value keeps the button below the moved
            // words, and the second pushes it down to the card's foot when there is space to
            // spare.
            ctaY = MathF.Max(textTop + block - ctaH, card.Bottom - 50 * u - ctaH);
        }
        return new CardParts(art, textX, textW, textTop, headPx, linePx, new RectF(textX + (textW - ctaW) / 2f, ctaY, ctaW, ctaH), ctaPx);
    }

    /// <summary>
    /// Wraps exactly as DrawWrapped does, so a height measured here matches what is drawn, provided
    /// both get the same size and width.
    /// </summary>
    private float TextHeight(string text, float px, float width) => Wrap(text, px, width).Sum(l => _world.MeasureText(l, px).Y);

    // the question: its words over its two answers, side by side where both fit, else one under the other
    private float QuestionPx => MathF.Max(Floor, MathF.Round(58 * U));
    private float AnswerPx => MathF.Max(Floor, MathF.Round(46 * U));
    /// <summary>
    /// 2.6 times the text size, but no lower than 44 pixels, so the answers can still be tapped in
    /// a small window.
    /// </summary>
    private float AnswerHeight => MathF.Max(44f, MathF.Round(AnswerPx * 2.6f));

    /// <summary>
    /// Stacks both answers as soon as either label is too wide for half the panel. With U at 1 and
    /// a panel of 860, each half is (860 - 120) / 2 = 370 and a label may take 340. The labels here
    /// must be the ones DrawQuestion draws.
    /// </summary>
    private bool AnswersStacked
    {
        get
        {
            float bw = (QuestionWidth - 3 * 40 * U) / 2f;
            return new[] { "Keep watching", "Close video" }.Any(l => _world.MeasureText(l, AnswerPx).X > bw - 30 * U);
        }
    }

    /// <summary>
    /// Kept apart from QuestionPanel because the panel's height depends on AnswersStacked, which
    /// needs this width; reading it from the panel would recurse without end.
    /// </summary>
    private float QuestionWidth => MathF.Min(W - 60 * U, 860 * U);

    private RectF QuestionPanel
    {
        get
        {
            float u = U, w = QuestionWidth;
            float answers = AnswersStacked ? 2 * AnswerHeight + 24 * u : AnswerHeight;
            // Adds up top margin, wrapped question, gap, answers and bottom margin. The 60, 100
            // and 50 units are used again in DrawQuestion and KeepWatchingRect, so they must
            // change together. The panel is held to 16 pixels less than the window.
            float h = MathF.Min(H - 16f, 60 * u + TextHeight(LocalAdNetwork.EarlyCloseQuestion, QuestionPx, w - 100 * u) + 40 * u + answers + 50 * u);
            return new RectF((W - w) / 2f, (H - h) / 2f, w, h);
        }
    }

    public RectF KeepWatchingRect
    {
        get
        {
            var p = QuestionPanel;
            float u = U, h = AnswerHeight;
            // Placed from the panel's bottom upwards. When stacked, this answer leaves room below
            // it for the other one and the 24-unit gap.
            if (AnswersStacked) return new RectF(p.X + 40 * u, p.Bottom - 50 * u - 2 * h - 24 * u, p.Width - 80 * u, h);
            float bw = (p.Width - 3 * 40 * u) / 2f;
            return new RectF(p.X + 40 * u, p.Bottom - 50 * u - h, bw, h);
        }
    }

    public RectF CloseVideoRect
    {
        get
        {
            var k = KeepWatchingRect;
            // Derived from the first answer, so both keep one size. Either way it ends where the
            // margins say: 50 units above the panel's bottom, and 40 units from its right edge.
            return AnswersStacked ? new RectF(k.X, k.Bottom + 24 * U, k.Width, k.Height) : new RectF(k.Right + 40 * U, k.Y, k.Width, k.Height);
        }
    }

    // the debugger: a list that scrolls (wheel, arrows) when the window is lower than it, its Close kept in view
    private float _debugScroll;
    private float DU => U;
    /// <summary>
    /// Height of one line of text at this size, rounded and floored as in Px, so the computed
    /// content height agrees with what DrawDebugger really uses.
    /// </summary>
    private float DebugLine(float size) => _world.MeasureText("Ag", MathF.Max(Floor, MathF.Round(size * DU))).Y;
    /// <summary>
    /// The gap of 4 between the two lines is the 8 that Line adds after the title less the 4 that
    /// DrawDebugger takes back before the detail.
    /// </summary>
    private float DebugRowHeight => 20 * DU + DebugLine(46) + 4 * DU + DebugLine(40) + 20 * DU;
    /// <summary>
    /// Mirrors DrawDebugger step by step: the title, five status lines and one row for each of the
    /// three advert formats. A line or format added there has to be counted here too, or the end of
    /// the list could not be scrolled into view.
    /// </summary>
    private float DebugContentHeight => 50 * DU + DebugLine(64) + 24 * DU + 5 * (DebugLine(40) + 8 * DU) + 30 * DU + 3 * (DebugRowHeight + 20 * DU);
    /// <summary>
    /// The strip kept for the Close button: 40 units above it, the button itself, and 30 below.
    /// </summary>
    private float DebugCloseArea => 40 * DU + MathF.Max(44f, 120 * DU) + 30 * DU;

    private RectF DebugPanel
    {
        get
        {
            float w = MathF.Min(W - 40 * DU, 980 * DU), h = MathF.Min(DebugContentHeight + DebugCloseArea, H - 16f);
            return new RectF((W - w) / 2f, (H - h) / 2f, w, h);
        }
    }

    /// <summary>The part of the debugger panel its list shows in.</summary>
    private RectF DebugView { get { var p = DebugPanel; return new RectF(p.X, p.Y, p.Width, p.Height - DebugCloseArea + 30 * DU); } }

    /// <summary>
    /// Zero when the whole list fits, which pins the scroll position to the top.
    /// </summary>
    private float DebugScrollRange => MathF.Max(0f, DebugContentHeight - DebugView.Height);

    /// <summary>
    /// Positive pixels move towards the end of the list. The clamp makes scrolling past either end
    /// harmless.
    /// </summary>
    private void ScrollDebugger(float pixels) => _debugScroll = Math.Clamp(_debugScroll + pixels, 0f, DebugScrollRange);

    public RectF DebugCloseRect
    {
        get
        {
            var p = DebugPanel;
            float h = MathF.Max(44f, 120 * DU), w = MathF.Min(420 * DU, p.Width - 80 * DU);
            return new RectF(p.X + (p.Width - w) / 2f, p.Bottom - 30 * DU - h, w, h);
        }
    }

    /// <summary>Where a player taps to close what is open now (the debugger, the question's "Close video", the advert's close control), or null when nothing can be closed yet.</summary>
    public Vector2? CloseTarget
    {
        // Follows the order HitTest uses, so a tap at the returned point lands on the control that
        // is on top. During an interstitial's countdown, and after a reward is granted, the result
        // is null.
        get
        {
            if (_net.DebuggerOpen) return Centre(DebugCloseRect);
            if (_net.Presentation is not { } p) return null;
            if (p.AskingToClose) return Centre(CloseVideoRect);
            return p.CloseAvailable ? Centre(CloseRect) : null;
        }
    }

    public static Vector2 Centre(RectF r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    // ---- input ------------------------------------------------------------------------

    private bool Modal => _net.DebuggerOpen || _net.Presentation != null;

    /// <summary>
    /// Names what lies under a point, topmost first. "debugger", "question" and "backdrop" have no
    /// action in HandleInput; they say that the point is taken but is not a control, so a press
    /// there and a release on a button do not match.
    /// </summary>
    private string? HitTest(Vector2 at)
    {
        if (_net.DebuggerOpen) return DebugCloseRect.Contains(at) ? "debug-close" : "debugger";
        if (_net.Presentation is not { } p) return BannerVisibleRect is { } b && b.Contains(at) ? "banner" : null;
        if (p.AskingToClose)
            return KeepWatchingRect.Contains(at) ? "keep" : CloseVideoRect.Contains(at) ? "close-video" : "question";
        if (p.CloseAvailable && CloseRect.Contains(at)) return "close";
        // A rewarded video counts as the advert over the whole screen, while an interstitial does
        // so only on its card.
        return CardRect.Contains(at) || p.Format == AdFormat.Rewarded ? "advert" : "backdrop";
    }

    /// <summary>The strip shows something: an advert, or the game's own banner while none fills it.</summary>
    private RectF? BannerVisibleRect => _net.BannerVisible && (_net.BannerFilled || House != null) ? BannerRect : null;

    private AdPromotion? House => _net.Options.Creatives.HouseBanner;

    /// <summary>The strip shows the game's own banner: asked to show, nothing filled, and a house banner given.</summary>
    public bool HouseBannerShown => _net.BannerVisible && !_net.BannerFilled && House != null;

    /// <summary>
    /// Takes one input sample. The press is handled before the release, so a sample that holds both
    /// still counts as a click.
    /// </summary>
    internal void HandleInput()
    {
        var raw = _world.Input.Raw;
        var keys = raw.KeysPressed ?? Array.Empty<Key>();
        // Returns at once, so a pointer press or release in the same sample is not applied to
        // whatever lay under the debugger.
        if (_net.DebuggerOpen && keys.Contains(Key.F12)) { _net.CloseMediationDebugger(); _pressed = null; return; }
        // The sign is turned round: a positive wheel value moves the list back towards its top, 80
        // units per step.
        if (_net.DebuggerOpen && raw.Wheel != 0f) ScrollDebugger(-raw.Wheel * 80 * DU);
        // Resetting while closed makes the debugger open at the top of its list next time.
        if (!_net.DebuggerOpen) _debugScroll = 0f;
        if (raw.PointerDown) _pressed = HitTest(raw.PointerPosition);
        if (!raw.PointerUp) return;
        // Tested again at the release and not only at the press, because the advert's state may
        // have changed in between. A control that has since gone, or is covered by the question,
        // no longer matches.
        var at = HitTest(raw.PointerPosition);
        var chosen = _pressed;
        // Cleared before the action runs, and also when nothing matched, so an old press cannot
        // pair with a later release.
        _pressed = null;
        if (chosen == null || chosen != at) return;
        switch (chosen)
        {
            case "debug-close": _net.CloseMediationDebugger(); break;
            case "keep": _net.AnswerCloseQuestion(false); break;
            case "close-video": _net.AnswerCloseQuestion(true); break;
            case "close": _net.RequestClose(); break;
            case "advert": _net.ClickAdvert(); break;
            // A banner click only writes to the log, worded by whose banner is showing.
            case "banner": _world.Log.Write(HouseBannerShown ? "adnetwork: house banner clicked" : "adnetwork: banner clicked"); break;
        }
    }

    /// <summary>Esc (or the controller's B): closes the debugger, answers "keep watching" to the question, or asks to close the advert.</summary>
    private void Back()
    {
        // Forgets a press still held down, so letting go of the pointer after the key does not
        // choose a second thing.
        _pressed = null;
        if (_net.DebuggerOpen) _net.CloseMediationDebugger();
        else if (_net.Presentation is { AskingToClose: true }) _net.AnswerCloseQuestion(false);
        else if (_net.Presentation != null) _net.RequestClose();
    }

    /// <summary>The controls the keys reach: the debugger's Close, the question's two answers, or the advert's close control once it shows.</summary>
    private IReadOnlyList<FocusTarget> FocusTargets()
    {
        // Each target runs the same network call as a click on the control of that name, so keys
        // and pointer cannot drift apart as long as both places are changed together. The list
        // depends on the current state and is built anew at each request.
        if (_net.DebuggerOpen) return new[] { new FocusTarget("debug-close", DebugCloseRect, _net.CloseMediationDebugger, 0.3f) };
        if (_net.Presentation is not { } p) return Array.Empty<FocusTarget>();
        if (p.AskingToClose)
            return new[]
            {
                new FocusTarget("keep", KeepWatchingRect, () => _net.AnswerCloseQuestion(false), 0.3f),
                new FocusTarget("close-video", CloseVideoRect, () => _net.AnswerCloseQuestion(true), 0.3f),
            };
        // Empty while the close control is not available: the layer is still open, but there is
        // nothing to focus.
        return p.CloseAvailable ? new[] { new FocusTarget("close", CloseRect, _net.RequestClose) } : Array.Empty<FocusTarget>();
    }

    private sealed class FocusLayer(AdOverlay o) : IFocusLayer
    {
        public int Order => 300;
        public bool IsOpen => o.Modal;
        public IReadOnlyList<FocusTarget> FocusTargets() => o.FocusTargets();
        public void Back() => o.Back();
        /// <summary>
        /// Only the debugger has something to scroll; at other times a nudge does nothing. Downward
        /// is positive, matching the screen's y.
        /// </summary>
        public void Nudge(Vector2 direction) { if (o._net.DebuggerOpen) o.ScrollDebugger(direction.Y * 60 * o.DU); }
    }

    private bool Captures(InputSample s)
    {
        if (Modal) return true;
        // a press that starts on the banner is the banner's, up to its release
        if (BannerVisibleRect is { } b && s.PointerDown && b.Contains(s.PointerPosition)) return true;
        // Keeps the pointer for the banner even when it is dragged off the strip. HandleInput
        // clears _pressed on release, so the release is captured only if this is asked before
        // that.
        return _pressed == "banner" && (s.PointerHeld || s.PointerUp);
    }

    // ---- drawing ----------------------------------------------------------------------

    private sealed class BannerLayer(AdOverlay o) : IDrawLayer
    {
        public int Order => 150;
        public void Draw(DrawList list) => o.DrawBanner(list);
        /// <summary>
        /// Steps aside while a full-screen advert or the debugger is up, since FullScreenLayer then
        /// captures everything.
        /// </summary>
        public bool CapturesPointer(InputSample sample) => !o.Modal && o.Captures(sample);
    }

    private sealed class FullScreenLayer(AdOverlay o) : IDrawLayer
    {
        public int Order => 300;
        public void Draw(DrawList list) => o.DrawFullScreen(list);
        public bool CapturesPointer(InputSample sample) => o.Modal;
    }

    private void DrawBanner(DrawList list)
    {
        // no advert and no house banner: nothing at all, rather than an empty bar
        if (BannerVisibleRect is not { } r) return;
        // BannerVisibleRect is null unless an advert fills the strip or a house banner exists, so
        // an unfilled strip at this point has a House to read.
        bool house = !_net.BannerFilled;
        list.Sprite(UiSprites.White, r, _net.BannerBackground);
        // a 320x50 creative, centred in the strip
        float ch = r.Height * 0.86f, cw = MathF.Min(r.Width - 8, ch * 6.4f);
        // The 6.4 is 320 / 50. A strip 100 high gives a creative 86 high and 550 wide, or narrower
        // where the window is.
        var c = new RectF(r.X + (r.Width - cw) / 2f, r.Y + (r.Height - ch) / 2f, cw, ch);
        var text = house ? House!.Headline : _net.BannerLine;
        list.Sprite(Round(c), c, house ? House!.Colour : BannerCreative, nineSlice: true);
        float d = ch * 0.56f;
        // The discs step by 0.8 of their width and so overlap a little. The colours start at the
        // length of the line, so a given line keeps its colours from frame to frame; this uses the
        // full text, before any shortening below.
        for (int i = 0; i < 3; i++)
            list.Sprite(Disc, new RectF(c.X + ch * 0.3f + i * d * 0.8f, c.Y + (ch - d) / 2f, d, d), Ball(i + text.Length));
        // an advert's "Ad" tag keeps its corner (the game's own banner has none); the line takes the room
        // left of it, smaller or cut short if it must
        var tag = "Ad";
        float tpx = MathF.Max(8f, MathF.Round(ch * 0.22f));
        float tagX = MathF.Round(c.Right - _world.MeasureText(tag, tpx).X - ch * 0.18f);
        float px = MathF.Max(8f, MathF.Round(ch * 0.36f));
        var size = _world.MeasureText(text, px);
        // The last disc ends 2.6 diameters after the first begins; the text starts at 2.9, leaving
        // a small gap.
        float textLeft = c.X + ch * 0.3f + 3 * d * 0.8f + d * 0.5f;
        float room = (house ? c.Right - ch * 0.3f : tagX - ch * 0.15f) - textLeft;
        // Shrinks in proportion first: text 300 wide at 36 pixels in a room of 200 goes to 24.
        // Only if the 8-pixel floor, or rounding, leaves it too wide does the next step cut
        // letters. The size is measured again each time because the centring needs it.
        if (size.X > room) { px = MathF.Max(8f, MathF.Floor(px * room / size.X)); size = _world.MeasureText(text, px); }
        if (size.X > room) { text = Shorten(text, px, room); size = _world.MeasureText(text, px); }
        // In a very narrow window the room can be negative or the shortened text empty; the discs
        // are then shown alone.
        if (room > 0 && text.Length > 0)
            list.Text(text, new Vector2(MathF.Round(textLeft + (room - size.X) / 2f), MathF.Round(c.Y + (ch - size.Y) / 2f)), px, Color.White);
        if (!house) list.Text(tag, new Vector2(tagX, MathF.Round(c.Y + ch * 0.06f)), tpx, new Color(1, 1, 1, 0.6f));
    }

    /// <summary>The line cut at a word (or a letter) with an ellipsis, to fit <paramref name="room"/> pixels.</summary>
    private string Shorten(string text, float px, float room)
    {
        // Drops one more letter at each try and trims the spaces before the ellipsis, so a cut may
        // fall inside a word. The result is empty when not even one letter and the ellipsis fit,
        // and the caller then draws no text.
        for (int n = text.Length - 1; n > 0; n--)
        {
            var cut = text[..n].TrimEnd() + "…";
            if (_world.MeasureText(cut, px).X <= room) return cut;
        }
        return "";
    }

    private static readonly Color BannerCreative = Color.Hex("#1d3557");

    // the colours of the card's picture, from the creatives
    private Color Ball(int i)
    {
        var colours = _net.Options.Creatives.ArtColours;
        // The second remainder makes negative numbers wrap too: with three colours, -1 gives (-1 +
        // 3) % 3 = 2. The list must hold at least one colour, since a remainder by zero throws.
        return colours[((i % colours.Count) + colours.Count) % colours.Count];
    }

    private void DrawFullScreen(DrawList list)
    {
        if (_net.Presentation is { } p) DrawAdvert(list, p);
        // Drawn last, so the debugger covers an advert that is showing, as HitTest assumes.
        if (_net.DebuggerOpen) DrawDebugger(list);
    }

    private void DrawAdvert(DrawList list, AdPresentation p)
    {
        float u = U;
        var promo = p.Promotion;
        var screen = new RectF(0, 0, W, H);
        list.Sprite(UiSprites.White, screen, Color.Lerp(promo.Colour, Color.Black, 0.55f));
        var card = CardRect;
        // The card's shadow: the same shape 10 units lower, drawn first so the card covers all but
        // its lower edge.
        list.Sprite(Card, new RectF(card.X, card.Y + 10 * u, card.Width, card.Height), new Color(0, 0, 0, 0.3f), nineSlice: true);
        list.Sprite(Card, card, promo.Colour, nineSlice: true);

        var parts = Parts(promo);
        // the picture: three tubes of discs, the middle one of one colour
        if (parts.Art.Height > 0)
        {
            var art = parts.Art;
            float artH = art.Height;
            // Three tubes and two gaps of 0.7 make 4.4 tube widths, at most 88 % of the picture's
            // width; in a low picture the height limits the tubes instead.
            float tubeW = MathF.Min(art.Width * 0.2f, artH * 0.36f), tubeH = artH * 0.92f, gap = tubeW * 0.7f;
            float x0 = art.X + (art.Width - (3 * tubeW + 2 * gap)) / 2f, y0 = art.Y + (artH - tubeH) / 2f;
            // A sway of up to 4 % of the tube's height, driven by the watched time, so it stands
            // still whenever that time does. Interstitials have none.
            float pulse = p.Format == AdFormat.Rewarded ? MathF.Sin(p.Watched * 3f) * 0.04f * tubeH : 0f;
            for (int t = 0; t < 3; t++)
            {
                var tube = new RectF(x0 + t * (tubeW + gap), y0 + (t == 1 ? -pulse : 0), tubeW, tubeH);
                list.Sprite(Round(tube), tube, new Color(1, 1, 1, 0.22f), nineSlice: true);
                // Four discs spaced at 1.04 reach 4.16 diameters plus 0.12 of the tube's width
                // from its bottom, so this limit keeps the top disc inside the tube.
                float d = MathF.Min(tubeW * 0.8f, (tubeH - tubeW * 0.3f) / 4.3f);
                for (int k = 0; k < 4; k++)
                {
                    // The outer tubes mix colours: from the bottom up, the first takes offsets 1,
                    // 2, 3, 1 from the promotion's art number and the third 3, 1, 2, 3. Ball wraps
                    // them round the list.
                    var colour = t == 1 ? Ball(promo.Art) : Ball(promo.Art + 1 + (k + t) % 3);
                    list.Sprite(Disc, new RectF(tube.X + (tubeW - d) / 2f, tube.Bottom - (k + 1) * d * 1.04f - tubeW * 0.12f, d, d), colour);
                }
            }
        }

        float y = parts.TextTop;
        DrawWrapped(list, promo.Headline, parts.HeadPx, parts.TextX, parts.TextWidth, ref y, Color.White);
        // The same 16 units that Parts counts between headline and line; y already stands below
        // the headline, moved there by DrawWrapped.
        y += 16 * u;
        DrawWrapped(list, promo.Line, parts.LinePx, parts.TextX, parts.TextWidth, ref y, new Color(1, 1, 1, 0.88f));

        var cta = parts.Cta;
        list.Sprite(Round(cta), cta, Color.White, nineSlice: true);
        float cy = cta.Y + (cta.Height - _world.MeasureText("Ag", parts.CtaPx).Y) / 2f;
        DrawWrapped(list, promo.Action, parts.CtaPx, cta.X, cta.Width, ref cy, promo.Colour);

        // the corner: "Ad" and the close control, or the countdown to it
        float badgePx = MathF.Max(Floor, MathF.Round(40 * u));
        // Rounded up, so 2.1 seconds left reads as 3 and the count does not show 0 while time
        // remains.
        string badge = p.Format == AdFormat.Rewarded
            ? (p.RewardGranted ? "Reward earned!" : $"Reward in {(int)MathF.Ceiling(p.RewardRemaining)} s")
            : "Ad";
        var bs = _world.MeasureText(badge, badgePx);
        var badgeRect = new RectF(36 * u, 48 * u, bs.X + 50 * u, bs.Y + 24 * u);
        list.Sprite(Round(badgeRect), badgeRect, new Color(0, 0, 0, 0.45f), nineSlice: true);
        list.Text(badge, new Vector2(MathF.Round(badgeRect.X + 25 * u), MathF.Round(badgeRect.Y + 12 * u)), badgePx, Color.White);

        var close = CloseRect;
        // There are three cases: the cross when closing is possible, a countdown for an
        // interstitial that is not yet closable, and nothing for a rewarded video whose reward has
        // been granted.
        if (p.CloseAvailable)
        {
            list.Sprite(Disc, close, new Color(0, 0, 0, 0.55f));
            DrawCross(list, close, Color.White);
        }
        else if (p.Format == AdFormat.Interstitial)
        {
            list.Sprite(Disc, close, new Color(0, 0, 0, 0.35f));
            var n = ((int)MathF.Ceiling(LocalAdNetwork.InterstitialCloseDelay - p.Watched)).ToString();
            float npx = MathF.Round(close.Height * 0.5f);
            var ns = _world.MeasureText(n, npx);
            list.Text(n, new Vector2(MathF.Round(close.X + (close.Width - ns.X) / 2f), MathF.Round(close.Y + (close.Height - ns.Y) / 2f)), npx, new Color(1, 1, 1, 0.8f));
        }

        if (p.Format == AdFormat.Rewarded)
        {
            // the video's progress along the bottom edge
            float barH = MathF.Max(4f, 14 * u);
            list.Sprite(UiSprites.White, new RectF(0, H - barH, W, barH), new Color(1, 1, 1, 0.2f));
            // Held to the full width, because the watched time may run past the video's length.
            list.Sprite(UiSprites.White, new RectF(0, H - barH, W * MathF.Min(1f, p.Watched / LocalAdNetwork.RewardedLength), barH), Color.Hex("#ffd166"));
        }

        // Last, so that its veil and panel cover the advert, the badge and the close control.
        if (p.AskingToClose) DrawQuestion(list);
    }

    private void DrawCross(DrawList list, RectF r, Color c)
    {
        float len = r.Width * 0.5f, th = MathF.Max(2f, r.Width * 0.09f);
        var centre = Centre(r);
        // Two bars, each turned 45 degrees about its own middle: the position is the cross's
        // centre, and the last argument is half the bar's size.
        foreach (float angle in new[] { 45f, -45f })
            list.Sprite(UiSprites.White, new RectF(centre.X, centre.Y, len, th), c, angle, new Vector2(len / 2f, th / 2f));
    }

    private void DrawQuestion(DrawList list)
    {
        float u = U;
        list.Sprite(UiSprites.White, new RectF(0, 0, W, H), new Color(0, 0, 0, 0.5f));
        var p = QuestionPanel;
        list.Sprite(Card, p, Color.Hex("#fdfbf7"), nineSlice: true);
        float y = p.Y + 60 * u;
        DrawWrapped(list, LocalAdNetwork.EarlyCloseQuestion, QuestionPx, p.X + 50 * u, p.Width - 100 * u, ref y, Color.Hex("#2b2d42"));
        // The shade follows the pressed control and not the pointer, so the button stays dark
        // while held even if the pointer has moved off it.
        DrawButton(list, KeepWatchingRect, "Keep watching", Color.Hex("#3a86ff"), _pressed == "keep", AnswerPx);
        DrawButton(list, CloseVideoRect, "Close video", Color.Hex("#8d99ae"), _pressed == "close-video", AnswerPx);
    }

    /// <summary>A label size that fits the button: at most 36 % of its height, and the text within 86 % of its width.</summary>
    private float LabelSize(RectF r, string label)
    {
        float px = MathF.Max(Floor, MathF.Round(r.Height * 0.36f));
        float w = _world.MeasureText(label, px).X;
        return w > r.Width * 0.86f ? MathF.Max(Floor, MathF.Floor(px * r.Width * 0.86f / w)) : px;
    }

    private void DrawButton(DrawList list, RectF r, string label, Color fill, bool pressed, float? size = null)
    {
        if (pressed) fill = Color.Lerp(fill, Color.Black, 0.2f);
        list.Sprite(Round(r), r, fill, nineSlice: true);
        float px = size ?? LabelSize(r, label);
        float y = r.Y + (r.Height - _world.MeasureText("Ag", px).Y) / 2f;
        DrawWrapped(list, label, px, r.X, r.Width, ref y, Color.White);
    }

    private void DrawDebugger(DrawList list)
    {
        float u = DU;
        list.Sprite(UiSprites.White, new RectF(0, 0, W, H), new Color(0, 0, 0, 0.6f));
        var p = DebugPanel;
        list.Sprite(Card, p, Color.Hex("#f8f9fa"), nineSlice: true);
        var view = DebugView;
        // Clamped again here because the window may have grown since the last scroll, leaving the
        // old position beyond the new range.
        _debugScroll = Math.Clamp(_debugScroll, 0f, DebugScrollRange);
        // Cuts the list off above the Close button. It must be matched by the PopClip below before
        // that button is drawn, as the button lies outside this area.
        list.PushClip(view);
        float x = p.X + 50 * u, width = p.Width - 100 * u, y = p.Y + 50 * u - _debugScroll;
        var ink = Color.Hex("#2b2d42");
        var soft = Color.Hex("#6c757d");
        DrawWrapped(list, "Mediation debugger", Px(64), x, width, ref y, ink);
        y += 24 * u;
        float px = Px(40);
        string sdk = _net.IsInitialized ? "initialised" : _net.IsInitializing ? "initialising" : "not started";
        string consent = _net.HasUserConsent is { } c ? (c ? "yes" : "no") : "not answered";
        Line(list, "SDK", sdk, x, width, ref y, px, ink, soft);
        Line(list, "SDK key", _net.HasSdkKey ? "set" : "missing", x, width, ref y, px, ink, soft);
        Line(list, "Network", LocalAdNetwork.ModeName(_net.Mode), x, width, ref y, px, ink, soft);
        Line(list, "Consent dialog", LocalAdNetwork.ConsentName(_net.Options.Consent), x, width, ref y, px, ink, soft);
        Line(list, "User consent", consent, x, width, ref y, px, ink, soft);
        y += 30 * u;

        var units = _net.Units.OrderBy(n => n.Format).ToList();
        // Goes through the formats and not the units, so a format without a unit still gets its
        // row and the number of rows matches DebugContentHeight. Where a format has several units,
        // the first in the network's list is shown.
        foreach (AdFormat f in Enum.GetValues<AdFormat>())
        {
            var unit = units.FirstOrDefault(n => n.Format == f);
            var row = new RectF(x - 20 * u, y, width + 40 * u, DebugRowHeight);
            list.Sprite(Round(row, 28 * u), row, Color.Hex("#e9ecef"), nineSlice: true);
            float ry = y + 20 * u;
            string title = f switch { AdFormat.Interstitial => "Interstitial", AdFormat.Rewarded => "Rewarded", _ => "Banner" };
            string state = unit == null ? "not created" : LocalAdNetwork.StateName(unit.State);
            if (unit is { Format: AdFormat.Banner } && _net.BannerVisible) state += _net.BannerFilled ? ", on screen" : HouseBannerShown ? ", house banner on screen" : ", nothing to show";
            Line(list, title, state, x, width, ref ry, Px(46), ink, StateColour(unit?.State));
            string detail = unit == null ? "" : $"{unit.Id}   loads {unit.Loads}" + (unit.LastError is { } e ? $"   last error {e}" : "");
            // Takes back half of the 8 units Line has just added, so the detail sits closer to its
            // title.
            float dy = ry - 4 * u;
            DrawLeft(list, detail, Px(40), x, ref dy, soft);
            y += DebugRowHeight + 20 * u;
        }
        list.PopClip();

        DrawButton(list, DebugCloseRect, "Close", Color.Hex("#3a86ff"), _pressed == "debug-close", Px(52));
    }

    private float Px(float size) => MathF.Max(Floor, MathF.Round(size * DU));

    /// <summary>
    /// Null, meaning no unit, shares the grey of an idle one.
    /// </summary>
    private static Color StateColour(AdUnitState? s) => s switch
    {
        AdUnitState.Ready => Color.Hex("#2a9d8f"),
        AdUnitState.Failed => Color.Hex("#e63946"),
        AdUnitState.Showing => Color.Hex("#3a86ff"),
        AdUnitState.Loading => Color.Hex("#f4a261"),
        _ => Color.Hex("#6c757d"),
    };

    /// <summary>
    /// The label goes at the left edge and the value against the right one. Neither is wrapped, so
    /// each call takes one line, as DebugContentHeight counts on, and y moves on by the value's
    /// height and 8 units.
    /// </summary>
    private void Line(DrawList list, string label, string value, float x, float width, ref float y, float px, Color ink, Color valueColour)
    {
        list.Text(label, new Vector2(MathF.Round(x), MathF.Round(y)), px, ink);
        var vs = _world.MeasureText(value, px);
        list.Text(value, new Vector2(MathF.Round(x + width - vs.X), MathF.Round(y)), px, valueColour);
        y += vs.Y + 8 * DU;
    }

    private void DrawLeft(DrawList list, string text, float px, float x, ref float y, Color c)
    {
        list.Text(text, new Vector2(MathF.Round(x), MathF.Round(y)), px, c);
        y += _world.MeasureText(text, px).Y;
    }

    /// <summary>
    /// Centres each line within the width and moves y past it, so the caller can stack the next
    /// block at y. Other sizes are used as given, but nothing is drawn below 8 pixels.
    /// </summary>
    private void DrawWrapped(DrawList list, string text, float px, float x, float width, ref float y, Color color)
    {
        px = MathF.Max(8f, px);
        foreach (var line in Wrap(text, px, width))
        {
            var size = _world.MeasureText(line, px);
            list.Text(line, new Vector2(MathF.Round(x + (width - size.X) / 2f), MathF.Round(y)), px, color);
            y += size.Y;
        }
    }

    /// <summary>
    /// Fills each line with as many words as fit. A single word wider than the limit stays whole on
    /// its own line and sticks out, and empty text gives one empty line.
    /// </summary>
    private IEnumerable<string> Wrap(string text, float px, float width)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var trial = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && _world.MeasureText(trial, px).X > width) { yield return line; line = word; }
            else line = trial;
        }
        yield return line;
    }
}
