namespace Skyfowl.Engine;

/// <summary>
/// The scenes the game knows, by name and index, and the loading of them. A scene is built by code;
/// a load replaces every loaded scene but the one holding objects kept alive. Loads asked for during a
/// frame take effect at its end.
/// </summary>
public sealed class SceneRegistry
{
    private readonly World world;
    private readonly List<Entry> entries = new();
    private readonly Queue<SceneLoadOperation> asyncLoads = new();
    private readonly List<Scene> loaded = new(2);
    private string? pendingLoad;

    internal SceneRegistry(World world)
    {
        this.world = world;
        KeepAliveScene = new Scene(Scene.KeepAliveName, -1, keepAlive: true);
        ActiveScene = new Scene("Untitled", -1);
        loaded.Add(ActiveScene);
        loaded.Add(KeepAliveScene);
    }

    /// <summary>
    /// True holds an asynchronous load (its progress below 0.9) while the scene's preparation runs, so a window
    /// keeps showing its progress bar rather than freezing on the switch. Off by default: on a manual clock the
    /// switch then comes on the same frame however fast the machine is.
    /// </summary>
    public bool HoldLoadsForPreparation { get; set; }

    /// <summary>Raised after a scene is built and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    public Scene ActiveScene { get; private set; }

    public string ActiveSceneName => ActiveScene.Name;

    public int ActiveSceneIndex => ActiveScene.BuildIndex;

    /// <summary>The active scene, then the scene of objects kept alive.</summary>
    public IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>The same as the list itself, so the engine's walks box no enumerator.</summary>
    internal List<Scene> LoadedList => loaded;

    public int Count => entries.Count;

    internal Scene KeepAliveScene { get; }

    /// <param name="prepare">
    /// Work the build needs that can be done off the main thread (sound to synthesise, say), started by the
    /// first load asked for (or earlier by whoever made the task). The switch waits for what is left of it;
    /// with <see cref="HoldLoadsForPreparation"/> an asynchronous load holds its progress short of the switch
    /// until it is done instead.
    /// </param>
    public void Register(string name, Action<World> build, float loadSeconds = 0.5f, Func<Task>? prepare = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is already registered.", nameof(name));
        entries.Add(new Entry(name, build, Math.Max(0f, loadSeconds), prepare is null ? null : new Lazy<Task>(prepare)));
    }

    public int IndexOf(string name) => entries.FindIndex(e => e.Name == name);

    public string GetName(int index) => entries[index].Name;

    /// <summary>Loads by name; during a frame the switch happens at its end, otherwise at once.</summary>
    public void Load(string name)
    {
        if (!Exists(name)) return;
        if (world.InFrame)
        {
            pendingLoad = name;
        }
        else
        {
            Switch(name);
        }
    }

    public void Load(int index)
    {
        if (index < 0 || index >= entries.Count)
        {
            Log.Error($"Scene index {index} is not registered");
            return;
        }

        Load(entries[index].Name);
    }

    public SceneLoadOperation LoadAsync(string name)
    {
        var entry = IndexOf(name) is var i and >= 0 ? entries[i] : null;
        var operation = new SceneLoadOperation(name, entry?.LoadSeconds ?? 0f, world.Time.FrameCount);
        if (entry is null)
        {
            Log.Error($"Scene '{name}' is not registered");
            operation.Progress = 1f;
            operation.IsDone = true;
            return operation;
        }

        operation.Preparing = entry.Prepare?.Value;
        asyncLoads.Enqueue(operation);
        return operation;
    }

    public void KeepAlive(GameObject obj)
    {
        if (obj.Transform.Parent is not null)
        {
            Log.Warning($"Only root objects can be kept alive across scene loads: '{obj.Name}' has a parent");
            return;
        }

        if (obj.Scene == KeepAliveScene) return;
        obj.Scene.Roots.Remove(obj);
        KeepAliveScene.Roots.Add(obj);
        World.SetSceneRecursive(obj, KeepAliveScene);
    }

    internal void EndOfFrame(double unscaledDelta)
    {
        if (pendingLoad is { } name)
        {
            pendingLoad = null;
            Switch(name);
            return;
        }

        if (asyncLoads.Count == 0) return;
        var operation = asyncLoads.Peek();
        if (operation.RequestFrame < world.Time.FrameCount)
        {
            operation.Elapsed += unscaledDelta;
        }

        operation.Progress = operation.LoadSeconds <= 0f
            ? 0.9f
            : (float)Math.Min(0.9, 0.9 * operation.Elapsed / operation.LoadSeconds);
        if (HoldLoadsForPreparation && operation.Preparing is { IsCompleted: false }) operation.Progress = Math.Min(operation.Progress, 0.85f);
        if (operation.ReadyToActivate && operation.AllowSceneActivation && operation.RequestFrame < world.Time.FrameCount)
        {
            asyncLoads.Dequeue();
            Switch(operation.SceneName);
            operation.Progress = 1f;
            operation.IsDone = true;
        }
    }

    internal Scene SceneForNewObjects => ActiveScene;

    private bool Exists(string name)
    {
        if (IndexOf(name) >= 0) return true;
        Log.Error($"Scene '{name}' is not registered");
        return false;
    }

    private void Switch(string name)
    {
        int index = IndexOf(name);
        var entry = entries[index];
        WaitForPreparation(entry);
        world.UnloadScene(ActiveScene);
        loaded.Remove(ActiveScene);
        ActiveScene = new Scene(name, index);
        loaded.Insert(0, ActiveScene);
        world.BeginBuild();
        try
        {
            entry.Build(world);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Building scene '{name}'");
        }
        finally
        {
            world.EndBuild();
        }

        world.Time.MarkSceneLoaded();
        world.ProcessDestructions();
        Log.Debug($"Scene '{name}' loaded");
        try
        {
            SceneLoaded?.Invoke(ActiveScene);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Scene-loaded listener of '{name}'");
        }
    }

    private static void WaitForPreparation(Entry entry)
    {
        if (entry.Prepare is null) return;
        try
        {
            entry.Prepare.Value.Wait();
        }
        catch (Exception e)
        {
            // The build does the work itself then.
            Log.Exception(e, $"Preparing scene '{entry.Name}'");
        }
    }

    private sealed record Entry(string Name, Action<World> Build, float LoadSeconds, Lazy<Task>? Prepare);
}
