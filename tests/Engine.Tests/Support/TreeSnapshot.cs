using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Skyfowl.Engine.Tests.Support;

/// <summary>
/// Every field of every component of a tree, written as text: references into the tree by their place in
/// it, other objects by identity, arrays and lists element by element. Two trees whose snapshots agree
/// are alike in every value the engine and the game can read. Fields named "spare" hold buffers a dead
/// copy keeps for its next life, not state, and are left out.
/// </summary>
public static class TreeSnapshot
{
    public static Dictionary<string, string> Of(GameObject root)
    {
        var places = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        var order = new List<(string Path, GameObject Obj)>();
        Collect(root, "", places, order);
        var lines = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (path, obj) in order)
        {
            lines[path + ".object"] = $"{obj.Name} tag={obj.Tag} layer={obj.Layer} self={obj.ActiveSelf} hierarchy={obj.ActiveInHierarchy} destroyed={obj.IsDestroyed} children={obj.Transform.ChildCount}";
            for (int i = 0; i < obj.Components.Count; i++)
            {
                var component = obj.Components[i];
                for (var type = component.GetType(); type is not null && type != typeof(object); type = type.BaseType)
                {
                    foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        if (field.Name == "spare") continue;
                        lines[$"{path}.{i}:{component.GetType().Name}.{type.Name}.{field.Name}"] = Describe(field.GetValue(component), places, 0);
                    }
                }
            }
        }

        return lines;
    }

    /// <summary>The keys whose values differ between two snapshots (or that only one has).</summary>
    public static SortedSet<string> Differences(Dictionary<string, string> a, Dictionary<string, string> b)
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (key, value) in a)
        {
            if (!b.TryGetValue(key, out var other) || other != value) keys.Add(key);
        }

        foreach (var key in b.Keys)
        {
            if (!a.ContainsKey(key)) keys.Add(key);
        }

        return keys;
    }

    private static void Collect(GameObject obj, string path, Dictionary<object, string> places, List<(string, GameObject)> order)
    {
        places[obj] = "@" + path;
        for (int i = 0; i < obj.Components.Count; i++) places[obj.Components[i]] = $"@{path}#{i}";
        order.Add((path, obj));
        for (int i = 0; i < obj.Transform.ChildCount; i++) Collect(obj.Transform.GetChild(i).GameObject, path + "/" + i, places, order);
    }

    private static string Describe(object? value, Dictionary<object, string> places, int depth)
    {
        switch (value)
        {
            case null:
                return "null";
            case string text:
                return "\"" + text + "\"";
            case IFormattable formattable when value.GetType().IsPrimitive || value.GetType().IsEnum:
                return formattable.ToString(null, CultureInfo.InvariantCulture);
            case EngineObject obj:
                return places.TryGetValue(obj, out var place) ? place : "outside:" + RuntimeHelpers.GetHashCode(obj);
            case Delegate d:
                return "delegate:" + RuntimeHelpers.GetHashCode(d);
            case IList list when depth < 2:
            {
                var parts = new List<string>();
                foreach (var item in list) parts.Add(Describe(item, places, depth + 1));
                return $"{value.GetType().Name}[{string.Join(", ", parts)}]";
            }
            default:
                return value.GetType().IsValueType ? value.ToString() ?? "" : $"{value.GetType().Name}:{RuntimeHelpers.GetHashCode(value)}";
        }
    }
}
