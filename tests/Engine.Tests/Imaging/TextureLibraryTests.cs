/*
 * Checks how TextureLibrary queues unloads for a backend to collect with TakeUnloads. Three
 * textures are unloaded and then treated differently: sky is left alone, hill is taken back, and
 * sun is registered again under the same name.
 */
using Skyfowl.Engine;

namespace Skyfowl.Engine.Tests.Imaging;

public sealed class TextureLibraryTests
{
    [Fact]
    public void An_unload_reaches_the_backend_once_unless_taken_back_or_registered_over()
    {
        var library = new TextureLibrary();
        var sky = new PixelImage(2, 2);
        library.Register("sky", sky);
        library.Register("hill", new PixelImage(1, 1));
        library.Register("sun", new PixelImage(1, 1));
        int version = library.Version;

        library.Unload("sky");
        library.Unload("hill");
        library.Unload("sun");
        Assert.True(library.CancelUnload("hill"));
        // The first cancel already removed the request, so there is nothing left to take back.
        Assert.False(library.CancelUnload("hill"));
        var newSun = new PixelImage(3, 3);
        library.Register("sun", newSun);
        var taken = new List<string>();
        library.TakeUnloads(taken);
        var again = new List<string>();
        // Taking empties the queue; a second call adds no names.
        library.TakeUnloads(again);

        Assert.True(library.Version > version, "the backend must look again");
        Assert.Equal(["sky"], taken);
        Assert.Empty(again);
        Assert.False(library.Contains("sky"));
        Assert.True(library.Contains("hill"));
        Assert.True(library.TryGet("sun", out var sun) && ReferenceEquals(newSun, sun));
        // Counts sky's 2 x 2 pixels of 4 bytes, 16 in all; the cancelled hill and the replaced sun
        // add nothing.
        Assert.Equal(sky.Pixels.LongLength, library.ReleasedBytes);
        Assert.False(library.CancelUnload("sky"));
    }
}
