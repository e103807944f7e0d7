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
    private string? _pressed;

    private static readonly Sprite Disc = UiSprites.Circle(128);
    private static readonly Sprite Card = UiSprites.Rounded(40);

    /// <summary>A rounded shape whose corners suit a rectangle of this size.</summary>
    private static Sprite Round(RectF r, float radius = float.MaxValue) =>
        UiSprites.Rounded(Math.Max(2, (int)MathF.Round(MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2f - 1f))));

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
    private float U => MathF.Min(MathF.Min(W, H) / 1080f, MathF.Max(W, H) / 1920f);

    // ---- layout (screen pixels, y down) ------------------------------------------------

    /// <summary>The banner strip: the whole width, <see cref="BannerRoom.CanvasHeight"/> canvas units high at the bottom.</summary>
    public RectF BannerRect
    {
        get
        {
            float h = BannerRoom.ScreenHeight(_world.Screen.Width, _world.Screen.Height);
            return new RectF(0, H - h, W, h);
        }
    }

    public RectF CloseRect
    {
        get
        {
            float s = 120 * U, m = 36 * U;
            return new RectF(W - m - s, m, s, s);
        }
    }

    public RectF CardRect
    {
        get
        {
            float w = MathF.Min(W - 80 * U, 900 * U), h = MathF.Min(H - 340 * U, 1320 * U);
            return new RectF((W - w) / 2f, (H - h) / 2f + 20 * U, w, h);
        }
    }

    private RectF QuestionPanel
    {
        get
        {
            float w = MathF.Min(W - 60 * U, 860 * U), h = 440 * U;
            return new RectF((W - w) / 2f, (H - h) / 2f, w, h);
        }
    }

    public RectF KeepWatchingRect { get { var p = QuestionPanel; float bw = (p.Width - 3 * 40 * U) / 2f; return new RectF(p.X + 40 * U, p.Bottom - 60 * U - 130 * U, bw, 130 * U); } }
    public RectF CloseVideoRect { get { var k = KeepWatchingRect; return new RectF(k.Right + 40 * U, k.Y, k.Width, k.Height); } }

    /// <summary>The debugger's unit: smaller than <see cref="U"/> when the window is too low for the whole panel.</summary>
    private float DU => MathF.Min(U, (H - 30f) / 1100f);

    private RectF DebugPanel
    {
        get
        {
            float w = MathF.Min(W - 40 * DU, 980 * DU), h = 1100 * DU;
            return new RectF((W - w) / 2f, (H - h) / 2f, w, h);
        }
    }

    public RectF DebugCloseRect { get { var p = DebugPanel; return new RectF(p.X + (p.Width - 420 * DU) / 2f, p.Bottom - 40 * DU - 120 * DU, 420 * DU, 120 * DU); } }

    /// <summary>Where a player taps to close what is open now (the debugger, the question's "Close video", the advert's close control), or null when nothing can be closed yet.</summary>
    public Vector2? CloseTarget
    {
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

    private string? HitTest(Vector2 at)
    {
        if (_net.DebuggerOpen) return DebugCloseRect.Contains(at) ? "debug-close" : "debugger";
        if (_net.Presentation is not { } p) return BannerVisibleRect is { } b && b.Contains(at) ? "banner" : null;
        if (p.AskingToClose)
            return KeepWatchingRect.Contains(at) ? "keep" : CloseVideoRect.Contains(at) ? "close-video" : "question";
        if (p.CloseAvailable && CloseRect.Contains(at)) return "close";
        return CardRect.Contains(at) || p.Format == AdFormat.Rewarded ? "advert" : "backdrop";
    }

    private RectF? BannerVisibleRect => _net.BannerVisible ? BannerRect : null;

    internal void HandleInput()
    {
        var raw = _world.Input.Raw;
        var keys = raw.KeysPressed ?? Array.Empty<Key>();
        if (_net.DebuggerOpen && keys.Contains(Key.F12)) { _net.CloseMediationDebugger(); _pressed = null; return; }
        if (raw.PointerDown) _pressed = HitTest(raw.PointerPosition);
        if (!raw.PointerUp) return;
        var at = HitTest(raw.PointerPosition);
        var chosen = _pressed;
        _pressed = null;
        if (chosen == null || chosen != at) return;
        switch (chosen)
        {
            case "debug-close": _net.CloseMediationDebugger(); break;
            case "keep": _net.AnswerCloseQuestion(false); break;
            case "close-video": _net.AnswerCloseQuestion(true); break;
            case "close": _net.RequestClose(); break;
            case "advert": _net.ClickAdvert(); break;
            case "banner": _world.Log.Write("adnetwork: banner clicked"); break;
        }
    }

    /// <summary>Esc (or the controller's B): closes the debugger, answers "keep watching" to the question, or asks to close the advert.</summary>
    private void Back()
    {
        _pressed = null;
        if (_net.DebuggerOpen) _net.CloseMediationDebugger();
        else if (_net.Presentation is { AskingToClose: true }) _net.AnswerCloseQuestion(false);
        else if (_net.Presentation != null) _net.RequestClose();
    }

    /// <summary>The controls the keys reach: the debugger's Close, the question's two answers, or the advert's close control once it shows.</summary>
    private IReadOnlyList<FocusTarget> FocusTargets()
    {
        if (_net.DebuggerOpen) return new[] { new FocusTarget("debug-close", DebugCloseRect, _net.CloseMediationDebugger, 0.3f) };
        if (_net.Presentation is not { } p) return Array.Empty<FocusTarget>();
        if (p.AskingToClose)
            return new[]
            {
                new FocusTarget("keep", KeepWatchingRect, () => _net.AnswerCloseQuestion(false), 0.3f),
                new FocusTarget("close-video", CloseVideoRect, () => _net.AnswerCloseQuestion(true), 0.3f),
            };
        return p.CloseAvailable ? new[] { new FocusTarget("close", CloseRect, _net.RequestClose) } : Array.Empty<FocusTarget>();
    }

    private sealed class FocusLayer(AdOverlay o) : IFocusLayer
    {
        public int Order => 300;
        public bool IsOpen => o.Modal;
        public IReadOnlyList<FocusTarget> FocusTargets() => o.FocusTargets();
        public void Back() => o.Back();
    }

    private bool Captures(InputSample s)
    {
        if (Modal) return true;
        // a press that starts on the banner is the banner's, up to its release
        if (BannerVisibleRect is { } b && s.PointerDown && b.Contains(s.PointerPosition)) return true;
        return _pressed == "banner" && (s.PointerHeld || s.PointerUp);
    }

    // ---- drawing ----------------------------------------------------------------------

    private sealed class BannerLayer(AdOverlay o) : IDrawLayer
    {
        public int Order => 150;
        public void Draw(DrawList list) => o.DrawBanner(list);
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
        if (!_net.BannerVisible) return;
        var r = BannerRect;
        list.Sprite(UiSprites.White, r, _net.BannerBackground);
        if (!_net.BannerFilled) return;
        // a 320x50 creative, centred in the strip
        float ch = r.Height * 0.86f, cw = MathF.Min(r.Width - 8, ch * 6.4f);
        var c = new RectF(r.X + (r.Width - cw) / 2f, r.Y + (r.Height - ch) / 2f, cw, ch);
        list.Sprite(Round(c), c, BannerCreative, nineSlice: true);
        float d = ch * 0.56f;
        for (int i = 0; i < 3; i++)
            list.Sprite(Disc, new RectF(c.X + ch * 0.3f + i * d * 0.8f, c.Y + (ch - d) / 2f, d, d), Ball(i + _net.BannerLine.Length));
        float px = MathF.Max(8f, MathF.Round(ch * 0.36f));
        var text = _net.BannerLine;
        var size = _world.MeasureText(text, px);
        float textLeft = c.X + ch * 0.3f + 3 * d * 0.8f + d * 0.5f;
        float room = c.Right - textLeft - ch * 0.3f;
        if (size.X > room) { px = MathF.Max(8f, MathF.Floor(px * room / size.X)); size = _world.MeasureText(text, px); }
        list.Text(text, new Vector2(MathF.Round(textLeft + (room - size.X) / 2f), MathF.Round(c.Y + (ch - size.Y) / 2f)), px, Color.White);
        var tag = "Ad";
        float tpx = MathF.Max(8f, MathF.Round(ch * 0.22f));
        list.Text(tag, new Vector2(MathF.Round(c.Right - _world.MeasureText(tag, tpx).X - ch * 0.18f), MathF.Round(c.Y + ch * 0.06f)), tpx, new Color(1, 1, 1, 0.6f));
    }

    private static readonly Color BannerCreative = Color.Hex("#1d3557");

    // the colours of the card's picture, from the creatives
    private Color Ball(int i)
    {
        var colours = _net.Options.Creatives.ArtColours;
        return colours[((i % colours.Count) + colours.Count) % colours.Count];
    }

    private void DrawFullScreen(DrawList list)
    {
        if (_net.Presentation is { } p) DrawAdvert(list, p);
        if (_net.DebuggerOpen) DrawDebugger(list);
    }

    private void DrawAdvert(DrawList list, AdPresentation p)
    {
        float u = U;
        var promo = p.Promotion;
        var screen = new RectF(0, 0, W, H);
        list.Sprite(UiSprites.White, screen, Color.Lerp(promo.Colour, Color.Black, 0.55f));
        var card = CardRect;
        list.Sprite(Card, new RectF(card.X, card.Y + 10 * u, card.Width, card.Height), new Color(0, 0, 0, 0.3f), nineSlice: true);
        list.Sprite(Card, card, promo.Colour, nineSlice: true);

        // the picture: three tubes of discs, the middle one of one colour
        float artH = card.Height * 0.42f;
        float tubeW = MathF.Min(card.Width * 0.16f, artH * 0.36f), tubeH = artH * 0.86f, gap = tubeW * 0.7f;
        float x0 = card.X + (card.Width - (3 * tubeW + 2 * gap)) / 2f, y0 = card.Y + card.Height * 0.07f;
        float pulse = p.Format == AdFormat.Rewarded ? MathF.Sin(p.Watched * 3f) * 0.04f * tubeH : 0f;
        for (int t = 0; t < 3; t++)
        {
            var tube = new RectF(x0 + t * (tubeW + gap), y0 + (t == 1 ? -pulse : 0), tubeW, tubeH);
            list.Sprite(Round(tube), tube, new Color(1, 1, 1, 0.22f), nineSlice: true);
            float d = MathF.Min(tubeW * 0.8f, (tubeH - tubeW * 0.3f) / 4.3f);
            for (int k = 0; k < 4; k++)
            {
                var colour = t == 1 ? Ball(promo.Art) : Ball(promo.Art + 1 + (k + t) % 3);
                list.Sprite(Disc, new RectF(tube.X + (tubeW - d) / 2f, tube.Bottom - (k + 1) * d * 1.04f - tubeW * 0.12f, d, d), colour);
            }
        }

        float y = card.Y + card.Height * 0.55f;
        float pad = 50 * u;
        DrawWrapped(list, promo.Headline, MathF.Round(86 * u), card.X + pad, card.Width - 2 * pad, ref y, Color.White);
        y += 20 * u;
        DrawWrapped(list, promo.Line, MathF.Round(48 * u), card.X + pad, card.Width - 2 * pad, ref y, new Color(1, 1, 1, 0.88f));

        float ctaH = MathF.Min(150 * u, card.Height * 0.12f), ctaW = MathF.Min(560 * u, card.Width - 2 * pad);
        var cta = new RectF(card.X + (card.Width - ctaW) / 2f, card.Bottom - ctaH - 50 * u, ctaW, ctaH);
        list.Sprite(Round(cta), cta, Color.White, nineSlice: true);
        float cy = cta.Y + (cta.Height - _world.MeasureText("Ag", MathF.Round(ctaH * 0.42f)).Y) / 2f;
        DrawWrapped(list, promo.Action, MathF.Round(ctaH * 0.42f), cta.X, cta.Width, ref cy, promo.Colour);

        // the corner: "Ad" and the close control, or the countdown to it
        float badgePx = MathF.Round(40 * u);
        string badge = p.Format == AdFormat.Rewarded
            ? (p.RewardGranted ? "Reward earned!" : $"Reward in {(int)MathF.Ceiling(p.RewardRemaining)} s")
            : "Ad";
        var bs = _world.MeasureText(badge, badgePx);
        var badgeRect = new RectF(36 * u, 48 * u, bs.X + 50 * u, bs.Y + 24 * u);
        list.Sprite(Round(badgeRect), badgeRect, new Color(0, 0, 0, 0.45f), nineSlice: true);
        list.Text(badge, new Vector2(MathF.Round(badgeRect.X + 25 * u), MathF.Round(badgeRect.Y + 12 * u)), badgePx, Color.White);

        var close = CloseRect;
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
            list.Sprite(UiSprites.White, new RectF(0, H - barH, W * MathF.Min(1f, p.Watched / LocalAdNetwork.RewardedLength), barH), Color.Hex("#ffd166"));
        }

        if (p.AskingToClose) DrawQuestion(list);
    }

    private void DrawCross(DrawList list, RectF r, Color c)
    {
        float len = r.Width * 0.5f, th = MathF.Max(2f, r.Width * 0.09f);
        var centre = Centre(r);
        foreach (float angle in new[] { 45f, -45f })
            list.Sprite(UiSprites.White, new RectF(centre.X, centre.Y, len, th), c, angle, new Vector2(len / 2f, th / 2f));
    }

    private void DrawQuestion(DrawList list)
    {
        float u = U;
        list.Sprite(UiSprites.White, new RectF(0, 0, W, H), new Color(0, 0, 0, 0.5f));
        var p = QuestionPanel;
        list.Sprite(Card, p, Color.Hex("#fdfbf7"), nineSlice: true);
        float y = p.Y + 70 * u;
        DrawWrapped(list, LocalAdNetwork.EarlyCloseQuestion, MathF.Round(58 * u), p.X + 50 * u, p.Width - 100 * u, ref y, Color.Hex("#2b2d42"));
        float px = LabelSize(KeepWatchingRect, "Keep watching");
        DrawButton(list, KeepWatchingRect, "Keep watching", Color.Hex("#3a86ff"), _pressed == "keep", px);
        DrawButton(list, CloseVideoRect, "Close video", Color.Hex("#8d99ae"), _pressed == "close-video", px);
    }

    /// <summary>A label size that fits the button: at most 36 % of its height, and the text within 86 % of its width.</summary>
    private float LabelSize(RectF r, string label)
    {
        float px = MathF.Max(8f, MathF.Round(r.Height * 0.36f));
        float w = _world.MeasureText(label, px).X;
        return w > r.Width * 0.86f ? MathF.Max(8f, MathF.Floor(px * r.Width * 0.86f / w)) : px;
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
        float x = p.X + 50 * u, width = p.Width - 100 * u, y = p.Y + 50 * u;
        var ink = Color.Hex("#2b2d42");
        var soft = Color.Hex("#6c757d");
        DrawWrapped(list, "Mediation debugger", MathF.Round(64 * u), x, width, ref y, ink);
        y += 24 * u;
        float px = MathF.Round(40 * u);
        string sdk = _net.IsInitialized ? "initialised" : _net.IsInitializing ? "initialising" : "not started";
        string consent = _net.HasUserConsent is { } c ? (c ? "yes" : "no") : "not answered";
        Line(list, "SDK", sdk, x, width, ref y, px, ink, soft);
        Line(list, "SDK key", _net.HasSdkKey ? "set" : "missing", x, width, ref y, px, ink, soft);
        Line(list, "Network", LocalAdNetwork.ModeName(_net.Mode), x, width, ref y, px, ink, soft);
        Line(list, "Consent dialog", LocalAdNetwork.ConsentName(_net.Options.Consent), x, width, ref y, px, ink, soft);
        Line(list, "User consent", consent, x, width, ref y, px, ink, soft);
        y += 30 * u;

        var units = _net.Units.OrderBy(n => n.Format).ToList();
        foreach (AdFormat f in Enum.GetValues<AdFormat>())
        {
            var unit = units.FirstOrDefault(n => n.Format == f);
            var row = new RectF(x - 20 * u, y, width + 40 * u, 135 * u);
            list.Sprite(Round(row, 28 * u), row, Color.Hex("#e9ecef"), nineSlice: true);
            float ry = y + 20 * u;
            string title = f switch { AdFormat.Interstitial => "Interstitial", AdFormat.Rewarded => "Rewarded", _ => "Banner" };
            string state = unit == null ? "not created" : LocalAdNetwork.StateName(unit.State);
            if (unit is { Format: AdFormat.Banner } && _net.BannerVisible) state += ", on screen";
            Line(list, title, state, x, width, ref ry, MathF.Round(46 * u), ink, StateColour(unit?.State));
            string detail = unit == null ? "" : $"{unit.Id}   loads {unit.Loads}" + (unit.LastError is { } e ? $"   last error {e}" : "");
            float dy = ry;
            DrawLeft(list, detail, MathF.Round(34 * u), x, ref dy, soft);
            y += 155 * u;
        }

        DrawButton(list, DebugCloseRect, "Close", Color.Hex("#3a86ff"), _pressed == "debug-close");
    }

    private static Color StateColour(AdUnitState? s) => s switch
    {
        AdUnitState.Ready => Color.Hex("#2a9d8f"),
        AdUnitState.Failed => Color.Hex("#e63946"),
        AdUnitState.Showing => Color.Hex("#3a86ff"),
        AdUnitState.Loading => Color.Hex("#f4a261"),
        _ => Color.Hex("#6c757d"),
    };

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
