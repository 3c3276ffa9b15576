using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// Keeps a board's hidden place (where it waits below the view) out of sight: a window taller than the
/// design framing shows further down, so the place goes down with the view's bottom and no edge of the
/// waiting board peeks in. The slide to the middle and back is the board's own, as before.
/// </summary>
public sealed class WaitBelowView : Behaviour
{
    /// <summary>The camera that draws the board; the main one when unset.</summary>
    public Camera? view;

    private Skyfowl.Core.SectionController? section;
    private float designY = float.NaN;
    private float reach;

    protected override void OnFirstFrame()
    {
        section = GetComponent<Skyfowl.Core.SectionController>();
        if (section is null) return;
        designY = section.initialPosition.Y;
        // How far the board's art reaches above its origin.
        foreach (var r in GetComponentsInChildren<Renderer>()) reach = MathF.Max(reach, r.WorldBounds.Max.Y - Transform.Position.Y);
    }

    protected override void OnLateFrame()
    {
        var camera = view ?? Camera.Main(World);
        if (section is null || camera is null || float.IsNaN(designY)) return;
        float y = MathF.Min(designY, camera.Transform.Position.Y - camera.OrthographicSize - reach - 0.5f);
        if (section.initialPosition.Y != y) section.initialPosition = section.initialPosition with { Y = y };
        // At or below its place in the design it is waiting, not sliding through the view: it waits lower.
        var p = Transform.Position;
        if (p.Y <= designY + 0.001f && p.Y != y) Transform.Position = p with { Y = y };
    }
}
