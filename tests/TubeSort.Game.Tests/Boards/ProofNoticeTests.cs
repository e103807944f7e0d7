using TubeSort.Game.Boards;
using TubeSort.Game.LevelFiles;
using TubeSort.Game.ScreenFit;
using TubeSort.Harness;
using TubeSort.Levels;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.Boards;

/// <summary>The notice of a board's proven best comes while it is played: it hides none of its tubes or balls.</summary>
public class ProofNoticeTests
{
    private static TubeBoard Board(string name) => name switch
    {
        "endless normal 3" => TubeBoard.FromLevel(EndlessBoard.For(EndlessDifficulty.Normal, 3)),
        "level 2-100" => TubeBoard.FromLevel(LevelDirectory.Shipped.Load("2-100")), // two rows on a tall window
        _ => BoardText.Parse("height 3\n1 2 1\n2 1 2\n-\n").Board!, // three tubes: as tall as a wide window's room
    };

    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var board in new[] { "endless normal 3", "level 2-100", "three tubes" })
            foreach (var (w, h) in new[] { (540, 960), (1280, 720) })
                data.Add(board, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_best_possible_notice_covers_no_tube(string board, int width, int height)
    {
        var recorder = new FrameRecorder();
        using var h = new GameHarness(width: width, height: height, renderer: recorder, board: new BoardStart { Board = Board(board) });
        h.RunUntil(() => h.Board != null && h.Boards().Run is SingleBoardRun, 10, "the board");
        ((SingleBoardRun)h.Boards().Run!).WaitForProof();
        h.Frames(3);
        var notices = Notices.For(h.World);
        Assert.StartsWith("Best possible: ", notices.Current?.Title);
        var box = notices.BoxRect!.Value;

        // what the board draws: the tubes' glass and the balls in them
        var sprites = h.Board!.stackClass.SelectMany(t => t.Tube.Append(t.Stack!))
            .Select(o => o.GetComponent<SpriteRenderer>()?.Sprite).OfType<Sprite>().ToHashSet();
        var drawn = recorder.Last.Where(c => c.Kind == DrawKind.Sprite && c.Sprite != null && sprites.Contains(c.Sprite))
            .Select(c => new RectF(c.Dest.X - c.Origin.X, c.Dest.Y - c.Origin.Y, c.Dest.Width, c.Dest.Height)).ToList();
        Assert.True(drawn.Count > h.Board.stackClass.Length, "the board is drawn");
        foreach (var r in drawn)
        {
            var o = r.Intersect(box);
            Assert.False(o.Width > 0 && o.Height > 0, $"{board} at {width}x{height}: the notice {box} covers {r}");
        }
        // under the top bar, above the banner
        Assert.True(box.Y >= BoardFit.BarPixels(h.World), $"the notice {box} reaches the top bar");
        Assert.True(box.Bottom <= height - BannerRoom.ScreenHeight(width, height), $"the notice {box} reaches the banner");
    }
}
