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

        Log.Verbose = options.Verbose;
        Log.ConfigureFile(AppPaths.StateDirectory());
        try
        {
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
        int frames = options.Frames ?? 90;
        for (int f = 0; f < frames && !world.App.IsQuitRequested; f++) world.Step(HeadlessHost.FrameSeconds);
        world.Shutdown();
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
        RaylibHost.OpenWindow(hostOptions);
        using var preferences = PreferencesStore.Open(AppPaths.ConfigDirectory(options.ConfigDirectory));
        var world = CreateWorld(new RaylibPlatform(), preferences, options);
        new RaylibHost(hostOptions).Run(world);
        return 0;
    }

    private static void BuildSmokeScene(World w)
    {
        var cam = w.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => { c.OrthographicSize = 5; c.BackgroundColor = new Color(0.5f, 0.75f, 0.95f); });
        var ground = w.CreateObject("Ground");
        ground.Transform.Position = new System.Numerics.Vector3(0, -4, 0);
        ground.AddComponent<ShapeRenderer>(r => { r.Shape = ShapeKind.Rectangle; r.Size = new System.Numerics.Vector2(14, 2); r.FillColor = new Color(0.3f, 0.7f, 0.3f); });
        var sun = w.CreateObject("Sun");
        sun.Transform.Position = new System.Numerics.Vector3(4, 3, 1);
        sun.AddComponent<ShapeRenderer>(r => { r.Shape = ShapeKind.Ellipse; r.Size = new System.Numerics.Vector2(2, 2); r.FillColor = new Color(1f, 0.9f, 0.3f); });
        var text = w.CreateObject("Title");
        text.AddComponent<TextMesh>(t => { t.Text = "Skyfowl"; t.CharacterSize = 1f; t.Color = Color.White; });
    }

    private static World CreateWorld(IPlatform platform, PreferencesStore preferences, AppOptions options)
    {
        var world = new World(platform, preferences);
        world.App.ProductName = GameInfo.ProductName;
        world.App.DeviceModelOverride = options.DeviceModel;
        world.Scenes.Register(GameInfo.FirstSceneName, BuildSmokeScene);
        world.Scenes.Load(GameInfo.FirstSceneName);
        return world;
    }
}
