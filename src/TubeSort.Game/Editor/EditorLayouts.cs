using System.Numerics;
using TubeSort.Game.Screens;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;
using static TubeSort.Game.Screens.Layout;

namespace TubeSort.Game.Editor;

/// <summary>
/// How the board editor's screens use the room they have (see <see cref="ScreenLayouts"/> for the
/// others): the editor and the playback as a board with its controls under or beside it
/// (<see cref="BoardScreenLayout"/>), My boards as a list whose rows put their controls under the card
/// where the row is narrow, and the check and name panels as <see cref="PanelLayout"/>s.
/// </summary>
public static class EditorLayouts
{
    /// <summary>The size of the screens' smallest texts (captions, counts, the status line, the shape of a board).</summary>
    public const float SmallText = ScreenFit.TextFloor.SmallestFont;

    /// <summary>A stepper's box: its caption over –, the value and +.</summary>
    public static readonly Vector2 StepperSize = new(318, 150);

    /// <summary>A swatch's ball; its cell (the ring around the ball and the count under it) is at least <see cref="SwatchPitch"/> wide.</summary>
    public const float Ball = 68f, SwatchPitch = 80f, SwatchHeight = 136f;

    public const float ToolHeight = 96f;

    /// <summary>Lines kept for the editor's status: it says as much as they hold (three faults at most).</summary>
    public const int StatusLines = 4;

    /// <summary>A row of My boards: its card's height, and the air between rows.</summary>
    public const float CardHeight = 150f, RowAir = 20f, RowPitch = CardHeight + RowAir;

    public static void Build(EditorController editor)
    {
        Editor(editor.GameObject.Rect(), editor);
        if (editor.Playback is { } playback) Playback(playback.GameObject.Rect(), playback);
        if (editor.Shelf is { } shelf) MyBoards(shelf.GameObject.Rect(), shelf);
        if (editor.Panel is { } check) CheckPanel(check);
        if (editor.Shelf?.Rename is { } rename) RenamePanel(rename);
    }

    private static RectTransform? Part(RectTransform under, string name) => ScreenFocus.Under(under.GameObject, name)?.GetComponent<RectTransform>();

    private static RectTransform[] Children(RectTransform node) =>
        node.Transform.Children.Select(c => c.GameObject.GetComponent<RectTransform>()).OfType<RectTransform>().ToArray();

    // ---- the editor ------------------------------------------------------------------------------

    private static void Editor(RectTransform screen, EditorController c)
    {
        var controls = Part(screen, "EditorControls")!;
        var check = Part(controls, "CheckRow")!;
        var parts = new ColumnPart[]
        {
            new FlowPart(Part(controls, "Sizes")!, Children(Part(controls, "Sizes")!), _ => StepperSize) { Spacing = 30f, LineGap = 20f },
            new FlowPart(Part(controls, "Palette")!, c.Swatches.Select(s => s.Root), _ => new Vector2(SwatchCell(c), SwatchHeight), PlaceSwatch) { Spacing = 0f, LineGap = 0f },
            new FlowPart(Part(controls, "Tools")!, Children(Part(controls, "Tools")!), p => new Vector2(Measures.PillWidth(p, 150f), ToolHeight)) { Even = true, Spacing = 14f, LineGap = 12f },
            new TextPart(c.Status!) { Lines = StatusLines },
            new FlowPart(check, Children(check), _ => new Vector2(520f, 120f)),
        };
        var layout = new BoardScreenLayout(screen, Part(screen, "EditorBack")!, Part(screen, "EditorTitle")!.GameObject.GetComponent<Text>(),
            Part(screen, "MyBoardsButton"), Part(screen, "BoardArea")!, controls, parts);
        // the palette holds the draft's colours, their counts as wide as its height needs; the board takes what it can use
        layout.Shown = () => (c.Draft.TubeCount, c.Draft.Height);
        layout.Key = () => (c.Swatches.Count(s => s.Root.GameObject.ActiveSelf) * 16 + c.Draft.Height) * 32 + c.Draft.TubeCount;
    }

    /// <summary>A swatch's cell: wide enough for a count such as "5/5" at the draft's height.</summary>
    private static float SwatchCell(EditorController c)
    {
        if (c.Swatches.Count == 0) return SwatchPitch;
        string sample = $"{c.Draft.Height}/{c.Draft.Height}";
        return MathF.Max(SwatchPitch, Measures.TextWidth(c.Swatches[0].Count, sample) + 14f);
    }

    private static void PlaceSwatch(RectTransform swatch, float x, float top, Vector2 cell)
    {
        FromTop(swatch, x, top + 14f, Ball, Ball); // the ring of the colour picked reaches 12 units beyond the ball
        if (Part(swatch, "Count") is { } count) FromTop(count, 0f, Ball + 4f, cell.X - 4f, 50f);
    }

