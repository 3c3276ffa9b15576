namespace Skyfowl.Engine;

/// <summary>Anything that lives in a world and can be destroyed: scene objects and their components.</summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref nextInstanceId);

    public int InstanceId { get; private set; }

    public abstract string Name { get; set; }

    /// <summary>True once the end-of-frame destruction has taken effect.</summary>
    public bool IsDestroyed { get; internal set; }

    internal void TakeFreshId() => InstanceId = Interlocked.Increment(ref nextInstanceId);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
