using System.Numerics;

namespace Skyfowl.Content;

/// <summary>
/// Where the archer's pieces join, in world units (y up) for art at any scale, with the upper body
/// unturned (aiming right). The legs' pivot is between the feet on the ground; the upper body's is
/// its waist; the bow's is the grip; the arrow's is the middle of its shaft.
/// </summary>
public static class ArcherRig
{
    private const float Unit = ArtStyle.PixelsPerUnit;

    /// <summary>Where the upper body's pivot sits relative to the legs' pivot.</summary>
    public static Vector2 WaistFromFeet => new(0f, ArcherPainter.WaistAboveFeet / Unit);

    /// <summary>Where the bow's pivot sits relative to the upper body's pivot; turn it with the upper body.</summary>
    public static Vector2 GripFromWaist => new(ArcherPainter.GripFromWaist.X / Unit, -ArcherPainter.GripFromWaist.Y / Unit);

    /// <summary>The draw amount of each bow frame: "bow_0" is at rest, the last is fully drawn.</summary>
    public static IReadOnlyList<float> DrawAmounts => ArcherPainter.DrawAmounts;

    /// <summary>How far along the aim, from the grip, the string is at this draw amount (negative: behind the grip).</summary>
    public static float NockFromGrip(float draw)
        => (ArcherPainter.NockAtRest + (ArcherPainter.NockAtFullDraw - ArcherPainter.NockAtRest) * Math.Clamp(draw, 0f, 1f)) / Unit;

    /// <summary>The arrow's nock (its back end) along the shaft from its pivot.</summary>
    public static float ArrowNockFromPivot => (ArcherPainter.ArrowNockX - ArcherPainter.ArrowW * 0.5f) / Unit;

    /// <summary>The arrow's point along the shaft from its pivot: where hits are measured.</summary>
    public static float ArrowTipFromPivot => (ArcherPainter.ArrowTipX - ArcherPainter.ArrowW * 0.5f) / Unit;
}