    // ---- the playback ----------------------------------------------------------------------------

    /// <summary>The longest the playback's caption and speed say.</summary>
    public const string LongestCaption = "Move 100 of 100: tube 16 \u2192 tube 16", LongestSpeed = "1 move / 2 s";

    private static void Playback(RectTransform screen, PlaybackController c)
    {
        var controls = Part(screen, "PlaybackControls")!;
        var speedText = c.SpeedText!;
        var steps = Part(controls, "Steps")!;
        var speed = Part(controls, "Speed")!;
        var play = Part(steps, "PlayPause")!;
        // Play says Pause while playing and Again at the end: as wide as the widest
        Vector2 Pill(RectTransform p) => new(p == play ? Measures.PillWidth(p, 200f, "Play", "Pause", "Again") : Measures.PillWidth(p, 200f), p.SizeDelta.Y);
        var parts = new ColumnPart[]
        {
            new TextPart(c.Caption!) { Sample = LongestCaption },
            new SidesPart(steps, Part(steps, "PrevMove")!, play, Part(steps, "NextMove")!, Pill) { Spacing = 30f },
            new SidesPart(speed, Part(speed, "Slower")!, speedText.RectTransform, Part(speed, "Faster")!,
                p => p == speedText.RectTransform ? new Vector2(Measures.TextWidth(speedText, LongestSpeed) + 30f, 100f) : Pill(p)),
            new FlowPart(Part(controls, "CopyRow")!, Children(Part(controls, "CopyRow")!), p => new Vector2(Measures.PillWidth(p, 440f), 110f)),
        };
        var layout = new BoardScreenLayout(screen, Part(screen, "PlaybackBack")!, Part(screen, "PlaybackTitle")!.GameObject.GetComponent<Text>(),
            null, Part(screen, "PlaybackArea")!, controls, parts);
        // the choice is made for the board watched
        layout.Reference = () => c.Current is { } p ? (p.Board.TubeCount, p.Board.Height) : (12, 5);
        layout.Shown = layout.Reference;
        layout.Key = () => c.Current is { } p ? p.Board.TubeCount * 16 + p.Board.Height : 0;
    }

    // ---- my boards -------------------------------------------------------------------------------

    private static void MyBoards(RectTransform screen, MyBoardsController c)
    {
        var back = Part(screen, "MyBoardsBack")!;
        var title = Part(screen, "MyBoardsTitle")!.GameObject.GetComponent<Text>()!;
        title.ShrinkToFit = true;
        title.Wrap = false;
        var note = c.Note!;
        var list = Part(screen, "BoardList")!;
        float rowWidth = 960f;
        c.ArrangeRows = () => ArrangeRows(c, rowWidth);
        var r = Responsive.On(screen, size =>
        {
            float w = size.X, h = size.Y, bottom = (screen.Canvas is { } cv ? BannerRoom.Units(cv) : BannerRoom.CanvasHeight) + Edge;
            BoardScreenLayout.TitleBar(back, title, null, 0f, w, h);
            float listW = MathF.Min(1000f, w - 2 * Edge);
            float top = BoardScreenLayout.BarTop + BoardScreenLayout.BarHeight + 16f;
            float noteH = TextHeight(note, listW) + 10f;
            At(note.RectTransform, w / 2f, h - top - noteH / 2f, listW, noteH);
            float listTop = h - top - noteH - 16f;
            rowWidth = listW - 2 * 10f - 2 * 10f; // the viewport's inset, and air either side of the rows
            // as tall as its rows (and the viewport's inset), up to the room above the banner
            float listH = MathF.Min(MathF.Max(1f, listTop - bottom), ArrangeRows(c, rowWidth) + 2 * 10f);
            At(list, w / 2f, listTop - listH / 2f, listW, listH);
        });
        r.Key = () => c.Rows.Count * 7919 + note.Value.Length;
    }

    /// <summary>Sets the rows out at <paramref name="width"/>; returns their height.</summary>
    private static float ArrangeRows(MyBoardsController c, float width)
    {
        if (c.Content == null) return RowPitch;
        float y = RowAir / 2f;
        var boards = c.Boards.Boards;
        for (int i = 0; i < c.Rows.Count; i++)
        {
            var rt = c.Rows[i].Rect();
            float h = ArrangeRow(rt, width, i < boards.Count ? boards[i].Name : null);
            FromTop(rt, 0f, y, width, h);
            y += h + RowAir;
        }
        float height = MathF.Max(RowPitch, y - RowAir / 2f);
        if (MathF.Abs(c.Content.OffsetMin.Y + height) > 0.5f) c.Content.OffsetMin = new Vector2(0, -height);
        if (c.Content.OffsetMax != Vector2.Zero) c.Content.OffsetMax = Vector2.Zero;
        return height;
    }

