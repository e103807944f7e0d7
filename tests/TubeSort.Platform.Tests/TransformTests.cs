/*
 * Checks the scene's parent and child transforms: reparenting an object must leave its world
 * placement alone, while moving or turning a parent must carry its children along. Both tests
 * build objects in a headless world, set local values and compare the world values derived from
 * them. Vectors are compared by distance within a tolerance, since rotation leaves small float
 * errors.
 */
using System.Numerics;
using TubeSort.Harness;
using TubeSort.Platform.Scene;

namespace TubeSort.Platform.Tests;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(90f, 1f, 1f)]
    [InlineData(30f, 2f, 0.5f)]
    public void Reparenting_keeps_world_position_rotation_and_size(float parentRotation, float sx, float sy)
    {
        using var h = new Headless();
        var a = h.World.CreateObject("a");
        a.Transform.LocalPosition = new Vector3(3, -2, 0);
        var b = h.World.CreateObject("b");
        b.Transform.LocalPosition = new Vector3(-1, 4, 0);
        b.Transform.LocalRotationZ = parentRotation;
        b.Transform.LocalScale = new Vector3(sx, sy, 1);
        var ball = h.World.CreateObject("ball", a.Transform);
        ball.Transform.LocalPosition = new Vector3(0.5f, 1, 0);
        ball.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        var world = ball.Transform.Position;

        // Before this call the ball is at (3, -2) + (0.5, 1) = (3.5, -1) in the world, unrotated.
        // Keeping that under b means new local values: with b turned by 90 degrees, the ball's
        // local rotation has to become -90.
        ball.Transform.SetParent(b.Transform);

        Near(world, ball.Transform.Position);
        Assert.Equal(0f, ball.Transform.RotationZ, 3);
        Near(new Vector3(0.8f, 0.8f, 1), ball.Transform.LossyScale);
        Assert.Same(b.Transform, ball.Transform.Parent);
        Assert.Equal(0, a.Transform.ChildCount);
        Assert.Equal(ball.Transform, b.Transform.GetChild(0));
    }

    [Fact]
    public void Children_are_ordered_and_world_values_follow_the_parent()
    {
        using var h = new Headless();
        var p = h.World.CreateObject("p");
        var c0 = h.World.CreateObject("0", p.Transform);
        var c1 = h.World.CreateObject("1", p.Transform);
        c1.Transform.LocalPosition = new Vector3(1, 0, 0);
        p.Transform.LocalPosition = new Vector3(10, 0, 0);
        p.Transform.LocalRotationZ = 90;
        Assert.Equal(new[] { "0", "1" }, p.Transform.Children.Select(c => c.GameObject.Name));
        // The local (1, 0) turned by 90 degrees is (0, 1); adding the parent's (10, 0) gives (10,
        // 1).
        Near(new Vector3(10, 1, 0), c1.Transform.Position);
        // c0 is already a child of p, so this would close a loop in the hierarchy and must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => p.Transform.SetParent(c0.Transform));
    }
}
