/*
 * Checks that one store at a time may write to a preferences folder. The first store to open takes
 * a lock and keeps it until disposed; one opened meanwhile can read and change values in memory,
 * but its saves never reach the disk. The tests judge this by the folder's files, the store's
 * flags and the captured log, so the moment a store is closed matters.
 */
namespace Skyfowl.Engine.Tests.Storage;

/// <summary>Two running copies of the game on one store: the second must not overwrite the first's values.</summary>
public sealed class PreferencesLockTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string PrefsPath => folder.File("prefs.json");

    [Fact]
    public void A_second_open_while_the_first_holds_the_store_is_read_only_and_never_writes()
    {
        using var first = PreferencesStore.Open(folder.Path);
        first.SetInt("k", 1);
        first.Save();
        var before = File.ReadAllBytes(PrefsPath);
        // Could be the first instance's save in progress, so the second must leave it alone.
        var inFlight = folder.File($"prefs.json.{Guid.NewGuid():N}.tmp");
        File.WriteAllText(inFlight, "half");

        using (var capture = Log.Capture())
        {
            using (var second = PreferencesStore.Open(folder.Path))
            {
                Assert.True(second.IsReadOnly);
                Assert.Equal(1, second.GetInt("k"));
                Assert.Equal(
                    [
                        $"Preferences in {folder.Path} are in use by another running instance; opened read-only, changes will not be saved",
                        $"Preferences loaded from {PrefsPath}",
                    ],
                    capture.Messages);

                // The change shows in memory and stays pending, because none of the saves tried
                // here may touch the file.
                second.SetInt("k", 2);
                second.SaveIfDue(0);
                second.SaveIfDue(100);
                second.Save();
                Assert.Equal(2, second.GetInt("k"));
                Assert.True(second.IsDirty);
            }

            Assert.Equal($"Preferences changes were not saved: {PrefsPath} is read-only for this run", capture.Entries[^1].Message);
        }

        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.True(File.Exists(inFlight));
        // The first store has saved once, with no older file to keep, so a .bak here would betray
        // a save by the second.
        Assert.False(File.Exists(PrefsPath + ".bak"));

        first.SetInt("k", 3);
        first.Save();
        // The first store is still open, so this one reads the saved file without holding the
        // lock.
        using var third = PreferencesStore.Open(folder.Path);
        Assert.Equal(3, third.GetInt("k"));
    }

    [Fact]
    public void Disposing_releases_the_lock_for_the_next_open_which_clears_leftover_temp_files()
    {
        var first = PreferencesStore.Open(folder.Path);
        first.SetInt("k", 1);
        first.Dispose();
        Assert.True(first.IsReadOnly);
        var leftover = folder.File($"prefs.json.{Guid.NewGuid():N}.tmp");
        // Clearing goes by name: a 32-digit hex id before .tmp marks a temp file of the store, and
        // "notes" does not.
        var unrelated = folder.File("prefs.json.notes.tmp");
        File.WriteAllText(leftover, "{");
        File.WriteAllText(unrelated, "mine");

        using var next = PreferencesStore.Open(folder.Path);

        Assert.False(next.IsReadOnly);
        Assert.Equal(1, next.GetInt("k"));
        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(unrelated));
        next.SetInt("k", 2);
        next.Save();
        Assert.False(next.IsDirty);
    }
}
