using System.Numerics;
using TubeSort.Game.Screens;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;
using static TubeSort.Game.Screens.Layout;

namespace TubeSort.Game.Boards;

/// <summary>
/// The daily screen for the room it has. A tall window stacks the title, the streak, the month, today's
/// line and Play; a wide one puts the calendar in a column of its own beside the rest; where the tiles
/// would get too small to tap, the stack scrolls under the title instead, with Play kept in view under
/// it. The calendar keeps room for six weeks, so paging the months moves nothing.
/// </summary>
public sealed class DailyLayout
{
    /// <summary>The calendar's pitch as designed, and the smallest before the screen scrolls (a tile of 66 units holds its number at 46).</summary>
    public const float Pitch = 128f, MinPitch = 72f;
    /// <summary>Width of the column beside the calendar at its narrowest.</summary>
    public const float MinSide = 520f;

    private readonly RectTransform _screen, _back, _title, _streakRow, _flame, _prev, _next, _month, _today, _play;
    private readonly Text _titleText, _streakText, _todayText;
    private readonly RectTransform[] _weekdays, _days;
    private readonly Text?[] _numbers;
    private readonly ScrollFit _list;

    /// <summary>Set after an arrangement: the calendar stands beside the rest.</summary>
    public bool TwoColumns { get; private set; }

    /// <summary>Set after an arrangement: the stack scrolls.</summary>
    public bool Scrolls => _list.Scrolls;

    private DailyLayout(RectTransform screen)
    {
        _screen = screen;
        RectTransform Part(string name) => ScreenFocus.Under(screen.GameObject, name)!.GetComponent<RectTransform>()!;
        _back = Part("DailyBack");
        _title = Part("DailyScreenTitle");
        _streakRow = Part("DailyStreakRow");
        _flame = Part("StreakFlame");
        _prev = Part("DailyPrevMonth");
        _next = Part("DailyNextMonth");
        _month = Part("DailyMonth");
        _today = Part("DailyToday");
        _play = Part("DailyPlayToday");
        _weekdays = Enumerable.Range(0, 7).Select(c => Part("Weekday" + c)).ToArray();
        _days = Enumerable.Range(0, DailyScreen.Cells).Select(i => Part("Day" + i)).ToArray();
        _titleText = Text(_title);
        _streakText = Text(Part("DailyStreakText"));
        _todayText = Text(_today);
        _titleText.ShrinkToFit = true;
        _titleText.Wrap = false;
        _streakText.Wrap = _todayText.Wrap = true;
        Text(_month).ShrinkToFit = true;
        _numbers = _days.Select(d => ScreenFocus.Under(d.GameObject, "Number")?.GetComponent<Text>()).ToArray();
        foreach (var n in _numbers) if (n != null) n.ShrinkToFit = true;

        _list = new ScrollFit(screen, "DailyList", new[] { _streakRow, _prev, _next, _month }.Concat(_weekdays).Concat(_days).Append(_today));
        // Play is never scrolled away; the list's room may reach the corner and Play in two columns: both stay on top of it
        _back.Transform.SetSiblingIndex(screen.Transform.ChildCount - 1);
        _play.Transform.SetSiblingIndex(screen.Transform.ChildCount - 1);
        // back first and Play last with the keys, wherever the columns put them
        Focus(_back, -1);
        Focus(_play, 1);
    }

    public static DailyLayout On(RectTransform screen)
    {
        var layout = new DailyLayout(screen);
        var r = Responsive.On(screen, layout.Arrange);
        // the streak and today's lines change with the date and a clear: they may take another line
        r.Key = () => HashCode.Combine(layout._streakText.Value, layout._todayText.Value);
        return layout;
    }

    private static Text Text(RectTransform rt) => rt.GameObject.GetComponent<Text>()!;

    private static void Focus(RectTransform rt, int order) =>
        (rt.GameObject.GetComponent<Focusable>() ?? rt.GameObject.AddComponent<Focusable>()).Order = order;

