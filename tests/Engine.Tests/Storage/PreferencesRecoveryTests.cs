/*
 * Puts a preferences folder into a damaged or blocked state, opens a store on it and checks the
 * values, flags and exact log lines that result. A corrupt file is moved aside and the backup is
 * tried next, then defaults; a file that cannot be read at all is left in place and the store
 * turns read-only. Saving writes a temp file first and then puts it in place of prefs.json, and a
 * failure on the way keeps the changes pending. A store locks its folder until disposed, so a test
 * that opens a second one to check the disk must close the first beforehand.
 */
using System.Text;

namespace Skyfowl.Engine.Tests.Storage;

/// <summary>Crashes, damaged and unreadable files, failed writes: the player's values must survive all of them.</summary>
public sealed class PreferencesRecoveryTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string PrefsPath => folder.File("prefs.json");

    private string BackupPath => PrefsPath + ".bak";

    /// <summary>Saves A, then B over it, so prefs.json holds B and prefs.json.bak holds A.</summary>
    private void SaveAThenB()
    {
        // The second save finds A in prefs.json and keeps it as the backup while B takes its
        // place. The store must be closed on return, or the next open in the test would be
        // read-only.
        using var store = PreferencesStore.Open(folder.Path);
        store.SetInt("score", 1);
        store.SetString("name", "A");
        store.Save();
        store.SetInt("score", 2);
        store.SetString("name", "B");
        store.Save();
    }

    private static void AssertHoldsA(PreferencesStore store)
    {
        Assert.Equal(1, store.GetInt("score"));
        Assert.Equal("A", store.GetString("name"));
    }

    /// <summary>
    /// The store picks the end of the name, so the tests find the copy by pattern and take its full
    /// path from here.
    /// </summary>
    private string[] CorruptCopies() => Directory.GetFiles(folder.Path, "prefs.json.corrupt-*");

    [Fact]
    public void A_crash_between_writing_and_replacing_leaves_the_old_file_whole()
    {
        string? leftover = null;
        using (var capture = Log.Capture())
        using (var store = PreferencesStore.Open(folder.Path))
        {
            store.SetInt("score", 1);
            store.SetString("name", "A");
            store.Save();

            store.SetInt("score", 2);
            store.SetString("name", "B");
            // The hook gets the finished temp file just before it would replace prefs.json, and
            // Save must catch what it throws. The copy has a name of its own, so it stays when the
            // store removes its own temp file. The ??= and the overwrite let the hook run again,
            // as when closing the store tries another save.
            store.BeforeReplace = temp =>
            {
                // What a process killed here leaves behind: the new file complete, beside the old one.
                leftover ??= folder.File($"prefs.json.{Guid.NewGuid():N}.tmp");
                File.Copy(temp, leftover, overwrite: true);
                throw new IOException("simulated crash");
            };
            store.Save();

            Assert.True(store.IsDirty);
            Assert.Equal(2, store.GetInt("score"));
            var error = Assert.Single(capture.Errors);
            Assert.Equal($"Preferences could not be saved to {PrefsPath} (simulated crash); changes are kept in memory", error.Message);
        }

        Assert.True(File.Exists(leftover));
        // A must come from prefs.json itself, and the leftover is cleared although it holds a
        // complete and newer set of values.
        using (var capture = Log.Capture())
        using (var fresh = PreferencesStore.Open(folder.Path))
        {
            AssertHoldsA(fresh);
            Assert.Contains($"Preferences loaded from {PrefsPath}", capture.Messages);
        }

        Assert.False(File.Exists(leftover));
    }

    [Fact]
    public void A_failed_write_keeps_the_changes_pending_and_the_next_save_succeeds()
    {
        using var capture = Log.Capture();
        // The store is opened before the folder takes the file's place. Opened afterwards, it
        // would meet an unreadable file and be read-only, and Save would not try to write.
        using var store = PreferencesStore.Open(folder.Path);
        store.SetInt("k", 1);
        // A folder where the file must go makes the final move fail for real.
        Directory.CreateDirectory(PrefsPath);

        store.Save();
        // A second failure in a row adds no second error to the log and leaves no temp file
        // behind.
        store.Save();

        Assert.True(store.IsDirty);
        Assert.Equal(1, store.GetInt("k"));
        var error = Assert.Single(capture.Errors);
        Assert.StartsWith($"Preferences could not be saved to {PrefsPath} (", error.Message);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));

        Directory.Delete(PrefsPath);
        store.Save();

        Assert.False(store.IsDirty);
        Assert.Equal($"Preferences saved to {PrefsPath} after an earlier failure", capture.Entries[^1].Message);
        // Closing here frees the lock for the reopen below. The using closes the store again at
        // the end of the test, so Dispose has to bear a second call.
        store.Dispose();
        using var reopened = PreferencesStore.Open(folder.Path);
        Assert.Equal(1, reopened.GetInt("k"));
    }

    /// <summary>
    /// A row holds a label, the bytes of the file and the problem the log must name. The last row
    /// swaps '#' for 0xFF, a byte that never occurs in UTF-8, so the JSON around it is well formed
    /// and just the text inside the string fails to decode.
    /// </summary>
    public static TheoryData<string, byte[], string> Corruptions => new()
    {
        { "truncated JSON", Encoding.UTF8.GetBytes("""{"format":"skyfowl-preferences","version":1,"values":{"k":{"in"""), "not valid JSON" },
        { "binary garbage", [0x00, 0xFF, 0x13, 0x37, 0x80, 0x7F, 0xFE], "not valid JSON" },
        { "empty file", [], "empty file" },
        { "wrong format marker", Encoding.UTF8.GetBytes("""{"format":"other-game","version":1,"values":{}}"""), "not a preferences file" },
        { "no format marker", Encoding.UTF8.GetBytes("""{"version":1,"values":{}}"""), "not a preferences file" },
        { "not an object", Encoding.UTF8.GetBytes("""[1,2,3]"""), "not a preferences file" },
        { "newer version", Encoding.UTF8.GetBytes("""{"format":"skyfowl-preferences","version":2,"values":{}}"""), "unsupported version 2" },
        { "values missing", Encoding.UTF8.GetBytes("""{"format":"skyfowl-preferences","version":1}"""), "no values" },
        { "unknown field", Encoding.UTF8.GetBytes("""{"format":"skyfowl-preferences","version":1,"values":{},"extra":0}"""), "unexpected field 'extra'" },
        { "key twice", Values("""{"k":{"int":1},"k":{"int":2}}"""), "key 'k' appears twice" },
        { "text not UTF-8", [.. Values("""{"k":{"text":"#"}}""").Select(b => b == (byte)'#' ? (byte)0xFF : b)], "not valid UTF-8" },
    };

    /// <summary>
    /// With $$ a hole takes two braces and a single one is plain JSON, so in the closing run of
    /// three, two end the hole and the last closes the outer object.
    /// </summary>
    internal static byte[] Values(string valuesJson) =>
        Encoding.UTF8.GetBytes($$"""{"format":"skyfowl-preferences","version":1,"values":{{valuesJson}}}""");

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void A_corrupt_file_is_moved_aside_and_the_backup_is_used_and_written_back(string corruption, byte[] content, string problem)
    {
        _ = corruption;
        SaveAThenB();
        File.WriteAllBytes(PrefsPath, content);

        using (var capture = Log.Capture())
        using (var store = PreferencesStore.Open(folder.Path))
        {
            AssertHoldsA(store);
            // The restored values are not in prefs.json yet, so they count as unsaved changes.
            Assert.True(store.IsDirty);
            Assert.False(store.IsReadOnly);

            var aside = Assert.Single(CorruptCopies());
            Assert.Equal(content, File.ReadAllBytes(aside));
            Assert.Equal(
                [
                    $"Preferences file {PrefsPath} is corrupt ({problem}); moved aside to {aside}",
                    $"Preferences restored from backup {BackupPath}; they will be written back on the next save",
                ],
                capture.Messages);
        }

        // The block above calls no Save, so the write-back is left to the closing of the dirty
        // store.
        using var fresh = PreferencesStore.Open(folder.Path);
        AssertHoldsA(fresh);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("corrupt")]
    public void With_no_usable_backup_a_corrupt_file_gives_defaults(string backup)
    {
        File.WriteAllText(PrefsPath, "{\"format\":");
        var expected = $"No preferences backup at {BackupPath}; starting with defaults";
        if (backup == "corrupt")
        {
            File.WriteAllText(BackupPath, "garbage");
            expected = $"Preferences backup {BackupPath} is corrupt too (not valid JSON); starting with defaults";
        }

        using var capture = Log.Capture();
        using var store = PreferencesStore.Open(folder.Path);

        var aside = Assert.Single(CorruptCopies());
        Assert.Equal(
            [$"Preferences file {PrefsPath} is corrupt (not valid JSON); moved aside to {aside}", expected],
            capture.Messages);
        Assert.False(store.HasKey("score"));
        // Defaults leave nothing to write back, unlike values restored from a backup.
        Assert.False(store.IsDirty);
        Assert.False(store.IsReadOnly);

        store.SetInt("score", 9);
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal("{\"format\":", File.ReadAllText(aside));
    }

    [Fact]
    public void A_missing_file_gives_defaults_with_a_line_saying_so()
    {
        using var capture = Log.Capture();
        // Neither folder level exists yet. That counts as a missing file and not an unreadable
        // one, so the store stays writable.
        using var store = PreferencesStore.Open(Path.Combine(folder.Path, "not", "yet"));

        Assert.Equal([$"No preferences file at {store.FilePath}; starting with defaults"], capture.Messages);
        Assert.False(store.HasKey("anything"));
        Assert.False(store.IsReadOnly);
    }

    [Theory]
    [InlineData("held exclusively by another program")]
    [InlineData("a folder in its place")]
    public void An_unreadable_file_gives_defaults_and_read_only_so_it_is_not_replaced(string obstacle)
    {
        SaveAThenB();
        var before = File.ReadAllBytes(PrefsPath);
        FileStream? holder = null;
        if (obstacle == "a folder in its place")
        {
            File.Delete(PrefsPath);
            Directory.CreateDirectory(PrefsPath);
        }
        else
        {
            holder = new FileStream(PrefsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        }

        // A null holder is allowed in a using and does nothing. A real one must be closed by the
        // end of this block, because it shares the file with nobody and the bytes are read again
        // below.
        using (var capture = Log.Capture())
        using (holder)
        {
            using (var store = PreferencesStore.Open(folder.Path))
            {
                Assert.True(store.IsReadOnly);
                // The backup holds a score of 1, so getting the fallback shows it was not used:
                // the backup stands in for a corrupt file, not for one that cannot be read.
                Assert.Equal(-1, store.GetInt("score", -1));
                var line = Assert.Single(capture.Messages);
                Assert.StartsWith($"Preferences file {PrefsPath} could not be read (", line);
                Assert.EndsWith("); using defaults, read-only for this run so the file is kept", line);

                store.SetInt("score", 99);
                store.Save();
                Assert.True(store.IsDirty);
                Assert.Equal(99, store.GetInt("score"));
            }

            Assert.Equal($"Preferences changes were not saved: {PrefsPath} is read-only for this run", capture.Entries[^1].Message);
        }

        if (holder is null) Assert.True(Directory.Exists(PrefsPath));
        else Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Empty(CorruptCopies());
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }
}
