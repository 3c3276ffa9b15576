using Skyfowl.Engine;

namespace Skyfowl.Hunt;

/// <summary>
/// What a target needs of the archer: it reports a contact and the archer decides whether it counts
/// as an attack. <paramref name="node"/> is the part that touched (the target itself or one of its limbs).
/// </summary>
public interface IArcherContact
{
    void HandleHit(Target? target, Transform node);
}
