namespace Skyfowl.Engine;

/// <summary>The running application: identity, focus and pause state, and the requests it can make of the platform.</summary>
public sealed class AppInfo
{
    private readonly World world;

    internal AppInfo(World world) => this.world = world;

    public string Identifier { get; set; } = "com.skyfowl.game";

    public string ProductName { get; set; } = "Skyfowl";

    public string Version { get; set; } = "1.0";

    /// <summary>The platform's device model, unless a setting overrides it.</summary>
    public string DeviceModel
    {
        get => DeviceModelOverride ?? world.Platform.DeviceModel;
    }

    public string? DeviceModelOverride { get; set; }

    public bool IsFocused { get; internal set; } = true;

    public bool IsPaused { get; internal set; }

    // Set from a signal handler's thread too, and read by the frame loop.
    private volatile bool quitRequested;

    public bool IsQuitRequested => quitRequested;

    /// <summary>Asks the host to stop after the current frame; safe from any thread.</summary>
    public void Quit()
    {
        if (!quitRequested) Log.Info("Application quit requested");
        quitRequested = true;
    }

    public bool OpenUrl(string url)
    {
        try
        {
            return world.Platform.OpenUrl(url);
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open {url}: {e.Message}");
            return false;
        }
    }
}
