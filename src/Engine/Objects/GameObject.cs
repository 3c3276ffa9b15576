using System.Diagnostics.CodeAnalysis;

namespace Skyfowl.Engine;

/// <summary>A scene object: a name, a tag, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> ComponentList = new(4);
    private string name;

    internal GameObject(World world, string name, Scene scene)
    {
        World = world;
        this.name = name;
        Scene = scene;
        Transform = new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
    }

    public World World { get; }

    public override string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    public string Tag { get; set; } = Untagged;

    /// <summary>Which camera layers draw this object.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public bool ActiveSelf { get; internal set; } = true;

    /// <summary>Active itself and every ancestor active; kept up to date on every change.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>Holders of templates: never woken, never found by look-ups.</summary>
    internal bool IsDormantHolder { get; set; }

    internal bool IsPendingDestroy { get; set; }

    /// <summary>
    /// On a template: its copies' trees are kept when they are destroyed and made again by the next
    /// copies, which then behave exactly as new ones (fresh ids, the template's values, a first-frame
    /// step), but allocate nothing. Only for templates whose copies nobody holds on to after they die.
    /// </summary>
    public bool RecyclesCopies { get; set; }

    /// <summary>On a copy root of a recycling template: what it was made from.</summary>
    internal World.CopyRecord? Copy { get; set; }

    /// <summary>Returns a dead object to the state of one just made, keeping its transform and lists.</summary>
    internal void Revive(string newName, Scene scene, bool activeSelf)
    {
        if (!IsDestroyed) throw new InvalidOperationException($"'{name}' is alive.");
        name = newName;
        Scene = scene;
        Tag = Untagged;
        Layer = 0;
        ActiveSelf = activeSelf;
        ActiveInHierarchy = false;
        IsDormantHolder = false;
        IsPendingDestroy = false;
        IsDestroyed = false;
        TakeFreshId();
        ComponentList.Clear();
        ComponentList.Add(Transform);
        Transform.Revive();
    }

    public IReadOnlyList<Component> Components => ComponentList;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active) => World.SetActive(this, active);

    public T AddComponent<T>() where T : Behaviour, new() => World.AddComponent<T>(this, null);

    /// <summary>Adds a component and sets its values before it is created, as an editor would.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Behaviour, new() => World.AddComponent(this, configure);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }

        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Appends to <paramref name="results"/> without allocating a new list.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    /// <summary>Self first, then descendants depth-first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.ChildList)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>Self first, then ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var found = go.GetComponent<T>();
            if (found is not null) return found;
        }

        return null;
    }

    /// <summary>Calls the named method on every behaviour of this object.</summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false)
        => World.Messages.Send(this, methodName, argument, requireReceiver, includeDescendants: false);

    /// <summary>Calls the named method on every behaviour of this object and its descendants.</summary>
    public void BroadcastMessage(string methodName, object? argument = null, bool requireReceiver = false)
        => World.Messages.Send(this, methodName, argument, requireReceiver, includeDescendants: true);
}
