/*
 * Turns the argument list into an immutable set of options, or a one-line reason for refusing it.
 * This takes two steps: Parse works through the arguments and then their combinations, and
 * WithFilesChecked, called on the record Parse returned, goes to the disk for the paths it holds.
 * Both return a pair in which exactly one half is null. Both build changed copies, so the caller
 * has to carry on with the returned record. SettingsDirectory and PreferencesDirectory are set by
 * neither step.
 */
using System.Globalization;
using System.Text;
using Skyfowl.Autoplay;
using Skyfowl.Engine;

namespace Skyfowl.App;

/// <summary>
/// The command line, parsed. A malformed or unknown option, a combination that cannot work, or a file or folder
/// that cannot be used is an error with a one-line reason; the caller prints it with the usage text.
/// </summary>
public sealed record AppOptions
{
    /// <summary>
    /// Written by hand, so it has to be kept in step with Parse: a new option needs a case there
    /// and a line here, and the defaults 120 and 1120x800 are repeated from the code below.
    /// </summary>
    public const string Usage = """
        usage: Skyfowl [options]
          --frames N           run N frames, then exit
          --screenshot PATH    write a PNG of the last frame (needs a window; 120 frames unless --frames says)
          --size WxH           window size in pixels (default 1120x800)
          --seed S             make random draws repeatable
          --headless           run without a window
          --verbose            echo the whole log to the console (without it: warnings and errors)
          --benchmark          print frame-time figures
          --autoplay           let the bot play, game after game (preferences in a throw-away
                               folder unless --config-dir is given, so the bot's scores stay out
                               of the player's)
          --gallery            show the art and sound gallery instead of the game
          --moments DIR        write pictures of the menu, the field, a level-up and the game-over
                               board into DIR, then exit (with --autoplay; needs a window)
          --script FILE        play a written walk through the game (clicks, keys, waits, "shot"
                               pictures into the --moments folder); see InputScript; needs a
                               window; preferences in a throw-away folder unless --config-dir
          --config-dir DIR     where the preferences live (and settings.json)
          --device-model NAME  pretend to be this device model
          --set KEY=VALUE      override one entry of the settings file (settings.json in the
                               config folder), e.g. --set site.address=http://127.0.0.1:5080
          --help               this text
        Exit codes: 0 done (also when closed by the window, SIGTERM, SIGHUP or Ctrl+C), 1 a run that
        failed (no display, a script step that could not be done, missing moments), 2 a bad command line.
        """;

    /// <summary>
    /// Null means no limit was given. Parse fills in 120 when a screenshot is asked for without a
    /// count, while an explicit 0 stays 0.
    /// </summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Parse lets through 160 to 8192 for either side; a record built directly in code is not
    /// checked.
    /// </summary>
    public int Width { get; init; } = 1120;

    public int Height { get; init; } = 800;

    public int? Seed { get; init; }

    public bool Headless { get; init; }

    public bool Verbose { get; init; }

    public bool Benchmark { get; init; }

    public bool Help { get; init; }

    public bool Autoplay { get; init; }

    public bool Gallery { get; init; }

    /// <summary>
    /// Parse accepts this only together with Autoplay or ScriptPath; WithFilesChecked creates the
    /// folder if it is missing.
    /// </summary>
    public string? MomentsFolder { get; init; }

    public string? ScriptPath { get; init; }

    /// <summary>
    /// The folder as typed after --config-dir, or null when the option was absent.
    /// </summary>
    public string? ConfigDirectory { get; init; }

    public string? DeviceModel { get; init; }

    /// <summary>The --script file's text, read by <see cref="WithFilesChecked"/>.</summary>
    public string? ScriptText { get; init; }

    /// <summary>Where settings.json is read from (the config folder); null for none. Chosen at start-up.</summary>
    public string? SettingsDirectory { get; init; }

    /// <summary>Where the preferences are kept; null keeps them in memory only. Chosen at start-up.</summary>
    public string? PreferencesDirectory { get; init; }

    /// <summary>Settings-file entries given with --set, in order (a later one wins).</summary>
    public IReadOnlyList<KeyValuePair<string, string>> SettingOverrides { get; init; } = [];

