namespace Skyfowl.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A push over the next fixed step: velocity changes by force × step / mass.</summary>
    Force,

    /// <summary>Over the next fixed step, whatever the mass: velocity changes by vector × step.</summary>
    Acceleration,

    /// <summary>At once: velocity changes by impulse / mass.</summary>
    Impulse,

    /// <summary>At once, whatever the mass: the vector is added to the velocity.</summary>
    VelocityChange,
}
