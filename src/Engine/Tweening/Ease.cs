namespace Skyfowl.Engine;

/// <summary>
/// The shape of a tween's progress over its duration. <see cref="Default"/> is the zero value, so a tween
/// set up without an ease gets the engine's default curve (<see cref="OutExpo"/>).
/// </summary>
public enum Ease
{
    /// <summary>The engine's default: behaves as <see cref="OutExpo"/>.</summary>
    Default = 0,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InExpo,
    OutExpo,
    InOutExpo,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,

    /// <summary>A damped spring's step response: overshoots softly once, then settles.</summary>
    Spring,
}
