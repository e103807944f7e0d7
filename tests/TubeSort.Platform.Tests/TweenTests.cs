/*
 * Checks easing curves and the tweens that move a transform over time. The tests start a tween on
 * an object in a headless world, step the clock with Frames or Advance, and then read the
 * position, the callback or the tween's state. Nothing moves between steps, so a check made right
 * after one sees an exact moment. Most durations are short multiples of the 1/60 s frame, and the
 * clock is run past the end to show that nothing further happens.
 */
using System.Numerics;
using TubeSort.Harness;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Tweens;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Tests;

public class TweenTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(Ease.Default)]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutCirc)]
    [InlineData(Ease.OutBack)]
    public void Eases_start_at_zero_and_end_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void Out_eases_run_ahead_of_linear()
    {
        Assert.True(Easing.Evaluate(Ease.Default, 0.5f) > 0.5f);
        Assert.True(Easing.Evaluate(Ease.OutCirc, 0.5f) > Easing.Evaluate(Ease.Default, 0.5f));
    }

    [Fact]
    public void Move_takes_its_duration_and_calls_back_once()
    {
        using var h = new Headless();
        var o = h.World.CreateObject("o");
        int calls = 0;
        // Stays at -1 if the callback is never run, so the time check below can't pass by
        // accident.
        double at = -1;
        o.Transform.TweenLocalPosition(new Vector3(2, 0, 0), 0.15f, Ease.Linear).OnComplete(() => { calls++; at = h.Now; });
        h.Frames(4);
        // 0.15 s is nine frames, so four frames of a linear tween cover 4/9 of 2 units, about
        // 0.889. The first frame after creation must already count, or this would be 3/9.
        Near(new Vector3(2f * 4 / 9, 0, 0), o.Transform.LocalPosition);
        // Runs far past the end, so that a second callback would show up in the count.
        h.Advance(1f);
        Assert.Equal(1, calls);
        Assert.Equal(0.15, at, 3);
        Near(new Vector3(2, 0, 0), o.Transform.LocalPosition);
    }

    [Fact]
    public void World_move_reaches_a_world_point_under_a_moved_parent()
    {
        using var h = new Headless();
        var p = h.World.CreateObject("p");
        p.Transform.LocalPosition = new Vector3(5, 5, 0);
        var o = h.World.CreateObject("o", p.Transform);
        // The parent stands at (5, 5), so the object has to end at local (-6, -3) to reach this
        // world point.
        o.Transform.TweenPosition(new Vector3(-1, 2, 0), 0.2f);
        h.Advance(0.3f);
        Near(new Vector3(-1, 2, 0), o.Transform.Position);
    }

    [Fact]
    public void Kill_stops_without_completing()
    {
        using var h = new Headless();
        var o = h.World.CreateObject("o");
        bool done = false;
        var t = o.Transform.TweenLocalPosition(new Vector3(1, 0, 0), 1f, Ease.Linear).OnComplete(() => done = true);
        h.Advance(0.5f);
        t.Kill();
        var where = o.Transform.LocalPosition;
        h.Advance(1f);
        Assert.False(done);
        Assert.True(t.IsKilled);
        // Compared exactly, with no tolerance: a killed tween must not write the position again.
        Assert.Equal(where, o.Transform.LocalPosition);
    }

    [Fact]
    public void Tween_dies_with_its_target()
    {
        using var h = new Headless();
        var o = h.World.CreateObject("o");
        bool done = false;
        o.Transform.TweenLocalPosition(new Vector3(1, 0, 0), 0.2f).OnComplete(() => done = true);
        // One frame puts the tween in progress before its target goes; the 0.5 s that follow are
        // longer than its whole duration.
        h.Frames();
        h.World.Destroy(o);
        h.Advance(0.5f);
        Assert.False(done);
        Assert.Equal(0, h.World.Tweens.ActiveCount);
    }

    [Fact]
    public void Newest_tween_wins_where_two_write_the_same_value()
    {
        using var h = new Headless();
        var o = h.World.CreateObject("o");
        o.Transform.TweenPosition(new Vector3(-5, 0, 0), 0.15f);
        // Both tweens run over the same frames with opposite goals, so the result depends only on
        // which one writes last.
        o.Transform.TweenPosition(new Vector3(5, 0, 0), 0.15f);
        h.Advance(0.2f);
        Near(new Vector3(5, 0, 0), o.Transform.Position);
    }

    [Fact]
    public void Path_passes_through_every_waypoint_and_ends_on_the_last()
    {
        var start = new Vector3(-2, -1, 0);
        // The last point is given twice, which makes a segment of zero length; the curve must
        // still contain the end point.
        var pts = new[] { new Vector3(-2, 1, 0), Vector3.Zero, Vector3.Zero };
        var curve = CatmullRom.Sample(new[] { start }.Concat(pts).ToList(), 10);
        foreach (var p in pts.Prepend(start)) Assert.Contains(curve, c => Vector3.Distance(c, p) < 1e-5f);

        using var h = new Headless();
        var o = h.World.CreateObject("o");
        o.Transform.LocalPosition = start;
        var seen = new List<Vector3>();
        // The start isn't in the list passed here: the path begins at the object's current local
        // position.
        o.Transform.TweenLocalPath(pts, 0.15f, PathType.CatmullRom);
        // The path takes nine frames, so twelve run past its end and the last sample shows where
        // it rests.
        for (int i = 0; i < 12; i++) { h.Frames(); seen.Add(o.Transform.LocalPosition); }
        Near(Vector3.Zero, seen[^1]);
        // A straight move from y -1 to y 0 would never rise above 0, so only a path by way of (-2,
        // 1) passes.
        Assert.True(seen.Max(v => v.Y) > 0.5f, "the path arcs over the first waypoint");
    }

    [Fact]
    public void Punch_returns_to_where_it_started()
    {
        using var h = new Headless();
        var o = h.World.CreateObject("o");
        var moved = false;
        o.Transform.PunchLocalPosition(new Vector3(0, 0.1f, 0), 0.1f, 3, 0.5f);
        // The punch lasts six frames and eight are run. Recording any movement matters because a
        // punch that did nothing would also end at zero.
        for (int i = 0; i < 8; i++) { h.Frames(); moved |= o.Transform.LocalPosition != Vector3.Zero; }
        Assert.True(moved);
        Near(Vector3.Zero, o.Transform.LocalPosition);
    }
}
