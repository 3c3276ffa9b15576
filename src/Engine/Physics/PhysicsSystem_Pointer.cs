using System.Numerics;

namespace Skyfowl.Engine;

public sealed partial class PhysicsSystem : IPointerLayer
{
    private readonly List<Camera> cameras = new();
    private Collider? hovered;
    private int hoveredSerial;
    private Collider? pressed;
    private int pressedSerial;
    // What this frame's hit test found under the pointer, for the routing that follows it.
    private Collider? found;

    /// <summary>The collider the pointer was over at this frame's input, or null.</summary>
    public Collider? PointerTarget => hovered is not null && hovered.Serial == hoveredSerial ? hovered : null;

    public int PointerPriority => PointerRouter.ColliderPriority;

    protected internal override void OnAdded() => PointerRouter.Of(World).AddLayer(this);

    /// <summary>
    /// The front-most collider under the pointer hides those behind it; it takes the press only when its
    /// object listens to the pointer, so a press on a target's trigger still reaches the field.
    /// </summary>
    bool IPointerLayer.HitTest(Vector2 point)
    {
        found = colliders.Count > 0 ? FindUnderPointer(point) : null;
        return found is not null && ListensToPointer(found.GameObject);
    }

    /// <summary>
    /// Pointer events on colliders, every frame. A press over a collider sends
    /// <see cref="Behaviour.OnPointerDown"/> to its object; every later frame the pointer stays down sends
    /// <see cref="Behaviour.OnPointerDrag"/> to it (the press frame itself gets none); the release sends
    /// <see cref="Behaviour.OnPointerUp"/> to it wherever the pointer is. When the collider under the
    /// pointer changes, the one it left gets <see cref="Behaviour.OnPointerExit"/>; a collider under an
    /// overlay is not under the pointer. A collider that stops taking part is forgotten: its object hears
    /// nothing more of that press or hover.
    /// </summary>
    void IPointerLayer.Route(in PointerRoute route)
    {
        var under = route.Present && !route.Covered ? found : null;
        found = null;

        if (hovered is not null && hovered.Serial == hoveredSerial && hovered != under)
        {
            Notify(hovered.GameObject, default(PointerExitHook), enabledOnly: true);
        }

        hovered = under;
        hoveredSerial = under?.Serial ?? 0;

        // A release, or a new press anywhere, ends a press from an earlier frame first.
        if (pressed is not null && (route.Released || route.Pressed)) EndPress();

        if (route.TakesPress && under is not null)
        {
            pressed = under;
            pressedSerial = under.Serial;
            Notify(under.GameObject, default(PointerDownHook), enabledOnly: true);
            // Down and up within one frame: the tap is still a whole press.
            if (!route.Held) EndPress();
        }
        else if (pressed is not null && route.Held && pressed.Serial == pressedSerial)
        {
            Notify(pressed.GameObject, default(PointerDragHook), enabledOnly: true);
        }
    }

    private static bool ListensToPointer(GameObject obj)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsCreated: true, IsDestroyed: false, Enabled: true } b && (b.Hooks & BehaviourHooks.Pointer) != 0) return true;
        }

        return false;
    }

    private void EndPress()
    {
        var target = pressed;
        int serial = pressedSerial;
        pressed = null;
        pressedSerial = 0;
        if (target is not null && target.Serial == serial) Notify(target.GameObject, default(PointerUpHook), enabledOnly: true);
    }

    /// <summary>Front-most camera first: the first whose view holds the point and whose ray hits a layer it draws wins.</summary>
    private Collider? FindUnderPointer(Vector2 point)
    {
        CameraScan.Collect(World, cameras);
        Collider? hit = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.ContainsScreenPoint(point)) continue;
            if (Raycast(camera.ScreenPointToRay(point), out var ray, camera.FarClip, camera.CullingMask, hitTriggers: true))
            {
                hit = ray.Collider;
                break;
            }
        }

        cameras.Clear();
        return hit;
    }
}
