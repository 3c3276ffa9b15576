namespace Skyfowl.Engine;

internal enum ContactKind : byte
{
    None,
    Trigger,
    Solid,
}

/// <summary>Two colliders in contact, first by creation order; kept while they keep touching.</summary>
internal struct ContactPair
{
    public Collider First;
    public Collider Second;
    public ContactKind Kind;

    /// <summary>The fixed step that last found them touching.</summary>
    public int Stamp;
}
