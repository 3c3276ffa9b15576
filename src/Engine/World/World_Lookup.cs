/*
 * Searches the loaded scenes for objects by name, path or tag, and for components by type. The
 * tag, path and single-component searches pass a test to Walk, which goes depth-first, parent
 * before children, and stops once the test returns true. Plain names and component lists have
 * recursions of their own in the same order. An inactive object hides its whole subtree unless
 * inactive ones are asked for, and the dormant template holder is skipped either way.
 */
namespace Skyfowl.Engine;

public sealed partial class World
{
    /// <summary>
    /// The first active object with that name, or at that path of names ("Canvas/Panel"; a leading
    /// "/" anchors it at a root), searching the active scene first. Templates are never found.
    /// </summary>
    public GameObject? Find(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        if (nameOrPath.Contains('/')) return FindByPath(nameOrPath);
        foreach (var scene in Scenes.LoadedList)
        {
            foreach (var root in scene.Roots)
            {
                var found = FindByName(root, nameOrPath);
                if (found is not null) return found;
            }
        }

        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        GameObject? result = null;
        Walk(includeInactive: false, obj =>
        {
            if (obj.Tag != tag) return false;
            result = obj;
            return true;
        });
        return result;
    }

    /// <summary>
    /// The test returns false even on a match, which keeps the walk going through all loaded
    /// scenes; with no match the list is empty, not null.
    /// </summary>
    public List<GameObject> FindObjectsWithTag(string tag)
    {
        var results = new List<GameObject>();
        Walk(includeInactive: false, obj =>
        {
            if (obj.Tag == tag) results.Add(obj);
            return false;
        });
        return results;
    }

    /// <summary>The first component of that type on an active object (or any object, when asked).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        T? result = null;
        Walk(includeInactive, obj =>
        {
            result = obj.GetComponent<T>();
            return result is not null;
        });
        return result;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindObjectsOfType(results, includeInactive);
        return results;
    }

    /// <summary>As <see cref="FindObjectsOfType{T}(bool)"/>, into a list of the caller's (cleared first), so a repeated search allocates nothing.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        foreach (var scene in Scenes.LoadedList)
        {
            foreach (var root in scene.Roots) CollectFrom(root, includeInactive, results);
        }
    }

    /// <summary>
    /// One list is shared by the whole recursion, so this relies on GetComponents adding to it
    /// without clearing it.
    /// </summary>
    private static void CollectFrom<T>(GameObject obj, bool includeInactive, List<T> results) where T : class
    {
        if (obj.IsDormantHolder || obj.IsDestroyed) return;
        if (!includeInactive && !obj.ActiveInHierarchy) return;
        obj.GetComponents(results);
        foreach (var child in obj.Transform.ChildList) CollectFrom(child.GameObject, includeInactive, results);
    }

    private static GameObject? FindByName(GameObject obj, string name)
    {
        // This test also keeps templates out, because their holder is never active.
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.ChildList)
        {
            var found = FindByName(child.GameObject, name);
            if (found is not null) return found;
        }

        return null;
    }

    /// <summary>
    /// Walk looks for an object matching the first name, and the rest is resolved below it. For
    /// "Canvas/Panel/Icon", parts[0] is "Canvas" and rest is "Panel/Icon". If one Canvas has no
    /// such descendant, the walk goes on to the next.
    /// </summary>
    private GameObject? FindByPath(string path)
    {
        bool anchored = path.StartsWith('/');
        // Empty parts are dropped, so "/Canvas//Panel" reads as "/Canvas/Panel", and "/" alone
        // leaves no parts and finds nothing.
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        string rest = string.Join('/', parts, 1, parts.Length - 1);
        GameObject? result = null;
        Walk(includeInactive: false, obj =>
        {
            if (obj.Name != parts[0] || (anchored && obj.Transform.Parent is not null)) return false;
            var target = rest.Length == 0 ? obj.Transform : obj.Transform.Find(rest);
            // Walk has only checked the starting object, so the target's own activity is tested
            // here.
            if (target is null || !target.GameObject.ActiveInHierarchy) return false;
            result = target.GameObject;
            return true;
        });
        return result;
    }

    /// <summary>Visits objects depth-first, scene by scene, until <paramref name="visit"/> returns true.</summary>
    private void Walk(bool includeInactive, Func<GameObject, bool> visit)
    {
        foreach (var scene in Scenes.LoadedList)
        {
            foreach (var root in scene.Roots)
            {
                if (WalkFrom(root, includeInactive, visit)) return;
            }
        }
    }

    private static bool WalkFrom(GameObject obj, bool includeInactive, Func<GameObject, bool> visit)
    {
        // The holder needs its own test, since with includeInactive the activity test below would
        // let templates through.
        if (obj.IsDormantHolder || obj.IsDestroyed) return false;
        if (!includeInactive && !obj.ActiveInHierarchy) return false;
        // True means stop, and it is passed up through each level so that no sibling or later root
        // is visited.
        if (visit(obj)) return true;
        foreach (var child in obj.Transform.ChildList)
        {
            if (WalkFrom(child.GameObject, includeInactive, visit)) return true;
        }

        return false;
    }
}
