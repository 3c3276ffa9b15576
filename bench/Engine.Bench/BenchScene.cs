/*
 * Fills a world with the objects whose frame cost is measured and returns their behaviours, so the
 * caller can also run them in a plain loop. The core scene has only the stepped behaviours; the
 * full one adds tweens, animators with a child to move, and a trigger body on every fifth object.
 * A row of static gates is created first, and one controller is shared by all the animators.
 */
using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Engine.Bench;

/// <summary>Builds the benchmark's objects.</summary>
internal static class BenchScene
{
    /// <summary>
    /// The caller keeps its sums in an array indexed like this one.
    /// </summary>
    public static readonly FramePhase[] ReportedPhases = [FramePhase.Frame, FramePhase.Deferred, FramePhase.FixedStep, FramePhase.Animation, FramePhase.Present, FramePhase.EndOfFrame];

    public static List<SteppedBehaviour> Build(World world, int count, bool full)
    {
        var controller = full ? Controller() : null;
        var stepped = new List<SteppedBehaviour>(count);
        if (full)
        {
            // A row of static triggers for the moving bodies to cross.
            for (int i = 0; i < 20; i++)
            {
                var gate = world.CreateObject("Gate" + i);
                gate.Transform.Position = new Vector3(-9f + i, 0f, 0f);
                gate.AddComponent<BoxCollider>(c =>
                {
                    c.IsTrigger = true;
                    c.Size = new Vector3(0.2f, 20f, 1f);
                });
            }
        }

        for (int i = 0; i < count; i++)
        {
            // A for variable is shared by the lambdas of all its iterations, so the initialiser
            // captures this copy instead.
            int index = i;
            using (world.Build())
            {
                var obj = world.CreateObject("Stepper" + i);
                // A 20 x 10 grid, one unit apart, so bodies meet the gates, not each other.
                int cell = full && i % 5 == 0 ? i / 5 : i;
                // Bodies take consecutive cells: i = 25 gives cell 5 and x = -4.75. The tween's
                // 0.5 shift then carries the sphere from the gate at -5 to the gate at -4. The
                // default 1000 objects give 200 bodies, which fill the grid exactly.
                obj.Transform.Position = new Vector3(-9.75f + (cell % 20), -4.5f + (cell / 20) % 10, 0f);
                stepped.Add(obj.AddComponent<SteppedBehaviour>(b =>
                {
                    // Spreads the first delayed calls from 0.25 to about 1.24 seconds, repeating
                    // every 97 objects, so they do not all fall in one frame.
                    b.FirstDelay = 0.25f + (index % 97) / 97f;
                    b.Tweening = full;
                }));
                if (!full) continue;
                world.CreateObject("Wing", obj.Transform);
                obj.AddComponent<Animator>(a => a.Controller = controller);
                if (i % 5 == 0)
                {
                    obj.AddComponent<Rigidbody>(r =>
                    {
                        r.IsKinematic = true;
                        r.UseGravity = false;
                    });
                    obj.AddComponent<SphereCollider>(c =>
                    {
                        c.IsTrigger = true;
                        c.Radius = 0.25f;
                    });
                }
            }
        }

        return stepped;
    }

    /// <summary>
    /// Names tie this to the scene: both clips turn the child called Wing, and the event shares its
    /// name with the behaviour's Flap counter.
    /// </summary>
    private static AnimatorController Controller()
    {
        var flap = new AnimationClip("Flap", 0.5f, ClipWrap.Loop)
            .AnimateTransform("Wing", TransformChannel.EulerZ, ChannelCurve.Smooth((0f, 0f), (0.25f, 40f), (0.5f, 0f)))
            .AnimateValue("WingFlap", ChannelCurve.Linear((0f, 0f), (0.5f, 1f)))
            .AddEvent(0.5f, "Flap");
        var glide = new AnimationClip("Glide", 0.4f).AnimateTransform("Wing", TransformChannel.EulerZ, ChannelCurve.Constant(10f));
        return new AnimatorControllerBuilder("Bird")
            .State("Fly", flap)
            .State("Glide", glide)
            .Transition("Fly", "Glide", t => t.AtExitTime(3f))
            .Transition("Glide", "Fly", t => t.AtExitTime(1f))
            .Build();
    }
}
