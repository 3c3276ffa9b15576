/*
 * Checks that the world can bring a destroyed copy of a template back as a new copy without
 * carrying over state from its earlier life. Bird builds the template the tests share: a root with
 * a child wing, whose rigs refer to each other and to an object outside the tree. The tests
 * instantiate it in a headless world, spoil or destroy a copy, step the clock and instantiate
 * again. Object identity tells whether a copy was reused, and comparing tree snapshots tells what
 * it kept. Rig counts wake-ups, both per instance and for the whole process.
 */
using System.Numerics;
using Skyfowl.Engine.Tests.Support;

namespace Skyfowl.Engine.Tests;

public class RecycledCopyTests
{
    [Fact]
    public void A_dead_copy_made_again_is_alike_in_every_field_to_a_new_copy_and_keeps_nothing_of_its_last_life()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var outside = world.CreateObject("Outside");
        var template = Bird(world, outside, recycles: true);

        var fresh = world.Instantiate(template, new Vector3(2, 1, 0), Quaternion.Identity);
        // Taken before any step, as the snapshot of the reused copy is below, so that both show a
        // copy at the same age.
        var freshLook = TreeSnapshot.Of(fresh);
        var another = world.Instantiate(template, new Vector3(2, 1, 0), Quaternion.Identity);
        // What differs between any two new copies: their ids, their own buffers and random numbers.
        var alwaysDifferent = TreeSnapshot.Differences(freshLook, TreeSnapshot.Of(another));

        var used = world.Instantiate(template, new Vector3(-3, 0, 0), Quaternion.Identity);
        var rig = used.GetComponent<Rig>()!;
        var wing = used.Transform.Find("Wing")!;
        host.Step(3);
        // From here to the delayed Destroy, the copy is spoiled in several ways at once: array and
        // list contents, a plain field, a pending call, the enabled flag, a child's position, live
        // particles, an extra child and an extra component.
        rig.Parts[0] = outside;
        rig.PartList.Add(outside);
        rig.Mood = 7;
        rig.Invoke(nameof(Rig.Count), 3f);
        rig.Enabled = false;
        wing.LocalPosition = new Vector3(9, 9, 0);
        wing.GameObject.GetComponent<ParticleSystem>()!.Emit(3);
        world.CreateObject("Stuck arrow", wing);
        used.AddComponent<Rig>();
        world.Destroy(wing.GameObject, 4f);
        int oldId = used.InstanceId;
        world.Destroy(used);
        host.StepSeconds(2.2);

        var again = world.Instantiate(template, new Vector3(2, 1, 0), Quaternion.Identity);
        var againLook = TreeSnapshot.Of(again);
        // Runs past what the old life left pending: Count was due after 3 seconds and the wing's
        // destruction after 4. With the 2.2 seconds before, 5.2 have passed, so a leftover would
        // show in Counted or IsDestroyed.
        host.StepSeconds(3);

