using System.Globalization;

namespace Skyfowl.Engine;

/// <summary>
/// The player's preferences: ints, floats and texts by key, one type per key, kept in one JSON file. Saves are
/// atomic (temp file, then replace, the old file kept as .bak, with a backup present at every moment), a
/// damaged file is moved aside (the newest few kept) and the backup tried, a value that cannot be read is
/// dropped alone, and a lock file keeps a second running instance from overwriting the first's values.
/// Nothing here throws into the game over a bad file or a failed write: it logs and carries on from memory.
/// </summary>
public sealed class PreferencesStore : IDisposable
{
    /// <summary>Real seconds between the first unsaved change and the autosave.</summary>
    internal const double AutosaveDelay = 2.0;

    /// <summary>After a failed autosave, the wait before the next try, so a full disk is not hammered every frame.</summary>
    internal const double RetryDelay = 30.0;

    /// <summary>Damaged files set aside that are kept; older ones are deleted.</summary>
    internal const int KeptCorruptFiles = 3;

    private readonly Lock gate = new();
    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FloatLimit> floatLimits = new(StringComparer.Ordinal);
    private readonly string? directory;
    private readonly string? fileName;
    private FileStream? lockStream;
    private volatile bool dirty;
    private volatile bool readOnly;
    private double waitStartedAt = double.NaN;
    private double waitLength = AutosaveDelay;
    private bool saveFailing;
    private bool disposed;

    private PreferencesStore(string? directory, string? fileName)
    {
        this.directory = directory;
        this.fileName = fileName;
        if (directory is not null && fileName is not null) FilePath = Path.Combine(directory, fileName);
    }

    /// <summary>The store's file; null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>True when something changed that is not on disk yet.</summary>
    public bool IsDirty => dirty;

    /// <summary>
    /// True when this run must not write the file: another instance holds the lock, the file could not be
    /// read, or the store was disposed. Changes are still kept in memory.
    /// </summary>
    public bool IsReadOnly => readOnly;

    internal string? LockPath => FilePath is null ? null : FilePath + ".lock";

    internal string? BackupPath => FilePath is null ? null : FilePath + ".bak";

    /// <summary>Called with the temp file's path once it is written and flushed, just before it replaces the store's file.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>Called between the steps of putting a new file in place ("backup copied", "backup replaced"), where a kill could fall.</summary>
    internal Action<string>? BetweenReplaceSteps { get; set; }

    /// <summary>Loads the store in <paramref name="directory"/> (created if missing) and locks it for this instance.</summary>
    /// <exception cref="ArgumentException"><paramref name="fileName"/> is not a plain file name.</exception>
    public static PreferencesStore Open(string directory, string fileName = "prefs.json")
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(fileName);
        if (fileName.Length == 0 || fileName is "." or ".." || Path.GetFileName(fileName) != fileName)
        {
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
        }

