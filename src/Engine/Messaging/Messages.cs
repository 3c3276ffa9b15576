namespace Skyfowl.Engine;

/// <summary>
/// Named messages: a method called by name on every behaviour of an object, of an object and its
/// descendants, or of every active object of the loaded scenes. Receivers are collected before any is
/// called, so a receiver that changes the scene does not change who receives this message.
/// </summary>
public sealed class Messages
{
    private readonly World world;
    private readonly Stack<List<Behaviour>> listPool = new();

    internal Messages(World world) => this.world = world;

    internal void Send(GameObject target, string methodName, object? argument, bool requireReceiver, bool includeDescendants)
    {
        var receivers = Rent();
        if (target.ActiveInHierarchy && !target.IsDestroyed)
        {
            Collect(target, includeDescendants, receivers);
        }

        int delivered = Deliver(receivers, methodName, argument);
        Return(receivers);
        if (delivered == 0 && requireReceiver)
        {
            Log.Error($"Message '{methodName}' sent to '{target.Name}' has no receiver");
        }
    }

    /// <summary>Sends to every active object of the loaded scenes, objects kept alive across loads included.</summary>
    public void SendToAll(string methodName, object? argument = null, bool requireReceiver = false)
    {
        var receivers = Rent();
        foreach (var scene in world.Scenes.LoadedList)
        {
            foreach (var root in scene.Roots)
            {
                if (root.ActiveInHierarchy) Collect(root, true, receivers);
            }
        }

        int delivered = Deliver(receivers, methodName, argument);
        Return(receivers);
        if (delivered == 0 && requireReceiver)
        {
            Log.Error($"Message '{methodName}' sent to all objects has no receiver");
        }
    }

    private static void Collect(GameObject obj, bool includeDescendants, List<Behaviour> receivers)
    {
        foreach (var component in obj.ComponentList)
        {
            if (component is Behaviour b && !b.IsDestroyed) receivers.Add(b);
        }

        if (!includeDescendants) return;
        foreach (var child in obj.Transform.ChildList)
        {
            if (child.GameObject.ActiveInHierarchy) Collect(child.GameObject, true, receivers);
        }
    }

    private static int Deliver(List<Behaviour> receivers, string methodName, object? argument)
    {
        int delivered = 0;
        foreach (var receiver in receivers)
        {
            if (receiver.IsDestroyed) continue;
            var method = receiver.Methods.ForMessage(methodName, argument is not null);
            if (method is null) continue;
            delivered++;
            try
            {
                method.Call(receiver, argument);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Message '{methodName}' to {receiver.GetType().Name} on '{receiver.Name}'");
            }
        }

        return delivered;
    }

    private List<Behaviour> Rent() => listPool.Count > 0 ? listPool.Pop() : new List<Behaviour>();

    private void Return(List<Behaviour> list)
    {
        list.Clear();
        listPool.Push(list);
    }
}
