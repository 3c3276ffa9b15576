namespace Skyfowl.Engine;

public enum ButtonState
{
    Normal,
    /// <summary>The pointer is over it, not pressed.</summary>
    Highlighted,
    /// <summary>Pressed, and the pointer is still over it.</summary>
    Pressed,
    /// <summary>Not interactable.</summary>
    Disabled,
}
