using Skyfowl.Engine;

namespace Skyfowl.Hunt;

/// <summary>A trigger below the play field; any target that falls into it has left the field.</summary>
public class BottomBarrier : Behaviour
{
    // Set in scenes; the bottom barrier does not move, so nothing reads it.
    public Camera? gameCamera;

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Debug($"BottomBarrier::OnTriggerEnter {other.GameObject.Name}");
        other.GameObject.GetComponent<Target>()?.HandleVanishingGround();
    }
}
