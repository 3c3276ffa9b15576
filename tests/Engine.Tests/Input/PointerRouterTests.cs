/*
 * Checks which receiver gets a press when UI, colliders and the open field compete for the same
 * point. Scene builds the world and records the outcome in three places: button clicks, the
 * physics journal and the per-frame field flag. Scripts tap fixed points, and a test then compares
 * those records. Two helper types, a pointer layer and a world system, probe layer priority and
 * the order of work within the input phase.
 */
using System.Numerics;
using Skyfowl.Engine.Tests.Physics;

namespace Skyfowl.Engine.Tests.Input;

/// <summary>
/// One world with a collider "A" (pixels 480..640 x 320..480) that listens to the pointer, a canvas
/// with a button over A's middle (510..610 x 370..430), and the field everywhere else.
/// </summary>
public class PointerRouterTests
{
    private static readonly Vector2 OnButton = new(560f, 400f);
    /// <summary>
    /// Inside A's box (480..640 x 320..480) but right of the button, which ends at 610, and above
    /// it, as that ends at 430.
    /// </summary>
    private static readonly Vector2 OnColliderBesideButton = new(630f, 470f);
    private static readonly Vector2 OnField = new(100f, 100f);

    private sealed class Scene : IDisposable
    {
        public readonly PhysicsScene Physics = new();
        public readonly Canvas Canvas;
        public readonly UIButton Button;
        public int Clicks;

        public Scene()
        {
            // A box 2 units wide covers 160 pixels, so one unit is 80 pixels and the world's
            // origin lies at pixel (560, 400).
            Physics.Add("A", Vector3.Zero, PhysicsScene.Box(new Vector3(2f)));
            Canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
            Button = Rect("Button", 560f, 400f, 100f, 60f).AddComponent<UIButton>();
            Button.AddClickHandler(() => Clicks++);
        }

        public World World => Physics.World;

        /// <summary>
        /// Tap adds two entries: the press frame at an even index and the release frame at the odd
        /// one after it.
        /// </summary>
        public List<bool> OnFieldFrames { get; } = new();

        /// <summary>
        /// With both anchors at zero, x and y are pixels from the canvas corner and mark the middle
        /// of the rectangle: 560 with a width of 100 spans 510..610. The object goes under the
        /// scene's own canvas unless another is given.
        /// </summary>
        public GameObject Rect(string name, float x, float y, float width, float height, Canvas? canvas = null)
        {
            var obj = World.CreateObject(name, (canvas ?? Canvas).Transform);
            obj.AddComponent<UIRect>(r =>
            {
                r.AnchorMin = r.AnchorMax = Vector2.Zero;
                r.AnchoredPosition = new Vector2(x, y);
                r.SizeDelta = new Vector2(width, height);
            });
            return obj;
        }

        /// <summary>Press, hold a frame, release; notes each frame whether the field had the press.</summary>
        public void Tap(Vector2 at)
        {
            Physics.Host.Press(at.X, at.Y);
            Physics.Step();
            OnFieldFrames.Add(World.Input.PointerPressedOnField);
            Physics.Host.Release();
            Physics.Step();
            OnFieldFrames.Add(World.Input.PointerPressedOnField);
        }

        /// <summary>
        /// Leaves out journal entries that begin with '#', so a case compares just the remaining
        /// events, in order.
        /// </summary>
        public string Heard() => string.Join(" ", Physics.Journal.Where(e => !e.StartsWith('#')));

        public void Dispose() => Physics.Dispose();
    }

    /// <summary>
    /// Each entry holds a script and the three results expected after it, under a name that also
    /// serves as the test's description.
    /// </summary>
    private static readonly Dictionary<string, (Action<Scene> Script, int Clicks, string ColliderHeard, bool FieldHadPress)> Cases = new()
    {
        ["a button over a collider clicks once and the collider hears nothing"] = (s => s.Tap(OnButton), 1, "", false),
        ["beside the button the collider has the press, and the button does not click"] = (s => s.Tap(OnColliderBesideButton), 0, "A.Down A.Up", false),
        ["over nothing the press is the field's"] = (s => s.Tap(OnField), 0, "", true),
        ["a plain panel over the collider takes the press and gives it to nobody"] = (s =>
        {
            // Spans 610..650 x 450..490 and so covers the tapped point. It has no click handler,
            // yet the press must not fall through to A.
            s.Rect("Panel", 630f, 470f, 40f, 40f).AddComponent<UIImage>();
            s.Tap(OnColliderBesideButton);
        }, 0, "", false),
        ["an image that lets presses through hides nothing"] = (s =>
        {
            // Covers 0..1120 x 0..800, which includes the tapped point, so BlocksPresses alone
            // lets the press reach A.
            s.Rect("Shade", 560f, 400f, 1120f, 800f).AddComponent<UIImage>(i => i.BlocksPresses = false);
            s.Tap(OnColliderBesideButton);
        }, 0, "A.Down A.Up", false),
        ["a canvas that takes all presses takes them beside its panels too"] = (s =>
        {
            // Question spans 850..950 x 675..725, away from the three taps. They are taken by the
            // canvas itself, which sorts above the one holding the button.
            var modal = s.World.CreateObject("Modal").AddComponent<Canvas>(c =>
            {
                c.SortingOrder = 5;
                c.TakesAllPresses = true;
            });
            s.Rect("Question", 900f, 700f, 100f, 50f, modal).AddComponent<UIImage>();
            s.Tap(OnButton);
            s.Tap(OnColliderBesideButton);
            s.Tap(OnField);
        }, 0, "", false),
        ["a collider whose object does not listen to the pointer leaves the press to the field"] = (s =>
        {
            // The collider stays in place and can still be hit; with its listener disabled the
            // press counts as the field's.
            s.World.Find("A")!.GetComponent<HookLog>()!.Enabled = false;
            s.Tap(OnColliderBesideButton);
        }, 0, "", true),
    };

