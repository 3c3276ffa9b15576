using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Skyfowl.Engine;

/// <summary>
/// Points the fields of copied components at the copies: a reference into the copied tree is remapped,
/// one outside it is shared. Arrays and lists are copied so a copy never edits its template's.
/// </summary>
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

    private static object RemapValue(object value, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case EngineObject obj:
                return map.TryGetValue(obj, out var mapped) ? mapped : obj;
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
