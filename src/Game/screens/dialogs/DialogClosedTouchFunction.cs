namespace Skyfowl.Screens;

/// <summary>
/// Whom a dialog tells that one of its buttons was clicked: the message <see cref="functionName"/> with
/// <see cref="functionParameter"/> goes to the object tagged <see cref="targetTag"/>. Empty texts mean nobody.
/// </summary>
public sealed class DialogClosedTouchFunction
{
    public string functionName = "";

    public string targetTag = "";

    public float functionParameter;

    internal DialogClosedTouchFunction Copy() => (DialogClosedTouchFunction)MemberwiseClone();
}
