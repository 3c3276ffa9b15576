namespace Skyfowl.Engine;

/// <summary>One pending delayed call, pooled.</summary>
internal sealed class Invocation
{
    public Behaviour? Target;
    public MethodInvoker? Method;
    public string Name = string.Empty;
    public double Due;
    public long Sequence;
    public int Frame;

    /// <summary>Slot in the pending array, or -1 while still joining or once taken out.</summary>
    public int Index = -1;

    /// <summary>Neighbours in the target's list of pending calls.</summary>
    public Invocation? PreviousOfTarget;
    public Invocation? NextOfTarget;
    public bool Cancelled;
}
