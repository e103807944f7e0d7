/*
 * Checks where the editor's screens put things, in screen pixels, at several window and text
 * sizes. Two tests call the layout arithmetic directly, Layout.EvenLines and BoardView.FitIn, with
 * no game running. The others open a prepared screen by its show name, let it settle, and compare
 * the rectangles of named objects with each other, with the window and with the banner.
 * Comparisons leave a pixel or so of slack where rounding could shift an edge.
 */
using System.Numerics;
using TubeSort.Game.Automation;
using TubeSort.Game.Editor;
using TubeSort.Game.Flow;
using TubeSort.Game.Screens;
using TubeSort.Harness;
using TubeSort.Levels;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.Editor;

/// <summary>
/// The editor's screens at the room they have: the board's rows and numbers, the controls under or
/// beside the board, taps landing where the slots are drawn, the status saying what its lines hold,
/// My boards' rows and the check's choices. (Readability and overlaps at every size: LayoutTests.)
/// </summary>
public class EditorLayoutTests
{
    /// <summary>
    /// A missing object throws with its name, which tells a renamed control apart from one that is
    /// merely in the wrong place.
    /// </summary>
    private static RectF Box(GameHarness h, string name) =>
        (h.World.Find(name) ?? throw new InvalidOperationException($"no {name}")).Rect().ScreenRect;

    /// <summary>
    /// The harness already exists when the text size is stored, so TextFloor has to be applied by
    /// hand. The second that follows lets the screen settle before anything is measured. A textSize
    /// of 0 leaves the setting alone.
    /// </summary>
    private static GameHarness Open(string show, int width, int height, int textSize = 0)
    {
        var h = new GameHarness(width: width, height: height, show: show);
        if (textSize > 0)
        {
            h.Prefs.SetInt(Keys.TextSize, textSize);
            TubeSort.Game.ScreenFit.TextFloor.Apply(h.World);
        }
        h.Advance(1f);
        return h;
    }

    [Theory]
    [InlineData(3, 20f, 100f, "3")]        // three short items in one line
    [InlineData(6, 100f, 330f, "3 3")]     // three a line fit: three and three, not four and two
    [InlineData(6, 100f, 440f, "3 3")]     // four would fit in the first line, but the lines stay even
    [InlineData(3, 45f, 100f, "2 1")]
    [InlineData(5, 10f, 15f, "1 1 1 1 1")] // none fits beside another
    [InlineData(2, 500f, 100f, "1 1")]     // wider than the room: alone on its line
    public void Lines_are_as_few_as_fit_and_as_even_as_can_be(int count, float itemWidth, float room, string perLine)
    {
        // The gap between items is 10. Three items of 100 need 320 and fit in 330; four need 430
        // and fit in 440, yet six items still go three and three. Two items of 45 fill a room of
        // 100 exactly, which counts as fitting.
        var lines = Layout.EvenLines(Enumerable.Repeat(itemWidth, count).ToArray(), 10f, room);
        Assert.Equal(perLine, string.Join(" ", lines.Select(l => l.Count)));
        Assert.Equal(Enumerable.Range(0, count), lines.SelectMany(l => l)); // in order
    }

