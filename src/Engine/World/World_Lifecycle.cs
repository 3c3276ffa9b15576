/*
 * Creates game objects and components, keeps their activity up to date and calls their creation,
 * enabling and disabling hooks. A new component is attached, configured and then either awakened
 * at once or, while buildDepth is above zero, queued in awaitingBuildEnd until the outermost
 * EndBuild. SetActive and AfterReparent both end in RefreshActivity, which recomputes the tree
 * first and runs hooks second. Three flags on a component keep hooks in order: IsCreated,
 * IsEnabledNotified and IsDestroyed. Exceptions from hooks are reported and do not stop the
 * remaining work.
 */
namespace Skyfowl.Engine;

public sealed partial class World
{
    /// <summary>
    /// The same component may be queued twice, for instance when added and then activated within
    /// one build; the IsCreated test in EndBuild makes the second entry harmless.
    /// </summary>
    private readonly List<Behaviour> awaitingBuildEnd = new();
    /// <summary>
    /// A hook run by RefreshActivity may change activity again and re-enter it, so each nested call
    /// takes its own list from this stack.
    /// </summary>
    private readonly Stack<List<GameObject>> objectListPool = new();
    private int buildDepth;

    /// <summary>
    /// Opens a build: objects and components made until the matching <see cref="EndBuild"/> are created
    /// only then, after their values are set, as when a scene or template is loaded.
    /// </summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        if (buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild.");
        // Builds nest: with two open, the first EndBuild lowers the depth to 1 and wakes nothing,
        // and the second reaches 0 and runs the loop.
        if (--buildDepth > 0) return;
        // Creation hooks may add components and objects of their own; those wake in this loop too.
        for (int i = 0; i < awaitingBuildEnd.Count; i++)
        {
            var b = awaitingBuildEnd[i];
            // A component whose object is inactive now is dropped from the queue uncreated;
            // RefreshActivity awakens it when the object first becomes active.
            if (!b.IsDestroyed && !b.IsCreated && b.GameObject.ActiveInHierarchy) Awaken(b);
        }

