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

    /// <summary>
    /// Hands a web address to the platform's browser. Only absolute http and https addresses go: any other
    /// scheme (a store's, a file, a script) is refused and logged, so outside text can never start a program.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            Log.Info("AppInfo::OpenUrl refused " + Scheme(url) + " address: only http and https open on this platform");
            return false;
        }

        try
        {
            return world.Platform.OpenUrl(uri.AbsoluteUri);
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open {url}: {e.Message}");
            return false;
        }
    }

    /// <summary>An absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? url, out Uri uri)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var parsed) && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps) && parsed.Host.Length > 0)
        {
            uri = parsed;
            return true;
        }

        uri = null!;
        return false;
    }

    private static string Scheme(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "an empty";
        int colon = url.IndexOf(':');
        return colon > 0 && colon < 16 ? "a \"" + url[..colon] + ":\"" : "a malformed";
    }
}
