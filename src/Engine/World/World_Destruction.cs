/*
 * Takes objects and components out of the world in two stages: Destroy only queues a target, and
 * the DestroyNow overloads do the work when ProcessDestructions drains the queue at the end of the
 * frame. Delayed requests wait in their own list until RunDelayedDestructions passes them back
 * through Destroy in the deferred phase, so they still finish within that frame. UnloadScene skips
 * the queue and destroys its roots at once. Forget leaves the step lists as they are and raises
 * stepListsHaveDead, which tells RemoveDeadSteppers to clean them.
 */
namespace Skyfowl.Engine;

public sealed partial class World
{
    private readonly List<EngineObject> pendingDestruction = new(64);
    private readonly List<(EngineObject Target, double Due)> delayedDestruction = new(64);

    /// <summary>
    /// Destroys an object (with its descendants) or a component at the end of the frame, or after
    /// <paramref name="delaySeconds"/> of game time. Until then it keeps taking part in the frame.
    /// </summary>
    public void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        if (target is Transform)
        {
            Log.Error($"A transform cannot be destroyed on its own: destroy the object '{target.Name}'");
            return;
        }

        if (delaySeconds > 0f)
        {
            // Due is an absolute game time: a delay of 2 asked for at 10.5 is stored as 12.5. The
            // object is not flagged as pending yet, so a plain Destroy can still take it sooner.
            delayedDestruction.Add((target, Time.TimeAsDouble + delaySeconds));
            return;
        }

        if (target is GameObject obj)
        {
            // Keeps an object from being queued twice. Components are not flagged here; a second
            // entry for one ends at the IsDestroyed test in DestroyNow.
            if (obj.IsPendingDestroy) return;
            obj.IsPendingDestroy = true;
        }

        pendingDestruction.Add(target);
    }

    /// <summary>Makes pending destructions take effect; destructions asked for by destroy hooks follow in the same pass.</summary>
    internal void ProcessDestructions()
    {
        // Count is read again on each turn because OnDestroyed hooks may append to this list; a
        // foreach would throw.
        for (int i = 0; i < pendingDestruction.Count; i++)
        {
            switch (pendingDestruction[i])
            {
                case GameObject obj:
                    DestroyNow(obj);
                    break;
                case Behaviour b:
                    DestroyNow(b);
                    break;
            }
        }

        pendingDestruction.Clear();
    }

    private void RunDelayedDestructions()
    {
        if (delayedDestruction.Count == 0) return;
        double now = Time.TimeAsDouble + Clock.Epsilon;
        // Backwards, so RemoveAt shifts only entries already visited.
        for (int i = delayedDestruction.Count - 1; i >= 0; i--)
        {
            var (target, due) = delayedDestruction[i];
            if (target.IsDestroyed)
            {
                delayedDestruction.RemoveAt(i);
            }
            else if (due <= now)
            {
                delayedDestruction.RemoveAt(i);
                Destroy(target);
            }
        }
    }

    internal void UnloadScene(Scene scene)
    {
        // A snapshot, since DestroyNow takes each root out of scene.Roots.
        var roots = scene.Roots.ToArray();
        foreach (var root in roots)
        {
            DestroyNow(root);
        }

        scene.TemplateHolder = null;
        ForgetDeadCopiesOfDestroyedTemplates();
        if (!scene.IsKeepAlive) scene.IsLoaded = false;
        RemoveDeadSteppers();
    }

    private void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        // Disable hooks first, as when the object is deactivated.
        if (obj.ActiveInHierarchy)
        {
            obj.ActiveSelf = false;
            RefreshActivity(obj);
        }

        // Room for a target with its parts and the arrows stuck in it, so a big tree never grows the list.
        var subtree = objectListPool.Count > 0 ? objectListPool.Pop() : new List<GameObject>(256);
        CollectSubtree(obj, subtree);
        // Hooks run over the whole subtree, parents before children, before this pass marks
        // anything destroyed, so a hook can still use its relatives.
        foreach (var o in subtree)
        {
            var components = o.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Behaviour { IsCreated: true, IsDestroyed: false } b) RunDestroyedHook(b);
            }
        }

        foreach (var o in subtree)
        {
            o.IsDestroyed = true;
            foreach (var c in o.ComponentList)
            {
                c.IsDestroyed = true;
                if (c is Behaviour b) Forget(b);
            }
        }

        // Only the top is unlinked; its descendants keep their links to one another.
        if (obj.Transform.Parent is null) obj.Scene.Roots.Remove(obj);
        else obj.Transform.DetachFromParentUnchecked();
        foreach (var o in subtree)
        {
            if (o.Copy is not null) KeepDeadCopy(o);
        }

        subtree.Clear();
        objectListPool.Push(subtree);
    }

    private void DestroyNow(Behaviour b)
    {
        if (b.IsDestroyed) return;
        NotifyDisabled(b);
        if (b.IsCreated) RunDestroyedHook(b);
        b.IsDestroyed = true;
        b.GameObject.ComponentList.Remove(b);
        Forget(b);
    }

    private static void RunDestroyedHook(Behaviour b)
    {
        try
        {
            b.OnDestroyed();
        }
        catch (Exception e)
        {
            ReportException(b, nameof(Behaviour.OnDestroyed), e);
        }
    }

    private void Forget(Behaviour b)
    {
        // Works at once, even while a list is being walked: StepAll tests Steppable before each
        // call.
        b.Steppable = false;
        Invocations.DropAll(b);
        Routines.StopAll(b);
        if (b.IsRegistered) stepListsHaveDead = true;
    }

    private static void CollectSubtree(GameObject obj, List<GameObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.ChildList)
        {
            CollectSubtree(child.GameObject, into);
        }
    }
}
