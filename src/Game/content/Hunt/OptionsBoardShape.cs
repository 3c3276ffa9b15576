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

