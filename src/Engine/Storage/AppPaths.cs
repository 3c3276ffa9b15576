namespace Skyfowl.Engine;

/// <summary>
/// Where the game keeps the player's settings (config) and its logs and other run state (state). With no
/// home folder to be found there is no such place (null): a shared folder such as /tmp would mix users' files.
/// </summary>
public static class AppPaths
{
    internal const string UnixFolderName = "skyfowl";
    internal const string FolderName = "Skyfowl";

    /// <summary>The settings folder; <paramref name="overrideDir"/> (e.g. from the command line) wins when given. Null when there is no home folder.</summary>
    public static string? ConfigDirectory(string? overrideDir = null) =>
        ConfigDirectory(overrideDir, Environment.GetEnvironmentVariable, CurrentOs);

    /// <summary>The folder for logs and run state; <paramref name="overrideDir"/> wins when given. Null when there is no home folder.</summary>
    public static string? StateDirectory(string? overrideDir = null) =>
        StateDirectory(overrideDir, Environment.GetEnvironmentVariable, CurrentOs);

    /// <summary>The folder for things the game can make again (its painted art and made sounds); null when there is no home folder.</summary>
    public static string? CacheDirectory() => CacheDirectory(Environment.GetEnvironmentVariable, CurrentOs);

    internal static HostOs CurrentOs =>
        OperatingSystem.IsWindows() ? HostOs.Windows
        : OperatingSystem.IsMacOS() ? HostOs.MacOS
        : HostOs.Linux;

    /// <param name="accountHome">The account's home folder when HOME is not set (the user database's entry); null for none.</param>
    internal static string? ConfigDirectory(string? overrideDir, Func<string, string?> env, HostOs os, Func<string?>? accountHome = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        return os switch
        {
            HostOs.Windows => Path.Combine(WindowsFolder(env, "APPDATA", Environment.SpecialFolder.ApplicationData), FolderName),
            HostOs.MacOS => Under(Home(env, accountHome), "Library", "Application Support", FolderName),
            _ => XdgFolder(env, "XDG_CONFIG_HOME") is { } xdg
                ? Path.Combine(xdg, UnixFolderName)
                : Under(Home(env, accountHome), ".config", UnixFolderName),
        };
    }

    internal static string? StateDirectory(string? overrideDir, Func<string, string?> env, HostOs os, Func<string?>? accountHome = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        return os switch
        {
            HostOs.Windows => Path.Combine(WindowsFolder(env, "LOCALAPPDATA", Environment.SpecialFolder.LocalApplicationData), FolderName),
            HostOs.MacOS => Under(Home(env, accountHome), "Library", "Logs", FolderName),
            _ => XdgFolder(env, "XDG_STATE_HOME") is { } xdg
                ? Path.Combine(xdg, UnixFolderName)
                : Under(Home(env, accountHome), ".local", "state", UnixFolderName),
        };
    }

    internal static string? CacheDirectory(Func<string, string?> env, HostOs os, Func<string?>? accountHome = null) => os switch
    {
        HostOs.Windows => Path.Combine(WindowsFolder(env, "LOCALAPPDATA", Environment.SpecialFolder.LocalApplicationData), FolderName, "Cache"),
        HostOs.MacOS => Under(Home(env, accountHome), "Library", "Caches", FolderName),
        _ => XdgFolder(env, "XDG_CACHE_HOME") is { } xdg
            ? Path.Combine(xdg, UnixFolderName)
            : Under(Home(env, accountHome), ".cache", UnixFolderName),
    };

    private static string? Under(string? home, params string[] parts) => home is null ? null : Path.Combine([home, .. parts]);

    /// <summary>XDG asks to ignore a relative value, so a stray "XDG_CONFIG_HOME=foo" cannot scatter files around the working directory.</summary>
    private static string? XdgFolder(Func<string, string?> env, string variable)
    {
        var value = env(variable);
        return !string.IsNullOrEmpty(value) && value[0] == '/' ? value : null;
    }

    private static string WindowsFolder(Func<string, string?> env, string variable, Environment.SpecialFolder fallback)
    {
        var value = env(variable);
        if (!string.IsNullOrWhiteSpace(value)) return value;
        var known = Environment.GetFolderPath(fallback);
        return string.IsNullOrEmpty(known) ? Path.GetTempPath() : known;
    }

    /// <summary>
    /// HOME when it is an absolute path; else the account's own home, when it is a real folder and not the
    /// root (a bare service account's "/" would give "/.config"); else none.
    /// </summary>
    private static string? Home(Func<string, string?> env, Func<string?>? accountHome)
    {
        var home = env("HOME");
        if (!string.IsNullOrWhiteSpace(home) && Path.IsPathFullyQualified(home)) return home;
        home = (accountHome ?? AccountHome)();
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home)) return null;
        return Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(home)) is null ? null : home;
    }

    /// <summary>With HOME unset the runtime asks the user database; the folder must exist to count.</summary>
    private static string? AccountHome()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Directory.Exists(home) ? home : null;
    }
}
