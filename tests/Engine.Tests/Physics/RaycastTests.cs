/*
 * Checks ray, screen and point queries against a fixed row of three colliders along +z. Row builds
 * the scene, and the tests query its physics system directly without stepping a frame, so the
 * colliders must be found as soon as they are placed. The expected distances follow from the front
 * faces at z 1.5, 4.5 and 7.5.
 */
using System.Numerics;

namespace Skyfowl.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Near and Trigger stay on layer 0, so a mask can separate Far from both.
    /// </summary>
    private const int FarLayer = 3;

    /// <summary>Along +z: a box at z 2 (front face 1.5), a trigger ball at z 5 (radius 0.5), a box at z 8 on layer 3.</summary>
    private static PhysicsScene Row()
    {
        var scene = new PhysicsScene();
        scene.Add("Near", new Vector3(0f, 0f, 2f), PhysicsScene.Box(Vector3.One));
        scene.Add("Trigger", new Vector3(0f, 0f, 5f), PhysicsScene.Ball(0.5f, trigger: true));
        scene.Add("Far", new Vector3(0f, 0f, 8f), PhysicsScene.Box(Vector3.One)).Layer = FarLayer;
        return scene;
    }

    [Theory]
    [InlineData(0f, 0f, float.PositiveInfinity, -1, true, "Near", 1.5f, -1f)]
    [InlineData(0f, 0f, float.PositiveInfinity, ~1, true, "Far", 7.5f, -1f)]       // layer 0 masked out
    [InlineData(0f, 0f, 1f, -1, true, null, 0f, 0f)]                                // too short
    [InlineData(0f, 0f, 1.5f, -1, true, "Near", 1.5f, -1f)]                         // the limit itself counts
    [InlineData(0f, 2f, float.PositiveInfinity, -1, true, "Near", 0f, -1f)]        // starting inside
    [InlineData(0f, 3f, float.PositiveInfinity, -1, true, "Trigger", 1.5f, -1f)]
    [InlineData(0f, 3f, float.PositiveInfinity, -1, false, "Far", 4.5f, -1f)]      // triggers skipped
    [InlineData(0.3f, 3f, float.PositiveInfinity, -1, true, "Trigger", 1.6f, -0.8f)] // the ball's true surface, not its box
    [InlineData(2f, 0f, float.PositiveInfinity, -1, true, null, 0f, 0f)]
    public void Raycast_returns_the_nearest_accepted_hit(float x, float z, float maxDistance, int layerMask, bool hitTriggers,
        string? expected, float distance, float normalZ)
    {
        // Worked example for x 0.3, z 3: the ball's half chord is sqrt(0.5² - 0.3²) = 0.4, so the
        // ray meets it at z 5 - 0.4 = 4.6, a distance of 1.6, with a normal z of -0.4 / 0.5 =
        // -0.8. A ray that starts inside a collider reports distance 0 and a normal against its
        // own direction.
        using var scene = Row();
        var ray = new Ray(new Vector3(x, 0f, z), Vector3.UnitZ);

        bool found = scene.Physics.Raycast(ray, out var hit, maxDistance, layerMask, hitTriggers);

        Assert.Equal(expected is not null, found);
        // On a miss there is no hit to examine; the row's distance and normal are only fillers.
        if (expected is null) return;
        Assert.Equal(expected, hit.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 4);
        Assert.True(Vector3.Distance(ray.GetPoint(distance), hit.Point) < 1e-4f, hit.Point.ToString());
        Assert.Equal(normalZ, hit.Normal.Z, 4);
        Assert.Equal(1f, hit.Normal.Length(), 4);
    }

    [Fact]
    public void RaycastAll_fills_the_given_list_nearest_first_and_point_and_screen_queries_agree()
    {
        using var scene = Row();
        var physics = scene.Physics;
        // The leftover entry checks that the list is emptied before it is filled: three names must
        // come back, not four.
        var hits = new List<RaycastHit> { default };
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        int all = physics.RaycastAll(ray, hits);
        // Names are taken now because the next call reuses the same list.
        var names = hits.ConvertAll(h => h.GameObject.Name);
        int solid = physics.RaycastAll(ray, hits, hitTriggers: false);
        var solidNames = hits.ConvertAll(h => h.GameObject.Name);
        bool centre = physics.ScreenRaycast(scene.MainCamera!, new Vector2(560f, 400f), out var screenHit);
        // 100 pixels are 1.25 units to the right, past the half width of 0.5 that all three
        // colliders have.
        bool beside = physics.ScreenRaycast(scene.MainCamera!, new Vector2(660f, 400f), out _);

        Assert.Equal(3, all);
        Assert.Equal(new[] { "Near", "Trigger", "Far" }, names);
        Assert.Equal(2, solid);
        Assert.Equal(new[] { "Near", "Far" }, solidNames);
        // Height 0.4 is within the radius of 0.5, and also within the half height of the box at z
        // 8.
        Assert.Equal("Trigger", physics.OverlapPoint(new Vector3(0f, 0.4f, 5f))?.Name);
        Assert.Null(physics.OverlapPoint(new Vector3(0f, 0.4f, 5f), hitTriggers: false));
        // Mask 1 accepts layer 0 only, which leaves out Far on layer 3.
        Assert.Null(physics.OverlapPoint(new Vector3(0f, 0.4f, 8f), layerMask: 1));
        Assert.Equal("Far", physics.OverlapPoint(new Vector3(0f, 0.4f, 8f))?.Name);
        Assert.True(centre);
        Assert.Equal("Near", screenHit.GameObject.Name);
        // From the camera at z -10 to the front face at z 1.5.
        Assert.Equal(11.5f, screenHit.Distance, 4);
        Assert.False(beside);
    }

    [Fact]
    public void Colliders_that_take_no_part_are_not_hit()
    {
        using var scene = Row();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        // Two ways of dropping out, a disabled component and an inactive object; both must count
        // at once, as no frame runs before the ray is cast.
        scene.World.Find("Near")!.GetComponent<BoxCollider>()!.Enabled = false;
        scene.World.Find("Trigger")!.SetActive(false);

        Assert.True(scene.Physics.Raycast(ray, out var hit));
        Assert.Equal("Far", hit.GameObject.Name);
    }
}
