/*
 * Turns a method name into calls on the behaviours of a game object. TweenSystem calls Bind as a
 * tween begins; Bind looks up an Entry by concrete behaviour type and name, which Resolve fills by
 * walking up the class hierarchy and handing suitable methods to Compile. Compile picks a generic
 * helper by the method's signature and gets back a delegate that takes its receiver as a
 * Behaviour, so one delegate serves all instances of the type. Where code cannot be generated at
 * run time, the reflected forms stand in.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Skyfowl.Engine;

/// <summary>
/// Tween callback methods found by type and name, compiled once into typed delegates so a per-frame
/// update passes its value without boxing.
/// </summary>
[UnconditionalSuppressMessage("Trimming", "IL2060", Justification = "The engine reflects over the game's own types, and the executable keeps those assemblies whole.")]
[UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The engine reflects over the game's own types, and the executable keeps those assemblies whole.")]
[UnconditionalSuppressMessage("AOT", "IL3050", Justification = "A form the compiler did not make ahead is invoked by reflection instead.")]
internal static class TweenCallbacks
{
    /// <summary>
    /// DeclaredOnly limits a lookup to one class, since reflection on a derived type does not
    /// return the private methods of its bases; Resolve visits each level itself.
    /// </summary>
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// A name that a type lacks is cached too, as an empty Entry, so the search is not repeated.
    /// Two threads may resolve the same key at once, but one result is kept.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Type, string Name), Entry> Cache = new();

    /// <summary>
    /// Appends a binding for every live behaviour of <paramref name="target"/> that has the method; with a
    /// <paramref name="valueType"/>, a method taking that type is preferred over one taking nothing.
    /// </summary>
    public static int Bind(GameObject target, string name, Type? valueType, List<CallbackBinding> into)
    {
        // The count returned covers this call only; into is appended to, not cleared. TweenSystem
        // logs an error when it is zero.
        int bound = 0;
        var components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsDestroyed: false } b) continue;
            var entry = Cache.GetOrAdd((b.GetType(), name), static key => Resolve(key.Type, key.Name));
            // Null either when the caller has no value to pass or when the method has no overload
            // for that type; both fall back to the parameterless method.
            var withValue = valueType is null ? null : entry.For(valueType);
            if (withValue is null && entry.Plain is null) continue;
            // Exactly one of the two delegates is set, and callers rely on it: with no WithValue
            // they call Plain without a null check.
            into.Add(new CallbackBinding(b, withValue is null ? entry.Plain : null, withValue));
            bound++;
        }

        return bound;
    }

    private static Entry Resolve(Type type, string name)
    {
        var entry = new Entry();
        // Most derived declaration wins; private methods of base classes are found too.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var parameters = m.GetParameters();
                if (parameters.Length == 0)
                {
                    // The walk starts at the most derived class and ??= keeps the first match, so
                    // an override shuts out the base declaration it replaces. The cast holds
                    // because without a value type Compile yields an Action<Behaviour> on both of
                    // its paths.
                    entry.Plain ??= (Action<Behaviour>)Compile(m, null);
                }
                else if (parameters.Length == 1)
                {
                    var p = parameters[0].ParameterType;
                    // Each value type has its own slot, so a float overload in a derived class and
                    // an int overload in its base are both kept. Methods with other parameter
                    // types are ignored.
                    if (p == typeof(float)) entry.Float ??= Compile(m, p);
                    else if (p == typeof(int)) entry.Int ??= Compile(m, p);
                    else if (p == typeof(Color)) entry.Color ??= Compile(m, p);
                    else if (p == typeof(Vector3)) entry.Vector ??= Compile(m, p);
                }
            }
        }

        return entry;
    }

    /// <summary>(b) => ((T)b).M() or (b, v) => ((T)b).M(v); a returned routine is started on b.</summary>
    // Typed delegates from generic helpers, not compiled expressions: no expression compiler kept in memory.
    private static Delegate Compile(MethodInfo method, Type? valueType)
    {
        // The list must follow the helpers' type parameters: declaring type, then value type if
        // any, then return type if not void.
        var types = new List<Type>(3) { method.DeclaringType! };
        if (valueType is not null) types.Add(valueType);
        bool routine = typeof(IEnumerator).IsAssignableFrom(method.ReturnType);
        bool returns = method.ReturnType != typeof(void);
        if (returns) types.Add(method.ReturnType);
        // For example, an IEnumerator method taking a float gives (false, true, true), so
        // WithValueRoutine is closed over the declaring class, float and IEnumerator.
        string helper = (valueType is null, returns, routine) switch
        {
            (true, false, _) => nameof(Plain),
            (true, true, true) => nameof(PlainRoutine),
            (true, true, false) => nameof(PlainDropping),
            (false, false, _) => nameof(WithValue),
            (false, true, true) => nameof(WithValueRoutine),
            _ => nameof(WithValueDropping),
        };
        // The filter lets the exception through where dynamic code is supported; only without it
        // does the reflected form take over.
        try
        {
            // Called through a delegate rather than invoked: an invocation would emit a stub method of its own for each.
            return typeof(TweenCallbacks).GetMethod(helper, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod([.. types])
                .CreateDelegate<Func<MethodInfo, Delegate>>()(method);
        }
        catch (NotSupportedException) when (!RuntimeFeature.IsDynamicCodeSupported)
        {
            // The native executable makes no code as it runs: a form its compiler did not make is invoked instead.
            return valueType is null ? Reflected(method) : (Delegate)typeof(TweenCallbacks).GetMethod(nameof(ReflectedWithValue), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(valueType).CreateDelegate<Func<MethodInfo, Delegate>>()(method);
        }
    }

    /// <summary>
    /// Invoke returns null for a void method, and the as cast turns any result that is not a
    /// routine into null, so this one form covers all three plain cases.
    /// </summary>
    private static Action<Behaviour> Reflected(MethodInfo method) => b => StartRoutine(b, method.Invoke(b, null) as IEnumerator);

    /// <summary>
    /// Generic so that the result is still an Action&lt;Behaviour, TValue&gt;, the type TweenSystem
    /// casts to; the value itself is boxed for Invoke here.
    /// </summary>
    private static Delegate ReflectedWithValue<TValue>(MethodInfo method) =>
        (Action<Behaviour, TValue>)((b, v) => StartRoutine(b, method.Invoke(b, [v]) as IEnumerator));

    // The forms the native executable's compiler must make, for the value types a tween passes.
    internal static Delegate[] NativeForms() =>
    [
        Plain<Behaviour>, PlainRoutine<Behaviour, IEnumerator>, PlainDropping<Behaviour, object>,
        WithValue<Behaviour, float>, WithValue<Behaviour, int>, WithValue<Behaviour, Color>, WithValue<Behaviour, Vector3>,
        WithValueRoutine<Behaviour, float, IEnumerator>, WithValueRoutine<Behaviour, int, IEnumerator>,
        WithValueRoutine<Behaviour, Color, IEnumerator>, WithValueRoutine<Behaviour, Vector3, IEnumerator>,
        WithValueDropping<Behaviour, float, object>, WithValueDropping<Behaviour, int, object>,
        WithValueDropping<Behaviour, Color, object>, WithValueDropping<Behaviour, Vector3, object>,
        ReflectedWithValue<float>, ReflectedWithValue<int>, ReflectedWithValue<Color>, ReflectedWithValue<Vector3>,
    ];

    /// <summary>
    /// T is the class that declares the method, which can be a base of the receiver's type. The
    /// cast goes through object because T is only known to be a class, with no direct conversion
    /// from Behaviour.
    /// </summary>
    private static Action<Behaviour> Plain<T>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return b => call((T)(object)b);
    }

    private static Action<Behaviour> PlainRoutine<T, TResult>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Func<T, TResult>>();
        return b => StartRoutine(b, (IEnumerator?)call((T)(object)b));
    }

    /// <summary>
    /// A delegate must match the method's return type, so the result needs TResult even though it
    /// is discarded.
    /// </summary>
    private static Action<Behaviour> PlainDropping<T, TResult>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Func<T, TResult>>();
        return b => call((T)(object)b);
    }

    private static Action<Behaviour, TValue> WithValue<T, TValue>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Action<T, TValue>>();
        return (b, v) => call((T)(object)b, v);
    }

    /// <summary>
    /// TResult may be any type that implements IEnumerator; the call only creates the routine, and
    /// StartRoutine hands it to the behaviour it was called on.
    /// </summary>
    private static Action<Behaviour, TValue> WithValueRoutine<T, TValue, TResult>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Func<T, TValue, TResult>>();
        return (b, v) => StartRoutine(b, (IEnumerator?)call((T)(object)b, v));
    }

    private static Action<Behaviour, TValue> WithValueDropping<T, TValue, TResult>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Func<T, TValue, TResult>>();
        return (b, v) => call((T)(object)b, v);
    }

    /// <summary>
    /// A routine method may return null to start nothing; the reflected forms also depend on this
    /// check for methods that return no routine.
    /// </summary>
    private static void StartRoutine(Behaviour owner, IEnumerator? routine)
    {
        if (routine is not null) owner.StartRoutine(routine);
    }

    /// <summary>
    /// The calls found for one type and name, one slot per accepted signature; a null slot means no
    /// such method. The value slots hold an Action&lt;Behaviour, T&gt; for exactly their own T,
    /// since the caller casts back to it.
    /// </summary>
    private sealed class Entry
    {
        public Action<Behaviour>? Plain;
        public Delegate? Float;
        public Delegate? Int;
        public Delegate? Color;
        public Delegate? Vector;

        public Delegate? For(Type valueType)
        {
            if (valueType == typeof(float)) return Float;
            if (valueType == typeof(int)) return Int;
            // The type is qualified because the field Color hides its name inside this class; the
            // value returned is the field.
            if (valueType == typeof(Engine.Color)) return Color;
            return valueType == typeof(Vector3) ? Vector : null;
        }
    }
}
