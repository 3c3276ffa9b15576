/*
 * Checks that damaged volumes in a preferences file are repaired on reading and do not return to
 * disk. Each case writes prefs.json by hand into its own temporary folder, starts the title on it,
 * and reads the file again after the title fixture is disposed. xUnit makes a new instance per
 * case, so the constructor and Dispose bracket each one.
 */
using System.Text;
using Skyfowl.Audio;
using Skyfowl.Game.Tests.Title;

namespace Skyfowl.Game.Tests.Audio;

[Collection("Game statics")]
public sealed class StoredVolumeTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "skyfowl-volumes-" + Guid.NewGuid().ToString("N"));

    public StoredVolumeTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// NaN falls back to a default, 0.45 for music and 1 for sound, while other values are clamped:
    /// 2.5 to 1, -3 and -Infinity to 0. JSON has no literal for the non-finite ones, hence the
    /// quoted strings.
    /// </summary>
    [Theory]
    [InlineData("\"NaN\"", "2.5", 0.45f, 1f)]
    [InlineData("-3", "\"-Infinity\"", 0f, 0f)]
    [InlineData("0.3", "0.8", 0.3f, 0.8f)]
    public void Stored_volumes_are_finite_and_within_0_to_1_when_read_and_when_written_back(string music, string sound, float musicWanted, float soundWanted)
    {
        var values = $"\"{MusicManager.MusicVolumeKey}\":{{\"float\":{music}}},\"{SoundFxManager.SoundVolumeKey}\":{{\"float\":{sound}}}";
        File.WriteAllBytes(Path.Combine(folder, "prefs.json"),
            Encoding.UTF8.GetBytes("{\"format\":\"skyfowl-preferences\",\"version\":1,\"values\":{" + values + "}}"));

        using (var title = new TitleFixture(preferencesFolder: folder))
        {
            Assert.Equal(musicWanted, MusicManager.GetInstance()!.globalVolume);
            Assert.Equal(soundWanted, SoundFxManager.GetInstance()!.globalVolume);
            SoundFxManager.GetInstance()!.SetGlobalVolume(float.NaN);
            Assert.Equal(1f, title.World.Preferences.GetFloat(SoundFxManager.SoundVolumeKey));
            // Replaces the 1 left by the NaN call, so the reopened file can be compared with
            // soundWanted.
            SoundFxManager.GetInstance()!.SetGlobalVolume(soundWanted);
        }

        var saved = File.ReadAllText(Path.Combine(folder, "prefs.json"));
        Assert.DoesNotContain("NaN", saved, StringComparison.Ordinal);
        Assert.DoesNotContain("Infinity", saved, StringComparison.Ordinal);
        using var reopened = Skyfowl.Engine.PreferencesStore.Open(folder);
        Assert.Equal(musicWanted, reopened.GetFloat(MusicManager.MusicVolumeKey));
        Assert.Equal(soundWanted, reopened.GetFloat(SoundFxManager.SoundVolumeKey));
    }
}
