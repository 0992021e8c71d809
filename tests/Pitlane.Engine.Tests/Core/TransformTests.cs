/*
 * Checks the geometry of Transform and the rotation helpers it is used with: composing through
 * parents, reparenting, looking and Euler angles. Most tests build a small hierarchy, change one
 * transform and compare world or local values through Near, which allows for float error. Much of
 * the weight is on inputs where plain formulas break down, such as zero scale, a zero direction, a
 * straight-up view, pitch near 90 degrees and very small angles.
 */
using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Engine.Tests.Core;

public class TransformTests
{
    private readonly Runtime _rt = new();

    /// <summary>
    /// A NaN component fails too, because a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_compose_through_parents()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = VectorMath.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // +90° yaw turns local +Z toward world +X; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_world_placement_only_when_asked(bool worldStays)
    {
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(-5, 0, 0);
        b.Transform.Rotation = VectorMath.Euler(0, 45, 0);

        a.Transform.SetParent(b.Transform, worldStays);
        // When the world placement is not kept, the old numbers are taken over as local values, so
        // the object moves with its new parent.
        if (worldStays) Near(new Vector3(1, 2, 3), a.Transform.Position);
        else Near(new Vector3(1, 2, 3), a.Transform.LocalPosition);
    }

    [Fact]
    public void A_turned_child_of_an_unevenly_scaled_parent_measures_its_scale_along_its_own_axes()
    {
        var parent = new GameObject("p");
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalRotation = VectorMath.Euler(0, 90, 0);
        // The child's own z axis lies along the parent's stretched x axis.
        Near(new Vector3(1, 1, 2), child.Transform.LossyScale);

        // Reparenting with world placement kept keeps the size along each of its axes.
        var loose = new GameObject("l");
        loose.Transform.Rotation = VectorMath.Euler(0, 90, 0);
        loose.Transform.SetParent(parent.Transform, true);
        // Its z axis lies along the parent's x axis, which is stretched by 2, so a local 0.5 gives
        // the world size of 1 it had before.
        Near(new Vector3(1, 1, 0.5f), loose.Transform.LocalScale);
        Near(Vector3.One, loose.Transform.LossyScale);
        var m = loose.Transform.LocalToWorld;
        // System.Numerics keeps the axes in the matrix rows, so the row lengths are the true
        // sizes; this checks LossyScale against the matrix itself.
        Near(Vector3.One, new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));

        loose.Transform.SetParent(null, true);
        Near(Vector3.One, loose.Transform.LocalScale);
    }

    [Fact]
    public void Placing_under_a_parent_squashed_to_zero_scale_stays_finite_and_keeps_the_axes_that_have_size()
    {
        // A zone grows in from a flat scale; children placed meanwhile must not turn into NaN for good.
        var zone = new GameObject("zone");
        zone.Transform.Position = new Vector3(1, 0, 1);
        zone.Transform.LocalScale = new Vector3(0, 1, 0);
        var item = new GameObject("item");
        item.Transform.Position = new Vector3(3, 2, 5);
        item.Transform.SetParent(zone.Transform, true);
        var label = new GameObject("label", zone.Transform);
        label.Transform.Position = new Vector3(4, 3, 4);

        // The offset from the zone is (2, 2, 4). Dividing by the scale would give infinity on x
        // and z, so those become 0, and y keeps 2 / 1 = 2.
        Near(new Vector3(0, 2, 0), item.Transform.LocalPosition);
        Near(new Vector3(0, 3, 0), label.Transform.LocalPosition);
        Near(new Vector3(0, 3, 0), zone.Transform.InverseTransformPoint(new Vector3(9, 3, 9)));
        zone.Transform.LocalScale = Vector3.One;
        // With its size back, the zone shows the item at (1, 0, 1) + (0, 2, 0). The item's former
        // x and z are not recovered, but the values are finite.
        Near(new Vector3(1, 2, 1), item.Transform.Position);
    }

    [Fact]
    public void Looking_nowhere_keeps_the_rotation_and_looking_straight_up_or_down_points_there()
    {
        var go = new GameObject("g");
        go.Transform.Forward = new Vector3(1, 0, 0);
        go.Transform.Forward = Vector3.Zero;
        Near(new Vector3(1, 0, 0), go.Transform.Forward);
        // Looking at its own position gives a zero direction, the same case as the zero Forward
        // above.
        go.Transform.LookAt(go.Transform.Position);
        Near(new Vector3(1, 0, 0), go.Transform.Forward);
        // The object is at the origin, so this is straight up, where a cross product with the up
        // axis vanishes and gives no side direction.
        go.Transform.LookAt(new Vector3(0, 5, 0));
        Near(Vector3.UnitY, go.Transform.Forward);
        go.Transform.LookAt(new Vector3(0, -5, 0));
        Near(-Vector3.UnitY, go.Transform.Forward);
    }

    [Fact]
    public void Version_changes_when_an_ancestor_moves()
    {
        var p = new GameObject("p");
        var c = new GameObject("c", p.Transform);
        // The child's own local values are never touched, so only the parent's move can account
        // for a new Version.
        var v = c.Transform.Version;
        p.Transform.Position = Vector3.One;
        Assert.NotEqual(v, c.Transform.Version);
    }

    [Fact]
    public void Cycles_are_refused()
    {
        var p = new GameObject("p");
        var c = new GameObject("c", p.Transform);
        // c is already below p, so this would make p its own ancestor, and a walk up the parents
        // would never end.
        Assert.Throws<InvalidOperationException>(() => p.Transform.SetParent(c.Transform));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 270, 0)]
    [InlineData(10, 350, 5)]
    [InlineData(89.8f, 30, 20)]
    [InlineData(-89.75f, 10, 70)]
    [InlineData(90, 30, 20)]
    [InlineData(270.2f, 100, 45)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // Compares rotations, not the three numbers, since different triples can mean the same
        // turn. Near a pitch of 90 degrees, yaw and roll turn about almost the same axis, which is
        // why several cases sit there, 270.2 (the same as -89.8) among them.
        var e = VectorMath.Euler(x, y, z).EulerAngles();
        Assert.True(VectorMath.Angle(VectorMath.Euler(x, y, z), VectorMath.Euler(e)) < 0.01f);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    [InlineData(1f)]
    [InlineData(90f)]
    [InlineData(179.9f)]
    public void The_angle_between_rotations_is_exact_for_small_turns_too(float degrees)
    {
        var a = VectorMath.Euler(20, 40, 0);
        // For 0.05 degrees the cosine of the half angle is about 1 - 0.000000095, less than two
        // float steps below 1, so an arc cosine of the dot product could not meet the 0.005
        // tolerance.
        var b = a * Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 3)), degrees * Mathf.Deg2Rad);
        Assert.Equal(degrees, VectorMath.Angle(a, b), 0.005f);
        Assert.Equal(degrees, VectorMath.Angle(b, a), 0.005f);
    }
}