        var store = new PreferencesStore(Path.GetFullPath(directory), fileName);
        store.Load();
        return store;
    }

    /// <summary>A store with no file: saving only clears <see cref="IsDirty"/>.</summary>
    public static PreferencesStore InMemory() => new(null, null);

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!TryGet(key, PreferenceKind.Float, out var v)) return defaultValue;
        lock (gate) return floatLimits.TryGetValue(key, out var limit) ? limit.Apply(v.Float) : v.Float;
    }

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.Text, out var v) ? v.Text : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (floatLimits.TryGetValue(key, out var limit)) value = limit.Apply(value);
            Set(key, PreferenceValue.OfFloat(value));
        }
    }

    /// <summary>
    /// Keeps a float key finite and within <paramref name="min"/>..<paramref name="max"/> from now on, on reading
    /// and on writing; a value that is not a number becomes <paramref name="fallback"/>. A stored value outside is
    /// mended at once (and logged), so it is not written back.
    /// </summary>
    public void LimitFloat(string key, float min, float max, float fallback)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!(min <= max) || !float.IsFinite(min) || !float.IsFinite(max)) throw new ArgumentException("The range must be finite and min <= max.");
        var limit = new FloatLimit(min, max, Math.Clamp(float.IsFinite(fallback) ? fallback : min, min, max));
        lock (gate)
        {
            floatLimits[key] = limit;
            if (!values.TryGetValue(key, out var stored) || stored.Kind != PreferenceKind.Float) return;
            var mended = PreferenceValue.OfFloat(limit.Apply(stored.Float));
            if (mended.Equals(stored)) return;
            values[key] = mended;
            MarkDirty();
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Preferences value '{key}' was {stored.Float}, outside {min}..{max}; {mended.Float} is used and stored"));
        }
    }

    /// <summary>A null <paramref name="value"/> is stored as "".</summary>
    public void SetString(string key, string value) => Set(key, PreferenceValue.OfText(value ?? ""));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.Remove(key)) MarkDirty();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count == 0) return;
            values.Clear();
            MarkDirty();
        }
    }

    /// <summary>Writes the file if anything changed since the last save. A failed write is logged and the changes stay pending.</summary>
    public void Save()
    {
        lock (gate)
        {
            if (!dirty) return;
            if (FilePath is null)
            {
                dirty = false;
                return;
            }

            if (readOnly) return;
            if (WriteFile()) dirty = false;
        }
    }

    /// <summary>
    /// The per-frame autosave: saves once <see cref="AutosaveDelay"/> real seconds have passed since this was first
    /// called with a change pending, so a burst of changes makes one write. Does nothing, and allocates nothing, otherwise.
    /// </summary>
    public void SaveIfDue(double realTimeNow)
    {
        if (!dirty || readOnly) return;
        lock (gate)
        {
            if (!dirty || readOnly) return;
            // A clock that went back (a new world's clock) restarts the wait rather than stretching it.
            if (double.IsNaN(waitStartedAt) || realTimeNow < waitStartedAt)
            {
                waitStartedAt = realTimeNow;
                return;
            }

            if (realTimeNow - waitStartedAt < waitLength) return;
            Save();
            if (dirty)
            {
                waitStartedAt = realTimeNow;
                waitLength = RetryDelay;
            }
        }
    }

    /// <summary>Saves pending changes and releases the lock; the store stays readable but never writes again.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            if (dirty && FilePath is not null)
            {
                if (readOnly) Log.Warning($"Preferences changes were not saved: {FilePath} is read-only for this run");
                else Save();
            }

            readOnly = FilePath is not null;
            lockStream?.Dispose();
            lockStream = null;
        }
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out value) && value.Kind == kind;
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
            values[key] = value;
            MarkDirty();
        }
    }

    private void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        waitStartedAt = double.NaN;
        waitLength = AutosaveDelay;
    }

    private bool WriteFile()
    {
        var path = FilePath!;
        string? temp = null;
        try
        {
            var bytes = PreferencesFile.Serialize(values);
            temp = Path.Combine(directory!, $"{fileName}.{Guid.NewGuid():N}.tmp");
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            BeforeReplace?.Invoke(temp);
            if (File.Exists(path)) ReplaceKeepingBackup(temp, path);
            else File.Move(temp, path);
            temp = null;
        }
        catch (Exception e)
        {
            if (saveFailing)
            {
                Log.Debug($"Preferences still could not be saved to {path} ({e.Message})");
            }
            else
            {
                Log.Error($"Preferences could not be saved to {path} ({e.Message}); changes are kept in memory");
            }

            saveFailing = true;
            TryDelete(temp);
            return false;
        }

        if (saveFailing) Log.Info($"Preferences saved to {path} after an earlier failure");
        else Log.Debug($"Preferences saved to {path}");
        saveFailing = false;
        return true;
    }

    /// <summary>
    /// Puts <paramref name="temp"/> in place of <paramref name="path"/>, the old file becoming the backup. Windows
    /// does that in one call; elsewhere that call deletes the old backup before linking the new one, so a kill
    /// between the two would leave none. Here each step is a rename over the old name instead: at every moment
    /// both the file and a backup exist.
    /// </summary>
    private void ReplaceKeepingBackup(string temp, string path)
    {
        var backup = BackupPath!;
        if (OperatingSystem.IsWindows())
        {
            File.Replace(temp, path, backup);
            return;
        }

        var backupTemp = Path.Combine(directory!, $"{fileName}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1))
            using (var copy = new FileStream(backupTemp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                source.CopyTo(copy);
                copy.Flush(flushToDisk: true);
            }

            BetweenReplaceSteps?.Invoke("backup copied");
            File.Move(backupTemp, backup, overwrite: true);
            backupTemp = null;
            BetweenReplaceSteps?.Invoke("backup replaced");
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            TryDelete(backupTemp);
        }
    }

    private void Load()
    {
        try
        {
            Directory.CreateDirectory(directory!);
        }
        catch (Exception e)
        {
            Log.Error($"Preferences folder {directory} could not be created ({e.Message}); using defaults, changes will not be saved");
            readOnly = true;
            return;
        }

        if (TryTakeLock()) RemoveLeftoverTempFiles();
        else readOnly = true;

        var path = FilePath!;
        string problem, damage = "is corrupt";
        switch (SmallFile.TryRead(path, out var bytes, out var error))
        {
            case SmallFileRead.Missing:
                Log.Info($"No preferences file at {path}; starting with defaults");
                return;
            case SmallFileRead.Unreadable:
                Log.Error($"Preferences file {path} could not be read ({error}); using defaults, read-only for this run so the file is kept");
                readOnly = true;
                return;
            case SmallFileRead.Refused:
                // Not read at all (a pipe would hang, a device or a huge file would eat memory): set aside like a damaged one.
                problem = error;
                damage = "is not usable";
                break;
            default:
                if (PreferencesFile.TryParse(bytes, out var loaded, out problem, out var dropped))
                {
                    Adopt(loaded);
                    Log.Info($"Preferences loaded from {path}");
                    foreach (var value in dropped) Log.Error($"Preferences file {path}: value {value} dropped; the other values are kept");
                    return;
                }

                break;
        }

        if (readOnly)
        {
            // The instance holding the lock owns the files; it deals with the damage.
            Log.Error($"Preferences file {path} {damage} ({problem}); left in place as this instance is read-only");
        }
        else
        {
            try
            {
                var aside = CorruptFileName(path);
                File.Move(path, aside);
                Log.Error($"Preferences file {path} {damage} ({problem}); moved aside to {aside}");
                PruneCorruptFiles();
            }
            catch (Exception e)
            {
                Log.Error($"Preferences file {path} {damage} ({problem}) and could not be moved aside ({e.Message}); read-only for this run so it is kept");
                readOnly = true;
            }
        }

        LoadBackup();
    }

    private void LoadBackup()
    {
        var backup = BackupPath!;
        switch (SmallFile.TryRead(backup, out var bytes, out var error))
        {
            case SmallFileRead.Missing:
                Log.Warning($"No preferences backup at {backup}; starting with defaults");
                return;
            case SmallFileRead.Unreadable or SmallFileRead.Refused:
                Log.Error($"Preferences backup {backup} could not be read ({error}); starting with defaults");
                return;
        }

        if (!PreferencesFile.TryParse(bytes, out var loaded, out var problem, out var dropped))
        {
            Log.Error($"Preferences backup {backup} is corrupt too ({problem}); starting with defaults");
            return;
        }

        Adopt(loaded);
        foreach (var value in dropped) Log.Error($"Preferences backup {backup}: value {value} dropped; the other values are kept");
        if (readOnly)
        {
            Log.Warning($"Preferences read from backup {backup}");
        }
        else
        {
            // The main file is gone (moved aside), so the next save puts these values back in its place.
            dirty = true;
            Log.Warning($"Preferences restored from backup {backup}; they will be written back on the next save");
        }
    }

    private void Adopt(Dictionary<string, PreferenceValue> loaded)
    {
        foreach (var (key, value) in loaded) values[key] = value;
    }

    private bool TryTakeLock()
    {
        var lockPath = LockPath!;
        try
        {
            lockStream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            return true;
        }
        catch (IOException e) when (IsLockConflict(e))
        {
            Log.Warning($"Preferences in {directory} are in use by another running instance; opened read-only, changes will not be saved");
        }
        catch (Exception e)
        {
            Log.Error($"Preferences lock {lockPath} could not be taken ({e.Message}); opened read-only, changes will not be saved");
        }

        return false;
    }

    /// <summary>Sharing or lock violation on Windows; the would-block errno of a taken flock elsewhere.</summary>
    private static bool IsLockConflict(IOException e)
    {
        int code = e.HResult & 0xFFFF;
        if (OperatingSystem.IsWindows()) return code is 32 or 33;
        return code == (OperatingSystem.IsLinux() || OperatingSystem.IsAndroid() ? 11 : 35);
    }

    /// <summary>
    /// Temp files of a run that died mid-save. Only done while holding the lock: another instance's temp file
    /// could be a save in progress.
    /// </summary>
    private void RemoveLeftoverTempFiles()
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(directory!, $"{fileName}.*.tmp"))
            {
                var name = Path.GetFileName(file.AsSpan());
                var middle = name[(fileName!.Length + 1)..^".tmp".Length];
                if (middle.Length != 32 || !IsHex(middle)) continue;
                File.Delete(file);
                Log.Debug($"Preferences: removed leftover temp file {file}");
            }
        }
        catch (Exception e)
        {
            Log.Debug($"Preferences: leftover temp files in {directory} not removed ({e.Message})");
        }
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
        {
            if (!char.IsAsciiHexDigit(c)) return false;
        }

        return true;
    }

    /// <summary>Deletes all but the newest <see cref="KeptCorruptFiles"/> damaged files set aside, so repeated damage cannot fill the disk.</summary>
    private void PruneCorruptFiles()
    {
        try
        {
            var prefix = $"{fileName}.corrupt-";
            var old = Directory.EnumerateFiles(directory!, prefix + "*")
                .Select(file => (File: file, Order: CorruptOrder(Path.GetFileName(file)[prefix.Length..])))
                .Where(c => c.Order.Stamp.Length > 0)
                .OrderByDescending(c => c.Order.Stamp, StringComparer.Ordinal)
                .ThenByDescending(c => c.Order.N)
                .Skip(KeptCorruptFiles);
            foreach (var (file, _) in old)
            {
                File.Delete(file);
                Log.Debug($"Preferences: removed old damaged copy {file}");
            }
        }
        catch (Exception e)
        {
            Log.Debug($"Preferences: old damaged copies in {directory} not removed ({e.Message})");
        }
    }

    /// <summary>"20250131235959" or "20250131235959-2": the stamp, then the count within that second.</summary>
    private static (string Stamp, int N) CorruptOrder(string suffix)
    {
        var parts = suffix.Split('-');
        if (parts[0].Length != 14 || !parts[0].All(char.IsAsciiDigit)) return ("", 0);
        if (parts.Length == 1) return (parts[0], 1);
        return parts.Length == 2 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            ? (parts[0], n)
            : ("", 0);
    }

    /// <summary>A new name past every copy set aside in the same second, so the newest always sorts last.</summary>
    private string CorruptFileName(string path)
    {
        var stamp = $"{DateTime.UtcNow:yyyyMMddHHmmss}";
        var prefix = $"{fileName}.corrupt-";
        int last = 0;
        foreach (var file in Directory.EnumerateFileSystemEntries(directory!, $"{prefix}{stamp}*"))
        {
            var (s, n) = CorruptOrder(Path.GetFileName(file)[prefix.Length..]);
            if (s == stamp) last = Math.Max(last, n);
        }

        return last == 0 ? $"{path}.corrupt-{stamp}" : $"{path}.corrupt-{stamp}-{last + 1}";
    }

    private static void TryDelete(string? path)
    {
        if (path is null) return;
        try
        {
            File.Delete(path);
        }
        catch (Exception)
        {
            // Left behind, it is removed by the next open.
        }
    }

    private readonly record struct FloatLimit(float Min, float Max, float Fallback)
    {
        public float Apply(float value) => float.IsNaN(value) ? Fallback : Math.Clamp(value, Min, Max);
    }
}