    /// <summary>
    /// Passes just the names, since a test runner can print and store strings but not the script
    /// delegates; the test looks the case up again.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Each_press_goes_to_exactly_one_receiver(string name)
    {
        using var scene = new Scene();
        var (script, clicks, heard, onField) = Cases[name];

        script(scene);

        Assert.Equal((clicks, heard), (scene.Clicks, scene.Heard()));
        // The release frame never counts as a press on the field.
        Assert.Equal(onField, scene.OnFieldFrames.Any(f => f));
        // Odd indexes are the release frames.
        Assert.All(scene.OnFieldFrames.Where((_, i) => i % 2 == 1), f => Assert.False(f));
    }

    /// <summary>
    /// The pointer never leaves A's box: the second position is still inside it, under the button.
    /// The exit comes from being covered, and PointerTarget must be cleared along with it.
    /// </summary>
    [Fact]
    public void A_collider_the_pointer_leaves_for_a_panel_over_it_hears_its_exit()
    {
        using var scene = new Scene();
        scene.Physics.Host.MovePointer(OnColliderBesideButton.X, OnColliderBesideButton.Y);
        scene.Physics.Step();
        scene.Physics.Host.MovePointer(OnButton.X, OnButton.Y);
        scene.Physics.Step();

        Assert.Equal("A.PointerExit", scene.Heard());
        Assert.Null(scene.Physics.Physics.PointerTarget);
    }

    private sealed class Curtain : IPointerLayer
    {
        public readonly List<string> Heard = new();

        /// <summary>
        /// One above the UI kit's overlay priority, which puts this layer first in router.Layers.
        /// </summary>
        public int PointerPriority => PointerRouter.OverlayPriority + 1;

        /// <summary>
        /// Takes the right part of the screen: OnButton at x 560 is a hit, OnField at x 100 is not.
        /// </summary>
        public bool HitTest(Vector2 point) => point.X > 500f;

        public void Route(in PointerRoute route)
        {
            if (route.TakesPress) Heard.Add("press");
            if (route.Covered) Heard.Add("covered");
        }
    }

    [Fact]
    public void A_layer_added_above_the_UI_kit_is_asked_first_and_only_where_it_has_something()
    {
        using var scene = new Scene();
        var curtain = new Curtain();
        var router = PointerRouter.Of(scene.World);
        router.AddLayer(curtain);

        scene.Physics.Host.Press(OnButton.X, OnButton.Y);
        scene.Physics.Step();
        // Read between press and release, because the steps that follow route the pointer anew.
        var takerOnButton = router.PressReceiver;
        scene.Physics.Host.Release();
        scene.Physics.Step();
        scene.Tap(OnField);

        Assert.Same(curtain, router.Layers[0]);
        Assert.Same(curtain, takerOnButton);
        Assert.Equal(0, scene.Clicks);
        Assert.Equal(["press"], curtain.Heard);
        // The first press was made by hand and noted nothing here, so these two entries belong to
        // the tap on the field.
        Assert.Equal([true, false], scene.OnFieldFrames);
    }

    /// <summary>Draws last, like the UI kit, but writes its press before the router reads the pointer.</summary>
    private sealed class LateDrawingPresser : WorldSystem
    {
        /// <summary>
        /// A request for one press at this point. OnInput clears it as it writes the press, so a
        /// single assignment gives one press and one release.
        /// </summary>
        public Vector2? PressAt;
        private bool down;
        private Vector2 at;

        public override int Order => RenderSystem.PresentOrder + 100;

        /// <summary>
        /// Runs just ahead of the router in the input phase and keeps its late place in the other
        /// phases. With Order used everywhere, the router would have read the pointer before the
        /// press was written.
        /// </summary>
        public override int OrderIn(FramePhase phase) => phase == FramePhase.Input ? PointerRouter.InputOrder - 1 : Order;

        protected internal override void OnInput()
        {
            var frame = World.Input.Frame;
            // Checked before PressAt, so the release falls in the frame after the press and never
            // in the same one.
            if (down)
            {
                down = false;
                frame.PointerPosition = at;
                frame.PointerReleased = true;
                return;
            }

            if (PressAt is not { } point) return;
            PressAt = null;
            at = point;
            down = true;
            frame.PointerPosition = at;
            frame.PointerPressed = frame.PointerHeld = true;
        }

        protected internal override void OnPresent()
        {
        }
    }

    [Fact]
    public void A_press_written_in_the_input_phase_is_routed_in_the_same_frame_whatever_the_writer_draws_after()
    {
        using var scene = new Scene();
        var presser = scene.World.AddSystem(new LateDrawingPresser());
        presser.PressAt = OnButton;
        scene.Physics.Step();
        // Must be read before the second step, which carries the release that completes the click.
        var taker = PointerRouter.Of(scene.World).PressReceiver;
        scene.Physics.Step();

        Assert.Same(scene.World.GetSystem<UISystem>(), taker);
        Assert.Equal(1, scene.Clicks);
    }
}
