using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// How a tween runs and whom it tells. The zero value is a usable default: no delay, the default ease,
/// scaled time, world space, no callbacks. Set only what differs, with an object initialiser.
/// </summary>
/// <remarks>
/// Named callbacks reach every behaviour of their target object that has a method of that name (private
/// and inherited ones too), as a message would; the target defaults to the tween's own object. They are
/// resolved once, when the tween begins after its delay, so behaviours added to the target later are not
/// reached. An update method takes the tween's value (float, int, <see cref="Color"/> or
/// <see cref="Vector3"/>) or nothing; start and completion methods take nothing.
/// </remarks>
public struct TweenOptions
{
    /// <summary>Seconds to wait before beginning; the start value is read when it begins.</summary>
    public float Delay;

    public Ease Ease;

    public TweenLoop Loop;

    /// <summary>Advance by real time, so the tween runs while the game is paused with a time scale of 0.</summary>
    public bool IgnoreTimeScale;

    /// <summary>Move and rotate in the parent's space instead of the world's.</summary>
    public bool Local;

    /// <summary>Called as the tween begins, before its start value is read.</summary>
    public string? StartMethod;

    public GameObject? StartTarget;

    /// <summary>Called every frame the tween runs, with the current value; last with the exact end value.</summary>
    public string? UpdateMethod;

    public GameObject? UpdateTarget;

    /// <summary>Called once, in the frame the tween lands on its end value; never for a stopped tween.</summary>
    public string? CompleteMethod;

    public GameObject? CompleteTarget;

    // Delegates, for engine code that has a method at hand; each runs before the named callback of its moment.

    public Action? StartAction;

    public Action? CompleteAction;

    /// <summary>Update of a move, scale, rotate or punch tween.</summary>
    public Action<Vector3>? UpdateVector;

    public Action<float>? UpdateFloat;

    public Action<int>? UpdateInt;

    public Action<Color>? UpdateColor;
}
