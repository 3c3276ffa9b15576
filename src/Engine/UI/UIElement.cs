using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// A part of a UI that draws or takes the pointer. It uses its object's rectangle (its <see cref="UIRect"/>,
/// or the parent's when there is none), laid out by the UI system each frame.
/// </summary>
public abstract class UIElement : Behaviour
{
    /// <summary>The rectangle in screen pixels as last laid out.</summary>
    public PixelRect ScreenRect { get; internal set; }

    /// <summary>Screen pixels per reference pixel where the element sits (canvas scale times the scales above it).</summary>
    internal Vector2 LayoutScale = Vector2.One;

    /// <summary>Takes presses (buttons, sliders); others only block or let them through.</summary>
    internal virtual bool HandlesPointer => false;

    /// <summary>Stops the pointer from reaching elements drawn beneath it.</summary>
    internal virtual bool BlocksPointer => HandlesPointer;

    internal virtual bool AcceptsPointer => false;

    internal virtual void AppendItems(DrawList list)
    {
    }

    internal virtual void PointerDown(Vector2 position)
    {
    }

    internal virtual void PointerDrag(Vector2 position)
    {
    }

    /// <summary>The press that began on this element ended; <paramref name="over"/> when it ended over it.</summary>
    internal virtual void PointerUp(bool over)
    {
    }

    /// <summary>Each frame's pointer state for the element's look.</summary>
    internal virtual void ShowPointerState(bool hovered, bool pressed, bool pressedOver)
    {
    }

    protected internal override void OnEnabled() => UISystem.Ensure(World);
}
