namespace Skyfowl.Engine.Tests.Storage;

public class AppPathsTests
{
    /// <summary>"NAME=value;NAME=value" as an environment; unset names read as null.</summary>
    private static Func<string, string?> Env(string pairs)
    {
        var vars = pairs.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(kv => kv[0], kv => kv[1]);
        return name => vars.TryGetValue(name, out var v) ? v : null;
    }

    /// <summary>Segments joined the way the code under test joins them, so the table reads the same on any host.</summary>
    private static string Expected(string segments) => Path.Combine(segments.Split('|'));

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
        var env = Env(@"HOME=/home/ann;XDG_CONFIG_HOME=/xdg/config;XDG_STATE_HOME=/xdg/state;APPDATA=C:\Roaming;LOCALAPPDATA=C:\Local");
        var absolute = Path.Combine(Path.GetTempPath(), "portable");

        Assert.Equal(absolute, AppPaths.ConfigDirectory(absolute, env, Enum.Parse<HostOs>(os)));
        Assert.Equal(absolute, AppPaths.StateDirectory(absolute, env, Enum.Parse<HostOs>(os)));
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "here"), AppPaths.ConfigDirectory("here", env, Enum.Parse<HostOs>(os)));
    }
}
