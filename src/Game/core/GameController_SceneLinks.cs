using System.Reflection;
using Skyfowl.Engine;

namespace Skyfowl.Core;

// The archer, the camera transition, the arrows and the screen flashes belong to the hunt actors,
// and the screen controller to the screens; the controller reaches them by their type names and
// operation names so that it stands on its own until they are in. Lookups run at game start, level
// change and game end only, never per frame; member look-ups are cached per type.
public partial class GameController
{
    private static readonly Dictionary<(Type, string), MemberInfo?> MemberCache = new();

    private void TellArcher(string operation) => FindByTypeName("Archer")?.GameObject.SendMessage(operation);

    private void TellCameraTransition(string operation) => FindByTypeName("CameraTransition")?.GameObject.SendMessage(operation);

    // Buttons and the title screen find the screen controller by this object name as well.
    private void TellScreenController(string operation) => World.Find("ScreenController")?.SendMessage(operation);

    private static void PerformTransition(Behaviour? transition)
    {
        if (transition is { IsDestroyed: false }) transition.GameObject.SendMessage("PerformTransition");
    }

    private static float TransitionDuration(Behaviour? transition) =>
        transition is null ? 0f : Read(transition, "duration", 0f);

    /// <summary>Arrows in flight or stuck in targets go; the one held on the bow stays.</summary>
    private void DestroyLooseArrows()
    {
        foreach (var behaviour in World.FindObjectsOfType<Behaviour>())
        {
            if (IsOfTypeNamed(behaviour.GetType(), "Arrow") && !Read(behaviour, "isPlaceholder", false))
            {
                Destroy(behaviour.GameObject);
            }
        }
    }

    private Behaviour? FindByTypeName(string typeName)
    {
        foreach (var behaviour in World.FindObjectsOfType<Behaviour>())
        {
            if (IsOfTypeNamed(behaviour.GetType(), typeName)) return behaviour;
        }

        return null;
    }

    private static bool IsOfTypeNamed(Type? type, string name)
    {
        for (; type is not null; type = type.BaseType)
        {
            if (type.Name == name) return true;
        }

        return false;
    }

    private static T Read<T>(object owner, string memberName, T fallback)
    {
        var key = (owner.GetType(), memberName);
        if (!MemberCache.TryGetValue(key, out var member))
        {
            const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
            member = (MemberInfo?)key.Item1.GetField(memberName, flags) ?? key.Item1.GetProperty(memberName, flags);
            MemberCache[key] = member;
        }

        object? value = member switch
        {
            FieldInfo field => field.GetValue(owner),
            PropertyInfo property => property.GetValue(owner),
            _ => null,
        };
        return value is T typed ? typed : fallback;
    }
}
