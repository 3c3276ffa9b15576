namespace Skyfowl.Engine;

internal sealed class AnimatorState
{
    public AnimatorState(int id, string name, AnimationClip? clip, float length, float speed, bool loop)
    {
        Id = id;
        Name = name;
        Clip = clip;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    public int Id { get; }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    /// <summary>The clip's length, or the length given for a state without a clip.</summary>
    public float Length { get; }

    public float Speed { get; }

    public bool Loop { get; }

    public AnimatorTransition[] Transitions { get; internal set; } = Array.Empty<AnimatorTransition>();
}