    /// <summary>The rows' sizes: closed up a little where the room is low.</summary>
    private readonly record struct Rows(float Gap, float Month, float Weekdays, float Play)
    {
        public static readonly Rows Roomy = new(30f, 100f, 56f, 160f), Close = new(16f, 84f, 50f, 130f);
        public float Calendar(float pitch) => Month + 8f + Weekdays + 6 * pitch;
    }

    private void Arrange(Vector2 size)
    {
        float w = size.X, h = size.Y;
        float bottom = (_screen.Canvas is { } c ? BannerRoom.Units(c) : BannerRoom.CanvasHeight) + Edge;
        At(_back, 40 + 65, h - 50 - 65, 130, 130);
        TwoColumns = w >= ScreenLayouts.WideShape * h && Beside(w, h, bottom);
        if (!TwoColumns) Stacked(w, h, bottom);
    }

    private float StreakHeight(float width) => MathF.Max(80f, TextHeight(_streakText, width - 96f));

    private float TodayHeight(float width) => TextHeight(_todayText, width) + 4f;

    /// <summary>One column under the title: the streak, the calendar, today's line and Play.</summary>
    private void Stacked(float w, float h, float bottom)
    {
        bool tall = h >= 1500f;
        float titleTop = tall ? h - 150 : h - 50;
        At(_title, w / 2, titleTop - 70, MathF.Min(900f, w - 2 * (40 + 130 + 20)), 140);
        float top = titleTop - 140 - (tall ? 40 : 10);
        float colW = MathF.Min(1000f, w - 2 * Edge), room = top - bottom;
        float streakH = StreakHeight(colW), todayH = TodayHeight(colW);
        float Others(Rows r) => streakH + r.Gap + r.Calendar(0) + r.Gap + todayH + r.Gap + r.Play;
        float Fit(Rows r) => MathF.Min(MathF.Min(Pitch, colW / 7f), (room - Others(r)) / 6f);
        var rows = Rows.Roomy;
        float pitch = Fit(rows);
        if (pitch < MinPitch) { rows = Rows.Close; pitch = Fit(rows); }
        float playW = MathF.Min(640f, colW);
        if (pitch < MinPitch)
        {
            // too low for tiles worth tapping: tiles as the width allows, the rest scrolls over Play
            pitch = MathF.Min(110f, colW / 7f);
            float listBottom = bottom + rows.Play + rows.Gap;
            _list.Fit(w / 2, listBottom, colW, top - listBottom, Others(rows) - rows.Gap - rows.Play + 6 * pitch);
            At(_play, w / 2, bottom + rows.Play / 2, playW, rows.Play);
            List(colW, streakH, todayH, pitch, rows);
            return;
        }
        float spare = MathF.Max(0f, room - Others(rows) - 6 * pitch);
        rows = rows with { Gap = rows.Gap + MathF.Min(30f, spare / 6f) };
        float height = Others(rows) + 6 * pitch;
        // the stack in the middle of the room; Play, outside the list, at its foot
        float stackTop = (top + bottom + height) / 2f, listH = height - rows.Gap - rows.Play;
        _list.Fit(w / 2, stackTop - listH, colW, listH, listH);
        At(_play, w / 2, stackTop - height + rows.Play / 2, playW, rows.Play);
        List(colW, streakH, todayH, pitch, rows);
    }

    /// <summary>The streak, the calendar and today's line, from the list's top.</summary>
    private void List(float colW, float streakH, float todayH, float pitch, Rows rows)
    {
        float y = 0;
        Streak(0, y, colW, streakH); y += streakH + rows.Gap;
        Calendar(0, y, pitch, rows); y += rows.Calendar(pitch) + rows.Gap;
        FromTop(_today, 0, y, colW, todayH);
    }

