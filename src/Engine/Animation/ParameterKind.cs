namespace Skyfowl.Engine;

/// <summary>The type of an animator parameter.</summary>
internal enum ParameterKind
{
    Bool,
    Float,
    Int,

    /// <summary>A bool that stays set until a transition needing it fires, or it is reset.</summary>
    Trigger,
}