        Assert.Same(used, again);
        Assert.NotEqual(oldId, again.InstanceId);
        Assert.Empty(TreeSnapshot.Differences(freshLook, againLook).Except(alwaysDifferent));
        var againRig = again.GetComponent<Rig>()!;
        // CreatedCount is 1, not 2: it went back to zero before OnCreated ran for the second life.
        Assert.Equal((1, 0, 0), (againRig.CreatedCount, againRig.Counted, againRig.Mood));
        // A reference into the template's own tree points at the copy's wing, while one to an
        // object outside stays as it was.
        Assert.Equal([again.Transform.Find("Wing")!.GameObject, outside], againRig.Parts);
        Assert.NotSame(template.GetComponent<Rig>()!.Parts, againRig.Parts);
        Assert.False(again.Transform.Find("Wing")!.GameObject.IsDestroyed);
        Assert.Null(again.Transform.Find("Wing/Stuck arrow"));
        Assert.Single(again.GetComponents<Rig>());
    }

    [Fact]
    public void Copies_made_ahead_wake_nothing_are_made_again_at_once_and_play_as_new_copies()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var template = Bird(world, world.CreateObject("Outside"), recycles: true);
        var flap = new AnimationClip("Flap", 1f).AnimateTransform("Wing", TransformChannel.PositionY, ChannelCurve.Linear((0f, 0f), (1f, 2f)));
        template.AddComponent<Animator>(a => a.Controller = new AnimatorControllerBuilder("Bird").State("Flap", flap, loop: true).DefaultState("Flap").Build());
        var fresh = world.Instantiate(template, new Vector3(2, 1, 0), Quaternion.Identity);
        var freshLook = TreeSnapshot.Of(fresh);
        var alwaysDifferent = TreeSnapshot.Differences(freshLook, TreeSnapshot.Of(world.Instantiate(template, new Vector3(2, 1, 0), Quaternion.Identity)));
        // Woken is static and keeps its value between tests, so only its change from this reading
        // means anything.
        int woken = Rig.Woken, rigs = world.FindObjectsOfType<Rig>().Count;

        world.MakeCopiesAhead(template, 2);
        Assert.Equal((woken, rigs, 2), (Rig.Woken, world.FindObjectsOfType<Rig>().Count, world.CopiesWaiting(template)));

        // No wait: they never lived, so nothing can still hold them.
        var ahead = world.Instantiate(template, new Vector3(2, 1, 0), Quaternion.Identity);
        Assert.Equal(1, world.CopiesWaiting(template));
        Assert.Empty(TreeSnapshot.Differences(freshLook, TreeSnapshot.Of(ahead)).Except(alwaysDifferent));
        host.StepSeconds(0.5);
        Assert.Equal(fresh.Transform.Find("Wing")!.LocalPosition, ahead.Transform.Find("Wing")!.LocalPosition);
        // Flap lifts the wing from 0 to 2 in one second, so half a second brings it near 1. The
        // bound rules out that both birds merely stood still.
        Assert.True(ahead.Transform.Find("Wing")!.LocalPosition.Y > 0.5f);
        Assert.Equal(1, ahead.GetComponent<Rig>()!.CreatedCount);
        int Particles(GameObject bird) => bird.Transform.Find("Wing")!.GetComponent<ParticleSystem>()!.ParticleCount;
        Assert.Equal(Particles(fresh), Particles(ahead));
        Assert.True(Particles(ahead) > 0);

        Assert.Throws<InvalidOperationException>(() => world.MakeCopiesAhead(Bird(world, world.CreateObject("Other"), recycles: false), 1));
    }

    public enum Case
    {
        TooSoon,
        PartStillAlive,
        NotRecycling,
    }

    [Theory]
    [InlineData(Case.TooSoon)]
    [InlineData(Case.PartStillAlive)]
    [InlineData(Case.NotRecycling)]
    public void A_dead_copy_is_not_made_again_too_soon_nor_when_a_part_of_it_lives_on(Case which)
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var template = Bird(world, world.CreateObject("Outside"), recycles: which != Case.NotRecycling);
        var used = world.Instantiate(template);
        var wing = used.Transform.Find("Wing")!;
        // Moved out of the tree before the root is destroyed, so the wing outlives the copy it
        // belonged to.
        if (which == Case.PartStillAlive) wing.SetParent(null);
        world.Destroy(used);
        // Only TooSoon waits briefly. The other cases wait the 2.2 seconds that suffice for reuse
        // in the first test, so time can't be what prevents it here.
        host.StepSeconds(which == Case.TooSoon ? 0.5 : 2.2);

        var next = world.Instantiate(template);
        host.Step();

        Assert.NotSame(used, next);
        Assert.NotNull(next.Transform.Find("Wing"));
        // The detached wing must still be alive and active; in the other cases it died with its
        // parent.
        Assert.Equal(which == Case.PartStillAlive, wing.GameObject is { IsDestroyed: false, ActiveInHierarchy: true });
    }

    private static GameObject Bird(World world, GameObject outside, bool recycles)
    {
        var template = world.CreateTemplate("Bird");
        template.RecyclesCopies = recycles;
        template.Tag = "Target";
        var wing = world.CreateObject("Wing", template.Transform);
        wing.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        wing.AddComponent<ParticleSystem>(p =>
        {
            p.Bursts = [new ParticleBurst(0f, 5)];
            p.EmissionRate = 0f;
            p.Looping = false;
        });
        var rig = template.AddComponent<Rig>(r =>
        {
            r.Body = wing;
            r.Outside = outside;
            r.Parts = [wing, outside];
            r.PartList = [wing];
        });
        // Needs the root rig to exist already. Together with Body this makes a reference cycle,
        // which copying has to carry over to the copy's own objects.
        wing.AddComponent<Rig>(r => r.Leader = rig);
        return template;
    }

    private sealed class Rig : Behaviour
    {
        public GameObject? Body;
        public Rig? Leader;
        public GameObject? Outside;
        public GameObject[] Parts = [];
        public List<GameObject> PartList = new();
        public int Mood;
        public int CreatedCount;
        public int Counted;

        public void Count() => Counted++;

        /// <summary>Every rig that woke in this process.</summary>
        public static int Woken;

        protected internal override void OnCreated()
        {
            // Not reset here, so a reused copy whose fields were left alone would count 2.
            CreatedCount++;
            Woken++;
        }
    }
}
