using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.App;

/// <summary>
/// Entry point. Until the window backend exists, the game runs headless for a number of frames and
/// reports what it did.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        bool verbose = args.Contains("--verbose");
        int frames = 90;
        int i = Array.IndexOf(args, "--frames");
        if (i >= 0 && (i + 1 >= args.Length || !int.TryParse(args[i + 1], out frames) || frames < 0))
        {
            Console.Error.WriteLine("usage: Skyfowl [--frames N] [--verbose]");
            return 2;
        }

        Log.Verbose = verbose;
        Log.ConfigureFile(AppPaths.StateDirectory());
        using var preferences = PreferencesStore.Open(AppPaths.ConfigDirectory());
        var world = new World(new HeadlessPlatform(), preferences);
        world.Scenes.Register(GameInfo.FirstSceneName, w => w.CreateObject(GameInfo.FirstSceneName));
        world.Scenes.Load(GameInfo.FirstSceneName);
        for (int f = 0; f < frames; f++)
        {
            world.Step(1.0 / 30);
        }

        world.Shutdown();
        Console.WriteLine($"{GameInfo.ProductName}: the window is not built yet; ran {world.Time.FrameCount} headless frames of \"{world.Scenes.ActiveSceneName}\" ({world.Time.Time:F2} s of game time).");
        Console.WriteLine($"Preferences: {preferences.FilePath ?? "in memory"}");
        Log.Shutdown();
        return 0;
    }
}