    /// <summary>
    /// Each row gives tubes, height, and the width and height of the area. The last two areas are
    /// too small for any board, one even negative, and must still give a usable fit.
    /// </summary>
    public static TheoryData<int, int, float, float> Boards => new()
    {
        { 14, 5, 1032f, 686f }, { 14, 5, 672f, 250f }, { 16, 8, 1500f, 480f }, { 16, 8, 600f, 1400f },
        { 4, 4, 300f, 900f }, { 1, 1, 2000f, 2000f }, { 12, 8, 10f, 10f }, { 16, 8, 0f, -40f },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_board_is_set_out_in_the_rows_that_draw_it_largest_and_fits_its_area(int tubes, int height, float w, float h)
    {
        var area = new Vector2(w, h);
        var fit = BoardView.FitIn(tubes, height, area);
        Assert.Equal(tubes, fit.PerRow.Sum());
        // The scale does not drop below 1 even where there is no room. A board can then be larger
        // than its area, which is why the check that it lies inside is made for areas of some size
        // only.
        Assert.InRange(fit.Scale, 1f, BoardView.MostScale);
        Assert.True(fit.PerRow.Zip(fit.PerRow.Skip(1)).All(p => p.First >= p.Second), "the upper rows take the larger share");
        // Tries one to four rows, but no more rows than tubes, as the yardstick for the number of
        // rows that FitIn chose.
        var each = Enumerable.Range(1, Math.Min(4, tubes)).Select(r => BoardView.FitRows(tubes, height, area, r)).ToList();
        float best = each.Max(f => f.Scale);
        // The rows the game itself would use. They may win with at least nine tenths of the best
        // scale: if the best is 2.0, the game's own rows are accepted from 1.8.
        int own = tubes <= BoardGeometry.MaxSingleRow ? 1 : 2;
        // the largest, or the game's own rows where they are nearly as large
        Assert.True(fit.Scale >= best - 1e-3f || (fit.Rows == own && fit.Scale >= 0.9f * best), $"{fit.Rows} rows at {fit.Scale}, best {best}");
        if (w > 100f && h > 300f) // room for the board at all: it lies inside its area
        {
            // The first row is the widest. Its width is the distance from the first tube's centre
            // to the last one's, plus one tube for the two outer halves: seven tubes make six
            // pitches and one tube width.
            float wide = (fit.PerRow[0] - 1) * BoardView.Pitch * fit.Scale + BoardGeometry.TubeWidth * fit.Scale;
            Assert.True(wide <= w + 0.5f, $"{wide} wide in {w}");
            Assert.True(BoardView.HeightUsed(tubes, height, area) <= h + 0.5f);
        }
    }

    [Theory]
    [InlineData(540, 960, 0)]
    [InlineData(360, 360, 0)]
    [InlineData(1280, 720, 0)]
    [InlineData(1900, 360, 0)]
    [InlineData(540, 960, 2)]
    public void A_tap_on_a_slot_as_drawn_puts_the_ball_in_that_tube(int width, int height, int textSize)
    {
        using var h = Open("editor", width, height, textSize); // 4-100 half typed in, colour 5 picked
        var e = h.Editor();
        // Aims at slot 3, but the ball has to land in slot 0. The taps go by screen position, so a
        // board drawn elsewhere than its slots are read would change the wrong tube.
        h.TapSlot(9, 3); // high in an empty tube: the ball rests at its bottom
        Assert.Equal(new[] { 5 }, e.Draft.Tube(9));
        h.TapSlot(3, 1); // a ball takes the colour
        Assert.Equal(new[] { 6, 5, 12, 7, 12 }, e.Draft.Tube(3));
        // Slot 4 is the top of a tube of five, so this reaches the far end of the column, and the
        // picked colour 5 appears last in the list.
        h.TapSlot(0, 4);
        Assert.Equal(new[] { 2, 9, 10, 6, 5 }, e.Draft.Tube(0));
    }

    [Fact]
    public void The_numbers_of_a_long_row_of_tubes_are_every_other_one_at_the_smallest_text_size()
    {
        using var h = Open("editor", 360, 360);
        var view = h.EditorView();
        // Each tube has its Number object even when the number is not drawn, so the hidden ones
        // are sorted out by ActiveSelf and the order of the tubes is kept.
        var shown = Enumerable.Range(0, view.TubeCount)
            .Select(i => view.TubeObject(i)!.Transform.Find("Number")!.GameObject)
            .Where(n => n.ActiveSelf).Select(n => n.GetComponent<Text>()!).ToList();
        Assert.Equal(new[] { "1", "3", "5", "7", "9", "11", "13" }, shown.Select(t => t.Value));
        Assert.All(shown, t => Assert.Equal(TubeSort.Game.ScreenFit.TextFloor.SmallestFont, t.FontSize));
        var boxes = shown.Select(t => t.RectTransform.ScreenRect).ToList();
        // Compares each number with the next one to its right, which is enough because they are in
        // order from left to right.
        Assert.All(boxes.Zip(boxes.Skip(1)), p => Assert.True(p.First.Right <= p.Second.X + 1f, "the numbers stand apart"));
    }

    [Theory]
    [InlineData(540, 960, "under")]
    [InlineData(1280, 720, "beside")]
    [InlineData(1900, 360, "two columns")]
    public void The_controls_go_under_the_board_on_a_tall_window_and_beside_it_on_a_wide_one(int width, int height, string where)
    {
        using var h = Open("editor", width, height);
        var board = Box(h, "BoardArea");
        var check = Box(h, "CheckButton");
        var sizes = Box(h, "Sizes");
        if (where == "under") Assert.True(sizes.Y >= board.Bottom - 1f);
        else Assert.True(sizes.X >= board.Right - 1f);
        // Two columns is a case of beside: the sizes have already passed the check against the
        // board's right edge, and Check must then lie past the sizes.
        if (where == "two columns") Assert.True(check.X >= sizes.Right, "Check in a second column");
        // nothing to scroll to: every control on screen, above the banner
        float bannerTop = height - BannerRoom.ScreenHeight(width, height);
        foreach (var name in new[] { "TubesLess", "ColoursMore", "Colour12", "EditUndo", "PasteBoard", "CheckButton", "MyBoardsButton", "EditorBack" })
        {
            // The listed controls come from different parts of the panel, so a group pushed off
            // the screen or under the banner is caught by name.
            var r = Box(h, name);
            Assert.True(r.X >= 0 && r.Right <= width && r.Y >= 0 && r.Bottom <= bannerTop + 0.5f, $"{name} at {r} on {width}x{height}");
        }
    }

    [Fact]
    public void The_status_says_as_many_faults_as_its_lines_hold_and_how_many_more_there_are()
    {
        using var wide = Open("editor", 540, 960);
        using var narrow = Open("editor", 540, 960, textSize: 2);
        // Each fault starts on a line of its own, so counting the line breaks in the text counts
        // the faults shown. Lines wrapped by the drawing are not in this number.
        int Shown(GameHarness h) => h.Editor().StatusText.Split('\n').Length;
        Assert.True(Shown(wide) >= 2 && Shown(wide) > Shown(narrow), $"{Shown(wide)} faults on the wide column, {Shown(narrow)} on the narrow one");
        foreach (var h in new[] { wide, narrow })
        {
            var e = h.Editor();
            // The closing words stand on the last fault's line. With 5 faults and 2 shown they
            // would read "(and 3 more)".
            Assert.EndsWith($"(and {e.Faults.Count - Shown(h)} more)", e.StatusText);
            // Counts the lines as drawn, after wrapping: at least one for each fault shown, and no
            // more than the room kept for the status.
            Assert.InRange(e.Status!.CurrentLines().Count, Shown(h), EditorLayouts.StatusLines);
        }
    }

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(360, 360, true)]
    public void A_row_of_my_boards_puts_rename_and_delete_under_its_card_where_the_row_is_narrow(int width, int height, bool under)
    {
        using var h = Open("myboards", width, height);
        var card = Box(h, "OpenBoard1");
        var rename = Box(h, "RenameBoard1");
        var delete = Box(h, "DeleteBoard1");
        if (under) Assert.True(rename.Y >= card.Bottom && delete.Y >= card.Bottom);
        else Assert.True(rename.X >= card.Right && delete.X >= rename.Right);
    }

