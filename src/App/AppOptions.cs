using System.Globalization;

namespace Skyfowl.App;

/// <summary>The command line, parsed. A malformed or unknown option is an error with the usage text.</summary>
public sealed record AppOptions
{
    public const string Usage = """
        usage: Skyfowl [options]
          --frames N           run N frames, then exit
          --screenshot PATH    write a PNG of the last frame (needs a window; 120 frames unless --frames says)
          --size WxH           window size in pixels (default 1120x800)
          --seed S             make random draws repeatable
          --headless           run without a window
          --verbose            echo the log to the console
          --benchmark          print frame-time figures
          --autoplay           let the bot play, game after game
          --gallery            show the art and sound gallery instead of the game
          --moments DIR        write pictures of the menu, the field, a level-up and the game-over
                               board into DIR, then exit (with --autoplay; needs a window)
          --script FILE        play a written walk through the game (clicks, keys, waits, "shot"
                               pictures into the --moments folder); see InputScript
          --config-dir DIR     where the preferences live
          --device-model NAME  pretend to be this device model
          --set KEY=VALUE      override one entry of the settings file (settings.json in the
                               config folder), e.g. --set site.address=http://127.0.0.1:5080
          --help               this text
        """;

    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public int Width { get; init; } = 1120;

    public int Height { get; init; } = 800;

    public int? Seed { get; init; }

    public bool Headless { get; init; }

    public bool Verbose { get; init; }

    public bool Benchmark { get; init; }

    public bool Help { get; init; }

    public bool Autoplay { get; init; }

    public bool Gallery { get; init; }

    public string? MomentsFolder { get; init; }

    public string? ScriptPath { get; init; }

    public string? ConfigDirectory { get; init; }

    public string? DeviceModel { get; init; }

    /// <summary>Settings-file entries given with --set, in order (a later one wins).</summary>
    public IReadOnlyList<KeyValuePair<string, string>> SettingOverrides { get; init; } = [];

    /// <summary>The options, or the reason they cannot be taken.</summary>
    public static (AppOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }

            switch (arg)
            {
                case "--frames":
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
                    if (Value() is not { } pair || Skyfowl.Content.GameSettings.ParseOverride(pair) is not { } kv)
                        return Fail($"{arg} needs KEY=VALUE");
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
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                default:
                    return Fail($"unknown option {arg}");
            }
        }

        if (options.Headless && options.ScreenshotPath is not null) return Fail("--screenshot needs a window; leave out --headless");
        if (options.ScreenshotPath is not null && options.Frames is null) options = options with { Frames = 120 };
        if (options.Headless && options.Benchmark) return Fail("--benchmark measures drawing and needs a window; leave out --headless");
        return (options, null);
    }

    private static (AppOptions?, string?) Fail(string error) => (null, error);

    private static bool TryCount(string? text, out int value)
        => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 0;

    private static bool TrySize(string? text, out int width, out int height)
    {
        width = height = 0;
        var parts = text?.Split('x', 'X');
        return parts is { Length: 2 }
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= 160 and <= 8192 && height is >= 160 and <= 8192;
    }
}
