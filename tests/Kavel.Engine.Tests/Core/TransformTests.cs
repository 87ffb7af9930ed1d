/*
 * Checks transform arithmetic: Euler angles, world and local poses through parent chains,
 * reparenting and the direction axes. Tests set a pose through one property and read it back
 * through another, comparing with Near because float results are rarely exact. Angles are in
 * degrees, and a half turn about the vertical axis is used throughout as a mirror of the x
 * direction. Expected values can be worked out by applying scale, then rotation, then position,
 * from child to parent.
 */
using System.Numerics;

namespace Kavel.Engine.Tests.Core;

public class TransformTests : CoreTest
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    static Quaternion Axis(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 170f, 95f)]
    [InlineData(80f, -30f, 200f)]
    [InlineData(0f, 180f, 33f)]
    public void Euler_angles_apply_z_then_x_then_y(float x, float y, float z)
    {
        // Quaternion products apply the right-hand factor first, so this reads from right to left:
        // z, then x, then y.
        var expected = Axis(Vector3.UnitY, y) * Axis(Vector3.UnitX, x) * Axis(Vector3.UnitZ, z);
        var q = Euler.ToQuaternion(x, y, z);
        // A quaternion and its negative stand for the same rotation, so only the size of the dot
        // product matters.
        Assert.True(Math.Abs(Quaternion.Dot(expected, q)) > 0.99999f, $"{q} vs {expected}");
    }

    /// <summary>
    /// Angles below 0 or past a full turn wrap, such as -10 to 350 and 720 to 0. As a float,
    /// 359.99999 rounds to 360, which must read back as 0 because the upper end is excluded.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(0f, 0f, -10f, 0f, 0f, 350f)]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, 180f, 45f, 0f, 180f, 45f)]
    [InlineData(0f, 0f, 720f, 0f, 0f, 0f)]
    [InlineData(-30f, 10f, 0f, 330f, 10f, 0f)]
    [InlineData(0f, 0f, 359.99999f, 0f, 0f, 0f)]
    public void Angles_read_back_in_zero_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = new GameObject("A").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 359.9999f);
        Near(new Vector3(ex, ey, ez), back, 1e-3f);
    }

    [Fact]
    public void A_half_turn_about_the_vertical_axis_has_y_exactly_one_and_mirrors_the_subtree()
    {
        // Compared without a tolerance: the half turn must give exactly 1 and no turn exactly 0.
        Assert.Equal(1f, Euler.ToQuaternion(0, 180, 0).Y);
        Assert.Equal(0f, Euler.ToQuaternion(0, 0, 0).Y);

        var parent = new GameObject("Gun").Transform;
        parent.Position = new Vector3(5, 1, 0);
        var child = new GameObject("Muzzle", parent).Transform;
        child.LocalPosition = new Vector3(2, 1, 0);
        parent.EulerAngles = new Vector3(0, 180, 0);
        // The half turn flips the child's x offset of 2: 5 - 2 = 3, while y is just 1 + 1 = 2.
        Near(new Vector3(3, 2, 0), child.Position);
        Near(new Vector3(-1, 0, 0), child.Right);

        // (0, 180, z): turns by z, then mirrors.
        parent.EulerAngles = new Vector3(0, 180, 90);
        // The offset (2, 1) turned by 90 degrees is (-1, 2), mirrored it is (1, 2), and the
        // parent's (5, 1) is added.
        Near(new Vector3(5 + 1, 1 + 2, 0), child.Position);
        Near(new Vector3(0, 180, 90), parent.EulerAngles, 1e-3f);
    }

    [Fact]
    public void World_and_local_positions_through_rotated_scaled_and_mirrored_parents()
    {
        var root = new GameObject("Root").Transform;
        root.Position = new Vector3(10, 0, 5);
        root.EulerAngles = new Vector3(0, 0, 90);
        root.LocalScale = new Vector3(2, 2, 1);
        var mid = new GameObject("Mid", root).Transform;
        mid.LocalPosition = new Vector3(1, 0, 0);
        mid.LocalEulerAngles = new Vector3(0, 180, 0);
        var leaf = new GameObject("Leaf", mid).Transform;
        leaf.LocalPosition = new Vector3(1, 0, 1);

        // The offset of 1 along x is scaled to 2, turned onto y by the root's 90 degrees and added
        // to (10, 0, 5).
        Near(new Vector3(10, 2, 5), mid.Position);
        // The leaf's (1, 0, 1) becomes (-1, 0, -1) in the mirror; with mid's offset that is (0, 0,
        // -1) in the root's space, so the depth is 5 - 1 = 4.
        Near(new Vector3(10, 0, 4), leaf.Position); // mirrored: its depth flips too
        // Setting a world position has to be undone through both parents, with their scale, turn
        // and mirror, to find the local one.
        leaf.Position = new Vector3(0, 0, 0);
        Near(new Vector3(0, 0, 0), leaf.Position);
        Near(Vector3.Zero, root.InverseTransformPoint(root.Position));

        root.Position += new Vector3(1, 0, 0); // children travel with their parent
        Near(new Vector3(1, 0, 0), leaf.Position);
        Near(new Vector3(0, 180, 270), leaf.EulerAngles, 1e-3f); // a turn seen in a mirror goes the other way
    }

    [Fact]
    public void Setting_a_world_position_under_a_parent_of_zero_depth_scale()
    {
        var parent = new GameObject("Flat").Transform;
        parent.LocalScale = new Vector3(1, 1, 0);
        parent.Position = new Vector3(1, 1, 1);
        var child = new GameObject("Child", parent).Transform;
        child.Position = new Vector3(4, 5, 1);
        // A depth scale of 0 cannot be divided out, so the local depth becomes 0 while x and y are
        // plain differences: 4 - 1 and 5 - 1.
        Near(new Vector3(3, 4, 0), child.LocalPosition);
        Near(new Vector3(4, 5, 1), child.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_or_the_local_pose(bool keepWorld)
    {
        var parent = new GameObject("P").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.EulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var t = new GameObject("T").Transform;
        t.Position = new Vector3(1, 2, 0);
        t.EulerAngles = new Vector3(0, 0, 30);

        t.SetParent(parent, keepWorld);
        if (keepWorld)
        {
            Near(new Vector3(1, 2, 0), t.Position);
            Near(new Vector3(0, 0, 30), t.EulerAngles, 1e-3f);
            // Under a parent of scale 2 the world scale stays 1 only if the local scale is halved
            // on attaching.
            Near(Vector3.One, t.LossyScale);
        }
        else
        {
            Near(new Vector3(1, 2, 0), t.LocalPosition);
            Near(new Vector3(0, 0, 30), t.LocalEulerAngles, 1e-3f);
            // The local (1, 2) is scaled to (2, 4), turned by 90 degrees to (-4, 2) and added to
            // (5, 0).
            Near(new Vector3(5 - 4, 2, 0), t.Position);
        }

        var world = t.Position;
        // Without the second argument the world pose is kept, and the object becomes a root of the
        // active scene.
        t.SetParent(null);
        Near(world, t.Position);
        Assert.Null(t.Parent);
        Assert.Contains(t.GameObject, SceneManager.ActiveScene.RootObjects);
    }

    [Fact]
    public void A_parent_cannot_go_under_its_own_child()
    {
        var parent = new GameObject("P").Transform;
        var child = new GameObject("C", parent).Transform;
        parent.SetParent(child);
        // The request is refused as a whole: it is logged and both links stay as they were, so no
        // cycle arises.
        Assert.Null(parent.Parent);
        Assert.Same(parent, child.Parent);
        Assert.True(Logged("own child"));
    }

    [Fact]
    public void Axes_and_turning_about_the_forward_axis()
    {
        var t = new GameObject("A").Transform;
        t.RotateAroundForward(90);
        Near(new Vector3(0, 1, 0), t.Right);
        Near(new Vector3(-1, 0, 0), t.Up);
        Near(new Vector3(0, 0, 1), t.Forward);
        t.RotateAroundForward(-120);
        // Turns add up: 90 - 120 = -30, read back as 330.
        Near(new Vector3(0, 0, 330), t.EulerAngles, 1e-3f);
    }
}
