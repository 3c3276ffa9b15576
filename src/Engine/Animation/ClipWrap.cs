namespace Skyfowl.Engine;

/// <summary>What a clip does when its time passes its length.</summary>
public enum ClipWrap
{
    /// <summary>Plays through once, leaves the last pose and stops.</summary>
    Once,

    /// <summary>Starts over; events fire again on every pass.</summary>
    Loop,

    /// <summary>Holds the last pose and counts as still playing.</summary>
    HoldAtEnd,
}
