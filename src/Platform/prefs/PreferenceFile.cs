using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace DrivingSchool.Platform.Prefs;

/// <summary>
/// The on-disk form of the store: a small indented JSON object that a player can read and edit by hand.
/// <code>
/// {
///   "format": 1,
///   "ints": { "UnlockedLevel": 3 },
///   "floats": { "MusicLevel": 0.5, "Odd": "NaN" }
/// }
/// </code>
/// Floats are written in their shortest round-trip form, so every finite value reads back bit for bit;
/// NaN and the infinities, which JSON numbers cannot hold, are written as the strings "NaN", "Infinity"
/// and "-Infinity".
/// </summary>
internal static class PreferenceFile
{
    public const int Format = 1;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is never embedded in a web page, so keep accented and symbol characters readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // A player who edits the file by hand is likely to leave a trailing comma or a comment.
    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static byte[] Serialize(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        // Sorted so that two flushes of the same values give the same bytes and a diff of the file is readable.
        var keys = values.Keys.Order(StringComparer.Ordinal).ToArray();
        var buffer = new ArrayBufferWriter<byte>(256 + 48 * keys.Length);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", Format);
            writer.WriteStartObject("ints");
            foreach (var key in keys)
                if (values[key].Kind == PreferenceKind.Int) writer.WriteNumber(key, values[key].Int);
            writer.WriteEndObject();
            writer.WriteStartObject("floats");
            foreach (var key in keys)
            {
                var value = values[key];
                if (value.Kind != PreferenceKind.Float) continue;
                if (float.IsFinite(value.Float)) writer.WriteNumber(key, value.Float);
                else writer.WriteString(key, NonFiniteName(value.Float));
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Reads a whole file into <paramref name="values"/>. Anything that is not a file this store would write
    /// (or a hand edit of one) is rejected as a whole: keeping half a file would mix old and default progress.
    /// </summary>
    /// <returns>Null on success, otherwise why the file was rejected.</returns>
    public static string? TryParse(ReadOnlyMemory<byte> bytes, Dictionary<string, PreferenceValue> values)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, ReaderOptions);
        }
        catch (JsonException e)
        {
            return $"not valid JSON: {e.Message}";
        }

        using (document)
        {
            try
            {
                return ReadRoot(document.RootElement, values);
            }
            catch (InvalidOperationException e)
            {
                // Raised by the reader for text it cannot turn into a string, such as a broken surrogate escape.
                return e.Message;
            }
        }
    }

    private static string? ReadRoot(JsonElement root, Dictionary<string, PreferenceValue> values)
    {
        if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
        if (root.TryGetProperty("format", out var format) &&
            (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version) || version != Format))
            return $"unknown format {format.GetRawText()}";

        if (root.TryGetProperty("ints", out var ints))
        {
            if (ints.ValueKind != JsonValueKind.Object) return "\"ints\" is not an object";
            foreach (var entry in ints.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var number))
                    return $"int \"{entry.Name}\" is not a whole number in range: {entry.Value.GetRawText()}";
                values[entry.Name] = PreferenceValue.OfInt(number);
            }
        }

        if (root.TryGetProperty("floats", out var floats))
        {
            if (floats.ValueKind != JsonValueKind.Object) return "\"floats\" is not an object";
            foreach (var entry in floats.EnumerateObject())
            {
                if (!TryReadFloat(entry.Value, out var number))
                    return $"float \"{entry.Name}\" is not a number: {entry.Value.GetRawText()}";
                if (values.TryGetValue(entry.Name, out var existing) && existing.Kind == PreferenceKind.Int)
                    return $"\"{entry.Name}\" is stored both as an int and as a float";
                values[entry.Name] = PreferenceValue.OfFloat(number);
            }
        }
        return null;
    }

    private static bool TryReadFloat(JsonElement element, out float value)
    {
        value = 0f;
        switch (element.ValueKind)
        {
            case JsonValueKind.Number:
                return element.TryGetSingle(out value);
            case JsonValueKind.String:
                var text = element.GetString();
                foreach (var candidate in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
                {
                    if (text != NonFiniteName(candidate)) continue;
                    value = candidate;
                    return true;
                }
                return false;
            default:
                return false;
        }
    }

    private static string NonFiniteName(float value) =>
        float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";
}
