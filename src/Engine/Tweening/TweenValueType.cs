namespace Skyfowl.Engine;

/// <summary>Which value a tween carries to its update callback.</summary>
internal enum TweenValueType
{
    Vector,
    Float,
    Int,
    Color,
}
