using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Skyfowl.Engine;

/// <summary>
/// The preferences file format:
/// <c>{"format":"skyfowl-preferences","version":1,"values":{"k":{"int":5},"f":{"float":0.5},"s":{"text":"x"}}}</c>.
/// Reading is strict, so a damaged file is caught whole instead of half-loaded.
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

    /// <summary>Parses a whole file; on failure <paramref name="problem"/> says briefly what is wrong, for the log.</summary>
    public static bool TryParse(ReadOnlyMemory<byte> bytes, out Dictionary<string, PreferenceValue> values, out string problem)
    {
        values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        // Tolerate a byte-order mark left by a text editor.
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (bytes.Span.Trim(" \t\r\n"u8).IsEmpty)
        {
            problem = "empty file";
            return false;
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes, ReaderOptions);
            problem = ReadRoot(doc.RootElement, values);
        }
        catch (JsonException)
        {
            problem = "not valid JSON";
        }
        catch (InvalidOperationException)
        {
            // Text that is not valid UTF-8 only shows when a string is decoded.
            problem = "not valid UTF-8";
        }

        if (problem.Length == 0) return true;
        values.Clear();
        return false;
    }

    private static string ReadRoot(JsonElement root, Dictionary<string, PreferenceValue> values)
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
                    var problem = ReadValues(field.Value, values);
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

    private static string ReadValues(JsonElement element, Dictionary<string, PreferenceValue> values)
    {
        foreach (var entry in element.EnumerateObject())
        {
            if (!TryReadValue(entry.Value, out var value)) return $"value '{entry.Name}' has the wrong shape";
            if (!values.TryAdd(entry.Name, value)) return $"key '{entry.Name}' appears twice";
        }

        return "";
    }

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
