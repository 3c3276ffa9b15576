using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Autoplay;

/// <summary>
/// A press written into the input frame as a player's finger would make it: down at a point in one
/// frame, up at the same point in the next, so buttons see a click and the archer sees one press.
/// </summary>
public struct ScriptedPress
{
    private bool releaseDue;
    private Vector2 at;

    public readonly bool ReleaseDue => releaseDue;

    public void Press(InputFrame frame, Vector2 point)
    {
        frame.PointerPosition = point;
        frame.PointerPressed = true;
        frame.PointerHeld = true;
        frame.PointerPresent = true;
        frame.TouchCount = 1;
        at = point;
        releaseDue = true;
    }

    /// <summary>Lifts the last press if it is still down; true when it did, and the frame is then taken.</summary>
    public bool ReleaseIfDue(InputFrame frame)
    {
        if (!releaseDue) return false;
        releaseDue = false;
        frame.PointerPosition = at;
        frame.PointerHeld = false;
        frame.PointerReleased = true;
        frame.PointerPresent = true;
        frame.TouchCount = 0;
        return true;
    }
}
