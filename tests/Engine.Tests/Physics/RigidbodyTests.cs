/*
 * Checks how a body's velocity, forces, spin and constraints turn into motion over fixed steps.
 * Tests set up a body in a camera-less scene, run whole frames on the host and compare with values
 * worked out by hand or in a loop. Frames and fixed steps differ: a frame lasts 1/30 s and a fixed
 * step 0.02 s, so 3 frames hold 5 steps.
 */
using System.Numerics;

namespace Skyfowl.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Must equal the world's fixed step, because the expected path below is computed with it.
    /// </summary>
    private const float Step = 0.02f;
    private static readonly Vector3 Start = new(1f, 2f, 3f);

    [Theory]
    [InlineData("falls under gravity", true, false, BodyConstraints.None, 0f)]
    [InlineData("no gravity: straight line", false, false, BodyConstraints.None, 0f)]
    [InlineData("drag slows it", true, false, BodyConstraints.None, 0.5f)]
    [InlineData("kinematic: moved only by code", true, true, BodyConstraints.None, 0f)]
    [InlineData("frozen y: no fall at all", true, false, BodyConstraints.FreezePositionY, 0f)]
    [InlineData("frozen x and z: only the fall", true, false, BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ, 0f)]
    public void Position_after_fixed_steps_follows_semi_implicit_euler(string because, bool gravity, bool kinematic, BodyConstraints constraints, float drag)
    {
        using var scene = new PhysicsScene(withCamera: false);
        var launch = new Vector3(1.5f, 4f, -0.5f);
        var body = scene.World.CreateObject("Body").AddComponent<Rigidbody>(b =>
        {
            b.UseGravity = gravity;
            b.IsKinematic = kinematic;
            b.Constraints = constraints;
            b.Drag = drag;
            b.Velocity = launch;
        });
        body.Position = Start;

        scene.Host.Step(9);

        int steps = scene.FixedSteps;
        // 9 frames are 0.3 s, and 0.3 / 0.02 = 15. This also guards the loop below, which would
        // otherwise follow a wrong count.
        Assert.Equal(15, steps);
        var expected = Start;
        // A kinematic body is expected to stay at Start although it was given a launch velocity.
        if (!kinematic)
        {
            var v = launch;
            for (int i = 0; i < steps; i++)
            {
                // The order matters: gravity, drag, frozen axes, then the move with the new
                // velocity. In the first step with gravity alone, y speed goes from 4 to 3.8038
                // and height from 2 to 2.076076; moving first would give 2.08.
                if (gravity) v.Y -= 9.81f * Step;
                // A drag of 0.5 keeps 1 - 0.5 × 0.02 = 0.99 of the speed in each step.
                v *= 1f - drag * Step;
                if ((constraints & BodyConstraints.FreezePositionX) != 0) v.X = 0f;
                if ((constraints & BodyConstraints.FreezePositionY) != 0) v.Y = 0f;
                if ((constraints & BodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
                expected += v * Step;
            }
        }

        var actual = body.Position;
        // The tolerance allows for rounding that adds up over 15 steps.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{because}: expected {expected}, got {actual}");
        // Frozen axes and kinematic bodies keep their values bit for bit.
        if (kinematic || (constraints & BodyConstraints.FreezePositionX) != 0) Assert.Equal(Start.X, actual.X);
        // No precision is given, so even a tiny drift on a frozen axis fails.
        if (kinematic || (constraints & BodyConstraints.FreezePositionY) != 0) Assert.Equal(Start.Y, actual.Y);
        if (kinematic || (constraints & BodyConstraints.FreezePositionZ) != 0) Assert.Equal(Start.Z, actual.Z);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0f, 0.1f)]           // 10 × 0.02 / 2 over the step
    [InlineData(ForceMode.Acceleration, 0f, 0.2f)]    // 10 × 0.02, mass ignored
    [InlineData(ForceMode.Impulse, 5f, 5f)]           // 10 / 2 at once
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]  // at once, mass ignored
    public void Force_modes_change_velocity_at_once_or_over_one_step(ForceMode mode, float rightAway, float afterStep)
    {
        using var scene = new PhysicsScene(withCamera: false);
        var body = scene.World.CreateObject("Body").AddComponent<Rigidbody>(b =>
        {
            b.Mass = 2f;
            b.UseGravity = false;
        });

        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        // Read before any step, which separates the modes that act at once from those that wait
        // for the next step.
        float before = body.Velocity.X;
        scene.Host.Step();
        // Has to be read before the second frame, because FixedSteps is computed anew from the
        // world's time.
        int stepsAfterOneFrame = scene.FixedSteps;
        float after = body.Velocity.X;
        // Runs further fixed steps with no new force; without gravity the velocity must stay as it
        // was.
        scene.Host.Step();

        Assert.Equal(rightAway, before, 5);
        Assert.Equal(1, stepsAfterOneFrame);
        Assert.Equal(afterStep, after, 5);
        // A force lasts one step; it is not applied again.
        Assert.Equal(afterStep, body.Velocity.X, 5);
    }

    [Fact]
    public void Relative_force_is_in_the_body_axes_and_a_kinematic_body_ignores_forces()
    {
        using var scene = new PhysicsScene(withCamera: false);
        var turned = scene.World.CreateObject("Turned").AddComponent<Rigidbody>(b => b.UseGravity = false);
        // A quarter turn about z points the body's x axis along world y, so the push of (2, 0, 0)
        // must come out as (0, 2, 0).
        turned.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        var kinematic = scene.World.CreateObject("Kinematic").AddComponent<Rigidbody>(b => b.IsKinematic = true);

        turned.AddRelativeForce(new Vector3(2f, 0f, 0f), ForceMode.VelocityChange);
        // Tries both an impulse and the default mode, so neither may leave a velocity or move the
        // body in the step that follows.
        kinematic.AddForce(new Vector3(0f, 5f, 0f), ForceMode.Impulse);
        kinematic.AddForce(new Vector3(0f, 5f, 0f));
        scene.Host.Step();

        Assert.True(Vector3.Distance(new Vector3(0f, 2f, 0f), turned.Velocity) < 1e-5f, turned.Velocity.ToString());
        Assert.Equal(Vector3.Zero, kinematic.Velocity);
        Assert.Equal(Vector3.Zero, kinematic.Position);
    }

    [Theory]
    // 90 degrees a second about world z for 1 s: up turns to -x.
    [InlineData(0f, 90f, BodyConstraints.None, 30, 0f, 0f, 1f, -1f, 0f, 0f)]
    // Turned about y first, the spin is still about the world's z: forward (+x) turns to +y.
    [InlineData(90f, 90f, BodyConstraints.None, 30, 0f, 1f, 0f, -1f, 0f, 0f)]
    // Half a second: 45 degrees.
    [InlineData(0f, 90f, BodyConstraints.None, 15, 0f, 0f, 1f, -0.70710677f, 0.70710677f, 0f)]
    [InlineData(0f, 90f, BodyConstraints.FreezeRotationZ, 30, 0f, 0f, 1f, 0f, 1f, 0f)]
    public void Angular_velocity_in_degrees_turns_about_world_axes(float startYaw, float spinZ, BodyConstraints constraints, int frames,
        float forwardX, float forwardY, float forwardZ, float upX, float upY, float upZ)
    {
        using var scene = new PhysicsScene(withCamera: false);
        var body = scene.World.CreateObject("Spinner").AddComponent<Rigidbody>(b =>
        {
            b.UseGravity = false;
            b.Constraints = constraints;
            b.AngularVelocity = new Vector3(0f, 0f, spinZ);
        });
        // A yaw of 90 turns forward from +z to +x. A spin about the body's own z would then leave
        // forward at +x, so the second row tells world axes from body axes.
        body.Transform.EulerAngles = new Vector3(0f, startYaw, 0f);

        // 30 frames are 50 fixed steps of 90 × 0.02 = 1.8 degrees, 90 in total; 15 frames give 45.
        scene.Host.Step(frames);

        var forward = body.Transform.Forward;
        var up = body.Transform.Up;
        Assert.True(Vector3.Distance(new Vector3(forwardX, forwardY, forwardZ), forward) < 1e-4f, $"forward {forward}");
        Assert.True(Vector3.Distance(new Vector3(upX, upY, upZ), up) < 1e-4f, $"up {up}");
    }

    [Fact]
    public void Mass_must_be_positive()
    {
        using var scene = new PhysicsScene(withCamera: false);
        var body = scene.World.CreateObject("Body").AddComponent<Rigidbody>();

        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
        // NaN needs a row of its own, since comparisons such as NaN <= 0 are false and would let
        // it pass.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = float.NaN);
        // The refused values must not have been stored: the mass is still the initial 1.
        Assert.Equal(1f, body.Mass);
    }
}
