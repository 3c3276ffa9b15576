/*
 * Checks rotations and transform hierarchies by outcome: where a vector or a child ends up. The
 * rotation tests need only static Rotation calls. The hierarchy tests build objects in the World
 * of a HeadlessHost and read poses, parents and roots back without stepping a frame, so a change
 * to a parent must show in its children at once.
 */
using System.Numerics;

namespace Skyfowl.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Judges the distance between the two points, so rounding on the three axes counts together; a
    /// NaN component fails the test.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The last row fixes the order: z by 30 takes x to (0.866, 0.5, 0), then y by 180 flips the
    /// first component. With y first the result would be (-0.866, -0.5, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]    // a quarter turn about z takes x to y
    [InlineData(90f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f)]    // about x takes y to z
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)]   // about y takes x to -z
    [InlineData(0f, 180f, 30f, 1f, 0f, 0f, -0.8660254f, 0.5f, 0f)] // z first, then y mirrors
    public void Euler_angles_turn_z_then_x_then_y(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var turned = Vector3.Transform(new Vector3(vx, vy, vz), Rotation.Euler(x, y, z));

        Near(new Vector3(ex, ey, ez), turned);
    }

    [Theory]
    [InlineData(0f, 0f, 330f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 180f, 45f)]
    [InlineData(0f, 270f, 90f)]
    public void Euler_angles_round_trip_through_a_rotation(float x, float y, float z)
    {
        // The angles are not compared, since different triples can describe one rotation. Agreeing
        // on x and y is enough, because z is their cross product.
        var back = Rotation.ToEuler(Rotation.Euler(x, y, z));

        Near(Vector3.Transform(Vector3.UnitX, Rotation.Euler(x, y, z)), Vector3.Transform(Vector3.UnitX, Rotation.Euler(back)));
        Near(Vector3.Transform(Vector3.UnitY, Rotation.Euler(x, y, z)), Vector3.Transform(Vector3.UnitY, Rotation.Euler(back)));
    }

    [Fact]
    public void Local_euler_angles_read_back_in_zero_to_360()
    {
        using var host = new HeadlessHost();
        var t = host.World.CreateObject("Spine").Transform;

        t.LocalEulerAngles = new Vector3(0, 0, -30);

        // Exact, without Near: -30 + 360 must come back as 330 with no rounding noise.
        Assert.Equal(new Vector3(0, 0, 330), t.LocalEulerAngles);
    }

    [Fact]
    public void World_pose_follows_the_parent_chain_and_re_parenting_keeps_it()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var parent = world.CreateObject("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = world.CreateObject("Child", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);

        // Scale, turn, move: (1, 0, 0) doubles to (2, 0, 0), the quarter turn makes it (0, 2, 0),
        // and the parent's position adds 10 on x.
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(2, 2, 1), child.LossyScale);
        Near(new Vector3(0, 0, 90), child.EulerAngles);

        var other = world.CreateObject("Other").Transform;
        other.Position = new Vector3(-3, 4, 0);
        // Keeping the world pose means rewriting the local one: under a parent at (-3, 4, 0)
        // without turn or scale, the local position becomes (13, -2, 0) and the local scale (2, 2,
        // 1).
        child.SetParent(other);

        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(0, 0, 90), child.EulerAngles);
        Near(new Vector3(2, 2, 1), child.LossyScale);
        Assert.Same(other, child.Parent);
        Assert.Equal(0, parent.ChildCount);

        parent.Position = new Vector3(100, 0, 0);
        Near(new Vector3(10, 2, 0), child.Position);
        Near(child.Position, other.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, other.InverseTransformPoint(child.Position));
    }

    [Fact]
    public void Re_parenting_to_the_root_and_back_updates_scene_roots_and_activity()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var inactive = world.CreateObject("Inactive");
        inactive.SetActive(false);
        var mover = world.CreateObject("Mover");

        mover.Transform.SetParent(inactive.Transform, keepWorldPose: false);
        // Read before the next SetParent changes the answer; the mover's own flag was never turned
        // off, only its parent's.
        bool activeUnderInactive = mover.ActiveInHierarchy;
        mover.Transform.SetParent(null);

        Assert.False(activeUnderInactive);
        Assert.True(mover.ActiveInHierarchy);
        Assert.Contains(mover, world.Scenes.ActiveScene.RootObjects);
        var below = world.CreateObject("Below", mover.Transform);
        // A transform cannot go under its own descendant, which would close a loop with no root.
        Assert.Throws<InvalidOperationException>(() => mover.Transform.SetParent(below.Transform));
    }

    [Fact]
    public void Find_walks_a_path_of_child_names()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var root = world.CreateObject("Canvas");
        var panel = world.CreateObject("Panel", root.Transform);
        var text = world.CreateObject("Text", panel.Transform);

        // Transform.Find starts at the children, so Canvas is left out of the path; World.Find
        // starts at the roots and needs it, with or without the leading slash.
        Assert.Same(text.Transform, root.Transform.Find("Panel/Text"));
        Assert.Null(root.Transform.Find("Panel/Missing"));
        Assert.Same(text, world.Find("Canvas/Panel/Text"));
        Assert.Same(text, world.Find("/Canvas/Panel/Text"));
        Assert.Null(world.Find("/Panel/Text"));
    }

    [Fact]
    public void Look_rotation_points_the_forward_axis_along_the_direction()
    {
        var q = Rotation.LookRotation(new Vector3(1, 1, 0));

        Near(Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.Transform(Vector3.UnitZ, q));
    }
}
