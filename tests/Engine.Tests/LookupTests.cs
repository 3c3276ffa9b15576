/*
 * Checks which objects and components the lookup methods return when some are inactive or are
 * templates. The first test searches a whole world, the second walks up and down a chain of three
 * objects. Both compare the default search with one that includes inactive objects.
 */
namespace Skyfowl.Engine.Tests;

public class LookupTests
{
    [Fact]
    public void Scene_lookups_see_active_objects_unless_asked_and_never_templates()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var visible = world.CreateObject("ScreenController");
        visible.Tag = "Player";
        visible.AddComponent<Marker>();
        var hidden = world.CreateObject("Hidden");
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        // Shares its name with the visible object, so a search that considered templates could
        // return the wrong one.
        var template = world.CreateTemplate("ScreenController");
        template.AddComponent<Marker>();

        Assert.Same(visible, world.Find("ScreenController"));
        Assert.Null(world.Find("Hidden"));
        Assert.Same(visible, world.FindWithTag("Player"));
        Assert.Single(world.FindObjectsOfType<Marker>());
        // Two, not three: the hidden marker joins in, the template's stays out even now.
        Assert.Equal(2, world.FindObjectsOfType<Marker>(includeInactive: true).Count);
        Assert.Same(visible.GetComponent<Marker>(), world.FindObjectOfType<Marker>());

        // Into a caller's list: what was in it goes, the same finds come in.
        var found = new List<Marker> { hidden.GetComponent<Marker>()!, template.GetComponent<Marker>()! };
        // The list starts with two markers this search must not return, so any leftover would
        // show.
        world.FindObjectsOfType(found);
        Assert.Equal([visible.GetComponent<Marker>()!], found);
        world.FindObjectsOfType(found, includeInactive: true);
        Assert.Equal(world.FindObjectsOfType<Marker>(includeInactive: true), found);
    }

    [Fact]
    public void Component_lookups_in_children_and_parents_respect_activity()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var root = world.CreateObject("Root");
        var mid = world.CreateObject("Mid", root.Transform);
        var leaf = world.CreateObject("Leaf", mid.Transform);
        var leafMarker = leaf.AddComponent<Marker>();
        var rootMarker = root.AddComponent<Marker>();
        // Deactivating the middle object also makes the leaf below it inactive, while the root
        // stays active.
        mid.SetActive(false);

        // The search starts at the object itself, so the root's own marker is found first.
        Assert.Same(rootMarker, root.GetComponentInChildren<Marker>());
        Assert.Same(leafMarker, leaf.GetComponentInParent<Marker>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Marker>());
        Assert.Equal(2, root.GetComponentsInChildren<Marker>(includeInactive: true).Count);
        // Skips the leaf's own marker as inactive and goes on past the inactive middle object to
        // the root.
        Assert.Same(rootMarker, leaf.GetComponentInParent<Marker>());
        Assert.Same(leaf.Transform, leaf.GetComponent<Transform>());
    }

    private sealed class Marker : Behaviour
    {
    }
}
