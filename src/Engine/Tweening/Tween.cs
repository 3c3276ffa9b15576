using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// One pooled tween. Its id is fixed for the life of the object; its generation moves on each time a
/// run ends, which is what makes old handles harmless.
/// </summary>
internal sealed class Tween
{
    public Tween(int id) => Id = id;

    public readonly int Id;
    public int Generation;
    public TweenState State;

    public TweenKind Kind;
    public TweenValueType ValueType;
    public GameObject Target = null!;
    public Ease Ease;
    public bool Local;
    public bool Unscaled;

    /// <summary>Clock reading (scaled or real, as <see cref="Unscaled"/> says) at which the tween begins.</summary>
    public double BeginsAt;
    public float Duration;

    // Vectors, colours and floats live in From/To (a float in X); ints apart so large ones stay exact.
    // A punch keeps its start scale in From and its amount in To.
    public Vector4 From;
    public Vector4 To;
    public int FromInt;
    public int ToInt;

    /// <summary>Where the tween sits in the system's start-order list.</summary>
    public int OrderIndex;

    public TweenOptions Options;
    public readonly List<CallbackBinding> StartCalls = new(1);
    public readonly List<CallbackBinding> UpdateCalls = new(1);
    public readonly List<CallbackBinding> CompleteCalls = new(1);

    // The target's other tweens, for stopping and queries without a scan of every tween.
    public Tween? PreviousOnTarget;
    public Tween? NextOnTarget;

    public bool IsLive => State is TweenState.Waiting or TweenState.Running;

    public TweenHandle Handle => new(Id, Generation);
}
