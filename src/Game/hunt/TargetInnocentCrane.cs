namespace Skyfowl.Hunt;

/// <summary>
/// The flying innocent: every step is the innocent one, so a hit crane drops under gravity and the
/// ground removes it. Its template keeps <see cref="Target.isFlyingObject"/> set.
/// </summary>
public class TargetInnocentCrane : TargetInnocent
{
}
