using System.Numerics;

namespace Skyfowl.Engine;

public sealed partial class PhysicsSystem
{
    private readonly List<Camera> cameras = new();
    private Collider? hovered;
    private int hoveredSerial;
    private Collider? pressed;
    private int pressedSerial;

    /// <summary>The collider the pointer was over at this frame's input, or null.</summary>
    public Collider? PointerTarget => hovered is not null && hovered.Serial == hoveredSerial ? hovered : null;

    /// <summary>
    /// Pointer events on colliders, every frame. A press over a collider sends
    /// <see cref="Behaviour.OnPointerDown"/> to its object; every later frame the pointer stays down sends
    /// <see cref="Behaviour.OnPointerDrag"/> to it (the press frame itself gets none); the release sends
    /// <see cref="Behaviour.OnPointerUp"/> to it wherever the pointer is. When the collider under the
    /// pointer changes, the one it left gets <see cref="Behaviour.OnPointerExit"/>. A collider that stops
    /// taking part is forgotten: its object hears nothing more of that press or hover.
    /// </summary>
    protected internal override void OnInput()
    {
        var input = World.Input;
        Collider? under = null;
        if (colliders.Count > 0 && input.PointerPresent) under = FindUnderPointer(input.PointerPosition);

        if (hovered is not null && hovered.Serial == hoveredSerial && hovered != under)
        {
            Notify(hovered.GameObject, default(PointerExitHook), enabledOnly: true);
        }

        hovered = under;
        hoveredSerial = under?.Serial ?? 0;

        bool pressedNow = input.PointerPressed;
        // A release, or a new press, ends a press from an earlier frame first.
        if (pressed is not null && (input.PointerReleased || pressedNow)) EndPress();

        if (pressedNow && under is not null)
        {
            pressed = under;
            pressedSerial = under.Serial;
            Notify(under.GameObject, default(PointerDownHook), enabledOnly: true);
            // Down and up within one frame: the tap is still a whole press.
            if (!input.PointerHeld) EndPress();
        }
        else if (pressed is not null && input.PointerHeld && pressed.Serial == pressedSerial)
        {
            Notify(pressed.GameObject, default(PointerDragHook), enabledOnly: true);
        }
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
        Collider? found = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.ContainsScreenPoint(point)) continue;
            if (Raycast(camera.ScreenPointToRay(point), out var hit, camera.FarClip, camera.CullingMask, hitTriggers: true))
            {
                found = hit.Collider;
                break;
            }
        }

        cameras.Clear();
        return found;
    }
}
