namespace Skyfowl.Engine;

/// <summary>
/// One running game: its scenes and objects, clocks, input, deferred work and preferences. Nothing is
/// static, so tests can run worlds side by side; <see cref="Current"/> serves game code that has no object at hand.
/// </summary>
public sealed partial class World
{
    [ThreadStatic]
    private static World? current;

    private readonly List<WorldSystem> systems = new();
    private readonly List<WorldSystem> joiningSystems = new();

    public World(IPlatform platform, PreferencesStore? preferences = null)
    {
        Platform = platform ?? throw new ArgumentNullException(nameof(platform));
        Preferences = preferences ?? PreferencesStore.InMemory();
        Time = new Clock();
        Input = new InputState();
        Screen = new ScreenInfo();
        App = new AppInfo(this);
        Invocations = new DelayedInvocations(this);
        Routines = new Routines(this);
        Messages = new Messages(this);
        Scenes = new SceneRegistry(this);
        Resources = new ResourceRegistry(this);
        Textures = new TextureLibrary();
        Random = new RandomSource();
        RefreshScreen();
        current = this;
    }

    /// <summary>The world last created or stepped on this thread.</summary>
    public static World? Current => current;

    public IPlatform Platform { get; }

    public PreferencesStore Preferences { get; }

    public Clock Time { get; }

    public InputState Input { get; }

    public ScreenInfo Screen { get; }

    public AppInfo App { get; }

    public DelayedInvocations Invocations { get; }

    public Routines Routines { get; }

    public Messages Messages { get; }

    public SceneRegistry Scenes { get; }

    public ResourceRegistry Resources { get; }

    /// <summary>Random draws for game code; reseed it to make a run repeatable.</summary>
    public RandomSource Random { get; }

    /// <summary>Images that sprites name by key; the backend uploads them as textures.</summary>
    public TextureLibrary Textures { get; }

    /// <summary>How text is measured for culling and layout; the frame loop sets the backend's, which draws it.</summary>
    public ITextMeasure TextMeasure { get; set; } = EstimatedTextMeasure.Instance;

    public FramePhase Phase { get; private set; }

    /// <summary>Time each phase of every frame into <see cref="Timings"/>.</summary>
    public bool MeasurePhases { get; set; }

    public FrameTimings Timings { get; } = new();

    public bool InFrame => Phase != FramePhase.Idle;

    public bool IsShutDown { get; private set; }

    public IReadOnlyList<WorldSystem> Systems => systems;

    /// <summary>Adds a system; one added while a frame runs its systems joins at the start of the next frame.</summary>
    public T AddSystem<T>(T system) where T : WorldSystem
    {
        system.World = this;
        if (InFrame)
        {
            joiningSystems.Add(system);
        }
        else
        {
            systems.Add(system);
            SortSystems();
        }

        system.OnAdded();
        return system;
    }

    private void JoinNewSystems()
    {
        if (joiningSystems.Count == 0) return;
        systems.AddRange(joiningSystems);
        joiningSystems.Clear();
        SortSystems();
    }

    /// <summary>The system of that type, added on first use; components call this when they appear.</summary>
    public T GetOrAddSystem<T>() where T : WorldSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    public T? GetSystem<T>() where T : WorldSystem
    {
        foreach (var s in systems)
        {
            if (s is T t) return t;
        }

        foreach (var s in joiningSystems)
        {
            if (s is T t) return t;
        }

        return null;
    }

    public void KeepAlive(GameObject obj) => Scenes.KeepAlive(obj);

    /// <summary>Focus gained or lost: every behaviour of the active objects hears of it.</summary>
    public void SetApplicationFocus(bool focused)
    {
        App.IsFocused = focused;
        ForEachLiveBehaviour(focused, static (b, f) => b.OnApplicationFocus(f), nameof(Behaviour.OnApplicationFocus));
    }

    /// <summary>Minimised or sent to the background (true), and back (false).</summary>
    public void SetApplicationPause(bool paused)
    {
        App.IsPaused = paused;
        ForEachLiveBehaviour(paused, static (b, p) => b.OnApplicationPause(p), nameof(Behaviour.OnApplicationPause));
    }

    /// <summary>Ends the run: quit hooks, then every object destroyed, then the preferences saved.</summary>
    public void Shutdown()
    {
        if (IsShutDown) return;
        current = this;
        ForEachLiveBehaviour(true, static (b, _) => b.OnApplicationQuit(), nameof(Behaviour.OnApplicationQuit));
        foreach (var scene in Scenes.LoadedList)
        {
            UnloadScene(scene);
        }

        IsShutDown = true;
        Preferences.Save();
    }

    internal void RefreshScreen()
    {
        Screen.Width = Platform.ScreenWidth;
        Screen.Height = Platform.ScreenHeight;
        Screen.SafeArea = Platform.SafeArea;
    }

    private void ForEachLiveBehaviour(bool value, Action<Behaviour, bool> hook, string hookName)
    {
        var targets = new List<Behaviour>();
        foreach (var scene in Scenes.LoadedList)
        {
            foreach (var root in scene.Roots)
            {
                if (root.ActiveInHierarchy) CollectCreated(root, targets);
            }
        }

        foreach (var b in targets)
        {
            if (b.IsDestroyed) continue;
            try
            {
                hook(b, value);
            }
            catch (Exception e)
            {
                ReportException(b, hookName, e);
            }
        }
    }

    private static void CollectCreated(GameObject obj, List<Behaviour> into)
    {
        foreach (var c in obj.ComponentList)
        {
            if (c is Behaviour { IsCreated: true, IsDestroyed: false } b) into.Add(b);
        }

        foreach (var child in obj.Transform.ChildList)
        {
            if (child.GameObject.ActiveInHierarchy) CollectCreated(child.GameObject, into);
        }
    }

    internal static void ReportException(Behaviour b, string hook, Exception e)
        => Log.Exception(e, $"{b.GetType().Name}.{hook} on '{b.Name}'");
}
