/*
 * Checks rotations and the parent-child maths of transforms against poses worked out by hand. The
 * convention is that forward is +Z, right is +X and up is +Y, with angles in degrees. Comparisons
 * go through Near, since quaternion results carry small rounding errors.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.TestKit;

namespace Rotfall.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Passes when the points lie less than tol apart, and prints both on failure.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Yaw_turns_forward_to_the_right_and_pitch_looks_down()
    {
        Near(new Vector3(1, 0, 0), Vector3.Transform(VectorUtil.Forward, RotationUtil.Euler(0, 90, 0)));
        // Positive pitch tips forward from +Z to -Y, and positive roll, below, lifts right from +X
        // to +Y.
        Near(new Vector3(0, -1, 0), Vector3.Transform(VectorUtil.Forward, RotationUtil.Euler(90, 0, 0)));
        Near(new Vector3(0, 1, 0), Vector3.Transform(VectorUtil.Right, RotationUtil.Euler(0, 0, 90)));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 45f, 5f)]
    [InlineData(45f, 180f, 90f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var back = RotationUtil.ToEuler(RotationUtil.Euler(x, y, z));
        // Different angle triples can describe one rotation, so the rotations are compared first.
        // The three asserts after it also demand the same triple back, to two decimals.
        Assert.True(RotationUtil.Angle(RotationUtil.Euler(x, y, z), RotationUtil.Euler(back)) < 0.01f, $"{back}");
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void Child_world_pose_follows_a_rotated_scaled_parent()
    {
        using var rt = TestRuntimes.CreateEntered();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = RotationUtil.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The local point (0, 0, 1) is scaled to (0, 0, 2), turned by the 90 degree yaw to (2, 0,
        // 0) and then moved by (10, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Near(new Vector3(0, 0, -1), child.Transform.Right);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));
        Near(new Vector3(12, 0, 0), parent.Transform.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(1, 0, 0), parent.Transform.TransformDirection(VectorUtil.Forward));

        child.Transform.Position = new Vector3(10, 4, 0);
        // Setting a world position undoes the parent's pose: the offset (0, 4, 0) lies on the yaw
        // axis, so only the scale of 2 changes it.
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_or_the_local_pose()
    {
        using var rt = TestRuntimes.CreateEntered();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(5, 0, 5);
        parent.Transform.Rotation = RotationUtil.Euler(0, 180, 0);
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), a.Transform.Position);
        // The world offset from the parent is (-4, 2, -2); undoing the half turn flips X and Z.
        Near(new Vector3(4, 2, 2), a.Transform.LocalPosition);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(1, 2, 3);
        b.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near(new Vector3(1, 2, 3), b.Transform.LocalPosition);
        // Here the local values are kept: (1, 2, 3) turns to (-1, 2, -3), and adding (5, 0, 5)
        // gives the new world position.
        Near(new Vector3(4, 2, 2), b.Transform.Position);
        // The object a is already a child of parent, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void LookAt_and_rotate_in_self_or_world_space()
    {
        using var rt = TestRuntimes.CreateEntered();
        var o = new SceneObject("o");
        o.Transform.LookAt(new Vector3(0, 0, -10));
        Near(new Vector3(0, 0, -1), o.Transform.Forward);
        o.Transform.Rotation = RotationUtil.Euler(0, 90, 0);
        // Pitching about the object's own right axis tips its forward straight down, whatever its
        // yaw.
        o.Transform.Rotate(new Vector3(90, 0, 0), Space.Self);
        Near(new Vector3(0, -1, 0), o.Transform.Forward);
        o.Transform.Rotation = RotationUtil.Euler(0, 90, 0);
        // After the yaw, forward lies along world X, so turning about that axis leaves it alone
        // and swings right from -Z up to +Y.
        o.Transform.Rotate(new Vector3(90, 0, 0), Space.World);
        Near(new Vector3(1, 0, 0), o.Transform.Forward);
        Near(new Vector3(0, 1, 0), o.Transform.Right);
    }
}
