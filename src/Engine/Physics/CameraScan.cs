namespace Skyfowl.Engine;

/// <summary>The enabled cameras, front-most (highest depth) first, for pointer look-ups.</summary>
internal static class CameraScan
{
    public static void Collect(World world, List<Camera> into)
    {
        into.Clear();
        var registered = world.GetSystem<RenderSystem>()?.EnabledCameras;
        if (registered is null) return;
        for (int i = 0; i < registered.Count; i++)
        {
            if (registered[i].IsActiveAndEnabled) into.Add(registered[i]);
        }

        // Stable, so cameras of equal depth keep the order they were enabled in.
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
}
