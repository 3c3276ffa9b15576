using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Skyfowl.Engine;

/// <summary>A method found by name on a behaviour type, made once into a delegate.</summary>
[UnconditionalSuppressMessage("Trimming", "IL2060", Justification = "The engine reflects over the game's own types, and the executable keeps those assemblies whole.")]
[UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "The engine reflects over the game's own types, and the executable keeps those assemblies whole.")]
[UnconditionalSuppressMessage("AOT", "IL3050", Justification = "A form the compiler did not make ahead is invoked by reflection instead.")]
internal sealed class MethodInvoker
{
    private const BindingFlags Helpers = BindingFlags.NonPublic | BindingFlags.Static;

    private static readonly MethodInfo DirectCallOf = typeof(MethodInvoker).GetMethod(nameof(DirectCall), Helpers)!;

    private Func<Behaviour, object?, object?>? general;

    private MethodInvoker(MethodInfo method)
    {
        Method = method;
        ParameterCount = method.GetParameters().Length;
        // The usual case, bound straight to the method: the general form boxes its result and converts its argument.
        if (method.ReturnType == typeof(void) && ParameterCount == 0)
        {
            try
            {
                NoArgument = DirectCallOf.MakeGenericMethod(method.DeclaringType!).CreateDelegate<Func<MethodInfo, Action<Behaviour>>>()(method);
            }
            catch (NotSupportedException) when (!RuntimeFeature.IsDynamicCodeSupported)
            {
                NoArgument = target => method.Invoke(target, null);
            }
        }
    }

    public MethodInfo Method { get; }

    public int ParameterCount { get; }

    /// <summary>Set for void methods without parameters: the allocation-free path.</summary>
    public Action<Behaviour>? NoArgument { get; }

    /// <summary>Any method, with the argument converted and the result boxed; made at its first use.</summary>
    public Func<Behaviour, object?, object?> General => general ??= Bind(Method, ParameterCount);

    public static MethodInvoker Create(MethodInfo method) => new(method);

    /// <summary>Calls the method; a method returning a routine has that routine started on the target.</summary>
    public void Call(Behaviour target, object? argument)
    {
        if (NoArgument is not null)
        {
            NoArgument(target);
            return;
        }

        if (General(target, argument) is IEnumerator routine)
        {
            target.World.Routines.Start(target, routine);
        }
    }

    private static Action<Behaviour> DirectCall<T>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return target => call((T)(object)target);
    }

    // Typed delegates made from generic helpers rather than compiled expressions: the expression compiler
    // is megabytes of code that a game calling a handful of such methods would otherwise keep resident.
    private static Func<Behaviour, object?, object?> Bind(MethodInfo method, int parameterCount)
    {
        if (parameterCount > 1) throw new ArgumentException($"{method.Name} takes {parameterCount} parameters; a call by name passes one at most.");
        bool returns = method.ReturnType != typeof(void);
        var types = new List<Type>(3) { method.DeclaringType! };
        if (parameterCount == 1) types.Add(method.GetParameters()[0].ParameterType);
        if (returns) types.Add(method.ReturnType);
        string helper = (parameterCount, returns) switch
        {
            (0, false) => nameof(Plain),
            (0, true) => nameof(Returning),
            (_, false) => nameof(WithArgument),
            _ => nameof(WithArgumentReturning),
        };
        try
        {
            // Called through a delegate rather than invoked: an invocation would emit a stub method of its own for each.
            return typeof(MethodInvoker).GetMethod(helper, Helpers)!.MakeGenericMethod([.. types])
                .CreateDelegate<Func<MethodInfo, Func<Behaviour, object?, object?>>>()(method);
        }
        catch (NotSupportedException) when (!RuntimeFeature.IsDynamicCodeSupported)
        {
            // The native executable makes no code as it runs: a form its compiler did not make is invoked instead.
            var parameter = parameterCount == 1 ? method.GetParameters()[0].ParameterType : null;
            return (target, argument) => method.Invoke(target, parameter is null ? null : [ConvertTo(argument, parameter)]);
        }
    }

    // The forms the native executable's compiler must make, for the argument and result types the game's methods use.
    internal static Delegate[] NativeForms() =>
    [
        DirectCall<Behaviour>, Plain<Behaviour>, Returning<Behaviour, object>, Returning<Behaviour, bool>,
        WithArgument<Behaviour, object>, WithArgument<Behaviour, bool>, WithArgument<Behaviour, int>, WithArgument<Behaviour, float>,
        WithArgumentReturning<Behaviour, object, object>, WithArgumentReturning<Behaviour, float, object>, WithArgumentReturning<Behaviour, int, object>,
    ];

    private static Func<Behaviour, object?, object?> Plain<T>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return (target, _) =>
        {
            call((T)(object)target);
            return null;
        };
    }

    private static Func<Behaviour, object?, object?> Returning<T, TResult>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Func<T, TResult>>();
        return (target, _) => call((T)(object)target);
    }

    private static Func<Behaviour, object?, object?> WithArgument<T, TArgument>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Action<T, TArgument>>();
        return (target, argument) =>
        {
            call((T)(object)target, ConvertTo<TArgument>(argument));
            return null;
        };
    }

    private static Func<Behaviour, object?, object?> WithArgumentReturning<T, TArgument, TResult>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Func<T, TArgument, TResult>>();
        return (target, argument) => call((T)(object)target, ConvertTo<TArgument>(argument));
    }

    // Messages carry boxed values; a boxed int sent to a float parameter is converted, not refused.
    private static T ConvertTo<T>(object? value) => value switch
    {
        null => default!,
        T typed => typed,
        _ => (T)ConvertTo(value, typeof(T))!,
    };

    private static object? ConvertTo(object? value, Type type)
    {
        if (value is null) return type.IsValueType ? RuntimeHelpers.GetUninitializedObject(type) : null;
        if (type.IsInstanceOfType(value)) return value;
        if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(type))
        {
            return Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
        }

        throw new InvalidCastException($"Cannot pass a {value.GetType().Name} to a parameter of type {type.Name}.");
    }
}
