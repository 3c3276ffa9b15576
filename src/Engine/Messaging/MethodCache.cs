using System.Diagnostics.CodeAnalysis;
using System.Collections.Concurrent;
using System.Reflection;

namespace Skyfowl.Engine;

/// <summary>
/// Methods called by name (delayed invocations, messages), resolved once per type and name. Each
/// behaviour holds its type's table, so a call by name costs one dictionary look-up at most.
/// </summary>
[UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The engine reflects over the game's own types, and the executable keeps those assemblies whole.")]
[UnconditionalSuppressMessage("Trimming", "IL2080", Justification = "The engine reflects over the game's own types, and the executable keeps those assemblies whole.")]
internal sealed class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, MethodCache> Tables = new();

    private readonly Type type;
    private readonly ConcurrentDictionary<string, Entry> byName = new(StringComparer.Ordinal);

    // The base type's table: what a type inherits is prepared once, not again for every type that derives from it.
    private readonly MethodCache? inherited;

    // Callers pass the same literal again and again: a reference check skips the hashing.
    private volatile Entry? last;

    private volatile bool prepared;

    // Names PrepareAll could not make; they are resolved, and reported, at their first call.
    private readonly ConcurrentDictionary<string, bool> unprepared = new(StringComparer.Ordinal);

    private static readonly Entry Missing = new("", null, null);

    private MethodCache(Type type)
    {
        this.type = type;
        if (type.BaseType is { } baseType && baseType != typeof(object)) inherited = For(baseType);
    }

    public static MethodCache For(Type type) => Tables.GetOrAdd(type, static t => new MethodCache(t));

    /// <summary>The parameterless method of that name, for delayed invocation.</summary>
    public MethodInvoker? WithoutArgument(string name) => Get(name).NoParameters;

    /// <summary>The method a message reaches: with one parameter when an argument is given and such a method exists, else without.</summary>
    public MethodInvoker? ForMessage(string name, bool hasArgument)
    {
        var entry = Get(name);
        return hasArgument ? entry.OneParameter ?? entry.NoParameters : entry.NoParameters ?? entry.OneParameter;
    }

    private Entry Get(string name)
    {
        var hit = last;
        if (hit is not null && ReferenceEquals(hit.Name, name)) return hit;
        if (byName.TryGetValue(name, out hit))
        {
            last = hit;
            return hit;
        }

        // Once prepared, the table holds every method the type declares and its base's table the rest: a
        // name in neither (a message most receivers do not answer) is known missing, and remembering that
        // would cost an entry per name.
        if (prepared && !unprepared.ContainsKey(name)) return inherited?.Get(name) ?? Missing;
        hit = byName.GetOrAdd(name, static (n, t) => Resolve(t, n), type);
        last = hit;
        return hit;
    }

    private static Entry Resolve(Type type, string name)
    {
        MethodInfo? none = null, one = null;
        // Most derived declaration wins; private methods of base classes are found too.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags))
            {
                if (m.Name == name) Consider(m, ref none, ref one);
            }
        }

        return Made(name, none, one);
    }

    /// <summary>
    /// Resolves every name a call could reach on this type now: the methods it declares, in one walk, and
    /// its base type's table the same way (once for all the types that share it). The first call of each
    /// name later (in play) then finds it made. For types whose copies are made ahead of need.
    /// </summary>
    public void PrepareAll()
    {
        if (prepared) return;
        inherited?.PrepareAll();
        var found = new Dictionary<string, (MethodInfo? None, MethodInfo? One)>(StringComparer.Ordinal);
        foreach (var m in type.GetMethods(Flags))
        {
            ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(found, m.Name, out _);
            Consider(m, ref slot.None, ref slot.One);
        }

        foreach (var (name, (none, one)) in found)
        {
            if (byName.ContainsKey(name)) continue;
            try
            {
                var own = Made(name, none, one);
                // A form this type does not declare comes from its base, as the walk from the most derived finds it.
                var below = inherited?.Get(name);
                byName.TryAdd(name, below is null || (below.NoParameters is null && below.OneParameter is null) || (own.NoParameters is not null && own.OneParameter is not null)
                    ? own
                    : new Entry(name, own.NoParameters ?? below.NoParameters, own.OneParameter ?? below.OneParameter));
            }
            catch (Exception e) when (e is ArgumentException or TargetInvocationException or NotSupportedException)
            {
                // Left to be resolved, and reported, at its first call.
                unprepared.TryAdd(name, true);
            }
        }

        prepared = true;
    }

    private static void Consider(MethodInfo m, ref MethodInfo? none, ref MethodInfo? one)
    {
        if (m.IsGenericMethodDefinition) return;
        var parameters = m.GetParameters();
        if (parameters.Length == 0) none ??= m;
        else if (parameters.Length == 1 && !parameters[0].ParameterType.IsByRef) one ??= m;
    }

    private static Entry Made(string name, MethodInfo? none, MethodInfo? one)
        => new(name, none is null ? null : MethodInvoker.Create(none), one is null ? null : MethodInvoker.Create(one));

    private sealed record Entry(string Name, MethodInvoker? NoParameters, MethodInvoker? OneParameter);
}
