namespace Skyfowl.Popups;

/// <summary>One queued popup with the values it gets when it starts.</summary>
public sealed class PopupSet
{
    public object? parameter;
    public object? parameter2;
    public NuvoPopup? popup;
    public bool isStarted;
    public bool isFinished;
}
