using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// One layer of pointer receivers for the <see cref="PointerRouter"/>: the UI kit (every canvas, top-most
/// element first), the colliders (front-most camera first), or an overlay of a backend's own. Layers are
/// asked from the highest <see cref="PointerPriority"/> down; the first that has something at the pointer
/// is the top layer, and a press there is that layer's alone.
/// </summary>
public interface IPointerLayer
{
    /// <summary>Higher is asked first; see <see cref="PointerRouter.OverlayPriority"/> and <see cref="PointerRouter.ColliderPriority"/>.</summary>
    int PointerPriority { get; }

    /// <summary>
    /// Whether this layer has something at the point that takes a press there (a button, or a panel that
    /// hides what is beneath). The layer remembers what it found for the <see cref="Route"/> that follows.
    /// Asked at most once a frame, and not at all when a higher layer already has the point.
    /// </summary>
    bool HitTest(Vector2 point);

    /// <summary>
    /// This frame's pointer, told to every layer once a frame after the hit tests. The layer delivers the
    /// press only when <see cref="PointerRoute.TakesPress"/>; drags and the release go to whatever took the
    /// press in an earlier frame, wherever the pointer is now.
    /// </summary>
    void Route(in PointerRoute route);
}

/// <summary>What the router tells one layer about this frame's pointer.</summary>
public readonly record struct PointerRoute(
    Vector2 Position,
    bool Present,
    bool Pressed,
    bool Held,
    bool Released,
    bool IsTop,
    bool Covered)
{
    /// <summary>The pointer went down this frame over this layer: the press is this layer's.</summary>
    public bool TakesPress => Pressed && IsTop;
}