    /// <summary>The options, or the reason they cannot be taken.</summary>
    public static (AppOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // Each option replaces the record with a changed copy, so a repeated option takes its last
        // value; only --set adds up. The first bad argument ends the parse.
        var options = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the next argument and moves i past it, so call it once per option. If the list
            // has ended or the next word starts with "--", it returns null and consumes nothing:
            // "--seed --headless" is reported as a missing number instead of swallowing
            // --headless. A single dash passes, so "--seed -5" works.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }

            switch (arg)
            {
                case "--frames":
                    // A missing value arrives as null, which fails to parse, so it gets the same
                    // message as a malformed one.
                    if (!TryCount(Value(), out int frames)) return Fail($"{arg} needs a whole number of frames, 0 or more");
                    options = options with { Frames = frames };
                    break;
                case "--screenshot":
                    var path = Value();
                    if (string.IsNullOrWhiteSpace(path)) return Fail($"{arg} needs a file path");
                    options = options with { ScreenshotPath = path };
                    break;
                case "--size":
                    if (!TrySize(Value(), out int w, out int h)) return Fail($"{arg} needs a size like 1120x800 (each side 160 to 8192)");
                    options = options with { Width = w, Height = h };
                    break;
                case "--seed":
                    // Unlike frames and sizes, a seed may carry a sign. A number beyond the int
                    // range, such as 3000000000, is refused.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) return Fail($"{arg} needs a whole number");
                    options = options with { Seed = seed };
                    break;
                case "--config-dir":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir)) return Fail($"{arg} needs a folder");
                    options = options with { ConfigDirectory = dir };
                    break;
                case "--device-model":
                    var model = Value();
                    if (string.IsNullOrWhiteSpace(model)) return Fail($"{arg} needs a model name");
                    options = options with { DeviceModel = model };
                    break;
                case "--set":
                    // Covers both failures in one test: no value after the option, and a value
                    // that ParseOverride turns down.
                    if (Value() is not { } pair || Skyfowl.Content.GameSettings.ParseOverride(pair) is not { } kv)
                        return Fail($"{arg} needs KEY=VALUE");
                    // Appended at the end to keep the command-line order, on which "a later one
                    // wins" depends.
                    options = options with { SettingOverrides = [.. options.SettingOverrides, kv] };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--verbose":
                    options = options with { Verbose = true };
                    break;
                case "--benchmark":
                    options = options with { Benchmark = true };
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
                case "--moments":
                    var folder = Value();
                    if (string.IsNullOrWhiteSpace(folder)) return Fail($"{arg} needs a folder");
                    options = options with { MomentsFolder = folder };
                    break;
                case "--script":
                    var script = Value();
                    if (string.IsNullOrWhiteSpace(script)) return Fail($"{arg} needs a file");
                    options = options with { ScriptPath = script };
                    break;
                case "--gallery":
                    options = options with { Gallery = true };
                    break;
                // Parsing goes on after this, so a bad option or combination elsewhere on the line
                // still yields an error instead of a record with Help set.
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                // Stray words without dashes end up here too, since values are consumed by their
                // own option.
                default:
                    return Fail($"unknown option {arg}");
            }
        }

        // Combinations are judged only after the loop, so the order of the options on the command
        // line makes no difference.
        if (options.Headless && options.ScreenshotPath is not null) return Fail("--screenshot needs a window; leave out --headless");
        if (options.Headless && options.ScriptPath is not null) return Fail("--script needs a window; leave out --headless");
        if (options.Headless && options.MomentsFolder is not null) return Fail("--moments needs a window; leave out --headless");
        if (options.MomentsFolder is not null && !options.Autoplay && options.ScriptPath is null)
            return Fail("--moments needs --autoplay (or --script, whose shots it holds)");
        // A script lifts the ban on a moments folder: "--gallery --script walk.txt --moments out"
        // passes, because the folder then holds the script's shots.
        if (options.Gallery && (options.Autoplay || (options.MomentsFolder is not null && options.ScriptPath is null)))
            return Fail("--gallery shows no hunt for the bot or its moments; leave out --autoplay and --moments");
        // Without a count there would be no last frame to picture. The null test keeps a given
        // number, so "--frames 5" stays 5.
        if (options.ScreenshotPath is not null && options.Frames is null) options = options with { Frames = 120 };
        if (options.Headless && options.Benchmark) return Fail("--benchmark measures drawing and needs a window; leave out --headless");
        // Frames, size, seed and the folder and settings options are not in this list and may
        // accompany --benchmark.
        if (options.Benchmark && (options.Autoplay || options.ScriptPath is not null || options.MomentsFolder is not null
                || options.Gallery || options.ScreenshotPath is not null))
            return Fail("--benchmark runs its own scene; leave out --autoplay, --script, --moments, --gallery and --screenshot");
        return (options, null);
    }

    /// <summary>
    /// Checks the files and folders named, before anything starts: the script is read (and every line of it
    /// checked), the screenshot's folder must exist, the config and moments folders must be folders that can
    /// be made and written to.
    /// </summary>
    public (AppOptions? Options, string? Error) WithFilesChecked()
    {
        // The copy takes on the script text while this record stays as it was. The script and
        // screenshot checks come first because they create nothing; the folder checks further down
        // leave new folders behind.
        var options = this;
        if (ScriptPath is { } script)
        {
            // Only the failures are handled; any other result falls out of the switch with the
            // file's content in bytes.
            switch (SmallFile.TryRead(script, out var bytes, out var problem))
            {
                case SmallFileRead.Missing:
                    return Fail($"--script {script}: no such file");
                case SmallFileRead.Refused or SmallFileRead.Unreadable:
                    return Fail($"--script {script}: cannot be read ({problem})");
            }

            // Invalid UTF-8 becomes replacement characters instead of an exception, which leaves
            // it to the script check to accept or refuse the text.
            var text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false).GetString(bytes);
            if (InputScript.Check(text) is { } bad) return Fail($"--script {script}: {bad}");
            // Keeps the very text that passed the check, so a later edit of the file cannot change
            // it.
            options = options with { ScriptText = text };
        }

        if (ScreenshotPath is { } shot)
        {
            // Made absolute first, because a bare "shot.png" has an empty folder part; this way it
            // resolves to the current directory and passes the existence test.
            var full = Path.GetFullPath(shot);
            if (Directory.Exists(full)) return Fail($"--screenshot {shot} is a folder; give a file name such as {Path.Combine(shot, "shot.png")}");
            var folder = Path.GetDirectoryName(full);
            if (folder is null || !Directory.Exists(folder)) return Fail($"--screenshot {shot}: the folder {folder} does not exist");
        }

        // Both tests create the folder when it is missing. If the moments folder then fails, a
        // newly made config folder remains.
        if (ConfigDirectory is { } config && WritableFolderProblem(config) is { } configProblem) return Fail($"--config-dir {config}: {configProblem}");
        if (MomentsFolder is { } moments && WritableFolderProblem(moments) is { } momentsProblem) return Fail($"--moments {moments}: {momentsProblem}");
        return (options, null);
    }

    /// <summary>Makes the folder if needed and writes a scrap file in it; null when that worked.</summary>
    private static string? WritableFolderProblem(string folder)
    {
        // Tested first to give a plain reason; CreateDirectory would throw on an existing file and
        // produce the general message below.
        if (File.Exists(folder)) return "is a file, not a folder";
        try
        {
            // Makes missing parents as well, and does nothing if the folder is already there.
            Directory.CreateDirectory(folder);
            // The random name together with CreateNew means the probe cannot overwrite a file the
            // user has.
            var probe = Path.Combine(folder, $".skyfowl-{Guid.NewGuid():N}.tmp");
            // Creating the file is the whole test, so the body is empty and the file stays at zero
            // bytes. DeleteOnClose removes it when the block closes the stream.
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception e)
        {
            // Whatever was thrown, be it a denied permission or a malformed path, becomes a reason
            // for the user, so a bad folder ends in an error line and not a crash.
            return $"cannot be written to ({e.Message})";
        }
    }

    /// <summary>
    /// Leaves the options null, so a caller can test either half of the pair to learn the outcome.
    /// </summary>
    private static (AppOptions?, string?) Fail(string error) => (null, error);

    /// <summary>
    /// NumberStyles.None takes digits only: "-1", "+5" and " 5" fail, as do null and numbers too
    /// large for an int, while "0" passes.
    /// </summary>
    private static bool TryCount(string? text, out int value)
        => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 0;

    /// <summary>
    /// Accepts exactly two numbers around one x of either case. "1120" gives one part and "1x2x3"
    /// three, so both fail; null text gives no parts and fails as well.
    /// </summary>
    private static bool TrySize(string? text, out int width, out int height)
    {
        // Set up front because the chain below may stop before either TryParse has run, and out
        // parameters must have a value by then.
        width = height = 0;
        var parts = text?.Split('x', 'X');
        // Both limits are inclusive. A size such as 100x800 parses but fails the range, leaving
        // 100 and 800 in the outputs, so they count only when the result is true.
        return parts is { Length: 2 }
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= 160 and <= 8192 && height is >= 160 and <= 8192;
    }
}
