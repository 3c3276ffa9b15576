/*
 * Gives the physics tests a small world whose events can be compared as one line of text. Objects
 * made through Add carry a HookLog that writes into the scene's single journal, so the order of
 * entries across objects is the order in which the hooks ran. Step adds a frame mark before each
 * frame, and Read joins it all.
 */
using System.Numerics;

namespace Skyfowl.Engine.Tests.Physics;

/// <summary>Writes the contact and pointer hooks its object receives into a shared journal.</summary>
public sealed class HookLog : Behaviour
{
    /// <summary>
    /// Starts as a list of its own; Add swaps in the scene's, and an object made another way needs
    /// the same assignment.
    /// </summary>
    public List<string> Journal = new();
    /// <summary>
    /// Kept per object, so a test can inspect the normal, point and velocity that this side
    /// received.
    /// </summary>
    public List<Collision> Collisions = new();

    private void Write(string what) => Journal.Add($"{GameObject.Name}.{what}");

    protected internal override void OnTriggerEnter(Collider other) => Write($"Enter({other.Name})");

    protected internal override void OnTriggerExit(Collider other) => Write($"Exit({other.Name})");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision);
        Write($"Hit({collision.Collider.Name})");
    }

    protected internal override void OnPointerDown() => Write("Down");

    protected internal override void OnPointerDrag() => Write("Drag");

    protected internal override void OnPointerUp() => Write("Up");

    protected internal override void OnPointerExit() => Write("PointerExit");
}

/// <summary>A headless world with a main camera (size 5 at z -10, 80 pixels a unit) and one journal.</summary>
public sealed class PhysicsScene : IDisposable
{
    public PhysicsScene(bool withCamera = true)
    {
        // Leaves MainCamera null, so only scenes built with a camera may use it.
        if (!withCamera) return;
        var cameraObject = World.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        MainCamera = cameraObject.AddComponent<Camera>(c => c.OrthographicSize = 5f);
    }

    public HeadlessHost Host { get; } = new();

    public World World => Host.World;

    public PhysicsSystem Physics => World.GetOrAddSystem<PhysicsSystem>();

    public Camera? MainCamera { get; }

    public List<string> Journal { get; } = new();

    /// <summary>An object with a journal at <paramref name="position"/>; <paramref name="build"/> adds its parts.</summary>
    public GameObject Add(string name, Vector3 position, Action<GameObject>? build = null, Transform? parent = null)
    {
        var obj = World.CreateObject(name, parent);
        // Set after parenting and before the parts are built, so it is a world position and
        // colliders start out in place.
        obj.Transform.Position = position;
        obj.AddComponent<HookLog>(log => log.Journal = Journal);
        build?.Invoke(obj);
        return obj;
    }

    /// <summary>
    /// Returns a build action instead of adding the part at once, so it can be passed to Add or
    /// invoked inside a larger build, as in Box(size)(o).
    /// </summary>
    public static Action<GameObject> Box(Vector3 size, bool trigger = false)
        => obj => obj.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.IsTrigger = trigger;
        });

    public static Action<GameObject> Ball(float radius, bool trigger = false)
        => obj => obj.AddComponent<SphereCollider>(c =>
        {
            c.Radius = radius;
            c.IsTrigger = trigger;
        });

    /// <summary>Steps frames, writing "#n" into the journal before each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // FrameCount still holds the finished frames, so adding 1 names the frame about to run
            // and its events land after the mark.
            Journal.Add($"#{World.Time.FrameCount + 1}");
            Host.Step();
        }
    }

    public string Read() => string.Join(" ", Journal);

    /// <summary>Fixed steps run so far.</summary>
    public int FixedSteps => (int)Math.Round(World.Time.FixedTime / World.Time.FixedDeltaTime);

    public void Dispose() => Host.Dispose();
}
