/*
 * Checks that GameSettings.Load turns away a settings path that is a named pipe or a link to a
 * device. Each case creates the odd file in its own temporary folder, loads it on a worker thread
 * under a time limit, and expects a single log line and no file noted as loaded.
 */
using System.Diagnostics;
using Skyfowl.Content;

namespace Skyfowl.Game.Tests.Settings;

[Collection("Game statics")]
public sealed class SettingsFileGuardTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("skyfowl-settings-").FullName;

    public void Dispose()
    {
        GameSettings.Reset();
        Directory.Delete(dir, recursive: true);
    }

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
        await Task.Run(() => GameSettings.Load(dir)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal([$"GameSettings: {path} is not usable ({reason}); using the defaults"], capture.Messages);
        // Stays null because the refused file supplied no settings.
        Assert.Null(GameSettings.LoadedFrom);
    }
}
