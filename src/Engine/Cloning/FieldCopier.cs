using System.Diagnostics.CodeAnalysis;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Skyfowl.Engine;

/// <summary>
/// Copies every instance field of one object onto another of the same type, as a shallow clone would,
/// without making a new object: how a recycled copy takes its template's values.
/// </summary>
[UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The engine reflects over the game's own types, and the executable keeps those assemblies whole.")]
[UnconditionalSuppressMessage("Trimming", "IL2077", Justification = "The engine reflects over the game's own types, and the executable keeps those assemblies whole.")]
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, Action<object, object>> CopiersByType = new();

    public static void Copy(object from, object to)
    {
        if (from.GetType() != to.GetType()) throw new ArgumentException($"Cannot copy a {from.GetType().Name} onto a {to.GetType().Name}.");
        CopiersByType.GetOrAdd(from.GetType(), Build)(from, to);
    }

    /// <summary>Makes the type's copier now, so the first copy made again later does not.</summary>
    public static void Prepare(Type type)
    {
        var copier = CopiersByType.GetOrAdd(type, Build);
        // Without a JIT there is nothing left to compile: the type was laid out above.
        if (!RuntimeFeature.IsDynamicCodeSupported) return;
        // A dynamic method is compiled at its first call, which costs tens of kilobytes and a moment in play:
        // one copy between two blank objects (plain field stores, no code of the type runs) compiles it now,
        // on a worker, so the scene's build does not wait for it either.
        ThreadPool.QueueUserWorkItem(static state => state.Copier(RuntimeHelpers.GetUninitializedObject(state.Type), RuntimeHelpers.GetUninitializedObject(state.Type)),
            (Copier: copier, Type: type), preferLocal: false);
    }

    private static Action<object, object> Build(Type type)
        => RuntimeFeature.IsDynamicCodeSupported ? BuildEmitted(type) : RawFieldCopier.For(type).Copy;

    /// <summary>Under a JIT: a method emitted per type, plain field loads and stores.</summary>
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Only called where dynamic code is supported.")]
    internal static Action<object, object> BuildEmitted(Type type)
    {
        var method = new DynamicMethod("Copy" + type.Name, typeof(void), [typeof(object), typeof(object)], typeof(FieldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        for (var current = type; current is not null && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, current);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, current);
                il.Emit(OpCodes.Ldfld, field);
                il.Emit(OpCodes.Stfld, field);
            }
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    }
}
