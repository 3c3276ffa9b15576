using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Skyfowl.Engine;

/// <summary>A method found by name on a behaviour type, compiled once into a delegate.</summary>
internal sealed class MethodInvoker
{
    private MethodInvoker(MethodInfo method)
    {
        Method = method;
        ParameterCount = method.GetParameters().Length;
        var target = Expression.Parameter(typeof(Behaviour), "target");
        var argument = Expression.Parameter(typeof(object), "argument");
        var instance = Expression.Convert(target, method.DeclaringType!);
        Expression call = ParameterCount == 0
            ? Expression.Call(instance, method)
            : Expression.Call(instance, method, ConvertArgument(argument, method.GetParameters()[0].ParameterType));

        if (method.ReturnType == typeof(void) && ParameterCount == 0)
        {
            NoArgument = Expression.Lambda<Action<Behaviour>>(call, target).Compile();
        }

        Expression body = method.ReturnType == typeof(void)
            ? Expression.Block(call, Expression.Constant(null, typeof(object)))
            : Expression.Convert(call, typeof(object));
        General = Expression.Lambda<Func<Behaviour, object?, object?>>(body, target, argument).Compile();
    }

    public MethodInfo Method { get; }

    public int ParameterCount { get; }

    /// <summary>Set for void methods without parameters: the allocation-free path.</summary>
    public Action<Behaviour>? NoArgument { get; }

    public Func<Behaviour, object?, object?> General { get; }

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
