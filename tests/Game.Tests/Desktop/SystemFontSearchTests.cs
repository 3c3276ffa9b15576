/*
 * Tests the font search against a made-up folder tree in the temp directory. Font writes a file
 * there, FindUnder searches it with the Linux name list, and Dispose removes the tree.
 */
using Skyfowl.Engine.Raylib;

namespace Skyfowl.Game.Tests.Desktop;

public sealed class SystemFontSearchTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own tree and leftovers can't mix.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "skyfowl-fonts-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// One byte is enough, since these tests look for fonts by file name.
    /// </summary>
    private string Font(string relative)
    {
        string path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [0]);
        return path;
    }

    [Fact]
    public void The_usual_folders_give_the_fonts_in_order_of_preference()
    {
        // Created in another order than the expected one, so the result must follow preference and
        // not creation.
        var free = Font("truetype/freefont/FreeSansBold.ttf");
        var dejavu = Font("truetype/dejavu/DejaVuSans-Bold.ttf");
        var liberation = Font("truetype/liberation/LiberationSans-Bold.ttf");
        Font("truetype/dejavu/DejaVuSans.ttf");                         // not bold: not wanted
        Font("elsewhere/deep/NotoSans-Bold.ttf");                       // only walked to when the usual folders hold none

        // The "missing" folder is never created; the search has to pass over it without throwing.
        var found = SystemFontSearch.FindUnder([root, Path.Combine(root, "missing")], SystemFontSearch.LinuxNames);

        Assert.Equal(new[] { dejavu, liberation, free }, found);
    }

    [Fact]
    public void Fonts_in_unusual_folders_are_found_by_walking_the_tree()
    {
        // Noto lies in folder b and Liberation in a, yet Noto comes first: the name list sets the
        // order, not the walk.
        var noto = Font("vendor/b/NotoSans-Bold.ttf");
        var liberation = Font("vendor/a/sub/liberationsans-bold.ttf");  // file names are matched whatever their case
        Font("vendor/a/Other-Bold.ttf");

        Assert.Equal(new[] { noto, liberation }, SystemFontSearch.FindUnder([root], SystemFontSearch.LinuxNames));
    }

    [Fact]
    public void Without_any_of_the_fonts_nothing_is_found()
    {
        Font("truetype/other/Other-Bold.ttf");

        Assert.Empty(SystemFontSearch.FindUnder([root, Path.Combine(root, "missing")], SystemFontSearch.LinuxNames));
    }
}