    [Fact]
    public void A_name_too_long_for_its_row_ends_in_an_ellipsis_and_keeps_its_whole_self_in_the_list()
    {
        using var h = new GameHarness(width: 540, height: 960, show: "myboards");
        h.Frames(3);
        const string name = "A board of many tubes that I made myself";
        var shelf = MyBoards.For(h.World);
        // The shelf counts boards from 0, the objects on screen from 1, so board 0 is the row of
        // OpenBoard1.
        shelf.Rename(0, name, out _);
        // Opens the list again so that its rows are made with the new name. The frames after it
        // come before the text is read.
        h.World.Find(EditorScreens.MyBoardsName)!.GetComponent<MyBoardsController>()!.Open();
        h.Frames(2);
        var shown = h.World.Find("OpenBoard1")!.Transform.Find("Name")!.GameObject.GetComponent<Text>()!;
        Assert.EndsWith("\u2026", shown.Value);
        // Takes off the ellipsis and any space before it. What is left must be the beginning of
        // the full name, so the cut comes at the end and changes no letters.
        Assert.StartsWith(shown.Value[..^1].TrimEnd(), name);
        Assert.Equal(name, shelf.Boards[0].Name);
        Assert.DoesNotContain(LayoutCheck.Faults(h, TubeSort.Game.ScreenFit.TextFloor.Pixels), f => f.Contains("(Name)"));
    }

    [Theory]
    [InlineData("editor-nosolution", new[] { "KeepButton" })]
    [InlineData("editor-solvable", new[] { "WatchButton", "PlayBoardButton", "KeepButton" })]
    public void The_checks_choices_stand_side_by_side_in_the_middle_of_its_panel(string show, string[] choices)
    {
        using var h = Open(show, 540, 960);
        // The check works off the main thread, so its buttons appear after an unknown number of
        // frames. Waiting for the first choice means the answer is in.
        h.RunUntil(() => h.Shown(choices[0]), 10, "the check's answer");
        h.Frames(2);
        var panel = Box(h, "CheckBox");
        var boxes = choices.Select(c => Box(h, c)).ToList();
        float left = boxes[0].X, right = boxes[^1].Right;
        // Compares the middle of the whole row of buttons, from the left edge of the first to the
        // right edge of the last, with the middle of the panel.
        Assert.True(MathF.Abs((left + right) / 2f - (panel.X + panel.Right) / 2f) < 2f, "in the middle");
        // Neighbours must not touch and must share a top edge. With Keep alone there are no pairs,
        // so that case rests on the centring check.
        Assert.All(boxes.Zip(boxes.Skip(1)), p => Assert.True(p.First.Right < p.Second.X && MathF.Abs(p.First.Y - p.Second.Y) < 1f));
        Assert.True(Box(h, "CheckClose").Y > boxes[0].Bottom);
    }
}
