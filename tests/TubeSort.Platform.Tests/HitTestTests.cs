/*
 * Checks picking, from a world point in 2D and from a screen pixel in 3D. One test casts
 * zero-length rays at overlapping colliders and expects the highest SortOrder to win; the other
 * turns a world position into a pixel, then back into a camera ray that must hit the same box.
 * Both build their own world.
 */
using System.Numerics;
using TubeSort.Harness;
using TubeSort.Platform.Picking;
using TubeSort.Platform.Scene;

namespace TubeSort.Platform.Tests;

public class HitTestTests
{
    [Fact]
    public void Point_cast_reports_the_top_collider()
    {
        using var h = new Headless();
        var back = h.World.CreateObject("MainBackGround");
        back.AddComponent<BoxCollider2D>().Size = new Vector2(100, 100);
        var area = h.World.CreateObject("BackGround");
        var ac = area.AddComponent<BoxCollider2D>(); ac.Size = new Vector2(10, 10); ac.SortOrder = 1;
        var tube = h.World.CreateObject("Tube0");
        var tc = tube.AddComponent<BoxCollider2D>(); tc.Size = new Vector2(1, 4); tc.SortOrder = 2;
        var ball = h.World.CreateObject("dot");
        ball.Transform.LocalPosition = new Vector3(3, 3, 0);
        var dc = ball.AddComponent<CircleCollider2D>(); dc.Radius = 0.5f; dc.SortOrder = 3;

        // A box reaches half its Size from its centre: the tube to y = 2, the area to x = 5, the
        // background to x = 50. The point (3.3, 3.3) is about 0.42 from the dot's centre, inside
        // its radius.
        string? At(float x, float y) => h.World.Physics2D.Raycast(new Vector2(x, y), Vector2.Zero)?.GameObject.Name;
        Assert.Equal("Tube0", At(0, 1.5f));
        Assert.Equal("BackGround", At(4, 0));
        Assert.Equal("MainBackGround", At(40, 0));
        Assert.Equal("dot", At(3.3f, 3.3f));
        Assert.Null(At(200, 0));
        tube.SetActive(false);
        Assert.Equal("BackGround", At(0, 1.5f));
    }

    [Fact]
    public void Camera_ray_through_the_pointer_finds_what_is_drawn_there()
    {
        using var h = new Headless(540, 960);
        var cam = h.World.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().OrthographicSize = 8;
        var box = h.World.CreateObject("TutorialPlayButton");
        box.Transform.LocalPosition = new Vector3(2, -3, 0);
        box.AddComponent<BoxCollider3D>().Size = new Vector3(1, 1, 1);
        var screen = h.ToScreen(new Vector3(2, -3, 0));
        // OrthographicSize is half the view height, so 960 pixels span 16 units, 60 pixels each.
        // Screen y grows downward, so world y = -3 lands 180 pixels below the centre.
        Assert.Equal(new Vector2(270 + 2 * 60, 480 + 3 * 60), screen);
        var ray = h.World.MainCamera!.ScreenPointToRay(screen);
        Assert.Equal("TutorialPlayButton", h.World.Physics3D.Raycast(ray)?.GameObject.Name);
        Assert.Null(h.World.Physics3D.Raycast(h.World.MainCamera.ScreenPointToRay(new Vector2(10, 10))));
        Assert.Equal(0.5625f, h.World.MainCamera.Aspect, 4);
    }
}
