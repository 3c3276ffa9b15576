/*
 * Checks WithFilesChecked, the step after AppOptions.Parse that looks at the disk and returns
 * either options ready for use or one problem naming the path. Each test works in its own
 * temporary folder, since xUnit creates the class anew for every test and disposes it afterwards.
 */
using Skyfowl.App;

namespace Skyfowl.Game.Tests.App;

/// <summary>The files and folders the command line names are checked before the game starts.</summary>
public sealed class CommandLineFilesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("skyfowl-cli-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string In(string name) => Path.Combine(folder, name);

    /// <summary>
    /// Insists that parsing succeeds, so the problem returned can only come from the file check,
    /// and that exactly one of options and problem is set.
    /// </summary>
    private static string? Check(params string[] args)
    {
        var (options, error) = AppOptions.Parse(args);
        Assert.NotNull(options);
        Assert.Null(error);
        var (checkedOptions, problem) = options.WithFilesChecked();
        Assert.Equal(problem is null, checkedOptions is not null);
        return problem;
    }

    [Fact]
    public void Each_unusable_file_or_folder_is_refused_with_a_reason_naming_it()
    {
        File.WriteAllText(In("a-file"), "x");
        File.WriteAllText(In("bad.txt"), "wait 1\n\nwait abc\n");

        Assert.Equal($"--script {In("missing.txt")}: no such file", Check("--script", In("missing.txt")));
        Assert.Equal($"--script {folder}: cannot be read (a folder, not a file)", Check("--script", folder));
        Assert.Equal($"--script {In("bad.txt")}: line 3: wait abc: wait needs a number of seconds, 0 or more", Check("--script", In("bad.txt")));
        Assert.Equal($"--screenshot {In("no/such/x.png")}: the folder {In("no/such")} does not exist", Check("--screenshot", In("no/such/x.png")));
        Assert.StartsWith($"--screenshot {folder} is a folder", Check("--screenshot", folder));
        Assert.Equal($"--config-dir {In("a-file")}: is a file, not a folder", Check("--config-dir", In("a-file")));
        // The parent is a file, so the folder cannot be made; only the start is compared, leaving
        // the bracketed reason open.
        Assert.StartsWith($"--config-dir {In("a-file/sub")}: cannot be written to (", Check("--config-dir", In("a-file/sub")));
        // Parse refuses --moments alone, so --autoplay is there to get as far as the file check.
        Assert.Equal($"--moments {In("a-file")}: is a file, not a folder", Check("--autoplay", "--moments", In("a-file")));
    }

    [Fact]
    public void Usable_files_and_folders_pass_and_the_script_is_read_once()
    {
        File.WriteAllText(In("walk.txt"), "# a walk\nwait 0.5\nclick PlayButton\nquit\n");

        var (options, _) = AppOptions.Parse(["--script", In("walk.txt"), "--moments", In("shots"), "--config-dir", In("cfg"), "--screenshot", In("x.png")]);
        var (ready, problem) = options!.WithFilesChecked();

        Assert.Null(problem);
        Assert.Equal(File.ReadAllText(In("walk.txt")), ready!.ScriptText);
        // The check creates the config folder, and the next line shows that testing it for writing
        // leaves nothing behind.
        Assert.True(Directory.Exists(In("cfg")));
        Assert.Empty(Directory.GetFiles(In("cfg")));
    }
}
