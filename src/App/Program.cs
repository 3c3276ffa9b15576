using Skyfowl.Autoplay;
using Skyfowl.Consent;
using Skyfowl.Content;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Engine.Raylib;

namespace Skyfowl.App;

/// <summary>Entry point: reads the command line, builds the world on a window or headless, and runs it.</summary>
public static class Program
{
    /// <summary>Signals that close the game as its window would; the frame loops end on the world's quit request.</summary>
    private static QuitSignals? signals;

    public static int Main(string[] args)
    {
        var (options, error) = AppOptions.Parse(args);
        if (options is { Help: false } parsed) (options, error) = parsed.WithFilesChecked();
        if (options is null)
        {
            Console.Error.WriteLine($"{GameInfo.ProductName}: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }

        if (!options.Headless && RaylibHost.MissingDisplay() is { } noDisplay) return NoWindow(noDisplay);

        var processStart = System.Diagnostics.Process.GetCurrentProcess().StartTime;
        Log.ConsoleLevel = options.Verbose ? LogLevel.Debug : LogLevel.Warning;
        var stateDirectory = AppPaths.StateDirectory();
        if (stateDirectory is not null) Log.ConfigureFile(stateDirectory, minimumLevel: options.Verbose ? LogLevel.Debug : LogLevel.Info);
        using var folders = RunFolders.Choose(options, stateDirectory is null);
        // A setting of its own still wins; it is read once the settings are loaded, when the store opens.
        if (folders.Services is { } servicesFolder)
        {
            Skyfowl.Services.ServicesScene.StoreFolder = () => GameSettings.ServicesFolder is { Length: > 0 } chosen ? chosen : servicesFolder;
        }

        signals = QuitSignals.Listen();
        try
        {
            options = options with { SettingsDirectory = folders.Settings, PreferencesDirectory = folders.Preferences };
            if (options.Benchmark) return FrameBenchmark.Run(options, processStart);
            return options.Headless ? RunHeadless(options) : RunWindowed(options);
        }
        finally
        {
            signals.Dispose();
            Log.Shutdown();
        }
    }

    private static int NoWindow(string why)
    {
        Console.Error.WriteLine($"{GameInfo.ProductName}: {why}; --headless runs without a window");
        return 1;
    }

    private static PreferencesStore OpenPreferences(AppOptions options) =>
        options.PreferencesDirectory is { } folder ? PreferencesStore.Open(folder) : PreferencesStore.InMemory();

    private static string LogWhere => Log.FilePath is { } path ? $"see the log at {path}" : "there is no log file this run";

    private static int RunHeadless(AppOptions options)
    {
        using var preferences = OpenPreferences(options);
        var platform = new HeadlessPlatform(options.Width, options.Height);
        var world = CreateWorld(platform, preferences, options);
        signals?.Attach(world);
        using var backend = new HeadlessBackend();
        new FrameLoop(world, backend) { FrameLimit = options.Frames ?? 90 }.Run();
        Console.WriteLine($"{GameInfo.ProductName}: ran {world.Time.FrameCount} headless frames of \"{world.Scenes.ActiveSceneName}\".");
        return 0;
    }

    private static int RunWindowed(AppOptions options)
    {
        var hostOptions = new RaylibHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath is null ? null : Path.GetFullPath(options.ScreenshotPath),
            // Pictures of moments follow the game's own time, however slow writing them is.
            FixedFrameSeconds = options.MomentsFolder is not null ? MomentRecorder.FrameSeconds : null,
        };
        using var preferences = OpenPreferences(options);
        // The world (and its art and sound) is made while the window opens.
        var building = Task.Run(() => CreateWorld(new RaylibPlatform(), preferences, options));
        if (!RaylibHost.OpenWindow(hostOptions)) return NoWindow("the window could not be opened");
        var world = building.Result;
        signals?.Attach(world);
        // In a window the first screen's bar waits for the title scene's music rather than freezing on the switch.
        world.Scenes.HoldLoadsForPreparation = true;
        Func<World, string?>? screenshots = null;
        MomentRecorder? moments = null;
        InputScript? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            script = InputScript.Attach(world, options.ScriptText ?? File.ReadAllText(scriptPath));
            string folder = Path.GetFullPath(options.MomentsFolder ?? ".");
            Directory.CreateDirectory(folder);
            screenshots = _ => script.PendingShots.TryDequeue(out var shot) ? Path.Combine(folder, shot + ".png") : null;
        }
        else if (options.MomentsFolder is { } folder)
        {
            moments = new MomentRecorder(folder, world.GetSystem<AutoplayBot>());
            screenshots = moments.ScreenshotFor;
        }

        var host = new RaylibHost(hostOptions);
        host.Run(world, screenshotFor: screenshots);
        if (script is { Failed: true } || script is { Finished: false })
        {
            Console.Error.WriteLine($"{GameInfo.ProductName}: the script {(script.Failed ? $"failed at {script.Failure}" : "did not finish")}; {LogWhere}");
            return 1;
        }

        // A picture asked for and not written is a failed run, whenever in the run it happened.
        if (host.ScreenshotsFailed > 0)
        {
            Console.Error.WriteLine($"{GameInfo.ProductName}: {host.ScreenshotsFailed} picture(s) could not be written; {LogWhere}");
            return 1;
        }

        if (moments is not null && moments.Taken.Count < MomentRecorder.Moments.Length)
        {
            Console.Error.WriteLine($"{GameInfo.ProductName}: only {moments.Taken.Count} of {MomentRecorder.Moments.Length} moments came: {string.Join(", ", moments.Taken)}");
            return 1;
        }

        return 0;
    }

    private static World CreateWorld(IPlatform platform, PreferencesStore preferences, AppOptions options)
    {
        // Compiled while the first screen shows, the switch to the title screen does not stall on it.
        _ = CodeWarmup.Start(typeof(TitleScene).Assembly, typeof(World).Assembly);
        GameSettings.Load(options.SettingsDirectory, options.SettingOverrides);
        var world = new World(platform, preferences);
        world.App.ProductName = GameInfo.ProductName;
        world.App.DeviceModelOverride = options.DeviceModel;
        if (options.Seed is { } seed) world.Random.Reseed(seed);
        var content = ContentLibrary.Load(world, cache: ContentCacheFor(options));
        GalleryScene.Register(world, content);
        TitleScene.Register(world, content);
        ScreenScenes.Register(world, content);
        RateDialogResource.Register(world, content);
        if (options.Autoplay) AutoplayBot.Attach(world);
        world.Scenes.Load(options.Gallery ? GalleryScene.Name : ScreenScenes.FirstScene);
        return world;
    }

    /// <summary>The user's content cache; a run with its own config folder (a throw-away one, say) keeps its cache there too.</summary>
    private static ContentCache? ContentCacheFor(AppOptions options)
        => options.ConfigDirectory is { } config ? new ContentCache(Path.Combine(Path.GetFullPath(config), "cache")) : ContentCache.ForUser();
}
