using System.Reflection;

namespace Skyfowl.Engine;

/// <summary>
/// Handlers named as a target object and a method name, turned into delegates once. The names live in
/// plain lists on the element itself, so instantiation copies them and points targets inside the copied
/// tree at the copies.
/// </summary>
internal static class UIHandlers
{
    /// <summary>Binds each (target, method) pair to every behaviour of the target that has such a method.</summary>
    public static void Resolve(List<GameObject?> targets, List<string> methods, List<Action<float>> into, bool passesValue, UIElement owner)
    {
        into.Clear();
        for (int i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            string method = methods[i];
            if (!target.IsAlive())
            {
                Log.Error($"{owner.GetType().Name} on '{owner.Name}': the target of '{method}' is missing");
                continue;
            }

            int found = 0;
            foreach (var component in target.ComponentList)
            {
                if (component is not Behaviour b || b.IsDestroyed) continue;
                var invoker = b.Methods.ForMessage(method, passesValue);
                if (invoker is null) continue;
                found++;
                var bound = Bind(invoker.Method, b, passesValue);
                if (bound is null)
                {
                    Log.Error($"{owner.GetType().Name} on '{owner.Name}': {b.GetType().Name}.{method} must return nothing and take {(passesValue ? "a float or nothing" : "nothing")}");
                    continue;
                }

                into.Add(bound);
            }

            if (found == 0) Log.Error($"{owner.GetType().Name} on '{owner.Name}': no method '{method}' on '{target.Name}'");
        }
    }

    public static void Invoke(List<Action<float>> resolved, List<Action<float>> direct, float value, UIElement owner)
    {
        for (int i = 0; i < resolved.Count; i++)
        {
            Run(resolved[i], value, owner);
        }

        for (int i = 0; i < direct.Count; i++)
        {
            Run(direct[i], value, owner);
        }
    }

    private static void Run(Action<float> handler, float value, UIElement owner)
    {
        try
        {
            handler(value);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Handler of {owner.GetType().Name} on '{owner.Name}'");
        }
    }

    private static Action<float>? Bind(MethodInfo method, Behaviour target, bool passesValue)
    {
        if (method.ReturnType != typeof(void)) return null;
        var parameters = method.GetParameters();
        if (parameters.Length == 0)
        {
            var call = method.CreateDelegate<Action>(target);
            return _ => call();
        }

        if (passesValue && parameters.Length == 1 && parameters[0].ParameterType == typeof(float))
        {
            return method.CreateDelegate<Action<float>>(target);
        }

        return null;
    }
}
