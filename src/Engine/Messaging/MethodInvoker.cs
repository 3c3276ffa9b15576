using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Skyfowl.Engine;

/// <summary>A method found by name on a behaviour type, made once into a delegate.</summary>
internal sealed class MethodInvoker
{
    private static readonly MethodInfo DirectCallOf = typeof(MethodInvoker).GetMethod(nameof(DirectCall), BindingFlags.NonPublic | BindingFlags.Static)!;

    private Func<Behaviour, object?, object?>? general;

    private MethodInvoker(MethodInfo method)
    {
        Method = method;
        ParameterCount = method.GetParameters().Length;
        // The usual case, bound straight to the method: compiling an expression for it costs tens of
        // kilobytes and a millisecond or more, at the first call by that name, in the middle of play.
        if (method.ReturnType == typeof(void) && ParameterCount == 0)
        {
            NoArgument = (Action<Behaviour>)DirectCallOf.MakeGenericMethod(method.DeclaringType!).Invoke(null, [method])!;
        }
    }

    public MethodInfo Method { get; }

    public int ParameterCount { get; }

    /// <summary>Set for void methods without parameters: the allocation-free path.</summary>
    public Action<Behaviour>? NoArgument { get; }

    /// <summary>Any method, with the argument converted and the result boxed; compiled at its first use.</summary>
    public Func<Behaviour, object?, object?> General => general ??= Compile(Method, ParameterCount);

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

    private static Func<Behaviour, object?, object?> Compile(MethodInfo method, int parameterCount)
    {
        var target = Expression.Parameter(typeof(Behaviour), "target");
        var argument = Expression.Parameter(typeof(object), "argument");
        var instance = Expression.Convert(target, method.DeclaringType!);
        Expression call = parameterCount == 0
            ? Expression.Call(instance, method)
            : Expression.Call(instance, method, ConvertArgument(argument, method.GetParameters()[0].ParameterType));
        Expression body = method.ReturnType == typeof(void)
            ? Expression.Block(call, Expression.Constant(null, typeof(object)))
            : Expression.Convert(call, typeof(object));
        return Expression.Lambda<Func<Behaviour, object?, object?>>(body, target, argument).Compile();
    }

    private static Expression ConvertArgument(ParameterExpression argument, Type parameterType)
    {
        var convert = typeof(MethodInvoker).GetMethod(nameof(ConvertTo), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(parameterType);
        return Expression.Call(convert, argument);
    }

    // Messages carry boxed values; a boxed int sent to a float parameter is converted, not refused.
    private static T ConvertTo<T>(object? value)
    {
        if (value is null) return default!;
        if (value is T typed) return typed;
        if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(typeof(T)))
        {
            return (T)Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
        }

        throw new InvalidCastException($"Cannot pass a {value.GetType().Name} to a parameter of type {typeof(T).Name}.");
    }
}
