/*
 * Drives the content cache against real files in a temporary folder: entries are written, damaged
 * on disk by Spoil, read as missing, and written again. The same damage is then done beneath a
 * whole content load, where Made boils the textures, art entries and sounds down to a list of
 * strings, so that runs with and without a cache can be compared for equality. The steps of a test
 * share one folder, so their order matters. xUnit makes a new instance, and with it a new folder,
 * for each test case.
 */
using Skyfowl.Content;
using Skyfowl.Engine;

namespace Skyfowl.Game.Tests.Content;

public sealed class ContentCacheTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("skyfowl-cache-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Public because a public theory method takes it as a parameter, and C# refuses a parameter
    /// type less accessible than its method.
    /// </summary>
    public enum Damage
    {
        CutShort,
        FlippedByte,
        NotACacheFile,
        Empty,
    }

    [Theory]
    [InlineData(Damage.CutShort)]
    [InlineData(Damage.FlippedByte)]
    [InlineData(Damage.NotACacheFile)]
    [InlineData(Damage.Empty)]
    public void A_damaged_file_reads_as_missing_with_one_log_line_and_is_whole_again_once_rewritten(Damage damage)
    {
        var cache = new ContentCache(folder, "v1");
        // The cast keeps the low byte, so i = 7 gives 259 and stores 3.
        var payload = Enumerable.Range(0, 1001).Select(i => (byte)(i * 37)).ToArray();
        cache.Write("thing", payload);
        cache.Write("other", payload);
        Spoil(cache.PathOf("thing"), damage);
        Spoil(cache.PathOf("other"), damage);

        // Capture starts after the writes and the damage, so the log holds only what the lookups
        // and the rewrite report.
        using var log = Log.Capture();
        var first = cache.Read("thing");
        var again = cache.Read("other");
        bool located = cache.TryLocate("other", out _, out _, out _);
        cache.Write("thing", payload);

        Assert.Null(first);
        Assert.Null(again);
        Assert.False(located);
        // Two damaged entries are read and one of them is also located, yet those three failed
        // lookups together may log only one such warning.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("is damaged", StringComparison.Ordinal));
        Assert.Equal(payload, cache.Read("thing"));
        // Summed a chunk at a time, the whole file passes as read whole does: its bytes start past the header.
        Assert.True(cache.TryLocate("thing", out string path, out long offset, out long length));
        Assert.Equal(payload, File.ReadAllBytes(path).AsSpan((int)offset, (int)length).ToArray());
    }

    [Fact]
    public void Another_content_version_never_reads_this_ones_files_and_its_write_removes_them()
    {
        var old = new ContentCache(folder, "v1");
        var current = new ContentCache(folder, "v2");
        old.Write("thing", [1, 2, 3]);

        var before = current.Read("thing");
        current.Write("thing", [4, 5]);

        Assert.Null(before);
        Assert.Equal([4, 5], current.Read("thing"));
        // Compares the whole folder listing, so a leftover file of the old version fails the test.
        Assert.Equal([Path.GetFileName(current.PathOf("thing"))], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void The_game_content_made_read_back_and_made_again_over_a_damaged_cache_is_the_same_as_made_without_one()
    {
        var cache = new ContentCache(folder);
        // Loaded without a cache, this run is the reference that the others must equal.
        var fresh = Made(null, out _, out bool freshFiled);
        var cold = Made(cache, out _, out bool coldFiled);
        var warm = Made(cache, out var warmLog, out bool warmFiled);
        Spoil(cache.PathOf("art-atlas"), Damage.FlippedByte);
        Spoil(cache.PathOf("sound-" + SoundNames.MusicMenu), Damage.CutShort);
        var mended = Made(cache, out var mendedLog, out bool mendedFiled);
        // An atlas page kept in a file of its own, cut short under a whole catalog.
        Spoil(cache.PathOf("art-atlas0"), Damage.CutShort);
        // A second cache object on the same folder serves this load, and its capture must hold one
        // cache line of its own.
        var pageMended = Made(new ContentCache(folder), out var pageLog, out _);

        Assert.Equal(fresh, cold);
        Assert.Equal(fresh, warm);
        Assert.Equal(fresh, mended);
        Assert.Equal(fresh, pageMended);
        Assert.Empty(warmLog);
        Assert.Single(mendedLog);
        Assert.Single(pageLog);
        // With a cache the music plays from its file, from the run that stores it on, and after it is made again.
        Assert.Equal((false, true, true, true), (freshFiled, coldFiled, warmFiled, mendedFiled));
        Assert.NotNull(cache.Read("art-atlas"));
        Assert.NotNull(cache.Read("sound-" + SoundNames.MusicMenu));
    }

    /// <summary>Every texture's pixels, every image's place and a few sounds' samples, as one comparable list.</summary>
    private static List<string> Made(ContentCache? cache, out List<string> cacheLines, out bool musicFiled)
    {
        using var log = Log.Capture();
        var world = new World(new HeadlessPlatform(), PreferencesStore.InMemory());
        var content = ContentLibrary.Load(world, deferBackgrounds: false, cache: cache);
        // The next load or Spoil needs the files complete on disk, so the run waits here for the
        // cache writing to end.
        content.CacheWritten.Wait();
        var made = new List<string>();
        // Ordinal order keeps the list the same whatever order the keys come in and whatever the
        // culture.
        foreach (var key in world.Textures.Keys.Order(StringComparer.Ordinal))
        {
            Assert.True(world.Textures.TryGet(key, out var image));
            made.Add($"{key} {image.Width}x{image.Height} {image.Format} {ContentCache.Checksum(image.Pixels):X16}");
        }

        made.AddRange(content.Art.Entries.Select(e => e.ToString()));
        foreach (var name in new[] { SoundNames.MusicMenu, SoundNames.BowRelease, SoundNames.Splat })
        {
            made.Add($"{name} {ContentCache.Checksum(System.Runtime.InteropServices.MemoryMarshal.AsBytes(content.Sound(name).ReadSamples().AsSpan())):X16}");
        }

        // Read while the world is still up; a sound with a File is one that plays from disk.
        musicFiled = content.Sound(SoundNames.MusicMenu).File is not null;
        world.Shutdown();
        // Keeps only the cache's own lines, so an empty list means the cache had nothing to say,
        // not that the load logged nothing.
        cacheLines = log.Entries.Where(e => e.Message.StartsWith("Content cache", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        return made;
    }

    /// <summary>
    /// Needs an existing file: ReadAllBytes throws if the cache never wrote one.
    /// </summary>
    private static void Spoil(string path, Damage damage)
    {
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case Damage.CutShort:
                // Multiplies before dividing, so 1000 bytes leave the first 666.
                File.WriteAllBytes(path, bytes[..(bytes.Length * 2 / 3)]);
                break;
            case Damage.FlippedByte:
                // XOR with a value other than zero must change the byte, while the length stays
                // the same, so the size alone can't give the damage away.
                bytes[bytes.Length / 2] ^= 0x5A;
                File.WriteAllBytes(path, bytes);
                break;
            case Damage.NotACacheFile:
                File.WriteAllText(path, "{ \"not\": \"a cache\" }");
                break;
            case Damage.Empty:
                File.WriteAllBytes(path, []);
                break;
        }
    }
}
