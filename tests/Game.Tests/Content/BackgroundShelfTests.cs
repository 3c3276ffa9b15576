/*
 * Follows a background through the shelf: held, painted, brought into the texture library, and let
 * go when its last holder drops it. Tiny pieces with a hook in their painting let a test block or
 * fail the work at will. WaitFor makes a test wait for the reading to be over, and uploading
 * textures through a backend plays the part of a frame's end, when a dropped image really leaves.
 * The last test adds a cache and holds nothing.
 */
using Skyfowl.Content;
using Skyfowl.Engine;

namespace Skyfowl.Game.Tests.Content;

public sealed class BackgroundShelfTests
{
    /// <summary>
    /// Makes a background piece of 4 x 2 pixels. The optional action runs at the start of each
    /// painting, before any paint is laid down.
    /// </summary>
    private static ArtPiece Piece(string name, Action? painting = null)
        => new(name, 4, 2, 2f, 1f, c =>
        {
            painting?.Invoke();
            c.Fill(Shape.Rect(0, 0, 4, 2), Color.White);
        }, null, true);

    [Fact]
    public void A_background_is_in_while_held_and_a_drop_and_hold_within_a_frame_keeps_the_same_texture()
    {
        var textures = new TextureLibrary();
        var shelf = new BackgroundShelf(textures, null, [Piece("far"), Piece("near")]);
        object menu = new(), level = new();
        var backend = new HeadlessBackend();

        shelf.Hold("far", menu);
        shelf.Hold("far", level);
        // No piece has this name: holding it is accepted, and Shelves answers false for it below.
        shelf.Hold("always", menu);
        shelf.WaitFor("far");
        Assert.True(textures.TryGet("far", out var first));
        // Its painting's buffers are counted as let go, so the frame loop gives them back.
        Assert.True(textures.ReleasedBytes >= 4 * 2 * 16, $"{textures.ReleasedBytes} bytes counted");
        Assert.False(textures.Contains("near"));
        Assert.False(shelf.Shelves("always"));

        // One holder goes, then (the same frame) the last goes and comes back: the image stays as it was.
        shelf.Drop("far", menu);
        shelf.Drop("far", level);
        shelf.Hold("far", level);
        // The upload comes after the last holder has returned, so the pending removal must have
        // been called off; the reference check proves the image was not painted anew.
        backend.UploadTextures(textures);
        Assert.True(shelf.IsIn("far"));
        Assert.True(textures.TryGet("far", out var kept) && ReferenceEquals(first, kept));

        shelf.Drop("far", level);
        // This time nobody holds the image when the frame ends, so it goes.
        backend.UploadTextures(textures);
        Assert.False(shelf.IsIn("far"));
        Assert.False(textures.Contains("far"));

        // Held again after it left, it is read again.
        shelf.Hold("far", menu);
        shelf.WaitFor("far");
        Assert.True(textures.TryGet("far", out var again) && !ReferenceEquals(first, again));
    }

    [Fact]
    public void A_background_dropped_while_it_is_read_does_not_come_in()
    {
        var textures = new TextureLibrary();
        using var painting = new ManualResetEventSlim();
        // The painting waits on the event, so it cannot finish before the drop below. The event
        // must be set before WaitFor, or the test would wait for ever.
        var shelf = new BackgroundShelf(textures, null, [Piece("slow", () => painting.Wait())]);
        object holder = new();

        shelf.Hold("slow", holder);
        shelf.Drop("slow", holder);
        painting.Set();
        shelf.WaitFor("slow");

        Assert.False(shelf.IsIn("slow"));
        Assert.False(textures.Contains("slow"));
    }

    [Fact]
    public void A_background_whose_painting_fails_is_reported_to_its_holder_and_is_read_again_at_the_next_hold()
    {
        var textures = new TextureLibrary();
        bool fail = true;
        var shelf = new BackgroundShelf(textures, null, [Piece("bad", () =>
        {
            // The flag is captured, not copied, so clearing it later lets the same piece paint
            // properly.
            if (fail) throw new InvalidOperationException("no paint today");
        })]);
        object holder = new();
        using var log = Log.Capture();

        shelf.Hold("bad", holder);
        shelf.WaitFor("bad");
        Assert.False(shelf.IsIn("bad"));
        Assert.Contains(log.Errors, e => e.Message.Contains("no paint today", StringComparison.Ordinal));

        // Dropped first, so that the next hold is a new one and starts another reading.
        shelf.Drop("bad", holder);
        fail = false;
        shelf.Hold("bad", holder);
        shelf.WaitFor("bad");
        Assert.True(shelf.IsIn("bad"));
        Assert.True(textures.Contains("bad"));
    }

    [Fact]
    public async Task With_a_cache_the_backgrounds_it_lacks_are_painted_into_it_without_coming_in()
    {
        string folder = Directory.CreateTempSubdirectory("skyfowl-shelf-").FullName;
        try
        {
            var cache = new ContentCache(folder, "v1");
            var textures = new TextureLibrary();
            var shelf = new BackgroundShelf(textures, cache, [Piece("far"), Piece("near")]);

            // No background is held here; the shelf begins filling the cache by itself, and this
            // task ends once that is done.
            await shelf.Filled;

            Assert.True(cache.Has("art-far") && cache.Has("art-near"));
            // The cache has both pictures, yet none takes up room in the library, since nobody
            // asked for one.
            Assert.Equal(0, textures.Count);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
