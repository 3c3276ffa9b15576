namespace Skyfowl.Engine;

/// <summary>What a tween does when it reaches its end. Only a single run exists so far.</summary>
public enum TweenLoop
{
    /// <summary>Run once, land on the end value, complete.</summary>
    None = 0,
}
