/*
 * Edits a BoardDraft by its methods and checks its tubes, its faults and its undo history after
 * each step. A draft may break the rules while it is being made: Faults lists what is wrong, and
 * ToBoard gives a board only when that list is empty. Tubes and slots count from 0 with slot 0 at
 * the bottom, while colours, and the tube numbers in the messages, count from 1. Edits that return
 * a bool tell whether they changed anything, and tests use this to see an edit turned down.
 */
using TubeSort.Game.Editor;
using TubeSort.Levels;

namespace TubeSort.Game.Tests.Editor;

/// <summary>The board being made: its edits, their undo, and what it says is wrong.</summary>
public class BoardDraftTests
{
    /// <summary>
    /// Builds a draft from bottom to top by pushing balls. The number of colours is the highest
    /// number used, or 1 if all tubes are empty, so a colour that has no balls must be added
    /// afterwards with SetColours.
    /// </summary>
    private static BoardDraft Draft(int height, params int[][] tubes)
    {
        int colours = Math.Max(1, tubes.SelectMany(t => t).DefaultIfEmpty(1).Max());
        var d = new BoardDraft(tubes.Length, height, colours);
        // A refused push is let through only if the tube is already full; any other refusal fails
        // the test here, before its own checks.
        for (int t = 0; t < tubes.Length; t++)
            foreach (int c in tubes[t]) Assert.True(d.Push(t, c) || d.Tube(t).Count >= height, $"tube {t + 1} took no ball");
        return d;
    }

    /// <summary>Drafts and the fault sentences they give, in order.</summary>
    public static TheoryData<string, Func<BoardDraft>, string[]> Faulty => new()
    {
        { "a colour short", () => Draft(3, [1, 1, 1], [2, 2], []), ["colour 2 (blue) has 2 balls; it needs 3, one full tube: add 1"] },
        { "a colour over", () => Draft(3, [1, 1, 1], [2, 2, 2], [2]), ["colour 2 (blue) has 4 balls, more than the 3 of one full tube: take 1 away"] },
        { "a colour missing", () => { var d = Draft(2, [1, 1], []); d.SetColours(2); return d; }, ["colour 2 (blue) has no balls yet; it needs 2"] },
        { "more colours than tubes", () => { var d = new BoardDraft(2, 2, 3); return d; },
            ["3 colours need 3 tubes, one each, and the board has 2: add tubes or take colours away",
             "colour 1 (red) has no balls yet; it needs 2", "colour 2 (blue) has no balls yet; it needs 2", "colour 3 (green) has no balls yet; it needs 2"] },
        { "a tube overfull once the height is lowered", () => { var d = Draft(3, [1, 1, 1], [2, 2, 2], []); d.SetHeight(2); return d; },
            ["tube 1 holds 3 balls, more than the height 2", "tube 2 holds 3 balls, more than the height 2",
             "colour 1 (red) has 3 balls, more than the 2 of one full tube: take 1 away", "colour 2 (blue) has 3 balls, more than the 2 of one full tube: take 1 away"] },
    };

    [Theory]
    [MemberData(nameof(Faulty))]
    public void A_draft_says_what_keeps_it_from_being_a_board(string name, Func<BoardDraft> make, string[] expected)
    {
        var d = make();
        Assert.Equal(expected, d.Faults().Select(f => f.Message));
        Assert.False(d.IsBoard, name);
        // Asking for the board despite its faults throws, so callers have to look at IsBoard or
        // Faults first.
        Assert.Throws<InvalidOperationException>(() => d.ToBoard());
    }

    [Fact]
    public void A_fault_names_the_tubes_a_colour_is_in_so_they_can_be_marked()
    {
        // Colour 1 has 1 + 1 + 1 = 3 balls, just one full tube. Colour 2 has 1 + 1 + 2 = 4, one
        // too many, so it gives the single fault and is found in all three tubes.
        var d = Draft(3, [1, 2], [2, 1], [1, 2, 2]);
        var blue = Assert.Single(d.Faults());
        Assert.Equal(2, blue.Colour);
        Assert.Equal(new[] { 0, 1, 2 }, blue.Tubes);
    }

    [Fact]
    public void A_good_draft_is_the_board_it_shows()
    {
        var d = Draft(3, [1, 2, 1], [2, 1, 2], []);
        Assert.Empty(d.Faults());
        Assert.Equal(new TubeBoard(3, [[1, 2, 1], [2, 1, 2], []]), d.ToBoard());
    }

