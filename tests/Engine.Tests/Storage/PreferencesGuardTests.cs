/*
 * Puts the preferences store through damaged and hostile conditions and checks that as many values
 * as possible survive. Most tests write or replace prefs.json in a temporary folder, open a store
 * on it and inspect values, log messages and neighbouring files. One bad value is dropped alone,
 * whereas an unusable file is moved to a corrupt copy and the .bak file takes over. Hooks inside
 * the save let tests look at the disk, or break off, between its steps. The backup normally lags
 * one save behind the main file, which many expected numbers rely on.
 */
using System.Diagnostics;
using System.Text;

namespace Skyfowl.Engine.Tests.Storage;

/// <summary>Bad values, odd files in the store's place, piles of damaged copies, kills while replacing, out-of-range volumes.</summary>
public sealed class PreferencesGuardTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string PrefsPath => folder.File("prefs.json");

    private string BackupPath => PrefsPath + ".bak";

    private string[] CorruptCopies() => Directory.GetFiles(folder.Path, "prefs.json.corrupt-*");

    /// <summary>
    /// The rows cover numbers beyond int or float range, such as 1e39, bare NaN and -Infinity, a
    /// value that doesn't fit its type, two types in one entry, an unknown type, and entries with
    /// no type.
    /// </summary>
    [Theory]
    [InlineData("""{"int":3000000000}""")]
    [InlineData("""{"float":1e39}""")]
    [InlineData("""{"float":NaN}""")]
    [InlineData("""{"float":-Infinity}""")]
    [InlineData("""{"int":"5"}""")]
    [InlineData("""{"int":1.5}""")]
    [InlineData("""{"int":5,"text":"5"}""")]
    [InlineData("""{"bool":true}""")]
    [InlineData("""5""")]
    [InlineData("""{}""")]
    public void One_bad_value_is_dropped_and_logged_and_every_good_value_is_kept(string bad)
    {
        // With three dollar signs, only triple braces insert a value, so the JSON braces can stand
        // as they are. The text "NaN Infinity" checks that handling of bare NaN tokens leaves
        // strings untouched.
        File.WriteAllBytes(PrefsPath, PreferencesRecoveryTests.Values(
            $$$"""{"best":{"int":812},"bad":{{{bad}}},"musicVolume":{"float":0.3},"name":{"text":"NaN Infinity"}}"""));

        using var capture = Log.Capture();
        using var store = PreferencesStore.Open(folder.Path);

        Assert.Equal(812, store.GetInt("best"));
        Assert.Equal(0.3f, store.GetFloat("musicVolume"));
        Assert.Equal("NaN Infinity", store.GetString("name"));
        Assert.False(store.HasKey("bad"));
        Assert.False(store.IsReadOnly);
        // The file as a whole is still usable, so it isn't set aside.
        Assert.Empty(CorruptCopies());
        var error = Assert.Single(capture.Errors);
        Assert.StartsWith($"Preferences file {PrefsPath}: value 'bad' (", error.Message);
        Assert.EndsWith("dropped; the other values are kept", error.Message);
    }

    public static TheoryData<string> OddFiles => new() { "named pipe", "link to /dev/zero", "2 MB file" };

    [Theory]
    [MemberData(nameof(OddFiles))]
    public async Task A_file_that_is_not_a_small_regular_file_is_not_read_but_set_aside_and_the_backup_used(string odd)
    {
        if (OperatingSystem.IsWindows()) return;
        // Two saves leave 41 in the main file and 40 in the backup, so reading 40 later proves
        // that the backup was used.
        using (var first = PreferencesStore.Open(folder.Path))
        {
            first.SetInt("best", 40);
            first.Save();
            first.SetInt("best", 41);
            first.Save();
        }

        File.Delete(PrefsPath);
        switch (odd)
        {
            case "named pipe":
                using (var mkfifo = Process.Start("mkfifo", [PrefsPath])) mkfifo.WaitForExit();
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(PrefsPath, "/dev/zero");
                break;
            default:
                // 2 << 20 is 2097152 bytes, twice the allowed 1048576.
                File.WriteAllBytes(PrefsPath, new byte[2 << 20]);
                break;
        }

        using var capture = Log.Capture();
        // A pipe read would block until someone writes to it: a hang is a failure, not a stuck test run.
        var opening = Task.Run(() => PreferencesStore.Open(folder.Path));
        using var store = await opening.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(40, store.GetInt("best"));
        var aside = Assert.Single(CorruptCopies());
        // The exact list also fixes the order, moved aside first and restored second, and rules
        // out further messages.
        Assert.Equal(
            [
                $"Preferences file {PrefsPath} is not usable ({Reason(odd)}); moved aside to {aside}",
                $"Preferences restored from backup {BackupPath}; they will be written back on the next save",
            ],
            capture.Messages);
        // Nothing was set since opening, yet this save must write the restored values back, as the
        // reopened store shows.
        store.Save();
        store.Dispose();
        using var reopened = PreferencesStore.Open(folder.Path);
        Assert.Equal(40, reopened.GetInt("best"));
    }

    private static string Reason(string odd) => odd switch
    {
        "named pipe" => "a named pipe, not a regular file",
        "link to /dev/zero" => "a character device, not a regular file",
        _ => "2097152 bytes, more than the 1048576 allowed",
    };

    [Fact]
    public void Only_the_newest_few_damaged_copies_are_kept()
    {
        var contents = new List<string>();
        // Each round damages the file anew and opens a store, which sets it aside. Three rounds
        // more than the limit force the oldest copies out.
        for (int i = 0; i < PreferencesStore.KeptCorruptFiles + 3; i++)
        {
            contents.Add($"damage {i}");
            File.WriteAllText(PrefsPath, contents[^1]);
            PreferencesStore.Open(folder.Path).Dispose();
        }

        // Directory order isn't guaranteed, so the copies are sorted by content. Ordinal order
        // matches writing order while i has one digit, as "damage 10" would sort before "damage
        // 2"; keep the limit at seven or less.
        var kept = CorruptCopies().Select(File.ReadAllText).Order(StringComparer.Ordinal);
        Assert.Equal(contents.TakeLast(PreferencesStore.KeptCorruptFiles), kept);
    }

    [Theory]
    [InlineData("backup copied")]
    [InlineData("backup replaced")]
    public void A_kill_at_any_step_of_a_save_leaves_the_last_values_and_a_backup(string killedAt)
    {
        // Receives a snapshot of the files as they are at the chosen step, so what the store does
        // afterwards can't alter it.
        using var after = new TempFolder();
        using (var store = PreferencesStore.Open(folder.Path))
        {
            store.SetInt("best", 1);
            store.Save();
            store.SetInt("best", 2);
            store.Save();
            store.SetInt("best", 3);
            store.BetweenReplaceSteps = step =>
            {
                if (step != killedAt) return;
                // What the disk holds if the process dies here.
                foreach (var file in Directory.GetFiles(folder.Path, "prefs.json*").Where(f => !f.EndsWith(".lock", StringComparison.Ordinal)))
                {
                    File.Copy(file, Path.Combine(after.Path, Path.GetFileName(file)));
                }

                // Breaks off the third save. Save doesn't pass the exception on, so the test
                // continues after the call.
                throw new IOException("killed");
            };
            store.Save();
            // Cleared before the store closes, because a second run of the hook would copy onto
            // existing files, and File.Copy without overwrite throws.
            store.BetweenReplaceSteps = null;
        }

        using (var restarted = PreferencesStore.Open(after.Path))
        {
            // The third save hadn't reached the main file at either step, so 2 is the last saved
            // value.
            Assert.Equal(2, restarted.GetInt("best"));
        }

        // And the backup alone still holds a saved value.
        File.WriteAllText(Path.Combine(after.Path, "prefs.json"), "damaged");
        using var fromBackup = PreferencesStore.Open(after.Path);
        // The backup holds 1 until it is replaced and 2 from then on, so the answer depends on the
        // step.
        Assert.Contains(fromBackup.GetInt("best"), new[] { 1, 2 });
    }

    [Fact]
    public void The_file_and_a_readable_backup_exist_at_every_step_of_a_save()
    {
        using var store = PreferencesStore.Open(folder.Path);
        store.SetInt("best", 1);
        store.Save();
        store.SetInt("best", 2);
        store.Save();
        store.SetInt("best", 3);
        var seen = new List<string>();
        // Runs at the hooks inside the save and once by hand after it. The step name serves as
        // failure message and as the record of the order.
        void Check(string step)
        {
            Assert.True(File.Exists(PrefsPath), step);
            Assert.True(File.Exists(BackupPath), step);
            Assert.Equal(SmallFileRead.Read, SmallFile.TryRead(BackupPath, out var bytes, out _));
            Assert.Contains("\"best\"", Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);
            seen.Add(step);
        }

        // The hooks are set after two plain saves, because a backup exists only once there was an
        // earlier file to copy.
        store.BeforeReplace = _ => Check("before");
        store.BetweenReplaceSteps = Check;
        store.Save();
        Check("after");

        Assert.Equal(["before", "backup copied", "backup replaced", "after"], seen);
        Assert.Contains("\"int\": 2", File.ReadAllText(BackupPath), StringComparison.Ordinal);
        Assert.Contains("\"int\": 3", File.ReadAllText(PrefsPath), StringComparison.Ordinal);
    }

    /// <summary>
    /// NaN has no nearest limit and becomes the fallback 0.45, while Infinity and 3.5 are clamped
    /// to 1 and -0.25 to 0. A value within the range stays as it is.
    /// </summary>
    [Theory]
    [InlineData("\"NaN\"", 0.45f)]
    [InlineData("\"Infinity\"", 1f)]
    [InlineData("3.5", 1f)]
    [InlineData("-0.25", 0f)]
    [InlineData("0.6", 0.6f)]
    public void A_limited_float_is_finite_and_in_range_on_reading_and_on_writing(string stored, float expected)
    {
        File.WriteAllBytes(PrefsPath, PreferencesRecoveryTests.Values($$$"""{"musicVolume":{"float":{{{stored}}}}}"""));
        using (var store = PreferencesStore.Open(folder.Path))
        {
            store.LimitFloat("musicVolume", 0f, 1f, fallback: 0.45f);
            Assert.Equal(expected, store.GetFloat("musicVolume"));
            // Correcting a stored value counts as a change to be saved; 0.6 needed no correction,
            // so that store stays clean.
            Assert.Equal(expected != 0.6f, store.IsDirty);

            store.SetFloat("musicVolume", float.NaN);
            Assert.Equal(0.45f, store.GetFloat("musicVolume"));
            store.SetFloat("musicVolume", 7f);
            Assert.Equal(1f, store.GetFloat("musicVolume"));
            // Puts the expected value back after the writing checks. There is no Save call, so
            // closing the store has to write it.
            store.SetFloat("musicVolume", expected);
        }

        using var reopened = PreferencesStore.Open(folder.Path);
        // No limit is set on this store, so the number comes from the file and not from clamping
        // on reading.
        Assert.Equal(expected, reopened.GetFloat("musicVolume"));
    }
}
