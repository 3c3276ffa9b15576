using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// The robot's end: its "Dead" animation sends "BreakIntoPieces", and the body gives way to its parts,
/// thrown apart under gravity and gone a moment later.
/// </summary>
public sealed class BreakApart : Behaviour
{
    public Sprite[] pieces = [];

    /// <summary>One part: a sprite and a body, copied for each piece.</summary>
    public GameObject? pieceTemplate;
    public SpriteRenderer? body;
    public float pieceSeconds = 2.5f;
    public int sortingOrder = 20;

    public void BreakIntoPieces()
    {
        if (body is null || !body.Enabled || pieceTemplate is null) return;
        body.Enabled = false;
        var random = World.Random;
        var origin = Transform.Position;
        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = World.Instantiate(pieceTemplate, origin + new Vector3(random.Range(-1.5f, 1.5f), 1.5f + i * 1.2f, -0.1f), Quaternion.Identity);
            if (piece.GetComponent<SpriteRenderer>() is { } view)
            {
                view.Sprite = pieces[i];
                view.SortingOrder = sortingOrder;
            }

            if (piece.GetComponent<Rigidbody>() is { } part)
            {
                part.Velocity = new Vector3(random.Range(-6f, 9f), random.Range(8f, 16f), 0f);
                part.AngularVelocity = new Vector3(0f, 0f, random.Range(-540f, 540f));
            }

            Destroy(piece, pieceSeconds);
        }
    }
}
