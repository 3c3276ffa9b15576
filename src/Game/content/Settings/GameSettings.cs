using System.Globalization;
using System.Text.Json;
using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// What an editor or an account would hold (site address, ad-unit ids, links, service ids, test switches):
/// safe defaults in code, then the settings file "settings.json" in the config folder, then
/// <c>--set key=value</c> on the command line. Each subsystem declares its keys in its own partial file
/// (<c>GameSettings.Ads.cs</c>, ...) through <see cref="Text"/>, <see cref="Number"/>, <see cref="Switch"/>
/// and <see cref="Whole"/>, so a key and its default live in one place.
/// </summary>
public static partial class GameSettings
{
    public const string FileName = "settings.json";

    private static readonly object Gate = new();
    private static Dictionary<string, string> values = new(StringComparer.Ordinal);

    /// <summary>Where the current values came from, for the log and <c>--help</c>.</summary>
    public static string? LoadedFrom { get; private set; }

    /// <summary>Reads the settings file in <paramref name="configDirectory"/> (if any), then applies <paramref name="overrides"/>.</summary>
    public static void Load(string? configDirectory, IEnumerable<KeyValuePair<string, string>>? overrides = null)
    {
        var loaded = new Dictionary<string, string>(StringComparer.Ordinal);
        string? from = null;
        if (configDirectory is not null)
        {
            var path = Path.Combine(configDirectory, FileName);
            if (ReadFile(path, loaded)) from = path;
        }

        if (overrides is not null)
            foreach (var (key, value) in overrides) loaded[key] = value;
        lock (Gate)
        {
            values = loaded;
            LoadedFrom = from;
        }
    }

    /// <summary>Back to the defaults in code (tests, and a run without a settings file).</summary>
    public static void Reset() => Load(null);

    /// <summary>Sets one value for the rest of the run (tests and command-line overrides).</summary>
    public static void Set(string key, string value)
    {
        lock (Gate)
        {
            var copy = new Dictionary<string, string>(values, StringComparer.Ordinal) { [key] = value };
            values = copy;
        }
    }

    /// <summary>A text setting; the empty text is a value (it switches ad kinds off), only a missing key gives the default.</summary>
    public static string Text(string key, string fallback) => values.TryGetValue(key, out var v) ? v : fallback;

    public static float Number(string key, float fallback) =>
        values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
            ? f
            : Warn(key, v, fallback);

    public static int Whole(string key, int fallback) =>
        values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)
            ? i
            : Warn(key, v, fallback);

    public static bool Switch(string key, bool fallback)
    {
        if (!values.TryGetValue(key, out var v)) return fallback;
        if (bool.TryParse(v, out var b)) return b;
        if (v == "1") return true;
        if (v == "0") return false;
        return Warn(key, v, fallback);
    }

    /// <summary>Parses "key=value" as given to <c>--set</c>; null when it is not of that shape.</summary>
    public static KeyValuePair<string, string>? ParseOverride(string text)
    {
        int eq = text.IndexOf('=');
        if (eq <= 0) return null;
        return new KeyValuePair<string, string>(text[..eq].Trim(), text[(eq + 1)..].Trim());
    }

    private static T Warn<T>(string key, string? raw, T fallback)
    {
        if (raw is not null) Log.Warning($"GameSettings: \"{key}\" = \"{raw}\" is not usable; using {fallback}");
        return fallback;
    }

    // A flat JSON object: key -> text, number or true/false. A bad file is logged and ignored whole,
    // since half a set of account ids is worse than the defaults.
    private static bool ReadFile(string path, Dictionary<string, string> into)
    {
        try
        {
            // Guarded: a pipe in its place would hang the start, a link to a device would never end.
            switch (SmallFile.TryRead(path, out var bytes, out var problem, maxBytes: 256 * 1024))
            {
                case SmallFileRead.Missing:
                    return false;
                case SmallFileRead.Refused:
                    Log.Warning($"GameSettings: {path} is not usable ({problem}); using the defaults");
                    return false;
                case SmallFileRead.Unreadable:
                    throw new IOException(problem);
            }

            var text = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetString(bytes).TrimStart('\uFEFF');
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"GameSettings: {path} is not a JSON object; using the defaults");
                return false;
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: into[p.Name] = p.Value.GetString() ?? ""; break;
                    case JsonValueKind.Number: into[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.True: into[p.Name] = "true"; break;
                    case JsonValueKind.False: into[p.Name] = "false"; break;
                    default: Log.Warning($"GameSettings: \"{p.Name}\" in {path} is not a text, number or switch; skipped"); break;
                }
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"GameSettings: cannot read {path} ({ex.Message}); using the defaults");
            into.Clear();
            return false;
        }
    }
}
