namespace Skyfowl.Engine;

/// <summary>A part of a scene object. Every component but the transform is a <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? ThrowDetached();

    /// <summary>The owner without the detached check, for the engine's hot paths.</summary>
    internal GameObject? Owner => gameObject;

    public Transform Transform => GameObject.Transform;

    public World World => GameObject.World;

    public override string Name
    {
        get => gameObject?.Name ?? GetType().Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    internal void Attach(GameObject owner) => gameObject = owner;

    // Kept out of line so the property above stays small enough to inline.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private GameObject ThrowDetached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
        => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
        => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
        => GameObject.GetComponentInParent<T>(includeInactive);

    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false)
        => GameObject.SendMessage(methodName, argument, requireReceiver);

    public void BroadcastMessage(string methodName, object? argument = null, bool requireReceiver = false)
        => GameObject.BroadcastMessage(methodName, argument, requireReceiver);

    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.gameObject = null;
        copy.IsDestroyed = false;
        copy.TakeFreshId();
        return copy;
    }

    /// <summary>Becomes what <see cref="CloneShallow"/> of <paramref name="original"/> would be, in this same object.</summary>
    internal void ReviveFrom(Component original)
    {
        FieldCopier.Copy(original, this);
        gameObject = null;
        IsDestroyed = false;
        TakeFreshId();
    }

    /// <summary>A buffer a dead copy may hand to its next life instead of allocating a new one.</summary>
    internal virtual object? TakeSpareBuffer() => null;

    /// <summary>Takes back what <see cref="TakeSpareBuffer"/> gave, after the copy was made again.</summary>
    internal virtual void GiveSpareBuffer(object buffer)
    {
    }

    /// <summary>On a copy made ahead of need and never woken: make now what its first life would allocate, for <see cref="TakeSpareBuffer"/> to hand over.</summary>
    internal virtual void MakeBuffersAhead()
    {
    }

    /// <summary>The copy is whole, new or made again (after <see cref="GiveSpareBuffer"/>): make what no spare gave.</summary>
    internal virtual void CopyMade()
    {
    }

    /// <summary>
    /// Runs on a copy made by instantiation, after references into the copied tree were remapped and
    /// before the copy is created. Override to deep-copy private mutable state the copy must not share.
    /// </summary>
    protected internal virtual void OnInstantiated(Component original)
    {
    }
}
