using Skyfowl.Engine;

namespace Skyfowl.Core;

/// <summary>
/// The handlers of one bus event, in the order added. The array is replaced on every change and never
/// changed in place, so a trigger walks the list as it stood when it began, whatever its handlers
/// subscribe or unsubscribe meanwhile.
/// </summary>
internal sealed class HandlerList<T> where T : Delegate
{
    private T[] items = [];

    public int Count => items.Length;

    public T[] Snapshot => items;

    public void Add(T? handler)
    {
        if (handler is null) return;
        var old = items;
        var next = new T[old.Length + 1];
        Array.Copy(old, next, old.Length);
        next[old.Length] = handler;
        items = next;
    }

    /// <summary>Removes the last equal handler (same object and operation); nothing when there is none.</summary>
    public void Remove(T? handler)
    {
        if (handler is null) return;
        var old = items;
        for (int i = old.Length - 1; i >= 0; i--)
        {
            if (!old[i].Equals(handler)) continue;
            items = Without(old, i);
            return;
        }
    }

    public void Clear() => items = [];

    /// <summary>
    /// Calls every handler of the list as it stands now. Handlers of destroyed engine objects are skipped
    /// and dropped. A handler that throws ends this trigger, as the rest would act on a half-done event;
    /// the failure is logged rather than thrown into the frame.
    /// </summary>
    public void Raise<TArg>(TArg argument, Action<T, TArg> call, string triggerName)
    {
        var handlers = items;
        bool sawDead = false;
        for (int i = 0; i < handlers.Length; i++)
        {
            var handler = handlers[i];
            if (IsDead(handler))
            {
                sawDead = true;
                continue;
            }

            try
            {
                call(handler, argument);
            }
            catch (Exception e)
            {
                Log.Exception(e, triggerName + " stopped: a handler failed (" + Describe(handler) + ")");
                break;
            }
        }

        if (sawDead) DropDead();
    }

    /// <summary>One "Type.Method" entry per handler, comma separated.</summary>
    public string DescribeAll()
    {
        var handlers = items;
        var parts = new string[handlers.Length];
        for (int i = 0; i < handlers.Length; i++) parts[i] = Describe(handlers[i]);
        return string.Join(", ", parts);
    }

    internal static string Describe(Delegate handler)
    {
        var owner = handler.Target?.GetType().Name ?? handler.Method.DeclaringType?.Name ?? "?";
        return owner + "." + handler.Method.Name;
    }

    private static bool IsDead(T handler) => handler.Target is EngineObject { IsDestroyed: true };

    private void DropDead()
    {
        // Against the current list: handlers may have changed it during the trigger.
        var current = items;
        int alive = 0;
        for (int i = 0; i < current.Length; i++)
        {
            if (!IsDead(current[i])) alive++;
        }

        if (alive == current.Length) return;
        var next = new T[alive];
        int n = 0;
        for (int i = 0; i < current.Length; i++)
        {
            if (!IsDead(current[i])) next[n++] = current[i];
        }

        items = next;
    }

    private static T[] Without(T[] source, int index)
    {
        if (source.Length == 1) return [];
        var next = new T[source.Length - 1];
        Array.Copy(source, 0, next, 0, index);
        Array.Copy(source, index + 1, next, index, source.Length - index - 1);
        return next;
    }
}