    /// <summary>
    /// The calendar in a column of its own on the right, as tall as the room; the title, the streak,
    /// today's line and Play beside it. False when the room is too low for it (the stack scrolls then).
    /// </summary>
    private bool Beside(float w, float h, float bottom)
    {
        float room = h - Edge - bottom;
        foreach (var rows in new[] { Rows.Roomy, Rows.Close })
        {
            float pitch = MathF.Min(Pitch, (room - rows.Calendar(0)) / 6f);
            if (pitch < MinPitch) continue;
            float calW = 7 * pitch, gap = 80f;
            float sideW = MathF.Min(1000f, w - 2 * Edge - gap - calW);
            if (sideW < MinSide) continue;
            float pairW = sideW + gap + calW, x0 = (w - pairW) / 2f;
            float titleH = rows == Rows.Roomy ? 140f : 110f;
            float streakH = StreakHeight(sideW), todayH = TodayHeight(sideW);
            float stackH = titleH + streakH + rows.Gap + todayH + rows.Gap + rows.Play;
            // clear of the back control: the column starts under it where it reaches the corner
            float limit = x0 < 40 + 130 + 20 ? h - 50 - 130 - 10 : h - Edge;
            if (stackH > limit - bottom) continue;

            _list.Fit(w / 2, bottom, pairW, room, room);
            float stackTop = (bottom + limit + stackH) / 2f;
            float sideX = -pairW / 2 + sideW / 2, calX = pairW / 2 - calW / 2;
            At(_title, x0 + sideW / 2, stackTop - titleH / 2, sideW, titleH);
            float y = h - Edge - stackTop + titleH; // from the list's top
            Streak(sideX, y, sideW, streakH); y += streakH + rows.Gap;
            FromTop(_today, sideX, y, sideW, todayH); y += todayH + rows.Gap;
            At(_play, x0 + sideW / 2, h - Edge - y - rows.Play / 2, MathF.Min(640f, sideW), rows.Play);
            Calendar(calX, (room - rows.Calendar(pitch)) / 2f, pitch, rows);
            return true;
        }
        return false;
    }

    /// <summary>The flame and the streak's words, side by side in the middle of the row (the words wrap where the row is narrow).</summary>
    private void Streak(float x, float top, float width, float height)
    {
        float textW = MathF.Min(TextWidth(_streakText) + 4f, width - 96f);
        float unit = 80f + 16f + textW;
        FromTop(_streakRow, x, top, unit, height);
        At(_flame, 40, height / 2, 80, 80);
        At(_streakText.RectTransform, 96 + textW / 2, height / 2, textW, height);
    }

    /// <summary>The month between its arrows, the weekdays and six weeks of days, <paramref name="top"/> from the list's top.</summary>
    private void Calendar(float x, float top, float pitch, Rows rows)
    {
        float arrow = MathF.Min(100f, rows.Month), half = 3.5f * pitch;
        FromTop(_prev, x - half + arrow / 2, top + (rows.Month - arrow) / 2, arrow, arrow);
        FromTop(_next, x + half - arrow / 2, top + (rows.Month - arrow) / 2, arrow, arrow);
        FromTop(_month, x, top, 7 * pitch - 2 * arrow - 20, rows.Month);
        top += rows.Month + 8;
        for (int c = 0; c < 7; c++) FromTop(_weekdays[c], x + (c - 3) * pitch, top, pitch, rows.Weekdays);
        top += rows.Weekdays;
        float tile = pitch - MathF.Max(6f, pitch * 0.08f);
        float number = Math.Clamp(tile * 0.4f, ScreenFit.TextFloor.SmallestFont, 46f); // the design's 46 on its 118-unit tile
        for (int i = 0; i < _days.Length; i++)
        {
            int col = i % 7, row = i / 7;
            FromTop(_days[i], x + (col - 3) * pitch, top + row * pitch + (pitch - tile) / 2, tile, tile);
            if (_numbers[i] is { } n && n.FontSize != number) n.FontSize = number;
        }
    }
}
