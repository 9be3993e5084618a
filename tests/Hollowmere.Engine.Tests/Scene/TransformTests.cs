/*
 * Pins down the transform rules that game code leans on: the axes and the sense of rotation, what
 * parenting does to world placement, and how switching off a parent affects its children. Tests
 * that need a scene start their own TestGame and create objects in it, then compare vectors
 * through Near, which allows for rounding.
 */
using System.Numerics;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Scene;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance, since rotations pass through trigonometry and seldom give exact
    /// floats.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(-60, 170, -20)]
    [InlineData(10, -90, 0)]
    public void Euler_degrees_round_trip(float x, float y, float z)
    {
        var degrees = new Vector3(x, y, z);
        Near(degrees, Rotations.ToEulerDegrees(Rotations.FromEulerDegrees(degrees)));
    }

    [Fact]
    public void Axes_follow_the_world_convention_and_yaw_turns_forward_about_up()
    {
        using TestGame game = TestGame.Start();
        var t = game.Create("T").Transform;
        Near(new Vector3(0, 0, -1), t.Forward);
        Near(Vector3.UnitX, t.Right);
        Near(Vector3.UnitY, t.Up);
        t.EulerDegrees = new Vector3(0, 90, 0);
        // A quarter turn about +Y carries -Z to -X, which fixes the sign of positive yaw.
        Near(new Vector3(-1, 0, 0), t.Forward);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_world_up()
    {
        using TestGame game = TestGame.Start();
        var t = game.Create("T").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(4, 1, 5));
        // The target lies (3, 0, 4) away, length 5, so forward is (0.6, 0, 0.8).
        Near(Vector3.Normalize(new Vector3(3, 0, 4)), t.Forward);
        Near(Vector3.UnitY, t.Up);
        // Straight up is parallel to world up, which then cannot settle the roll, so only forward
        // is checked.
        t.LookAt(new Vector3(1, 5, 1));
        Near(Vector3.UnitY, t.Forward);
    }

    [Fact]
    public void Parenting_keeps_the_world_placement_and_children_follow_the_parent()
    {
        using TestGame game = TestGame.Start();
        var parent = game.Create("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerDegrees = new Vector3(0, 90, 0);
        parent.SetUniformScale(2);
        var child = game.Create("Child").Transform;
        child.Position = new Vector3(10, 0, -4);
        child.EulerDegrees = new Vector3(0, 45, 0);

        // In the parent's frame the child now sits at (2, 0, 0): turned by 90 degrees and doubled,
        // that is again 4 units along -Z.
        child.SetParent(parent);

        Near(new Vector3(10, 0, -4), child.Position);
        Near(new Vector3(0, 45, 0), child.EulerDegrees);
        Near(Vector3.One, child.WorldScale);
        parent.Position += new Vector3(0, 3, 0);
        Near(new Vector3(10, 3, -4), child.Position);
        child.SetParent(null);
        Near(new Vector3(10, 3, -4), child.Position);
        child.SetParent(parent);
        // The child already hangs under this parent, so the call would close a loop.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void A_child_of_an_inactive_parent_is_inactive_in_the_hierarchy_and_found_by_no_search()
    {
        using TestGame game = TestGame.Start();
        var parent = game.Create("Parent");
        var child = game.Create("Child", tag: "Player");
        child.Transform.SetParent(parent.Transform);
        Assert.Same(child, game.Run.Scene.FindWithTag("Player"));
        parent.SetActive(false);
        // The child's own flag is untouched; only the state worked out through its parents
        // changes.
        Assert.True(child.OwnActive);
        Assert.False(child.ActiveInTree);
        Assert.Null(game.Run.Scene.FindWithTag("Player"));
    }
}
