namespace Skyfowl.Engine;

/// <summary>
/// An asynchronous scene load. Progress climbs to 0.9 while loading; the switch then waits for
/// <see cref="AllowSceneActivation"/>, after which progress is 1 and the load is done. A routine can yield it.
/// </summary>
public sealed class SceneLoadOperation : IRoutineWait
{
    internal SceneLoadOperation(string sceneName, float loadSeconds, int requestFrame)
    {
        SceneName = sceneName;
        LoadSeconds = loadSeconds;
        RequestFrame = requestFrame;
    }

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    bool IRoutineWait.KeepWaiting => !IsDone;

    internal float LoadSeconds { get; }

    internal int RequestFrame { get; }

    internal double Elapsed;

    /// <summary>The scene's off-thread preparation, when it has one.</summary>
    internal Task? Preparing;

    internal bool ReadyToActivate => Progress >= 0.9f;
}
