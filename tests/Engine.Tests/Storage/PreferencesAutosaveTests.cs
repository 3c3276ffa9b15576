/*
 * Checks when SaveIfDue writes changed preferences to disk. The caller passes the time in seconds,
 * so the tests play out delays with plain numbers instead of waiting. The first call that finds a
 * change starts a two-second wait, and a later call at or past its end saves. A failed save starts
 * a longer-lived wait of RetryDelay, and calls with nothing due must not allocate.
 */
namespace Skyfowl.Engine.Tests.Storage;

/// <summary>The per-frame autosave, driven by the real time the engine passes in.</summary>
public sealed class PreferencesAutosaveTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string PrefsPath => folder.File("prefs.json");

    /// <summary>
    /// A change seen at 10.0 is due at 12.0, so 11.99 is too early. When the clock jumps back to
    /// 5.0 the wait starts again from there: 6.9 is too early and 7.0 saves.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 10.0 }, false)]
    [InlineData(true, new[] { 10.0, 11.0, 11.99 }, false)]
    [InlineData(true, new[] { 10.0, 12.0 }, true)]
    [InlineData(true, new[] { 10.0, 30.0 }, true)]
    [InlineData(true, new[] { 10.0, 5.0, 6.9 }, false)]
    [InlineData(true, new[] { 10.0, 5.0, 7.0 }, true)]
    [InlineData(false, new[] { 10.0, 12.0, 100.0 }, false)]
    public void Saves_two_real_seconds_after_the_first_frame_that_saw_a_change(bool change, double[] frameTimes, bool saved)
    {
        using var store = PreferencesStore.Open(folder.Path);
        if (change) store.SetInt("k", 1);

        foreach (var t in frameTimes) store.SaveIfDue(t);

        Assert.Equal(saved, File.Exists(PrefsPath));
        Assert.Equal(change && !saved, store.IsDirty);
    }

    [Fact]
    public void Further_changes_do_not_push_the_save_back()
    {
        using var store = PreferencesStore.Open(folder.Path);
        store.SetInt("a", 1);
        store.SaveIfDue(0.0);
        // This change falls inside the running wait, which still ends at 2.0 and saves all three
        // values together.
        store.SetInt("b", 2);
        store.SaveIfDue(1.5);
        store.SetInt("c", 3);
        store.SaveIfDue(2.0);

        Assert.False(store.IsDirty);
        store.Dispose();
        using var reopened = PreferencesStore.Open(folder.Path);
        Assert.Equal(3, reopened.GetInt("c"));
    }

    [Fact]
    public void After_a_failed_autosave_the_next_try_waits_instead_of_retrying_every_frame()
    {
        using var store = PreferencesStore.Open(folder.Path);
        int attempts = 0;
        // The hook runs once per save attempt, so it both counts attempts and makes the first one
        // fail.
        store.BeforeReplace = _ =>
        {
            if (++attempts == 1) throw new IOException("disk full");
        };
        store.SetInt("k", 1);

        store.SaveIfDue(0.0);
        store.SaveIfDue(2.0);
        // These calls start at 2.1 and stop short of the retry time, so none of them may attempt a
        // save.
        for (double t = 2.1; t < 2.0 + PreferencesStore.RetryDelay; t += 0.5) store.SaveIfDue(t);
        Assert.Equal(1, attempts);
        Assert.True(store.IsDirty);

        store.SaveIfDue(2.0 + PreferencesStore.RetryDelay);
        Assert.Equal(2, attempts);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void A_frame_with_no_save_due_allocates_nothing()
    {
        using var clean = PreferencesStore.Open(folder.Path, "clean.json");
        using var waiting = PreferencesStore.Open(folder.Path, "waiting.json");
        waiting.SetInt("k", 1);
        // The first calls stay outside the measurement, since they start the wait and may allocate
        // while code is first run.
        waiting.SaveIfDue(0.0);
        clean.SaveIfDue(0.0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The times reach 0.999 at most, below the two seconds, so the waiting store stays unsaved
        // throughout.
        for (int frame = 0; frame < 1000; frame++)
        {
            clean.SaveIfDue(frame * 0.001);
            waiting.SaveIfDue(frame * 0.001);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(waiting.IsDirty);
    }
}
