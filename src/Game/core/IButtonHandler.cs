using Skyfowl.Engine;

namespace Skyfowl.Core;

/// <summary>
/// Receives the events of buttons. Buttons hand themselves in as the engine's <see cref="Behaviour"/>;
/// handlers act on the button's object name.
/// </summary>
public class IButtonHandler : Behaviour
{
    /// <returns>True when handled.</returns>
    public virtual bool HandleButtonDown(Behaviour button) => false;

    public virtual void HandleButtonPreClick(Behaviour button) => Log.Info("IButtonHandler::HandleButtonPreClick");

    public virtual void HandleButtonClick(Behaviour button) => Log.Info("IButtonHandler::HandleButtonClick " + ButtonName(button));

    // Returning false leaves the move to the keypad navigation.
    public virtual bool HandleTabbingLeft(Behaviour button) => false;

    public virtual bool HandleTabbingRight(Behaviour button) => false;

    public virtual bool HandleTabbingUp(Behaviour button) => false;

    public virtual bool HandleTabbingDown(Behaviour button) => false;

    /// <summary>The button's object name; empty for a missing button so a log line never throws.</summary>
    protected static string ButtonName(Behaviour? button) => button?.Name ?? "";
}
