using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Core;

/// <summary>One level's target set: the templates to clone, its background, its limits and its pace.</summary>
public class LevelTargets : Behaviour
{
    /// <summary>Flying target templates.</summary>
    public Target?[] targets = [];

    /// <summary>Walking target templates.</summary>
    public Target?[] walkingTargets = [];

    public GameObject? backgroundObject;

    public int maxOnScreen = 2;

    public int maxFlyingTargetsOnScreen = 2;

    public int maxWalkingTargetsOnScreen = 2;

    /// <summary>Seconds before the next target after one escaped.</summary>
    public float createTargetInterval = 2f;
}
