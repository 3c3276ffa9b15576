/*
 * Checks how GameSettings layers command-line overrides over a settings file and the caller's
 * defaults, and what it does with unusable input. Each test gets its own instance and so its own
 * temporary folder, writes a file there if it needs one, calls Load and reads values back by key.
 * The loaded values are static, so Dispose resets them and the class shares the "Game statics"
 * collection.
 */
using System.Diagnostics;
using Skyfowl.Content;

namespace Skyfowl.Game.Tests.Settings;

[Collection("Game statics")]
public sealed class GameSettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("skyfowl-settings-").FullName;

    public void Dispose()
    {
        GameSettings.Reset();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Key "b" stands in both sources and the command line wins. "a.off" holds an empty text, which
    /// is returned as it is; only a missing key gives the default.
    /// </summary>
    [Fact]
    public void File_then_command_line_win_over_the_defaults_and_an_empty_text_is_a_value()
    {
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), """
            { "a.text": "from file", "a.off": "", "a.number": 2.5, "a.switch": true, "a.whole": 7, "b": "file" }
            """);
        GameSettings.Load(dir, [new("b", "command line")]);

        Assert.Equal("from file", GameSettings.Text("a.text", "default"));
        Assert.Equal("", GameSettings.Text("a.off", "default"));
        Assert.Equal("default", GameSettings.Text("missing", "default"));
        Assert.Equal(2.5f, GameSettings.Number("a.number", 0));
        Assert.True(GameSettings.Switch("a.switch", false));
        Assert.Equal(7, GameSettings.Whole("a.whole", 0));
        Assert.Equal("command line", GameSettings.Text("b", "default"));
    }

    /// <summary>
    /// The first text does not parse; the second is valid JSON, but its root is a list and not an
    /// object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void A_bad_file_is_logged_and_the_defaults_hold(string content)
    {
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), content);
        using var capture = Skyfowl.Engine.Log.Capture();
        GameSettings.Load(dir);

        Assert.Equal("default", GameSettings.Text("a.text", "default"));
        Assert.Contains(capture.Entries, e => e.Message.Contains("GameSettings:", StringComparison.Ordinal));
    }

    /// <summary>
    /// 1e39 is above the largest float, about 3.4e38, NaN is not a usable amount and "abc" is no
    /// number at all.
    /// </summary>
    [Theory]
    [InlineData("NaN")]
    [InlineData("1e39")]
    [InlineData("abc")]
    public void An_unusable_number_gives_the_default(string raw)
    {
        // With a null folder only the overrides count.
        GameSettings.Load(null, [new("n", raw)]);
        Assert.Equal(3f, GameSettings.Number("n", 3f));
    }

    /// <summary>
    /// In the second row the spaces around the first equals sign are dropped, and the later one in
    /// "?a=b" stays in the value.
    /// </summary>
    [Theory]
    [InlineData("key=value", "key", "value")]
    [InlineData("site.address = http://x:1/?a=b", "site.address", "http://x:1/?a=b")]
    public void Overrides_split_at_the_first_equals_sign(string text, string key, string value)
    {
        var kv = GameSettings.ParseOverride(text);
        Assert.Equal(key, kv?.Key);
        Assert.Equal(value, kv?.Value);
    }

    [Fact]
    public void An_override_without_a_key_is_refused() => Assert.Null(GameSettings.ParseOverride("=value"));

    /// <summary>
    /// Reading either file plainly would not end: a pipe with no writer blocks, and /dev/zero never
    /// runs out.
    /// </summary>
    [Theory]
    [InlineData("named pipe", "a named pipe, not a regular file")]
    [InlineData("link to /dev/zero", "a character device, not a regular file")]
    public async Task A_settings_file_that_is_not_a_regular_file_is_refused_in_one_line_without_hanging(string odd, string reason)
    {
        if (OperatingSystem.IsWindows()) return;
        var path = Path.Combine(dir, GameSettings.FileName);
        if (odd == "named pipe")
        {
            using var mkfifo = Process.Start("mkfifo", [path]);
            await mkfifo.WaitForExitAsync();
        }
        else
        {
            File.CreateSymbolicLink(path, "/dev/zero");
        }

        using var capture = Skyfowl.Engine.Log.Capture();
        // Load runs on a worker thread, so a hang fails the test after 20 seconds and does not
        // stall the run.
        await Task.Run(() => GameSettings.Load(dir)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal([$"GameSettings: {path} is not usable ({reason}); using the defaults"], capture.Messages);
        Assert.Null(GameSettings.LoadedFrom);
    }

}