    /// <summary>
    /// A row of My boards for its width: the card (the name and the best length on its upper line, the
    /// shape under them) with Rename and delete beside it, or under it on the right where the card
    /// beside them would be too narrow for its lines; a name too long for its place ends in "…".
    /// Returns the row's height.
    /// </summary>
    public static float ArrangeRow(RectTransform row, float width, string? fullName)
    {
        var card = Children(row).First(p => p.GameObject.Name.StartsWith("OpenBoard", StringComparison.Ordinal));
        var rename = Children(row).First(p => p.GameObject.Name.StartsWith("RenameBoard", StringComparison.Ordinal));
        var delete = Children(row).First(p => p.GameObject.Name.StartsWith("DeleteBoard", StringComparison.Ordinal));
        var name = Part(card, "Name")!.GameObject.GetComponent<Text>()!;
        var shape = Part(card, "Shape")!.GameObject.GetComponent<Text>()!;
        var best = Part(card, "Best")!.GameObject.GetComponent<Text>()!;

        const float del = 110f, gap = 12f, inset = 26f, leastName = 240f;
        float renameW = Measures.PillWidth(rename, 180f);
        float bestW = TextWidth(best) + 10f;
        float need = MathF.Max(TextWidth(shape) + 2 * inset, inset + leastName + 16f + bestW + 20f);
        float beside = width - renameW - del - 2 * gap;
        bool under = beside < need;
        float cardW = under ? width : beside;
        float h = under ? CardHeight + gap + 100f : CardHeight;
        float cardY = h - CardHeight / 2f;

        At(card, cardW / 2f, cardY, cardW, CardHeight);
        float nameW = MathF.Max(1f, cardW - inset - 16f - bestW - 20f);
        if (fullName != null) Set(name, Shortened(name, fullName, nameW));
        At(name.RectTransform, inset + nameW / 2f, CardHeight - 14f - 32f, nameW, 64f);
        At(best.RectTransform, cardW - 20f - bestW / 2f, CardHeight - 14f - 32f, bestW, 64f);
        At(shape.RectTransform, cardW / 2f, 14f + 26f, cardW - 2 * inset, 52f);
        if (under)
        {
            At(delete, width - del / 2f, 50f, 100f, 100f);
            At(rename, width - del - gap - renameW / 2f, 50f, renameW, 100f);
        }
        else
        {
            At(rename, cardW + gap + renameW / 2f, cardY, renameW, 100f);
            At(delete, width - del / 2f, cardY, del, del);
        }
        return h;
    }

    /// <summary><paramref name="full"/>, or as much of it as fits <paramref name="width"/> at the smallest text size, then "…".</summary>
    public static string Shortened(Text t, string full, float width)
    {
        float Least(string s) => Measures.TextWidth(t, s) * SmallText / MathF.Max(1f, t.FontSize);
        if (Least(full) <= width) return full;
        for (int n = full.Length - 1; n > 0; n--)
        {
            string cut = full[..n].TrimEnd() + "\u2026";
            if (Least(cut) <= width) return cut;
        }
        return "\u2026";
    }

    private static void Set(Text t, string value) { if (t.Value != value) t.Value = value; }

    // ---- the panels ------------------------------------------------------------------------------

    private static void CheckPanel(CheckPanel p)
    {
        var modal = p.GameObject.Rect();
        var l = new PanelLayout(modal, p.Box!, 940f);
        l.Text(p.Title!, 0, 100).Text(p.Message!, 20, 110);
        l.Row(30, p.Bar!.Rect()).Fixed().Collapses();
        l.Split();
        // the choices of an answer side by side (Watch, Play it and Keep, or Keep alone), or Cancel while it runs
        l.Row(40, p.Watch!.GameObject.Rect(), p.Play!.GameObject.Rect(), p.Keep!.GameObject.Rect()).ShownOnly().Collapses();
        l.Row(30, p.Cancel!.GameObject.Rect()).Collapses();
        l.Row(30, p.Close!.GameObject.Rect()).Collapses();
        p.Arrangement = l;
    }

    private static void RenamePanel(RenamePanel p)
    {
        var modal = p.GameObject.Rect();
        var box = Part(modal, "RenameBox")!;
        var l = new PanelLayout(modal, box, 900f);
        l.Text(Part(box, "RenameTitle")!.GameObject.GetComponent<Text>()!, 0, 90);
        l.Row(30, Part(box, "RenameFieldBox")!);
        l.Text(Part(box, "RenameHint")!.GameObject.GetComponent<Text>()!, 20);
        l.Split();
        l.Row(40, Part(box, "RenameCancel")!, Part(box, "RenameSave")!);
    }
}
