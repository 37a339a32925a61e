using System.Buffers;
using System.Globalization;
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
    /// Reads a whole file into <paramref name="values"/>. A file that is not one this store would write (not JSON,
    /// not an object of "ints" and "floats" objects, another format number) is rejected as a whole: guessing at what
    /// it means could mix old and default progress. Inside a file of ours, one odd value does not cost the rest: a
    /// number out of an int's range is clamped to it and a fraction rounded, a number beyond a float's range clamped
    /// to the largest float, a key under both kinds keeps its int, and an entry that holds no number (or whose name
    /// no string can hold) is left out. Each is told in <paramref name="odd"/>. A UTF-8 byte order mark, which some
    /// editors put first, is skipped.
    /// </summary>
    /// <returns>Null when the file was read, otherwise why it was rejected.</returns>
    public static string? TryParse(ReadOnlyMemory<byte> bytes, Dictionary<string, PreferenceValue> values, List<string> odd)
    {
        if (bytes.Span.StartsWith(Utf8ByteOrderMark)) bytes = bytes[Utf8ByteOrderMark.Length..];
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
                return ReadRoot(document.RootElement, values, odd);
            }
            catch (InvalidOperationException e)
            {
                // The reader's word for text it cannot turn into a string; what could not be read alone is left out
                // below, so this is a last line of defence.
                return e.Message;
            }
        }
    }

    private static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    private static string? ReadRoot(JsonElement root, Dictionary<string, PreferenceValue> values, List<string> odd)
    {
        if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
        if (root.TryGetProperty("format", out var format) &&
            (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version) || version != Format))
            return $"unknown format {format.GetRawText()}";
        if (root.TryGetProperty("ints", out var ints) && ints.ValueKind != JsonValueKind.Object) return "\"ints\" is not an object";
        if (root.TryGetProperty("floats", out var floats) && floats.ValueKind != JsonValueKind.Object) return "\"floats\" is not an object";

        if (ints.ValueKind == JsonValueKind.Object)
        {
            foreach (var entry in ints.EnumerateObject())
            {
                if (NameOf(entry, "int", odd) is not { } name) continue;
                if (ReadInt(entry.Value, out var number) is { } adjusted) odd.Add($"int \"{Cut(name)}\" {adjusted}");
                if (number is { } n) values[name] = PreferenceValue.OfInt(n);
            }
        }

        if (floats.ValueKind == JsonValueKind.Object)
        {
            foreach (var entry in floats.EnumerateObject())
            {
                if (NameOf(entry, "float", odd) is not { } name) continue;
                if (values.TryGetValue(name, out var existing) && existing.Kind == PreferenceKind.Int)
                {
                    // Every piece of progress is an int; a float of the same name is the one to lose.
                    odd.Add($"\"{Cut(name)}\" is stored both as an int and as a float: kept the int {existing.Int}");
                    continue;
                }
                if (ReadFloat(entry.Value, out var number) is { } adjusted) odd.Add($"float \"{Cut(name)}\" {adjusted}");
                if (number is { } n) values[name] = PreferenceValue.OfFloat(n);
            }
        }
        return null;
    }

    /// <summary>The entry's name, or null (and a word in <paramref name="odd"/>) when it holds a broken surrogate.</summary>
    private static string? NameOf(JsonProperty entry, string kind, List<string> odd)
    {
        try
        {
            return entry.Name;
        }
        catch (InvalidOperationException)
        {
            odd.Add($"an {kind} whose name is not text (a broken surrogate escape) was left out");
            return null;
        }
    }

    /// <returns>Null when the value was a whole number in range, otherwise what was made of it.</returns>
    private static string? ReadInt(JsonElement element, out int? value)
    {
        value = null;
        if (element.ValueKind != JsonValueKind.Number) return $"is not a number ({Quote(element)}): left out";
        if (element.TryGetInt32(out var exact))
        {
            value = exact;
            return null;
        }
        // Any JSON number parses as a double; one past a double's range comes out as an infinity.
        var number = double.Parse(element.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture);
        var rounded = Math.Round(number, MidpointRounding.AwayFromZero);
        value = rounded >= int.MaxValue ? int.MaxValue : rounded <= int.MinValue ? int.MinValue : (int)rounded;
        return $"{Quote(element)} read as {value.Value.ToString(CultureInfo.InvariantCulture)}";
    }

    /// <returns>Null when the value was a float as this store writes them, otherwise what was made of it.</returns>
    private static string? ReadFloat(JsonElement element, out float? value)
    {
        value = null;
        switch (element.ValueKind)
        {
            case JsonValueKind.Number:
                if (element.TryGetSingle(out var exact) && float.IsFinite(exact))
                {
                    value = exact;
                    return null;
                }
                // Past a float's range: a number in the file stays a number, the largest one a float holds.
                var number = double.Parse(element.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture);
                value = number > 0 ? float.MaxValue : float.MinValue;
                return $"{Quote(element)} read as {value.Value.ToString("R", CultureInfo.InvariantCulture)}";
            case JsonValueKind.String:
                string? text;
                try
                {
                    text = element.GetString();
                }
                catch (InvalidOperationException)
                {
                    break; // a broken surrogate escape: no text, so no number
                }
                foreach (var candidate in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
                {
                    if (text != NonFiniteName(candidate)) continue;
                    value = candidate;
                    return null;
                }
                break;
        }
        return $"is not a number ({Quote(element)}): left out";
    }

    /// <summary>The value as the file has it, cut short.</summary>
    private static string Quote(JsonElement element) => Cut(element.GetRawText());

    /// <summary>A name or value for the log, cut short: a hostile file can hold a megabyte in one of them.</summary>
    private static string Cut(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private static string NonFiniteName(float value) =>
        float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";
}
