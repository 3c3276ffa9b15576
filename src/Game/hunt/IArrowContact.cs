using Skyfowl.Engine;

namespace Skyfowl.Hunt;

/// <summary>
/// What a target needs of an arrow: a limb reports the arrow's entry so the arrow can score the hit on
/// the owning target (none when the limb has no owner) and stick to <paramref name="node"/>.
/// Stuck arrows are found through this too, so a target can remove them.
/// </summary>
public interface IArrowContact
{
    void HandleHit(Target? target, Transform node);
}
