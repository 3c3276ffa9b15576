using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Skyfowl.Engine;

/// <summary>
/// Points the fields of copied components at the copies: a reference into the copied tree is remapped,
/// one outside it is shared. Arrays and lists are copied so a copy never edits its template's.
/// </summary>
[UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The engine reflects over the game's own types, and the executable keeps those assemblies whole.")]
[UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The engine reflects over the game's own types, and the executable keeps those assemblies whole.")]
internal static class ReferenceRemapper
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    public static void Remap(Component copy, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value is null) continue;
            var remapped = RemapValue(value, map);
            if (!ReferenceEquals(remapped, value)) field.SetValue(copy, remapped);
        }
    }

    /// <summary>Notes a dead copy's field values before it takes its template's again, for <see cref="Remap(Component, IReadOnlyDictionary{EngineObject, EngineObject}, List{object?}, ref int, HashSet{object})"/>.</summary>
    public static void Keep(Component copy, List<object?> kept)
    {
        foreach (var field in FieldsOf(copy.GetType())) kept.Add(field.GetValue(copy));
    }

    /// <summary>
    /// As <see cref="Remap(Component, IReadOnlyDictionary{EngineObject, EngineObject})"/>, but an array or list
    /// this remapper made for the copy's earlier life (in <paramref name="made"/>) is filled again instead of copied anew.
    /// </summary>
    public static void Remap(Component copy, IReadOnlyDictionary<EngineObject, EngineObject> map, List<object?> kept, ref int next, HashSet<object> made)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var previous = kept[next++];
            var value = field.GetValue(copy);
            if (value is null) continue;
            var remapped = previous is not null && made.Contains(previous) ? Refill(value, previous, map) : null;
            remapped ??= RemapValue(value, map);
            if (remapped is Array or IList) made.Add(remapped);
            if (!ReferenceEquals(remapped, value)) field.SetValue(copy, remapped);
        }
    }

    /// <summary>Notes the arrays and lists a first copy was given, so its later lives can fill them again.</summary>
    public static void NoteMade(Component copy, HashSet<object> made)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            if (field.GetValue(copy) is (Array or IList) and var value) made.Add(value);
        }
    }

    private static object? Refill(object value, object previous, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        if (ReferenceEquals(value, previous) || value.GetType() != previous.GetType()) return null;
        switch (value)
        {
            case Array array when ((Array)previous).Length == array.Length:
            {
                var into = (Array)previous;
                Array.Copy(array, into, array.Length);
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (int i = 0; i < into.Length; i++)
                    {
                        if (into.GetValue(i) is { } item) into.SetValue(RemapValue(item, map), i);
                    }
                }

                return into;
            }

            case IList list when previous is IList into && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                into.Clear();
                for (int i = 0; i < list.Count; i++) into.Add(list[i] is { } item ? RemapValue(item, map) : null);
                return into;
            }

            default:
                return null;
        }
    }

    // Lists are made by reflection: the native executable keeps their constructors for it.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    private static object RemapValue(object value, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case EngineObject obj:
                return map.TryGetValue(obj, out var mapped) ? mapped : obj;
            // An empty array holds nothing to edit: sharing it costs nothing and copies nothing.
            case Array { Length: 0 } empty:
                return empty;
            case Array array:
            {
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (int i = 0; i < copy.Length; i++)
                    {
                        if (copy.GetValue(i) is { } item) copy.SetValue(RemapValue(item, map), i);
                    }
                }

                return copy;
            }

            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    copy.Add(item is null ? null : RemapValue(item, map));
                }

                return copy;
            }

            default:
                return value;
        }
    }

    // Fields the game's own component types declare; the engine's bookkeeping in the base classes is reset instead.
    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(Behaviour) && current != typeof(Component); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var type = field.FieldType;
                if (type.IsValueType || type == typeof(string) || typeof(Delegate).IsAssignableFrom(type)) continue;
                fields.Add(field);
            }
        }

        return fields.ToArray();
    });
}
