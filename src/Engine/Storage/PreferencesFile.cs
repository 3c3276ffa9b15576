using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Skyfowl.Engine;

/// <summary>
/// The preferences file format:
/// <c>{"format":"skyfowl-preferences","version":1,"values":{"k":{"int":5},"f":{"float":0.5},"s":{"text":"x"}}}</c>.
/// Reading is strict about the file's frame, so a damaged file is caught whole instead of half-loaded; one
/// value of the wrong shape (a number out of range, a bare NaN a hand edit left) is dropped and the rest kept.
/// </summary>
internal static class PreferencesFile
{
    public const string FormatMarker = "skyfowl-preferences";
    public const int Version = 1;

    private const string FormatField = "format";
    private const string VersionField = "version";
    private const string ValuesField = "values";
    private const string IntField = "int";
    private const string FloatField = "float";
    private const string TextField = "text";

    // JSON has no literal for these; they are kept as strings so a float still round-trips exactly.
    private const string NaNText = "NaN";
    private const string PositiveInfinityText = "Infinity";
    private const string NegativeInfinityText = "-Infinity";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is for people to read, never embedded in HTML, so only what JSON needs is escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 8,
    };

    /// <summary>Keys in ordinal order, so saving the same values twice gives the same bytes.</summary>
    public static byte[] Serialize(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        var keys = values.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);

        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString(FormatField, FormatMarker);
            w.WriteNumber(VersionField, Version);
            w.WriteStartObject(ValuesField);
            foreach (var key in keys)
            {
                var value = values[key];
                w.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.Int:
                        w.WriteNumber(IntField, value.Int);
                        break;
                    case PreferenceKind.Float:
                        WriteFloat(w, value.Float);
                        break;
                    default:
                        w.WriteString(TextField, value.Text);
                        break;
                }

                w.WriteEndObject();
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Parses a whole file; on failure <paramref name="problem"/> says briefly what is wrong, for the log. Values
    /// that cannot be read are left out and named in <paramref name="dropped"/> ("'key' (why)").
    /// </summary>
    public static bool TryParse(ReadOnlyMemory<byte> bytes, out Dictionary<string, PreferenceValue> values, out string problem,
        out List<string> dropped)
    {
        values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        dropped = [];
        // Tolerate a byte-order mark left by a text editor.
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (bytes.Span.Trim(" \t\r\n"u8).IsEmpty)
        {
            problem = "empty file";
            return false;
        }

        problem = TryParseJson(bytes, values, dropped);
        if (problem == NotJson && NullBareFloatWords(bytes.Span) is { } repaired)
        {
            values.Clear();
            dropped.Clear();
            if (TryParseJson(repaired, values, dropped) is var second && second.Length == 0) problem = "";
        }

        if (problem.Length == 0) return true;
        values.Clear();
        dropped.Clear();
        return false;
    }

    private const string NotJson = "not valid JSON";

    private static string TryParseJson(ReadOnlyMemory<byte> bytes, Dictionary<string, PreferenceValue> values, List<string> dropped)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes, ReaderOptions);
            return ReadRoot(doc.RootElement, values, dropped);
        }
        catch (JsonException)
        {
            return NotJson;
        }
        catch (InvalidOperationException)
        {
            // Text that is not valid UTF-8 only shows when a string is decoded.
            return "not valid UTF-8";
        }
    }

    /// <summary>
    /// The bytes with each bare NaN, Infinity or -Infinity outside a string turned into null, so only that value
    /// fails; null when there is none.
    /// </summary>
    private static byte[]? NullBareFloatWords(ReadOnlySpan<byte> bytes)
    {
        var output = new List<byte>(bytes.Length);
        bool inString = false, changed = false;
        for (int i = 0; i < bytes.Length; i++)
        {
            byte b = bytes[i];
            if (inString)
            {
                output.Add(b);
                if (b == (byte)'\\' && i + 1 < bytes.Length) output.Add(bytes[++i]);
                else if (b == (byte)'"') inString = false;
                continue;
            }

            if (b == (byte)'"') inString = true;
            int word = WordLength(bytes[i..]);
            if (word > 0)
            {
                output.AddRange("null"u8);
                i += word - 1;
                changed = true;
                continue;
            }

            output.Add(b);
        }

        return changed ? output.ToArray() : null;
    }

    private static int WordLength(ReadOnlySpan<byte> rest)
    {
        int n = rest.StartsWith("-Infinity"u8) ? 9
            : rest.StartsWith("Infinity"u8) ? 8
            : rest.StartsWith("-NaN"u8) ? 4
            : rest.StartsWith("NaN"u8) ? 3
            : 0;
        // Part of a longer word ("NaNny") is left for the parser to refuse.
        return n > 0 && rest.Length > n && char.IsAsciiLetterOrDigit((char)rest[n]) ? 0 : n;
    }

    private static string ReadRoot(JsonElement root, Dictionary<string, PreferenceValue> values, List<string> dropped)
    {
        if (root.ValueKind != JsonValueKind.Object) return "not a preferences file";

        bool sawFormat = false, sawVersion = false, sawValues = false;
        foreach (var field in root.EnumerateObject())
        {
            switch (field.Name)
            {
                case FormatField when !sawFormat:
                    sawFormat = true;
                    if (field.Value.ValueKind != JsonValueKind.String || field.Value.GetString() != FormatMarker) return "not a preferences file";
                    break;
                case VersionField when !sawVersion:
                    sawVersion = true;
                    if (field.Value.ValueKind != JsonValueKind.Number || !field.Value.TryGetInt32(out int version) || version != Version)
                    {
                        return $"unsupported version {field.Value.GetRawText()}";
                    }

                    break;
                case ValuesField when !sawValues:
                    sawValues = true;
                    if (field.Value.ValueKind != JsonValueKind.Object) return "values is not an object";
                    var problem = ReadValues(field.Value, values, dropped);
                    if (problem.Length > 0) return problem;
                    break;
                case FormatField or VersionField or ValuesField:
                    return $"field '{field.Name}' appears twice";
                default:
                    return $"unexpected field '{field.Name}'";
            }
        }

        if (!sawFormat) return "not a preferences file";
        if (!sawVersion) return "no version";
        if (!sawValues) return "no values";
        return "";
    }

    private static string ReadValues(JsonElement element, Dictionary<string, PreferenceValue> values, List<string> dropped)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in element.EnumerateObject())
        {
            if (!seen.Add(entry.Name)) return $"key '{entry.Name}' appears twice";
            if (TryReadValue(entry.Value, out var value)) values.Add(entry.Name, value);
            else dropped.Add($"'{entry.Name}' ({Shorten(entry.Value.GetRawText())} is not an int, float or text in range)");
        }

        return "";
    }

    private static string Shorten(string raw) => raw.Length <= 60 ? raw : raw[..57] + "...";

    private static bool TryReadValue(JsonElement element, out PreferenceValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object) return false;

        using var fields = element.EnumerateObject();
        if (!fields.MoveNext()) return false;
        var field = fields.Current;
        if (fields.MoveNext()) return false;

        var v = field.Value;
        switch (field.Name)
        {
            case IntField when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                value = PreferenceValue.OfInt(i);
                return true;
            // An out-of-range number parses as infinity; only the named strings may mean that.
            case FloatField when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f):
                value = PreferenceValue.OfFloat(f);
                return true;
            case FloatField when v.ValueKind == JsonValueKind.String && TryParseNamedFloat(v.GetString(), out float named):
                value = PreferenceValue.OfFloat(named);
                return true;
            case TextField when v.ValueKind == JsonValueKind.String:
                value = PreferenceValue.OfText(v.GetString()!);
                return true;
            default:
                return false;
        }
    }

    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f))
        {
            w.WriteNumber(FloatField, f);
        }
        else
        {
            w.WriteString(FloatField, float.IsNaN(f) ? NaNText : f > 0 ? PositiveInfinityText : NegativeInfinityText);
        }
    }

    private static bool TryParseNamedFloat(string? s, out float f)
    {
        f = s switch
        {
            NaNText => float.NaN,
            PositiveInfinityText => float.PositiveInfinity,
            NegativeInfinityText => float.NegativeInfinity,
            _ => 0f,
        };
        return s is NaNText or PositiveInfinityText or NegativeInfinityText;
    }
}
