/*
 * Checks what World.Instantiate does with a tree of objects: which references are redirected into
 * the copy, when the copy's OnCreated runs, and how component templates and named resources are
 * copied. The tests fill a Rig component with different kinds of references, instantiate it, and
 * compare the copy's fields with the template's by identity. Rig also counts its own hook and
 * method calls, which shows whether a template or a sibling copy was run by mistake.
 */
using System.Numerics;

namespace Skyfowl.Engine.Tests;

public class InstantiateTests
{
    [Fact]
    public void References_inside_the_copied_tree_are_remapped_and_those_outside_are_shared()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var outside = world.CreateObject("Outside");
        var clip = new object();
        var template = world.CreateTemplate("Bird");
        var wing = world.CreateObject("Wing", template.Transform);
        var rig = template.AddComponent<Rig>(r =>
        {
            r.Body = wing;
            r.BodyTransform = wing.Transform;
            r.Self = null;
            r.Outside = outside;
            r.Clip = clip;
            // Mixes an object inside the tree with one outside it, so the elements have to be
            // treated one by one.
            r.Parts = new[] { wing, outside };
            r.PartList = new List<GameObject> { wing };
        });
        // Set once AddComponent has returned, as rig is not assigned while the callback runs.
        rig.Self = rig;
        // Points from a child up to a component on the root, so remapping has to work against the
        // direction of the tree too.
        var wingRig = wing.AddComponent<Rig>(r => r.Leader = rig);

        var copy = world.Instantiate(template, new Vector3(5, 1, 0), Quaternion.Identity);
        var copiedRig = copy.GetComponent<Rig>()!;
        var copiedWing = copy.Transform.Find("Wing")!.GameObject;

        Assert.NotSame(template, copy);
        Assert.Same(copiedWing, copiedRig.Body);
        Assert.Same(copiedWing.Transform, copiedRig.BodyTransform);
        Assert.Same(copiedRig, copiedRig.Self);
        Assert.Same(copiedRig, copiedWing.GetComponent<Rig>()!.Leader);
        Assert.Same(outside, copiedRig.Outside);
        Assert.Same(clip, copiedRig.Clip);
        Assert.Equal(new[] { copiedWing, outside }, copiedRig.Parts);
        // The array itself must be new. Writing the copied wing into a shared one would change the
        // template, which the check on rig.Parts would also catch.
        Assert.NotSame(rig.Parts, copiedRig.Parts);
        Assert.Equal(new[] { copiedWing }, copiedRig.PartList);
        Assert.Equal(new[] { wing, outside }, rig.Parts);
        Assert.Same(rig, wingRig.Leader);
        Assert.Equal(new Vector3(5, 1, 0), copy.Transform.Position);
    }

    /// <summary>
    /// Rig notes Body at the moment OnCreated runs. If that came before the remapping,
    /// BodyAtCreation would hold the template's child and not the copy's.
    /// </summary>
    [Fact]
    public void A_copy_is_created_after_its_values_are_remapped_while_the_dormant_template_is_never_created()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var template = world.CreateTemplate("T");
        var child = world.CreateObject("Child", template.Transform);
        template.AddComponent<Rig>(r => r.Body = child);

        var copy = world.Instantiate(template);
        host.Step();

        var copiedRig = copy.GetComponent<Rig>()!;
        Assert.Same(copy.Transform.Find("Child")!.GameObject, copiedRig.BodyAtCreation);
        Assert.Equal(1, copiedRig.CreatedCount);
        Assert.Equal(0, template.GetComponent<Rig>()!.CreatedCount);
        Assert.True(copy.ActiveInHierarchy);
        // The copy keeps the name T, and the lookup finds it rather than the dormant template of
        // the same name.
        Assert.Same(copy, world.Find("T"));
    }

    [Fact]
    public void A_component_template_returns_the_matching_component_of_the_copy_and_copies_keep_their_own_state()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var template = world.CreateTemplate("Counter");
        var rig = template.AddComponent<Rig>(r => r.Parts = Array.Empty<GameObject>());

        // Given a component, Instantiate copies its whole object and returns the Rig on the copy,
        // so no lookup is needed afterwards.
        var first = world.Instantiate(rig, Vector3.Zero, Quaternion.Identity);
        var second = world.Instantiate(rig, Vector3.One, Quaternion.Identity);
        // A delay of zero still waits for a step, so Counted is read after host.Step. The call is
        // queued on first alone, and second must neither count nor have anything pending.
        first.Invoke(nameof(Rig.Count), 0f);
        host.Step();

        Assert.NotSame(first, second);
        Assert.Equal(1, first.Counted);
        Assert.Equal(0, second.Counted);
        Assert.False(second.IsInvoking());
        Assert.NotEqual(first.InstanceId, second.InstanceId);
    }

    [Fact]
    public void Named_resources_are_built_once_and_copied_on_demand()
    {
        using var host = new HeadlessHost();
        // The failed lookup below logs an error, and the host would fail the test on disposal had
        // it not been declared.
        host.ExpectError("Resource 'Nope' is not registered");
        int builds = 0;
        // The builder fills a root once, on demand; both instances are copies of that result, so
        // builds stays at 1.
        host.World.Resources.Register("Dialog", root =>
        {
            builds++;
            root.AddComponent<Rig>();
        });

        var a = host.World.Resources.Instantiate("Dialog");
        var b = host.World.Resources.Instantiate("Dialog");
        // An unregistered name yields null and a logged error, not an exception.
        var missing = host.World.Resources.Instantiate("Nope");

        Assert.Equal(1, builds);
        Assert.NotNull(a?.GetComponent<Rig>());
        Assert.NotSame(a, b);
        Assert.Null(missing);
        Assert.Contains(host.LogCapture.Errors, e => e.Message.Contains("Nope", StringComparison.Ordinal));
    }

    private sealed class Rig : Behaviour
    {
        public GameObject? Body;
        public Transform? BodyTransform;
        public Rig? Self;
        public Rig? Leader;
        public GameObject? Outside;
        public object? Clip;
        public GameObject[] Parts = Array.Empty<GameObject>();
        public List<GameObject> PartList = new();
        /// <summary>
        /// Keeps what Body was when OnCreated ran, since reading Body later could not show whether
        /// it was remapped in time.
        /// </summary>
        public GameObject? BodyAtCreation;
        public int CreatedCount;
        public int Counted;

        /// <summary>
        /// Called by name through Invoke.
        /// </summary>
        public void Count() => Counted++;

        protected internal override void OnCreated()
        {
            CreatedCount++;
            BodyAtCreation = Body;
        }
    }
}
