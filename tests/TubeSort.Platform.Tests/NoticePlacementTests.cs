/*
 * Checks where a notice places itself when told which rooms it may use and which rectangles inside
 * them to leave clear. The named cases hold the rooms, the index of the expected room and a test
 * of the final box. The single theory shows a notice, runs a frame so that it is laid out, and
 * checks the box against its case.
 */
using TubeSort.Harness;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Tests;

/// <summary>A notice given rooms stands in the first place that covers nothing kept clear; with none, above the banner.</summary>
public class NoticePlacementTests
{
    private const int Width = 1000, Height = 800;
    private static readonly RectF Room = new(0, 100, Width, 600);

    private static readonly RectF TopBand = new(0, 100, Width, 150);

    /// <summary>The rooms given, the room the notice should stand in (null: none, above the banner), and where in it.</summary>
    private static readonly Dictionary<string, (NoticeRoom[] Rooms, int? In, Func<RectF, bool> Placed)> Cases = new()
    {
        ["nothing kept clear: across the top"] = ([new NoticeRoom(Room, [])], 0, b => b.Y > 100 && b.Y < 120),
        ["the top kept clear: across the foot"] = ([new NoticeRoom(Room, [TopBand])], 0, b => b.Bottom < 700 && b.Bottom > 680),
        ["a block down the middle: beside it on the left"] = ([new NoticeRoom(Room, [new RectF(300, 100, 400, 600)])], 0, b => b.Right <= 300),
        ["the left too narrow: on the right"] = ([new NoticeRoom(Room, [new RectF(100, 100, 500, 600)])], 0, b => b.X >= 600 && b.Right <= Width),
        ["the first room full: the second"] = ([new NoticeRoom(Room, [Room]), new NoticeRoom(Room, [TopBand])], 1, b => b.Bottom < 700 && b.Bottom > 680),
        ["no place in any room: above the banner"] = ([new NoticeRoom(Room, [Room])], null,
            b => MathF.Abs(b.Bottom - (Height - BannerRoom.ScreenHeight(Width, Height))) < 20),
    };

    public static TheoryData<string> Names() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_notice_stands_clear_of_what_is_kept_in_view(string name)
    {
        var (rooms, room, placed) = Cases[name];
        using var h = new Headless(Width, Height, renderer: new FrameRecorder());
        Notices.For(h.World).Show("Best possible: 12 moves", "Proven for this board.", () => rooms);
        h.Frames();
        var box = Notices.For(h.World).BoxRect!.Value;
        Assert.True(placed(box), $"{name}: {box}");
        // A null index means the notice stands outside the rooms, so there is no room to compare
        // it with.
        if (room is not { } i) return;
        Assert.True(box.Y >= rooms[i].Room.Y && box.Bottom <= rooms[i].Room.Bottom, $"{name}: {box} leaves the room");
        // Touching edges are allowed; an overlap counts when it has both width and height.
        foreach (var keep in rooms[i].Clear)
            Assert.False(keep.Intersect(box) is { Width: > 0f, Height: > 0f }, $"{name}: {box} covers {keep}");
    }
}
