namespace Skyfowl.Engine;

/// <summary>
/// A shape that takes part in contacts and pointer events. Disabled colliders take part in nothing.
/// The physics system fills in the behaviour; subclasses give the shape.
/// </summary>
public abstract partial class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps and never blocks.</summary>
    public bool IsTrigger;
}