    [Fact]
    public void A_tap_recolours_a_ball_or_stacks_one_on_top_and_a_full_tube_takes_no_more()
    {
        var d = new BoardDraft(2, 3, 3);
        Assert.True(d.Put(0, 2, 1));          // an empty slot high up: the ball rests at the bottom
        Assert.Equal(new[] { 1 }, d.Tube(0));
        Assert.True(d.Put(0, 0, 2));          // a ball there takes the colour
        Assert.False(d.Put(0, 0, 2));         // the same colour again changes nothing
        // The tube now holds 2, 3, 3 and is full. Recolouring its top ball still works after this,
        // but a push does not.
        d.Put(0, 1, 3); d.Put(0, 2, 3);
        Assert.True(d.Put(0, 2, 1));          // the top ball recoloured
        Assert.False(d.Push(0, 1));           // full
        Assert.Equal(new[] { 2, 3, 1 }, d.Tube(0));
        Assert.False(d.Put(0, 5, 4));         // a colour above the chosen ones
        // Erasing slot 1 of 2, 3, 1 takes the 3 and the 1 above it, because a ball cannot hang
        // over a gap.
        Assert.True(d.Erase(0, 1));           // the ball and all above it go
        Assert.Equal(new[] { 2 }, d.Tube(0));
    }

    [Fact]
    public void Undo_takes_back_each_edit_and_a_stroke_as_one()
    {
        // The history will hold three steps: the push, the stroke with its three balls, and the
        // new height. They come back in reverse order, and a fourth Undo returns false.
        var d = new BoardDraft(3, 4, 2);
        d.Push(0, 1);
        d.BeginStroke();
        d.Put(1, 0, 2); d.Put(1, 1, 2); d.Put(2, 0, 2);
        d.EndStroke();
        d.SetHeight(3);
        Assert.True(d.Undo());
        Assert.Equal(4, d.Height);
        Assert.True(d.Undo()); // the whole stroke
        Assert.Empty(d.Tube(1));
        Assert.Empty(d.Tube(2));
        Assert.Equal(new[] { 1 }, d.Tube(0));
        Assert.True(d.Undo());
        Assert.Equal(0, d.Balls);
        Assert.False(d.Undo());
    }

    [Fact]
    public void Fewer_tubes_or_colours_take_their_balls_and_undo_brings_them_back()
    {
        var d = Draft(2, [1, 2], [2, 1], [3, 3]);
        d.SetColours(2);
        // Counts is indexed by colour number and still has a place for colour 3 after the choice
        // has dropped to 2.
        Assert.Equal(0, d.Counts()[3]);
        Assert.Empty(d.Tube(2));
        d.SetTubeCount(1);
        Assert.Equal(1, d.TubeCount);
        // The first Undo brings back the two tubes, the second the third colour with its balls.
        // The balls were lost in the first edit, so both are needed.
        d.Undo(); d.Undo();
        Assert.Equal(new[] { 3, 3 }, d.Tube(2));
        Assert.Equal(3, d.Colours);
    }

    [Theory]
    [InlineData(12, 5, 14, 1)]
    [InlineData(4, 4, 6, 2)]
    [InlineData(1, 8, 1, 3)]
    public void Fill_rest_deals_the_missing_balls_and_leaves_the_last_tubes_empty(int colours, int height, int tubes, int seed)
    {
        // With 12 colours, height 5 and 14 tubes the full board has 60 balls; two are placed here
        // and FillRest deals the other 58.
        var d = new BoardDraft(tubes, height, colours);
        d.Push(0, 1); d.Push(0, colours); // a start of the player's own stays
        // A fixed seed makes the deal the same on each run, so a failure can be repeated.
        var rng = new Random(seed);
        Assert.True(d.FillRest(rng.Next));
        Assert.Empty(d.Faults());
        Assert.Equal(new[] { 1, colours }, d.Tube(0).Take(2));
        // The tubes from index `colours` on must stay empty: 12 and 13 of the 14 in the first
        // case. In the last case, one colour in one tube, the range is empty and this passes
        // without checking anything.
        Assert.All(Enumerable.Range(colours, tubes - colours), t => Assert.Empty(d.Tube(t)));
        Assert.False(d.FillRest(rng.Next)); // nothing missing any more
    }

    [Fact]
    public void A_loaded_board_with_colours_of_its_own_is_numbered_from_1()
    {
        var d = new BoardDraft();
        // The colours 5 and 9 become 1 and 2, so the tube 5, 9 reads 1, 2. True here goes with
        // colours that had to be renumbered.
        Assert.True(d.Load(new TubeBoard(2, [[5, 9], [9, 5], []])));
        Assert.Equal(new[] { 1, 2 }, d.Tube(0));
        Assert.Equal(2, d.Colours);
        Assert.True(d.IsBoard);
        // False is not a refusal. One Undo below leads back to the first board, so this load did
        // take place; its colours were already 1 and 2 and kept their numbers.
        Assert.False(d.Load(new TubeBoard(2, [[1, 1], [2, 2], []])));
        Assert.True(d.Undo()); // a load is an edit like any other
        Assert.Equal(new[] { 1, 2 }, d.Tube(0));
    }
}
