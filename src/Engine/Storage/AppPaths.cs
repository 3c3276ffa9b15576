namespace Skyfowl.Engine;

/// <summary>Where the game keeps the player's settings (config) and its logs and other run state (state).</summary>
public static class AppPaths
{
    internal const string UnixFolderName = "skyfowl";
    internal const string FolderName = "Skyfowl";

    /// <summary>The settings folder; <paramref name="overrideDir"/> (e.g. from the command line) wins when given.</summary>
    public static string ConfigDirectory(string? overrideDir = null) =>
        ConfigDirectory(overrideDir, Environment.GetEnvironmentVariable, CurrentOs);

    /// <summary>The folder for logs and run state; <paramref name="overrideDir"/> wins when given.</summary>
    public static string StateDirectory(string? overrideDir = null) =>
        StateDirectory(overrideDir, Environment.GetEnvironmentVariable, CurrentOs);

    internal static HostOs CurrentOs =>
        OperatingSystem.IsWindows() ? HostOs.Windows
        : OperatingSystem.IsMacOS() ? HostOs.MacOS
        : HostOs.Linux;

    internal static string ConfigDirectory(string? overrideDir, Func<string, string?> env, HostOs os)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        return os switch
        {
            HostOs.Windows => Path.Combine(WindowsFolder(env, "APPDATA", Environment.SpecialFolder.ApplicationData), FolderName),
            HostOs.MacOS => Path.Combine(Home(env), "Library", "Application Support", FolderName),
            _ => Path.Combine(XdgFolder(env, "XDG_CONFIG_HOME") ?? Path.Combine(Home(env), ".config"), UnixFolderName),
        };
    }

    internal static string StateDirectory(string? overrideDir, Func<string, string?> env, HostOs os)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        return os switch
        {
            HostOs.Windows => Path.Combine(WindowsFolder(env, "LOCALAPPDATA", Environment.SpecialFolder.LocalApplicationData), FolderName),
            HostOs.MacOS => Path.Combine(Home(env), "Library", "Logs", FolderName),
            _ => Path.Combine(XdgFolder(env, "XDG_STATE_HOME") ?? Path.Combine(Home(env), ".local", "state"), UnixFolderName),
        };
    }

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

    private static string Home(Func<string, string?> env)
    {
        var home = env("HOME");
        if (!string.IsNullOrWhiteSpace(home)) return home;
        home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // No home at all (a bare service account): the temp folder is better than the working directory.
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }
}
