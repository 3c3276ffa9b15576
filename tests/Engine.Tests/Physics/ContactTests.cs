/*
 * Checks which contact hooks the physics step sends to the two objects of a pair, in what order
 * and in which frame. The theory receives only a case's name, looks up its script and expected
 * text in the dictionary, runs the script on a fresh scene and compares the journal. Other tests
 * cover the data of a landing, a copied body and the bounds of scaled or turned colliders. In the
 * expected texts, whatever follows "#n" happened in frame n, and the object added first is told
 * first.
 */
using System.Numerics;
using static Skyfowl.Engine.Tests.Physics.PhysicsScene;

namespace Skyfowl.Engine.Tests.Physics;

/// <summary>Each row moves things by code, steps a few frames and compares the whole journal.</summary>
public class ContactTests
{
    /// <summary>
    /// A ball of radius 0.25 placed here ends at x -4.75, clear of the zone, which begins at x -1.
    /// </summary>
    private static readonly Vector3 Outside = new(-5f, 0f, 0f);

    /// <summary>
    /// Has no body of its own, so a pair with it needs the other object to bring one.
    /// </summary>
    private static GameObject Zone(PhysicsScene s) => s.Add("Zone", Vector3.Zero, Box(new Vector3(2f), trigger: true));

    /// <summary>
    /// Starts outside, so an overlap begins only when a script moves the ball. The body lets
    /// triggers notice it, and being kinematic keeps gravity from moving it between steps.
    /// </summary>
    private static GameObject KinematicBall(PhysicsScene s, string name = "Ball", bool trigger = false) => s.Add(name, Outside, o =>
    {
        Ball(0.25f, trigger)(o);
        o.AddComponent<Rigidbody>(b => b.IsKinematic = true);
    });

