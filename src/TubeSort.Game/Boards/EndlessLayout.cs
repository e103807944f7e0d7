using System.Numerics;
using TubeSort.Game.Screens;
using TubeSort.Platform.Animation;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;
using static TubeSort.Game.Screens.Layout;

namespace TubeSort.Game.Boards;

/// <summary>
/// The endless screen for the room it has: the title beside the back control, and under it the blurb
/// and the cards, in one column or as many as it takes to fit (two, three, or all five in a row on a
/// very wide window), scrolling where even that is too low. Each card holds its name and the board
/// it opens between the arrows on its upper line, its line of colours across the lower one.
/// </summary>
public sealed class EndlessLayout
{
    /// <summary>Columns the cards may stand in: rows come out even, or one short in the middle.</summary>
    public static readonly int[] Columns = { 1, 2, 3, 5 };
    public const float CardMaxWidth = 860f, CardMinWidth = 560f, CardMinHeight = 215f, CardMaxHeight = 250f;

    private readonly RectTransform _screen, _back, _title, _blurb;
    private readonly Text _blurbText;
    private readonly RectTransform[] _cards;
    private readonly ScrollFit _list;

    /// <summary>Set after an arrangement: the columns of cards.</summary>
    public int Cols { get; private set; } = 1;

    public bool Scrolls => _list.Scrolls;

    private EndlessLayout(RectTransform screen)
    {
        _screen = screen;
        RectTransform Part(string name) => ScreenFocus.Under(screen.GameObject, name)!.GetComponent<RectTransform>()!;
        _back = Part("EndlessBack");
        _title = Part("EndlessTitle");
        _blurb = Part("EndlessBlurb");
        _blurbText = _blurb.GameObject.GetComponent<Text>()!;
        _blurbText.Wrap = true;
        var title = _title.GameObject.GetComponent<Text>()!;
        title.ShrinkToFit = true;
        title.Wrap = false;
        _cards = EndlessScreen.Difficulties.Select(d => Part("Endless-" + d)).ToArray();
        foreach (var card in _cards)
            foreach (var name in new[] { "Name", "Blurb" })
                if (ScreenFocus.Under(card.GameObject, name)?.GetComponent<Text>() is { } t) t.Wrap = false; // one line each, shrunk to the card
        // the blurb scrolls away with the cards on a low window
        _list = new ScrollFit(screen, "EndlessList", _cards.Prepend(_blurb));
    }

    public static EndlessLayout On(RectTransform screen)
    {
        var layout = new EndlessLayout(screen);
        Responsive.On(screen, layout.Arrange);
        return layout;
    }

    private void Arrange(Vector2 size)
    {
        float w = size.X, h = size.Y;
        float bottom = (_screen.Canvas is { } c ? BannerRoom.Units(c) : BannerRoom.CanvasHeight) + Edge;
        At(_back, 40 + 65, h - 50 - 65, 130, 130);
        bool tall = h >= 1500f;
        float titleTop = tall ? h - 150 : h - 50;
        At(_title, w / 2, titleTop - 70, MathF.Min(900f, w - 2 * (40 + 130 + 20)), 140);
        float top = titleTop - 140 - (tall ? 40 : 10), room = top - bottom;

        float blurbW = MathF.Min(1000f, w - 2 * Edge);
        float blurbH = TextHeight(_blurbText, blurbW) + 4f, head = blurbH + 24f;
        int n = _cards.Length;
        float gap = tall ? 40f : 24f;
        int Rows(int cols) => (n + cols - 1) / cols;
        float Need(int cols) => head + Rows(cols) * CardMinHeight + (Rows(cols) - 1) * gap;
        bool Across(int cols) => cols == 1 || w >= cols * CardMinWidth + (cols + 1) * 40f;
        // the fewest columns that fit (two at least on a wide window), else as many as the width takes, scrolling
        var allowed = Columns.Where(Across).ToArray();
        Cols = allowed.Where(k => Need(k) <= room && (k > 1 || w < 1.6f * h || !allowed.Contains(2))).DefaultIfEmpty(allowed.Max()).First();
        int rows = Rows(Cols);
        float cardW = MathF.Min(CardMaxWidth, (w - (Cols + 1) * 40f) / Cols);
        float cardH = Math.Clamp((room - head - (rows - 1) * gap) / rows, CardMinHeight, CardMaxHeight);
        float listW = MathF.Max(blurbW, Cols * cardW + (Cols - 1) * 40f);
        float listH = head + rows * cardH + (rows - 1) * gap;
        _list.Fit(w / 2, bottom, listW, room, listH);
        float listTop = Scrolls ? top : (top + bottom + listH) / 2f;

        FromTop(_blurb, 0, 0, blurbW, blurbH);
        for (int i = 0; i < n; i++)
        {
            int col = i % Cols, row = i / Cols;
            int inRow = Math.Min(Cols, n - row * Cols);
            float rowW = inRow * cardW + (inRow - 1) * 40f;
            float x = -rowW / 2 + cardW / 2 + col * (cardW + 40f);
            float y = head + row * (cardH + gap);
            FromTop(_cards[i], x, y, cardW, cardH);
            Card(_cards[i], cardW, cardH);
            // the entrance slide starts no lower than the room's bottom (never under the banner)
            if (_cards[i].GameObject.GetComponent<TweenAnimation>() is { } enter)
                enter.From = new Vector2(0, -Math.Clamp(listTop - y - cardH - bottom, 0f, 260f));
        }
    }

    /// <summary>The name, then "Board" over its number between the arrows, on the upper line; the colours under them.</summary>
    private static void Card(RectTransform card, float w, float h)
    {
        RectTransform Part(string name) => ScreenFocus.Under(card.GameObject, name)!.GetComponent<RectTransform>()!;
        string id = card.GameObject.Name;
        const float arrow = 86f, figure = 130f, side = 30f, space = 8f;
        // the lower line clear of the card's bottom edge, the upper one in the middle of what is left
        float lower = 20f + 60f, mid = (lower + 6f + h - 20f) / 2f;
        At(Part("Blurb"), w / 2, 20f + 30f, w - 80f, 60f);
        float upX = w - side - arrow / 2, figureX = upX - arrow / 2 - space - figure / 2, downX = figureX - figure / 2 - space - arrow / 2;
        At(Part(id + "-Up"), upX, mid, arrow, arrow);
        At(Part(id + "-Down"), downX, mid, arrow, arrow);
        At(Part("BoardWord"), figureX, mid + 60f - 24f, figure, 48f);
        At(Part("Cleared"), figureX, mid - 60f + 36f, figure, 72f);
        float nameW = downX - arrow / 2 - 20f - 40f;
        At(Part("Name"), 40f + nameW / 2, mid, nameW, 110f);
    }
}
