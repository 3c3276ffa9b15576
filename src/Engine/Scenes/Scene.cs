namespace Skyfowl.Engine;

/// <summary>A loaded scene: its root objects in order, and a dormant holder for its templates.</summary>
public sealed class Scene
{
    internal const string KeepAliveName = "KeepAlive";
    internal readonly List<GameObject> Roots = new();

    internal Scene(string name, int buildIndex, bool keepAlive = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsKeepAlive = keepAlive;
    }

    public string Name { get; }

    /// <summary>Position in the scene registry; -1 for scenes that are not registered.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>The scene of objects kept alive across loads.</summary>
    public bool IsKeepAlive { get; }

    internal GameObject? TemplateHolder { get; set; }

    public IReadOnlyList<GameObject> RootObjects => Roots;

    internal int RootIndexOf(GameObject obj) => Roots.IndexOf(obj);

    public override string ToString() => Name;
}
