/*
 * Checks how an emitter creates, moves, ages and removes particles, and how they reach the draw
 * list. AddEmitter makes a quiet emitter and each test turns on only what it measures. Stepping
 * the scene advances the emitter by a thirtieth of a second per frame and then refreshes the draw
 * list, so counts and positions can be worked out from frame numbers. A burst at time zero comes
 * out in the first frame at age zero, so a particle's age is one frame less than the steps taken.
 */
using System.Numerics;

namespace Skyfowl.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Starts with no emission, no speed and a life of 10 seconds, or 300 frames, longer than these
    /// tests run, so particles die only where a test shortens it. The caller's settings are applied
    /// last and win over these.
    /// </summary>
    private static ParticleSystem AddEmitter(RenderScene scene, Action<ParticleSystem> configure)
        => scene.World.CreateObject("Sparks").AddComponent<ParticleSystem>(p =>
        {
            p.EmissionRate = 0f;
            p.StartLifetime = 10f;
            p.StartSpeed = 0f;
            p.StartSize = 0.1f;
            configure(p);
        });

    [Theory]
    [InlineData(10, 0f, 256, 5f, true, 1, 10)]     // a burst at the start comes in the first frame
    [InlineData(10, 0f, 256, 5f, true, 20, 10)]    // and only once per cycle
    [InlineData(0, 30f, 256, 5f, true, 30, 30)]    // 30 a second for a second
    [InlineData(0, 15f, 256, 5f, true, 30, 15)]
    [InlineData(4, 30f, 256, 5f, true, 30, 34)]
    [InlineData(50, 0f, 20, 5f, true, 1, 20)]      // the pool caps the count
    [InlineData(0, 30f, 20, 5f, true, 60, 20)]     // a pool that grows with the rate stops at the cap
    [InlineData(3, 30f, 256, 5f, true, 60, 63)]    // and past its first burst when it needs to
    [InlineData(5, 0f, 256, 1f, true, 61, 15)]     // a looping one-second cycle bursts at frames 1, 31 and 61
    [InlineData(5, 30f, 256, 1f, false, 61, 35)]   // a cycle that does not loop emits for its duration only
    public void Bursts_and_the_rate_emit_the_expected_count(int burst, float rate, int capacity, float duration, bool looping, int frames, int expected)
    {
        using var scene = new RenderScene();
        var emitter = AddEmitter(scene, p =>
        {
            p.Bursts = burst > 0 ? [new ParticleBurst(0f, burst)] : [];
            p.EmissionRate = rate;
            p.MaxParticles = capacity;
            p.Duration = duration;
            p.Looping = looping;
        });

        scene.Step(frames);

        // Bursts and rate add up: a cycle of one second without looping gives 5 + 30 * 1 = 35,
        // however many frames follow.
        Assert.Equal(expected, emitter.ParticleCount);
        Assert.Equal(expected, scene.DrawList.ItemCount);
        // Compares frames with the duration at 30 frames a second. Only the row that doesn't loop
        // has stopped: 61 frames are past its 30.
        Assert.Equal(looping || frames < duration * 30, emitter.IsPlaying);
    }

    [Fact]
    public void Particles_emitted_beyond_the_bursts_are_kept_up_to_the_cap()
    {
        using var scene = new RenderScene();
        var emitter = AddEmitter(scene, p =>
        {
            p.Bursts = [new ParticleBurst(0f, 4)];
            p.MaxParticles = 30;
            p.Looping = false;
        });

        scene.Step();
        emitter.Emit(10);
        int afterMore = emitter.ParticleCount;
        emitter.Emit(100);

        // Emit takes effect at once, without a step: 4 + 10 = 14. Asking for 100 more fills the
        // pool to its cap of 30 and drops the rest without an error.
        Assert.Equal((14, 30), (afterMore, emitter.ParticleCount));
        // The draw list follows only at the next step, unlike the particle count.
        scene.Step();
        Assert.Equal(30, scene.DrawList.ItemCount);
    }

    [Fact]
    public void After_stop_it_stays_alive_until_its_particles_die_and_clear_removes_them_at_once()
    {
        using var scene = new RenderScene();
        var emitter = AddEmitter(scene, p =>
        {
            p.Bursts = [new ParticleBurst(0f, 8)];
            p.StartLifetime = 1f;
        });

        scene.Step();
        emitter.Stop();
        // 20 frames are two thirds of the one-second life; the 15 after them bring the age to 35 /
        // 30 seconds, past its end.
        scene.Step(20);
        var twoThirdsThrough = (emitter.IsPlaying, emitter.IsAlive, emitter.ParticleCount);
        scene.Step(15);
        var pastTheirLifetime = (emitter.IsPlaying, emitter.IsAlive, emitter.ParticleCount);

        // Starts the cycle over, so the burst at time zero comes again.
        emitter.Play();
        scene.Step();
        int replayed = emitter.ParticleCount;
        emitter.Clear();
        var cleared = (emitter.IsPlaying, emitter.ParticleCount);

        Assert.Equal((false, true, 8), twoThirdsThrough);
        Assert.Equal((false, false, 0), pastTheirLifetime);
        Assert.Equal(8, replayed);
        // Clear takes the particles only. The emitter goes on playing, unlike after Stop, which
        // ends playing and leaves the particles.
        Assert.Equal((true, 0), cleared);
    }

    // Speed 3 for one second along the emitter's direction, turned with the emitter.
    [Theory]
    [InlineData(0f, 0f, 3f, 0f)]
    [InlineData(90f, 0f, 0f, 3f)]
    [InlineData(0f, 90f, 0f, 3f)]      // turning the emitter turns the direction
    [InlineData(180f, 0f, -3f, 0f)]
    public void Particles_travel_in_the_emitter_direction_and_stay_in_world_space(float direction, float turnZ, float expectedX, float expectedY)
    {
        using var scene = new RenderScene();
        var emitter = AddEmitter(scene, p =>
        {
            p.Bursts = [new ParticleBurst(0f, 1)];
            p.StartSpeed = 3f;
            p.Direction = direction;
            p.ConeAngle = 0f;
        });
        // Set before the first step, because the burst takes its direction from the emitter when
        // it comes out. The turn adds to Direction, so 90 in either one sends the particle
        // straight up.
        emitter.Transform.LocalEulerAngles = new Vector3(0f, 0f, turnZ);

        scene.Step();
        // Must come after the step that emits. Otherwise the particle would start at the new place
        // and the check below would prove nothing.
        emitter.Transform.Position = new Vector3(-5f, -3f, 0f);   // moving the emitter leaves its particle alone
        scene.Step(30);
        var item = scene.DrawList.Items[0];

        // Emitted in frame 1 at rest, then moved 30 frames: one second.
        DrawListTests.Near(new Vector2(560f + expectedX * 80f, 400f + expectedY * 80f), item.Position);
    }

    [Fact]
    public void Colour_and_size_go_from_start_to_end_over_a_particle_life_and_gravity_pulls_it_down()
    {
        using var scene = new RenderScene();
        var emitter = AddEmitter(scene, p =>
        {
            p.Bursts = [new ParticleBurst(0f, 1)];
            p.StartLifetime = 1f;
            p.StartSize = 1f;
            p.StartColor = Color.Red;
            p.ColorOverLifetime = true;
            p.EndColor = Color.Red.WithAlpha(0f);
            p.SizeOverLifetime = true;
            p.EndSizeScale = 0f;
            p.GravityModifier = 1f;
            p.Shape = ParticleShape.Circle;
        });

        scene.Step(16);   // emitted at age 0 in frame 1, then half a second older
        var item = scene.DrawList.Items[0];

        Assert.Equal(DrawItemKind.Particle, item.Kind);
        // Halfway through its life the alpha is halfway from 1 to 0, and the size halfway from 1
        // unit to none: 0.5 * 80 = 40 pixels.
        Assert.Equal(0.5f, item.Color.A, 3);
        Assert.Equal(40f, item.Size.X, 2);
        // A corner radius of half the size makes the square a circle.
        Assert.Equal(item.Size.X / 2f, item.CornerRadius, 3);
        // Draw list positions count y up, so falling lowers the value. The particle must be more
        // than one unit, 80 pixels, below its start.
        Assert.True(item.Position.Y < 400f - 80f, $"fell only to {item.Position.Y}");
        Assert.Equal(560f, item.Position.X, 3);
        // The bounds follow the particle, not the emitter, which still stands at y = 0.
        Assert.True(emitter.WorldBounds.Max.Y < 0f);
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_the_emitter_and_its_particles()
    {
        using var scene = new RenderScene();
        var emitter = AddEmitter(scene, p =>
        {
            p.EmissionRate = 30f;
            p.StartSpeed = 1f;
            p.Direction = 0f;
            p.ConeAngle = 0f;
        });
        scene.Step(10);
        var before = scene.DrawList.Items[0].Position;

        scene.World.Time.TimeScale = 0f;
        // Frames still run and draw while no time passes. Nothing is emitted, nothing moves and
        // PlaybackTime stays at the 10 frames played before.
        scene.Step(10);

        Assert.Equal(10, emitter.ParticleCount);
        Assert.Equal(before, scene.DrawList.Items[0].Position);
        Assert.Equal(10f / 30f, emitter.PlaybackTime, 4);
    }

    [Fact]
    public void A_copy_of_a_live_emitter_has_its_own_pool()
    {
        using var scene = new RenderScene();
        var emitter = AddEmitter(scene, p => p.Bursts = [new ParticleBurst(0f, 3)]);
        scene.Step();

        // Copied after the original has burst. The copy ends up with 3 particles, not 6, so it
        // doesn't add a burst of its own to inherited ones.
        var copy = scene.World.Instantiate(emitter, Vector3.Zero, Quaternion.Identity);
        scene.Step();
        // Empties the original only. If the two shared a pool, the copy's count would drop to zero
        // with it.
        emitter.Clear();

        Assert.Equal(3, copy.ParticleCount);
        Assert.Equal(0, emitter.ParticleCount);
    }
}
