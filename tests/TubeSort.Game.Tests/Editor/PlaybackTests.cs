/*
 * Steps a Playback through one small board whose solution is known, checking position, caption and
 * neighbouring moves at both ends and in between. The constructor takes the board and its moves
 * and rejects a move that cannot be made, so stepping needs no such check.
 */
using TubeSort.Game.Editor;
using TubeSort.Levels;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.Editor;

/// <summary>A solution watched step by step, and its moves as text.</summary>
public class PlaybackTests
{
    // two colours swapped at the top: three moves through the empty tube
    private static readonly TubeBoard Board = new(2, [[1, 2], [2, 1], []]);
    /// <summary>
    /// Tube indexes, from and to. Bottom first, the tubes go from [1,2] [2,1] [] to [1] [2,1] [2],
    /// then [1,1] [2] [2], then [1,1] [] [2,2].
    /// </summary>
    private static readonly Move[] Moves = [new(0, 2), new(1, 0), new(1, 2)];

    [Fact]
    public void Steps_go_forward_and_back_through_the_positions_and_stop_at_the_ends()
    {
        var p = new Playback(Board, Moves);
        Assert.True(p.AtStart);
        Assert.False(p.Previous());
        Assert.Equal("Move 1 of 3: tube 1 \u2192 tube 3", p.Caption());
        Assert.True(p.Next());
        Assert.Equal(new[] { 1 }, p.Position.Balls(0));
        Assert.Equal(new Move(0, 2), p.LastMove);
        Assert.Equal(new Move(1, 0), p.NextMove);
        Assert.True(p.Seek(3));
        Assert.True(p.Position.IsSolved);
        Assert.Null(p.NextMove);
        Assert.False(p.Next());
        Assert.Equal("Sorted in 3 moves", p.Caption());
        Assert.True(p.Previous());
        Assert.Equal("Move 3 of 3: tube 2 \u2192 tube 3", p.Caption());
        Assert.Equal(p.PositionAt(2), p.Position);
    }

    [Fact]
    public void The_moves_as_text_name_the_board_and_one_move_a_line()
    {
        var text = new Playback(Board, Moves).Text().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"TubeSort: the shortest solution, 3 moves for board {BoardCode.Encode(Board)}", text[0]);
        Assert.Equal(new[] { "1. tube 1 \u2192 tube 3", "2. tube 2 \u2192 tube 1", "3. tube 2 \u2192 tube 3" }, text[1..]);
        // The code is the last word of the heading, and it decodes to the same board.
        Assert.Equal(Board, BoardCode.Decode(text[0].Split(' ')[^1]).Board);
    }

    [Fact]
    public void A_move_the_board_does_not_allow_is_refused()
    {
        // After the first move tube 2 is still full at height 2, so the second cannot be made
        // although the colours match.
        var e = Assert.Throws<ArgumentException>(() => new Playback(Board, [new(0, 2), new(0, 1)]));
        Assert.Contains("move 2 (tube 1 \u2192 tube 2)", e.Message);
    }
}
