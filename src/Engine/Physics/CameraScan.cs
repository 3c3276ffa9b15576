namespace Skyfowl.Engine;

/// <summary>
/// Finds the enabled cameras of the loaded scenes, front-most (highest depth) first. Cameras keep no
/// list of their own yet, so this walks the active hierarchy without allocating.
/// </summary>
internal static class CameraScan
{
    public static void Collect(World world, List<Camera> into)
    {
        into.Clear();
        var scenes = world.Scenes.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (int r = 0; r < roots.Count; r++)
            {
                Visit(roots[r], into);
            }
        }

        // Stable, so cameras of equal depth keep hierarchy order.
        for (int i = 1; i < into.Count; i++)
        {
            var camera = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Depth < camera.Depth)
            {
                into[j + 1] = into[j];
                j--;
            }

            into[j + 1] = camera;
        }
    }

    private static void Visit(GameObject obj, List<Camera> into)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Camera { Enabled: true, IsDestroyed: false } camera) into.Add(camera);
        }

        var transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            Visit(transform.GetChild(i).GameObject, into);
        }
    }
}
