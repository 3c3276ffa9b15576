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
    public static int Main(string[] args)
    {
        var (options, error) = AppOptions.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"Skyfowl: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }

        var processStart = System.Diagnostics.Process.GetCurrentProcess().StartTime;
        Log.Verbose = options.Verbose;
        Log.ConfigureFile(AppPaths.StateDirectory());
        try
        {
            if (options.Benchmark) return FrameBenchmark.Run(options, processStart);
            return options.Headless ? RunHeadless(options) : RunWindowed(options);
        }
        finally
        {
            Log.Shutdown();
        }
    }

    private static int RunHeadless(AppOptions options)
    {
        using var preferences = PreferencesStore.Open(AppPaths.ConfigDirectory(options.ConfigDirectory));
        var platform = new HeadlessPlatform(options.Width, options.Height);
        var world = CreateWorld(platform, preferences, options);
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
        };
        using var preferences = PreferencesStore.Open(AppPaths.ConfigDirectory(options.ConfigDirectory));
        // The world (and its art and sound) is made while the window opens.
        var building = Task.Run(() => CreateWorld(new RaylibPlatform(), preferences, options));
        RaylibHost.OpenWindow(hostOptions);
        var world = building.Result;
        Func<World, string?>? screenshots = null;
        MomentRecorder? moments = null;
        InputScript? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            script = InputScript.Attach(world, File.ReadAllText(scriptPath));
            string folder = Path.GetFullPath(options.MomentsFolder ?? ".");
            Directory.CreateDirectory(folder);
            screenshots = _ => script.PendingShots.TryDequeue(out var shot) ? Path.Combine(folder, shot + ".png") : null;
        }
        else if (options.MomentsFolder is { } folder)
        {
            moments = new MomentRecorder(folder, world.GetSystem<AutoplayBot>());
            screenshots = moments.ScreenshotFor;
        }

        new RaylibHost(hostOptions).Run(world, screenshotFor: screenshots);
        if (script is { Failed: true } || script is { Finished: false })
        {
            Console.Error.WriteLine($"{GameInfo.ProductName}: the script {(script.Failed ? "failed" : "did not finish")}; see the log");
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
        GameSettings.Load(AppPaths.ConfigDirectory(options.ConfigDirectory), options.SettingOverrides);
        var world = new World(platform, preferences);
        world.App.ProductName = GameInfo.ProductName;
        world.App.DeviceModelOverride = options.DeviceModel;
        if (options.Seed is { } seed) world.Random.Reseed(seed);
        var content = ContentLibrary.Load(world);
        GalleryScene.Register(world, content);
        TitleScene.Register(world, content);
        ScreenScenes.Register(world, content);
        RateDialogResource.Register(world, content);
        if (options.Autoplay) AutoplayBot.Attach(world);
        world.Scenes.Load(options.Gallery ? GalleryScene.Name : ScreenScenes.FirstScene);
        return world;
    }
}
