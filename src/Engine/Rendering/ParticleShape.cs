namespace Skyfowl.Engine;

/// <summary>How a particle without a sprite is drawn.</summary>
public enum ParticleShape
{
    Square,
    Circle,
}