    /// <summary>
    /// The index initialiser lets a repeated name silently replace the earlier row, so names must
    /// differ.
    /// </summary>
    private static readonly Dictionary<string, (Action<PhysicsScene> Script, string Expected)> Cases = new()
    {
        ["a trigger reports enter once per overlap start, exit on leaving, and enter again on re-entering"] = (s =>
        {
            Zone(s);
            var ball = KinematicBall(s);
            s.Step();
            ball.Transform.Position = Vector3.Zero;
            // Three frames inside, but only the first, #2, reports; #3 and #4 stay empty.
            s.Step(3);
            ball.Transform.Position = new Vector3(5f, 0f, 0f);
            s.Step();
            // The ball now spans x 0.65 to 1.15 and the zone ends at 1, so a partial overlap is
            // enough to enter.
            ball.Transform.Position = new Vector3(0.9f, 0f, 0f);
            s.Step();
        }, "#1 #2 Zone.Enter(Ball) Ball.Enter(Zone) #3 #4 #5 Zone.Exit(Ball) Ball.Exit(Zone) #6 Zone.Enter(Ball) Ball.Enter(Zone)"),

        ["a disabled behaviour still hears contacts, so it can enable itself"] = (s =>
        {
            Zone(s).GetComponent<HookLog>()!.Enabled = false;
            KinematicBall(s).Transform.Position = Vector3.Zero;
            s.Step();
        }, "#1 Zone.Enter(Ball) Ball.Enter(Zone)"),

        ["no trigger event without a rigid body on either side"] = (s =>
        {
            Zone(s);
            // A bare collider, unlike KinematicBall, so neither side of the pair has a body.
            var ball = s.Add("Ball", Outside, Ball(0.25f));
            // A body elsewhere keeps the contact search running.
            s.World.CreateObject("Bystander").AddComponent<Rigidbody>(b => b.UseGravity = false);
            s.Step();
            ball.Transform.Position = Vector3.Zero;
            s.Step(2);
        }, "#1 #2 #3"),

        ["the trigger may be the moving side, against static scenery"] = (s =>
        {
            s.Add("Wall", Vector3.Zero, Box(new Vector3(2f)));
            var ball = KinematicBall(s, trigger: true);
            ball.Transform.Position = Vector3.Zero;
            s.Step(2);
        }, "#1 Wall.Enter(Ball) Ball.Enter(Wall) #2"),

        ["a child collider of a body reports to its own object, not to the body's"] = (s =>
        {
            Zone(s);
            var arrow = s.Add("Arrow", Outside, o => o.AddComponent<Rigidbody>(b => b.IsKinematic = true));
            // The position is in world space: the tip sits one unit right of the arrow, so moving
            // the arrow to x -1 brings the tip to 0, inside the zone. The arrow logs hooks too, so
            // its silence is part of the check.
            s.Add("Tip", new Vector3(-4f, 0f, 0f), Ball(0.1f), arrow.Transform);
            arrow.Transform.Position = new Vector3(-1f, 0f, 0f);
            s.Step();
        }, "#1 Zone.Enter(Tip) Tip.Enter(Zone)"),

        ["layers told to ignore each other never meet, in either order, while other layers still do"] = (s =>
        {
            // The ball begins on layer 0, so it visits Zone (y -1 to 1) and then Upper (y 2 to 4)
            // without a report.
            s.Physics.IgnoreLayerCollision(5, 0);
            var zone = Zone(s);
            zone.Layer = 5;
            var upper = s.Add("Upper", new Vector3(0f, 3f, 0f), Box(new Vector3(2f), trigger: true));
            upper.Layer = 5;
            var ball = KinematicBall(s);
            s.Step();
            ball.Transform.Position = Vector3.Zero;
            s.Step();
            ball.Transform.Position = new Vector3(0f, 3f, 0f);
            s.Step();
            // The ball is already inside Upper. The pair is now 5 with 5, which is not ignored, so
            // the enter comes without any movement.
            ball.Layer = 5;
            s.Step();
        }, "#1 #2 #3 #4 Upper.Enter(Ball) Ball.Enter(Upper)"),

        ["two parts of one body never meet"] = (s =>
        {
            var body = s.Add("Body", Vector3.Zero, o => o.AddComponent<Rigidbody>(b => b.UseGravity = false));
            // Both parts share one centre and one is a trigger, so only their common body keeps
            // the pair silent.
            s.Add("Left", Vector3.Zero, Box(Vector3.One, trigger: true), body.Transform);
            s.Add("Right", Vector3.Zero, Box(Vector3.One), body.Transform);
            s.Step(2);
        }, "#1 #2"),

        ["a kinematic body makes no contact with static solids"] = (s =>
        {
            s.Add("Wall", Vector3.Zero, Box(new Vector3(2f)));
            KinematicBall(s).Transform.Position = Vector3.Zero;
            s.Step(2);
        }, "#1 #2"),

        ["disabling a collider tells only the side that stays, at the next step; enabling it enters again"] = (s =>
        {
            Zone(s);
            var ball = KinematicBall(s);
            ball.Transform.Position = Vector3.Zero;
            s.Step();
            // The overlap itself never changes in this case; switching the collider off and on is
            // enough to end the pair and start a new one.
            ball.GetComponent<SphereCollider>()!.Enabled = false;
            s.Step();
            ball.GetComponent<SphereCollider>()!.Enabled = true;
            s.Step();
        }, "#1 Zone.Enter(Ball) Ball.Enter(Zone) #2 Zone.Exit(Ball) #3 Zone.Enter(Ball) Ball.Enter(Zone)"),

        ["destroying an object inside a trigger tells the trigger once the destruction took effect"] = (s =>
        {
            Zone(s);
            var ball = KinematicBall(s);
            ball.Transform.Position = Vector3.Zero;
            s.Step();
            // The destruction is not immediate: the pair still stands during #2, and the exit in
            // #3 goes to the zone alone because the ball is gone.
            s.World.Destroy(ball);
            s.Step(2);
        }, "#1 Zone.Enter(Ball) Ball.Enter(Zone) #2 #3 Zone.Exit(Ball)"),

        ["disabling the only body ends the pair for both sides"] = (s =>
        {
            Zone(s);
            var ball = KinematicBall(s);
            ball.Transform.Position = Vector3.Zero;
            s.Step();
            // Both colliders stay enabled and overlapping, so both sides are still there to hear
            // the exit, unlike when a collider is disabled.
            ball.GetComponent<Rigidbody>()!.Enabled = false;
            s.Step();
        }, "#1 Zone.Enter(Ball) Ball.Enter(Zone) #2 Zone.Exit(Ball) Ball.Exit(Zone)"),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Trigger_contacts_are_reported_once_per_change(string name)
    {
        using var scene = new PhysicsScene(withCamera: false);
        var (script, expected) = Cases[name];

        script(scene);

        Assert.Equal(expected, scene.Read());
    }

    [Theory]
    [InlineData(false, false, 0.5f)]
    [InlineData(true, false, 0.25f)]
    [InlineData(false, true, 0.5f)]
    public void A_falling_body_reports_one_collision_to_both_sides_and_rests_on_top(bool sphere, bool kinematicGround, float halfHeight)
    {
        using var scene = new PhysicsScene(withCamera: false);
        // One unit high and centred on 0, so the top face lies at y 0.5.
        var ground = scene.Add("Ground", Vector3.Zero, o =>
        {
            Box(new Vector3(10f, 1f, 1f))(o);
            if (kinematicGround) o.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        });
        // Off centre at x 0.3, so a sideways push on landing would show in the X check.
        var faller = scene.Add("Faller", new Vector3(0.3f, 3f, 0f), o =>
        {
            if (sphere) Ball(halfHeight)(o);
            else Box(new Vector3(2f * halfHeight))(o);
            o.AddComponent<Rigidbody>();
        });

        // Stepping the host directly keeps "#n" marks out of the journal, which must hold just the
        // two hits. The 60 frames last 2 s and the fall about 0.65 s, which leaves time to come to
        // rest.
        scene.Host.Step(60);

        var body = faller.GetComponent<Rigidbody>()!;
        var fallerHit = Assert.Single(faller.GetComponent<HookLog>()!.Collisions);
        var groundHit = Assert.Single(ground.GetComponent<HookLog>()!.Collisions);
        Assert.Equal(new[] { "Ground.Hit(Faller)", "Faller.Hit(Ground)" }, scene.Journal);
        Assert.Equal(0.5f + halfHeight, body.Position.Y, 3);
        Assert.Equal(0.3f, body.Position.X, 5);
        Assert.Equal(0f, body.Velocity.Y, 3);
        // Each side gets the normal that points from the other object towards itself.
        Assert.Equal(Vector3.UnitY, fallerHit.Normal);
        Assert.Equal(-Vector3.UnitY, groundHit.Normal);
        // A drop of 2 units ends at about sqrt(2 × 9.81 × 2) = 6.3 units a second, so this needs
        // the speed from before the landing stopped the body.
        Assert.True(fallerHit.RelativeVelocity.Y < -5f, fallerHit.RelativeVelocity.ToString());
        Assert.Equal(-fallerHit.RelativeVelocity, groundHit.RelativeVelocity);
        Assert.Same(body, groundHit.Rigidbody);
        Assert.Equal(0.5f, fallerHit.Point.Y, 1);
    }

    [Fact]
    public void A_copy_of_a_body_inside_a_trigger_keeps_contact_state_of_its_own()
    {
        using var scene = new PhysicsScene(withCamera: false);
        Zone(scene);
        var ball = KinematicBall(scene);
        ball.Transform.Position = Vector3.Zero;
        scene.Step();

        // The ball is in contact at this moment. The copy must still get its own enter in #2, and
        // the ball's exit in #3 must not end the copy's contact.
        var copy = scene.World.Instantiate(ball, new Vector3(0.5f, 0f, 0f), Quaternion.Identity);
        copy.Name = "Copy";
        // The copy has to write into the scene's list, since that is the one Read joins.
        copy.GetComponent<HookLog>()!.Journal = scene.Journal;
        scene.Step();
        ball.Transform.Position = Outside;
        scene.Step();
        copy.Transform.Position = Outside;
        scene.Step();

        Assert.Equal("#1 Zone.Enter(Ball) Ball.Enter(Zone) #2 Zone.Enter(Copy) Copy.Enter(Zone) #3 Zone.Exit(Ball) Ball.Exit(Zone)"
                     + " #4 Zone.Exit(Copy) Copy.Exit(Zone)", scene.Read());
    }

    [Fact]
    public void World_bounds_follow_scale_and_turn()
    {
        using var scene = new PhysicsScene(withCamera: false);
        var box = scene.World.CreateObject("Box").AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(2f, 1f, 1f);
            c.Center = new Vector3(0.5f, 0f, 0f);
        });
        box.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        box.Transform.Position = new Vector3(1f, 1f, 0f);
        var ball = scene.World.CreateObject("Ball").AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        ball.Transform.LocalScale = new Vector3(1f, 4f, 2f);
        var turned = scene.World.CreateObject("Turned").AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 1f, 1f));
        turned.Transform.EulerAngles = new Vector3(0f, 0f, 90f);

        // In x the centre is 1 + 0.5 × 2 = 2: the collider's offset is scaled before the position
        // is added. The half sizes are 2 × 2 / 2 = 2, 1 × 3 / 2 = 1.5 and 0.5.
        Assert.Equal(new Vector3(2f, 1f, 0f), box.Bounds.Center);
        Assert.Equal(new Vector3(2f, 1.5f, 0.5f), box.Bounds.Extents);
        // A sphere stays round under uneven scale: the largest factor, 4, applies to all axes,
        // giving 0.5 × 4 = 2.
        Assert.Equal(new Vector3(2f), ball.Bounds.Extents);
        // A quarter turn about z swaps the half sizes 1 and 0.5 of x and y; the tolerance absorbs
        // rounding in the rotation.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 1f, 0.5f), turned.Bounds.Extents) < 1e-5f, turned.Bounds.ToString());
    }
}
