/*
 * Checks which folders AppPaths picks for configuration and state on Linux, macOS and Windows.
 * Platform, environment and account home are passed in as arguments, so all three conventions can
 * be tested on one machine. Env turns a compact string into an environment lookup, and Expected
 * joins segments split at '|' with the running host's separator. An explicit override comes first,
 * then the platform's variables, then the home folder, and null means that no acceptable folder
 * was found.
 */
namespace Skyfowl.Engine.Tests.Storage;

public class AppPathsTests
{
    /// <summary>"NAME=value;NAME=value" as an environment; unset names read as null.</summary>
    private static Func<string, string?> Env(string pairs)
    {
        // Splitting at the first '=' only lets a value contain the sign itself. "HOME=" gives an
        // empty value, which the code under test sees as different from the null of an unset name.
        var vars = pairs.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(kv => kv[0], kv => kv[1]);
        return name => vars.TryGetValue(name, out var v) ? v : null;
    }

    /// <summary>Segments joined the way the code under test joins them, so the table reads the same on any host.</summary>
    private static string Expected(string segments) => Path.Combine(segments.Split('|'));

    /// <summary>
    /// An XDG path counts on Linux when it is absolute; an empty or relative one falls back to
    /// .config under the home folder. The state variable has no influence here, and macOS ignores
    /// the XDG variable.
    /// </summary>
    [Theory]
    [InlineData("Linux", "HOME=/home/ann;XDG_CONFIG_HOME=/xdg/config", "/xdg/config|skyfowl")]
    [InlineData("Linux", "HOME=/home/ann", "/home/ann|.config|skyfowl")]
    [InlineData("Linux", "HOME=/home/ann;XDG_CONFIG_HOME=", "/home/ann|.config|skyfowl")]
    [InlineData("Linux", "HOME=/home/ann;XDG_CONFIG_HOME=relative/config", "/home/ann|.config|skyfowl")]
    [InlineData("Linux", "HOME=/home/ann;XDG_STATE_HOME=/xdg/state", "/home/ann|.config|skyfowl")]
    [InlineData("MacOS", "HOME=/Users/ann;XDG_CONFIG_HOME=/xdg/config", "/Users/ann|Library|Application Support|Skyfowl")]
    [InlineData("Windows", @"APPDATA=C:\Users\ann\AppData\Roaming;LOCALAPPDATA=C:\Users\ann\AppData\Local", @"C:\Users\ann\AppData\Roaming|Skyfowl")]
    public void Config_directory_follows_the_platform_convention(string os, string env, string expected)
    {
        Assert.Equal(Expected(expected), AppPaths.ConfigDirectory(null, Env(env), Enum.Parse<HostOs>(os)));
    }

    /// <summary>
    /// Windows takes the local application data folder here, where configuration takes the roaming
    /// one. macOS puts state under Library/Logs.
    /// </summary>
    [Theory]
    [InlineData("Linux", "HOME=/home/ann;XDG_STATE_HOME=/xdg/state", "/xdg/state|skyfowl")]
    [InlineData("Linux", "HOME=/home/ann", "/home/ann|.local|state|skyfowl")]
    [InlineData("Linux", "HOME=/home/ann;XDG_STATE_HOME=state", "/home/ann|.local|state|skyfowl")]
    [InlineData("Linux", "HOME=/home/ann;XDG_CONFIG_HOME=/xdg/config", "/home/ann|.local|state|skyfowl")]
    [InlineData("MacOS", "HOME=/Users/ann", "/Users/ann|Library|Logs|Skyfowl")]
    [InlineData("Windows", @"APPDATA=C:\Users\ann\AppData\Roaming;LOCALAPPDATA=C:\Users\ann\AppData\Local", @"C:\Users\ann\AppData\Local|Skyfowl")]
    public void State_directory_follows_the_platform_convention(string os, string env, string expected)
    {
        Assert.Equal(Expected(expected), AppPaths.StateDirectory(null, Env(env), Enum.Parse<HostOs>(os)));
    }

    [Theory]
    [InlineData("Linux")]
    [InlineData("MacOS")]
    [InlineData("Windows")]
    public void An_override_wins_and_a_relative_one_is_made_absolute(string os)
    {
        // Variables for all three platforms are set, so the override has a competing value to beat
        // in each row.
        var env = Env(@"HOME=/home/ann;XDG_CONFIG_HOME=/xdg/config;XDG_STATE_HOME=/xdg/state;APPDATA=C:\Roaming;LOCALAPPDATA=C:\Local");
        var absolute = Path.Combine(Path.GetTempPath(), "portable");

        // The override is used as it stands, with no application folder appended.
        Assert.Equal(absolute, AppPaths.ConfigDirectory(absolute, env, Enum.Parse<HostOs>(os)));
        Assert.Equal(absolute, AppPaths.StateDirectory(absolute, env, Enum.Parse<HostOs>(os)));
        // A relative override is resolved against the current directory.
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "here"), AppPaths.ConfigDirectory("here", env, Enum.Parse<HostOs>(os)));
    }

    /// <summary>
    /// A missing, empty or relative HOME leads to the account home. If that is the root folder or
    /// unknown, the result is null. An absolute XDG_CONFIG_HOME still yields a configuration folder
    /// without any home, while state, lacking its own variable, stays null.
    /// </summary>
    [Theory]
    [InlineData("Linux", "", "/home/ann", "/home/ann|.config|skyfowl", "/home/ann|.local|state|skyfowl")]
    [InlineData("Linux", "HOME=", "/home/ann", "/home/ann|.config|skyfowl", "/home/ann|.local|state|skyfowl")]
    [InlineData("Linux", "HOME=relative", "/home/ann", "/home/ann|.config|skyfowl", "/home/ann|.local|state|skyfowl")]
    [InlineData("Linux", "", "/", null, null)]
    [InlineData("Linux", "", null, null, null)]
    [InlineData("Linux", "XDG_CONFIG_HOME=/xdg/config", null, "/xdg/config|skyfowl", null)]
    [InlineData("MacOS", "", "/", null, null)]
    public void Without_HOME_the_account_home_is_used_and_never_a_shared_or_root_folder(
        string os, string env, string? accountHome, string? config, string? state)
    {
        var host = Enum.Parse<HostOs>(os);

        // The last argument stands in for the account lookup, so the real user's home doesn't
        // affect the result.
        Assert.Equal(config is null ? null : Expected(config), AppPaths.ConfigDirectory(null, Env(env), host, () => accountHome));
        Assert.Equal(state is null ? null : Expected(state), AppPaths.StateDirectory(null, Env(env), host, () => accountHome));
    }
}
