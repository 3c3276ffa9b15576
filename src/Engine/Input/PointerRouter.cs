namespace Skyfowl.Engine;

/// <summary>
/// The one place the pointer is routed, in the input phase, after the platform and any scripted player
/// have written the frame's input. Layers are asked top-most first: the UI kit (<see cref="OverlayPriority"/>:
/// its canvases by sorting order, in each the element drawn last first), then the colliders by camera
/// depth (<see cref="ColliderPriority"/>). Each press goes to exactly one receiver: the first layer with
/// something at the pointer, or, when none has, the field (<see cref="InputState.PointerPressedOnField"/>).
/// A layer that covers the pointer also hides it from the layers beneath: a collider under a panel is not
/// hovered and hears its pointer exit.
/// </summary>
/// <remarks>
/// Overlays built on the UI kit (a canvas with its images and buttons) take presses first without doing
/// anything more; a canvas with <see cref="Canvas.TakesAllPresses"/> takes every press while it is up, even
/// beside its panels. Something that draws over the field without the UI kit implements
/// <see cref="IPointerLayer"/> with a priority above <see cref="OverlayPriority"/> (or between the two) and
/// calls <see cref="AddLayer"/>.
/// </remarks>
public sealed class PointerRouter : WorldSystem
{
    /// <summary>Where routing sits in the input phase: input writers run before it, readers after.</summary>
    public const int InputOrder = 0;

    /// <summary>The UI kit's layer.</summary>
    public const int OverlayPriority = 1000;

    /// <summary>The colliders' layer.</summary>
    public const int ColliderPriority = 0;

    private readonly List<IPointerLayer> layers = new();

    public override int OrderIn(FramePhase phase) => InputOrder;

    /// <summary>The layers, asked in this order.</summary>
    public IReadOnlyList<IPointerLayer> Layers => layers;

    /// <summary>The layer that took this frame's press, or null when there was none or it fell to the field.</summary>
    public IPointerLayer? PressReceiver { get; private set; }

    /// <summary>The layer at the pointer in this frame, or null.</summary>
    public IPointerLayer? TopLayer { get; private set; }

    /// <summary>The world's router, added on first use.</summary>
    public static PointerRouter Of(World world) => world.GetOrAddSystem<PointerRouter>();

    /// <summary>Adds a layer (once); layers of equal priority are asked in the order they were added.</summary>
    public void AddLayer(IPointerLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (layers.Contains(layer)) return;
        int at = layers.Count;
        while (at > 0 && layers[at - 1].PointerPriority < layer.PointerPriority) at--;
        layers.Insert(at, layer);
    }

    public bool RemoveLayer(IPointerLayer layer) => layers.Remove(layer);

    protected internal override void OnInput()
    {
        var frame = World.Input.Frame;
        int top = -1;
        if (frame.PointerPresent)
        {
            for (int i = 0; i < layers.Count; i++)
            {
                if (!Ask(layers[i], frame)) continue;
                top = i;
                break;
            }
        }

        TopLayer = top >= 0 ? layers[top] : null;
        PressReceiver = frame.PointerPressed ? TopLayer : null;
        if (PressReceiver is not null) frame.PressTaken = true;
        for (int i = 0; i < layers.Count; i++)
        {
            var route = new PointerRoute(frame.PointerPosition, frame.PointerPresent, frame.PointerPressed, frame.PointerHeld, frame.PointerReleased,
                IsTop: i == top, Covered: top >= 0 && i > top);
            try
            {
                layers[i].Route(in route);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Routing the pointer to {layers[i].GetType().Name}");
            }
        }
    }

    private static bool Ask(IPointerLayer layer, InputFrame frame)
    {
        try
        {
            return layer.HitTest(frame.PointerPosition);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Pointer hit test of {layer.GetType().Name}");
            return false;
        }
    }
}
