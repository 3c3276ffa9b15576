namespace Skyfowl.Core;

/// <summary>
/// The hunt's event bus between targets, archer, camera and the hunt controller; same rules as the game bus.
/// </summary>
public abstract class SkyfowlGameEventManager : GameEventManager
{
    public delegate void SkyfowlGameEvent(object sender);

    private static readonly Action<SkyfowlGameEvent, object> Call = static (h, sender) => h(sender);

    private static readonly HandlerList<SkyfowlGameEvent> targetHitHandlers = new();
    private static readonly HandlerList<SkyfowlGameEvent> addScoreHandlers = new();
    private static readonly HandlerList<SkyfowlGameEvent> targetEscapedHandlers = new();
    private static readonly HandlerList<SkyfowlGameEvent> targetAttackingHandlers = new();
    private static readonly HandlerList<SkyfowlGameEvent> cameraTransitionCompletedHandlers = new();
    private static readonly HandlerList<SkyfowlGameEvent> innocentTargetHitHandlers = new();

    protected SkyfowlGameEventManager()
    {
    }

    public static event SkyfowlGameEvent? TargetHitHandler
    {
        add => targetHitHandlers.Add(value);
        remove => targetHitHandlers.Remove(value);
    }

    /// <summary>The sender is the points to add, boxed as an int.</summary>
    public static event SkyfowlGameEvent? AddScoreHandler
    {
        add => addScoreHandlers.Add(value);
        remove => addScoreHandlers.Remove(value);
    }

    public static event SkyfowlGameEvent? TargetEscapedHandler
    {
        add => targetEscapedHandlers.Add(value);
        remove => targetEscapedHandlers.Remove(value);
    }

    public static event SkyfowlGameEvent? TargetAttackingHandler
    {
        add => targetAttackingHandlers.Add(value);
        remove => targetAttackingHandlers.Remove(value);
    }

    public static event SkyfowlGameEvent? CameraTransitionCompletedHandler
    {
        add => cameraTransitionCompletedHandlers.Add(value);
        remove => cameraTransitionCompletedHandlers.Remove(value);
    }

    public static event SkyfowlGameEvent? InnocentTargetHitHandler
    {
        add => innocentTargetHitHandlers.Add(value);
        remove => innocentTargetHitHandlers.Remove(value);
    }

    public static void TriggerTargetHit(object sender) => targetHitHandlers.Raise(sender, Call, "SkyfowlGameEventManager::TriggerTargetHit");

    public static void TriggerAddScore(int scoreToAdd)
    {
        if (addScoreHandlers.Count == 0) return;
        addScoreHandlers.Raise(Boxed(scoreToAdd), Call, "SkyfowlGameEventManager::TriggerAddScore");
    }

    // The points of a hit come from a few target values: each is boxed once and the box handed out again
    // (a boxed int cannot be changed, so every handler still reads the value raised).
    private static readonly object?[] Boxes = new object?[256];

    private static object Boxed(int value)
        => (uint)value < (uint)Boxes.Length ? Boxes[value] ??= value : value;

    public static void TriggerTargetEscaped(object sender) => targetEscapedHandlers.Raise(sender, Call, "SkyfowlGameEventManager::TriggerTargetEscaped");

    public static void TriggerTargetAttacking(object sender) => targetAttackingHandlers.Raise(sender, Call, "SkyfowlGameEventManager::TriggerTargetAttacking");

    public static void TriggerCameraTransitionCompleted(object sender)
        => cameraTransitionCompletedHandlers.Raise(sender, Call, "SkyfowlGameEventManager::TriggerCameraTransitionCompleted");

    public static void TriggerInnocentTargetHit(object sender) => innocentTargetHitHandlers.Raise(sender, Call, "SkyfowlGameEventManager::TriggerInnocentTargetHit");

    /// <summary>Start-of-run state of both buses, for tests that share the process.</summary>
    internal static new void ResetForTests()
    {
        GameEventManager.ResetForTests();
        targetHitHandlers.Clear();
        addScoreHandlers.Clear();
        targetEscapedHandlers.Clear();
        targetAttackingHandlers.Clear();
        cameraTransitionCompletedHandlers.Clear();
        innocentTargetHitHandlers.Clear();
    }

    /// <summary>Handler count of one hunt-bus list, by event name; -1 for an unknown name.</summary>
    internal static new int HandlerCount(string eventName) => eventName switch
    {
        nameof(TargetHitHandler) => targetHitHandlers.Count,
        nameof(AddScoreHandler) => addScoreHandlers.Count,
        nameof(TargetEscapedHandler) => targetEscapedHandlers.Count,
        nameof(TargetAttackingHandler) => targetAttackingHandlers.Count,
        nameof(CameraTransitionCompletedHandler) => cameraTransitionCompletedHandlers.Count,
        nameof(InnocentTargetHitHandler) => innocentTargetHitHandlers.Count,
        _ => -1,
    };
}
