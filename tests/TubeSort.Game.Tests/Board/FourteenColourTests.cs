using TubeSort.Game.Art;
using TubeSort.Game.Board;
using TubeSort.Game.Flow;
using TubeSort.Game.LevelFiles;
using TubeSort.Game.PlayAids;
using TubeSort.Harness;
using TubeSort.Levels;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.Board;

/// <summary>Boards of all fourteen colours in the real game: built, dressed in each skin, played to their clear.</summary>
public class FourteenColourTests
{
    public static TheoryData<int> Skins => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    /// <summary>
    /// Sixteen tubes of height 4: tube t holds three balls of colour t + 1 under one of the next colour
    /// (the last under a ball of colour 1), then two empty tubes.
    /// </summary>
    private static string RoundBoard()
    {
        var tubes = Enumerable.Range(0, 14).Select(t => new[] { t + 1, t + 1, t + 1, (t + 1) % 14 + 1 })
            .Append(Array.Empty<int>()).Append(Array.Empty<int>()).ToArray();
        return Fixtures.Level(4, 16, 14, tubes);
    }

    /// <summary>Its shortest solution: lift colour 2 aside, pass every top ball back one tube, drop colour 2 home.</summary>
    private static IEnumerable<Move> RoundLine() =>
        new[] { new Move(0, 14) }
            .Concat(Enumerable.Range(1, 13).Reverse().Select(t => new Move(t, (t + 1) % 14)))
            .Append(new Move(14, 1));

    private static int ColourOf(GameObject ball) => BallColours.All.Single(c => c.Tag == ball.Tag).Number;

    [Theory]
    [MemberData(nameof(Skins))]
    public void A_fourteen_colour_board_shows_each_colour_in_the_skin_and_plays_to_its_clear(int skin)
    {
        using var h = new GameHarness(level: "1-1", levels: new InMemoryLevels().Add("1-1", RoundBoard()), skin: skin);
        h.Prefs.SetInt(Keys.LargeSymbols, 1);
        h.Frames(2);
        var board = h.Board!;
        Assert.Equal(16, board.stackClass.Length);
        var balls = board.stackClass.SelectMany(t => t.Tube).ToList();
        Assert.Equal(Enumerable.Range(1, 14), balls.Select(ColourOf).Distinct().Order());
        foreach (var ball in balls)
        {
            int colour = ColourOf(ball);
            Assert.Equal("Ch" + colour + "(Clone)", ball.Name);
            Assert.Same(CharacterArt.Set(skin)[colour - 1], ball.GetComponent<SpriteRenderer>()!.Sprite);
            var overlay = ball.Transform.Children.Single(c => c.GameObject.Name == LargeSymbols.OverlayName).GameObject;
            Assert.Same(PlayArt.LargeSymbol(BallColours.Of(colour)), overlay.GetComponent<SpriteRenderer>()!.Sprite);
        }

        foreach (var m in RoundLine()) h.Play(m);
        h.RunUntil(() => h.Shown("levelClear_Screen"), 10, "the clear screen");
        Assert.Contains(h.AppEvents(), e => e.Name == "Level_Complete" && e.Params!["Level_Number"] == "Chapter_1-Level_1");
        Assert.All(h.Board!.stackClass.Take(14), t => Assert.Equal(4, t.Tube.Count));
    }

    [Fact]
    public void A_dealt_fourteen_colour_board_plays_through_its_proven_solution()
    {
        var shape = new BoardShape(14, 5, 2);
        var proven = BoardDeal.FirstSolvable(shape, attempt => 7UL + (ulong)attempt);
        var file = BoardDeal.ToLevel(proven, 7);
        Assert.Equal(14, file.Tubes.SelectMany(t => t.Balls).Distinct().Count());
        using var h = new GameHarness(width: 1280, height: 720, level: "1-1", levels: new InMemoryLevels().Add("1-1", file.ToJson()), skin: 4);
        h.Frames(2);
        Assert.Equal(16, h.Board!.stackClass.Length);
        // the game reads the board on screen as the same position the solver proved
        Assert.Equal(proven.Puzzle, PositionAnalysis.Of(h.Board));

        foreach (var m in proven.Solution) h.Play(m);
        h.RunUntil(() => h.Shown("levelClear_Screen"), 10, "the clear screen");
        Assert.True(PositionAnalysis.Of(h.Board!).IsSolved);
    }
}