        awaitingBuildEnd.Clear();
    }

    /// <summary>A build scope for <c>using</c>.</summary>
    public BuildScope Build()
    {
        BeginBuild();
        return new BuildScope(this);
    }

    public GameObject CreateObject(string name = "GameObject", Transform? parent = null)
        => CreateObjectInternal(name, parent, activeSelf: true);

    /// <summary>A template: an ordinary object kept dormant in the active scene, to be instantiated.</summary>
    public GameObject CreateTemplate(string name) => CreateObjectInternal(name, TemplateHolder(Scenes.ActiveScene).Transform, activeSelf: true);

    /// <summary>
    /// Activity is written directly here, without hooks, because a new object has no components to
    /// tell. With a parent, its scene wins over the scene for new objects.
    /// </summary>
    internal GameObject CreateObjectInternal(string name, Transform? parent, bool activeSelf)
    {
        if (parent is { IsDestroyed: true }) throw new InvalidOperationException($"Parent '{parent.GameObject.Name}' is destroyed.");
        var scene = parent?.GameObject.Scene ?? Scenes.SceneForNewObjects;
        var obj = new GameObject(this, name, scene) { ActiveSelf = activeSelf };
        if (parent is null)
        {
            scene.Roots.Add(obj);
            obj.ActiveInHierarchy = activeSelf;
        }
        else
        {
            parent.AddChildUnchecked(obj.Transform);
            obj.ActiveInHierarchy = activeSelf && parent.GameObject.ActiveInHierarchy;
        }

        return obj;
    }

    /// <summary>
    /// Makes the scene's holder on first need, or again if the last one was destroyed.
    /// IsDormantHolder keeps it inactive even if ActiveSelf is set, so everything beneath it stays
    /// inactive too.
    /// </summary>
    internal GameObject TemplateHolder(Scene scene)
    {
        if (scene.TemplateHolder is { IsDestroyed: false } holder) return holder;
        holder = new GameObject(this, "[templates]", scene) { ActiveSelf = false, ActiveInHierarchy = false, IsDormantHolder = true };
        scene.Roots.Add(holder);
        scene.TemplateHolder = holder;
        return holder;
    }

    /// <summary>
    /// The order matters: configure runs on an attached component but before its hooks, so outside
    /// a build OnCreated already sees the configured values. If configure throws, the error is
    /// logged and the component stays and is still woken.
    /// </summary>
    internal T AddComponent<T>(GameObject obj, Action<T>? configure) where T : Behaviour, new()
    {
        if (obj.IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed '{obj.Name}'.");
        var component = new T();
        Attach(obj, component);
        if (configure is not null)
        {
            try
            {
                configure(component);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Setting up {typeof(T).Name} on '{obj.Name}'");
            }
        }

        WakeOrDefer(component);
        return component;
    }

    internal void Attach(GameObject obj, Behaviour component)
    {
        component.Attach(obj);
        component.Hooks = BehaviourHookCache.For(component.GetType());
        component.Methods = MethodCache.For(component.GetType());
        obj.ComponentList.Add(component);
    }

    internal void WakeOrDefer(Behaviour component)
    {
        if (buildDepth > 0) awaitingBuildEnd.Add(component);
        else if (component.GameObject.ActiveInHierarchy) Awaken(component);
    }

    private void Awaken(Behaviour b)
    {
        // Set before the hook runs, so that activity changes or a build ended inside OnCreated
        // cannot create the component a second time.
        b.IsCreated = true;
        Register(b);
        try
        {
            b.OnCreated();
        }
        catch (Exception e)
        {
            ReportException(b, nameof(Behaviour.OnCreated), e);
        }

        // Runs even after OnCreated threw. NotifyEnabled tests the state afresh, so a component
        // that disabled or destroyed itself in OnCreated gets no OnEnabled.
        NotifyEnabled(b);
    }

    private static void NotifyEnabled(Behaviour b)
    {
        if (b.IsEnabledNotified || !b.Enabled || b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        b.IsEnabledNotified = true;
        try
        {
            b.OnEnabled();
        }
        catch (Exception e)
        {
            ReportException(b, nameof(Behaviour.OnEnabled), e);
        }
    }

    private static void NotifyDisabled(Behaviour b)
    {
        // Only a component that was told it is enabled is told otherwise, so OnEnabled and
        // OnDisabled strictly alternate.
        if (!b.IsEnabledNotified) return;
        b.IsEnabledNotified = false;
        try
        {
            b.OnDisabled();
        }
        catch (Exception e)
        {
            ReportException(b, nameof(Behaviour.OnDisabled), e);
        }
    }

    internal void NotifyEnabledChanged(Behaviour b)
    {
        if (b.Enabled) NotifyEnabled(b);
        else NotifyDisabled(b);
    }

    internal void SetActive(GameObject obj, bool active)
    {
        if (obj.IsDestroyed || obj.ActiveSelf == active) return;
        obj.ActiveSelf = active;
        RefreshActivity(obj);
    }

    internal void AfterReparent(GameObject obj, bool wasRoot)
    {
        var parent = obj.Transform.Parent;
        // This must come before SetSceneRecursive, while obj.Scene still names the scene whose
        // root list holds the object.
        if (wasRoot && parent is not null) obj.Scene.Roots.Remove(obj);
        if (parent is null)
        {
            if (!wasRoot) obj.Scene.Roots.Add(obj);
        }
        else if (parent.GameObject.Scene != obj.Scene)
        {
            SetSceneRecursive(obj, parent.GameObject.Scene);
        }

        RefreshActivity(obj);
    }

    internal static void SetSceneRecursive(GameObject obj, Scene scene)
    {
        obj.Scene = scene;
        foreach (var child in obj.Transform.ChildList)
        {
            SetSceneRecursive(child.GameObject, scene);
        }
    }

    /// <summary>Recomputes active-in-hierarchy under <paramref name="obj"/> and runs the hooks of what changed, parents first.</summary>
    private void RefreshActivity(GameObject obj)
    {
        var changed = objectListPool.Count > 0 ? objectListPool.Pop() : new List<GameObject>(256);
        bool parentActive = obj.Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        // The whole subtree gets its new activity before any hook runs, so a hook never sees a
        // half-updated tree.
        CollectActivityChanges(obj, parentActive, changed);
        foreach (var o in changed)
        {
            if (o.IsDestroyed) continue;
            var components = o.ComponentList;
            // Indexed, with Count read each time, because hooks may add components to this very
            // object.
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Behaviour b || b.IsDestroyed) continue;
                b.RefreshSteppable();
                // Reads the activity as it is now, not as collected: an earlier hook may have
                // switched the object back.
                if (o.ActiveInHierarchy)
                {
                    if (!b.IsCreated)
                    {
                        if (buildDepth > 0) awaitingBuildEnd.Add(b);
                        else Awaken(b);
                    }
                    else
                    {
                        NotifyEnabled(b);
                    }
                }
                else
                {
                    NotifyDisabled(b);
                    Routines.StopAll(b);
                }
            }
        }

        changed.Clear();
        objectListPool.Push(changed);
    }

    private static void CollectActivityChanges(GameObject obj, bool parentActive, List<GameObject> changed)
    {
        bool active = obj.ActiveSelf && parentActive && !obj.IsDormantHolder && !obj.IsDestroyed;
        // An unchanged object ends the descent, since its children depend on it alone. If a parent
        // goes inactive, a child already switched off by its own ActiveSelf is skipped with all
        // its descendants.
        if (active == obj.ActiveInHierarchy) return;
        obj.ActiveInHierarchy = active;
        changed.Add(obj);
        foreach (var child in obj.Transform.ChildList)
        {
            CollectActivityChanges(child.GameObject, active, changed);
        }
    }

    /// <summary>Ends a build when disposed.</summary>
    public readonly struct BuildScope : IDisposable
    {
        private readonly World world;

        internal BuildScope(World world) => this.world = world;

        public void Dispose() => world.EndBuild();
    }
}
