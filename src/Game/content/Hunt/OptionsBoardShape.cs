using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// Fits the options board's wood to the rows it shows: when nothing shows in the bottom row (restart and
/// quit belong to a game), the board ends under "HOW TO PLAY" rather than with an empty plank.
/// </summary>
public sealed class OptionsBoardShape : Behaviour
{
    public Transform? panel;
    /// <summary>Whatever may show in the bottom row.</summary>
    public GameObject[] lastRow = [];

    /// <summary>The panel's scale and centre for the full board, and its bottom without the last row.</summary>
    public Vector2 fullScale;
    public float fullCentreY;
    public float shortBottom;

    private bool? shaped;

    protected override void OnLateFrame()
    {
        if (panel is null) return;
        bool full = false;
        foreach (var part in lastRow) full |= part is { IsDestroyed: false, ActiveSelf: true };
        if (shaped == full) return;
        shaped = full;
        var sprite = panel.GameObject.GetComponent<SpriteRenderer>()?.Sprite;
        if (sprite is null) return;
        float fullHeight = sprite.WorldSize.Y * fullScale.Y;
        float top = fullCentreY + fullHeight * 0.5f;
        float bottom = full ? top - fullHeight : shortBottom;
        panel.LocalScale = new Vector3(fullScale.X, (top - bottom) / sprite.WorldSize.Y, 1f);
        var p = panel.LocalPosition;
        panel.LocalPosition = new Vector3(p.X, (top + bottom) * 0.5f, p.Z);
    }
}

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
