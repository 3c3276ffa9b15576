namespace Skyfowl.Engine;

/// <summary>
/// Named resources: templates built by code the first time they are asked for, kept dormant for the
/// whole run, and copied on demand (a dialog created when it is needed, say).
/// </summary>
public sealed class ResourceRegistry
{
    private readonly World world;
    private readonly Dictionary<string, Action<GameObject>> builders = new();
    private readonly Dictionary<string, GameObject> templates = new();

    internal ResourceRegistry(World world) => this.world = world;

    /// <summary>Registers how to build the resource's template; <paramref name="build"/> fills the given root object.</summary>
    public void Register(string name, Action<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        builders[name] = build;
        if (templates.Remove(name, out var old)) world.Destroy(old);
    }

    public bool Contains(string name) => builders.ContainsKey(name);

    /// <summary>The dormant template, or null (logged) for an unknown name.</summary>
    public GameObject? Load(string name)
    {
        if (templates.TryGetValue(name, out var template) && !template.IsDestroyed) return template;
        if (!builders.TryGetValue(name, out var build))
        {
            Log.Error($"Resource '{name}' is not registered");
            return null;
        }

        var holder = world.TemplateHolder(world.Scenes.KeepAliveScene);
        world.BeginBuild();
        try
        {
            template = world.CreateObjectInternal(name, holder.Transform, activeSelf: true);
            build(template);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Building resource '{name}'");
        }
        finally
        {
            world.EndBuild();
        }

        templates[name] = template!;
        return template;
    }

    /// <summary>A new object copied from the named resource, or null (logged) for an unknown name.</summary>
    public GameObject? Instantiate(string name)
    {
        var template = Load(name);
        return template is null ? null : world.Instantiate(template);
    }
}
