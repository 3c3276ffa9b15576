/*
 * Checks which object hears pointer hooks as the host's pointer moves, presses and releases, and
 * which collider a press picks when several cameras could decide. Scripts queue pointer input on
 * the host and then step, since the hooks are sent during a frame. Named cases are looked up and
 * compared with the journal; the camera theory compares both the journal and the physics system's
 * pointer target.
 */
using System.Numerics;
using static Skyfowl.Engine.Tests.Physics.PhysicsScene;

namespace Skyfowl.Engine.Tests.Physics;

/// <summary>The main camera shows 80 pixels a unit with (0, 0) at pixel (560, 400).</summary>
public class PointerEventTests
{
    private const float CentreX = 560f, CentreY = 400f;
    /// <summary>
    /// 560 + 4 × 80 = 880, the middle of B, which covers pixels 800 to 960; A covers 480 to 640.
    /// </summary>
    private const float OverBX = 880f;  // world x 4

    private static GameObject A(PhysicsScene s) => s.Add("A", Vector3.Zero, Box(new Vector3(2f)));

    private static GameObject B(PhysicsScene s) => s.Add("B", new Vector3(4f, 0f, 0f), Box(new Vector3(2f)));

    private static readonly Dictionary<string, (Action<PhysicsScene> Script, string Expected)> Cases = new()
    {
        ["drag every later frame while held, exit on leaving, release after sliding off still goes to the pressed object"] = (s =>
        {
            A(s);
            B(s);
            s.Host.MovePointer(CentreX, CentreY);
            s.Step();
            s.Host.Press(CentreX, CentreY);
            // The first frame sends Down alone; Drag starts with the second, even though the
            // pointer rests.
            s.Step(2);
            // A keeps the drag while the pointer is over B: in #4 it hears the exit first and then
            // the drag.
            s.Host.MovePointer(OverBX, CentreY);
            s.Step();
            s.Host.Release();
            s.Step();
            // World x is (100 - 560) / 80 = -5.75, over nothing. B hears the exit although it was
            // never pressed, so exit follows hovering and not the press.
            s.Host.MovePointer(100f, 100f);
            s.Step();
        }, "#1 #2 A.Down #3 A.Drag #4 A.PointerExit A.Drag #5 A.Up #6 B.PointerExit"),

        ["a press and release within one frame is a whole press"] = (s =>
        {
            A(s);
            s.Host.Press(CentreX, CentreY);
            // Both inputs arrive before the step, so Down and Up share frame #1 and no Drag comes
            // between.
            s.Host.Release();
            s.Step(2);
        }, "#1 A.Down A.Up #2"),

        ["a press over nothing sends nothing, even when released over a collider"] = (s =>
        {
            A(s);
            s.Host.Press(100f, 100f);
            s.Step();
            // Only the pointer's place at the moment of pressing counts; sliding onto A while
            // holding does not start a press.
            s.Host.MovePointer(CentreX, CentreY);
            s.Step();
            s.Host.Release();
            s.Step();
        }, "#1 #2 #3"),

        ["a disabled behaviour hears no pointer events"] = (s =>
        {
            // Contact hooks do reach a disabled behaviour; pointer hooks do not.
            A(s).GetComponent<HookLog>()!.Enabled = false;
            s.Host.Press(CentreX, CentreY);
            s.Step(2);
        }, "#1 #2"),

        ["a pressed object that is deactivated hears nothing more"] = (s =>
        {
            var a = A(s);
            s.Host.Press(CentreX, CentreY);
            s.Step();
            a.SetActive(false);
            s.Step();
            // Active again before the release, yet no Up follows: deactivation ended the press for
            // good.
            a.SetActive(true);
            s.Host.Release();
            s.Step();
        }, "#1 A.Down #2 #3"),

        ["a pressed object that is destroyed hears nothing once the destruction took effect"] = (s =>
        {
            var a = A(s);
            s.Host.Press(CentreX, CentreY);
            s.Step();
            s.World.Destroy(a);
            // The object still exists during #2 and hears one more Drag; from #3 on it is gone.
            s.Step(2);
            s.Host.Release();
            s.Step();
        }, "#1 A.Down #2 A.Drag #3 #4"),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Pointer_events_follow_the_press(string name)
    {
        using var scene = new PhysicsScene();
        var (script, expected) = Cases[name];

        script(scene);

        Assert.Equal(expected, scene.Read());
    }

    [Theory]
    // One camera: the nearer of two overlapping colliders.
    [InlineData(null, 0, -1, "Near")]
    // A camera in front that draws only the far one's layer wins, though the near one is nearer.
    [InlineData(1f, 1 << 5, -1, "Far")]
    // The front camera draws nothing under the pointer: the one behind it decides.
    [InlineData(1f, 1 << 6, -1, "Near")]
    // A camera behind the main one does not decide while the main one hits.
    [InlineData(-1f, 1 << 5, -1, "Near")]
    // The main camera does not draw the near one's layer.
    [InlineData(null, 0, 1 << 5, "Far")]
    public void The_front_most_camera_that_hits_picks_the_collider(float? overlayDepth, int overlayMask, int mainMask, string expected)
    {
        using var scene = new PhysicsScene();
        // The masks hold one bit per layer: -1 accepts all layers, while 1 << 5 accepts only layer
        // 5, where Far sits.
        scene.MainCamera!.CullingMask = mainMask;
        // A null depth means the main camera is alone. Otherwise 1 puts the overlay in front of it
        // and -1 behind.
        if (overlayDepth is { } depth)
        {
            var overlay = scene.World.CreateObject("Overlay Camera");
            overlay.Transform.Position = new Vector3(0f, 0f, -10f);
            overlay.AddComponent<Camera>(c =>
            {
                c.Depth = depth;
                c.CullingMask = overlayMask;
            });
        }

        // Seen from z -10, the front faces are at z -1 and z 2, so Near wins wherever its layer is
        // drawn.
        scene.Add("Near", Vector3.Zero, Box(new Vector3(2f)));
        scene.Add("Far", new Vector3(0f, 0f, 3f), Box(new Vector3(2f))).Layer = 5;

        // Both boxes lie under the centre pixel, so depth and masks alone settle the result.
        scene.Host.Press(CentreX, CentreY);
        scene.Host.Step();

        Assert.Equal(new[] { $"{expected}.Down" }, scene.Journal);
        Assert.Equal(expected, scene.Physics.PointerTarget?.Name);
    }
}
