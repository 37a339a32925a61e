using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Json.Schema;

namespace DrivingSchool.Game.Content;

/// <summary>
/// The lesson format, docs/lesson.schema.json (a JSON Schema, embedded in the game): every lesson file is checked
/// against it before it is read. A refusal names the field and says what was expected, in the words of the
/// schema's own descriptions, which lesson authors read too.
/// </summary>
public static class LessonSchema
{
    public const string ResourceName = "DrivingSchool.Game.lesson.schema.json";

    // Built once per process: the schema's text is read and compiled at the first lesson loaded.
    private static readonly Lazy<(JsonSchema Schema, JsonNode Node)> Compiled = new(() =>
    {
        var text = Text();
        return (JsonSchema.FromText(text), JsonNode.Parse(text)!);
    });

    private static readonly EvaluationOptions Quick = new() { OutputFormat = OutputFormat.Flag };
    private static readonly EvaluationOptions Detailed = new() { OutputFormat = OutputFormat.List };

    /// <summary>The schema as published in docs/.</summary>
    public static string Text()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName)
                           ?? throw new InvalidOperationException($"{ResourceName} is missing from the build.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The schema's own JSON, to read its ranges and names.</summary>
    public static JsonNode Node => Compiled.Value.Node;

    /// <summary>Null when the document is a lesson as the schema describes it; otherwise the first fault, as "field 'x': expected …".</summary>
    public static string? Problem(JsonElement document)
    {
        var (schema, node) = Compiled.Value;
        // A list longer than any the schema allows is refused before the schema goes through each of its entries,
        // which takes seconds for a few hundred thousand of them.
        if (LongestList(document, "") is { Count: var count } list && count > MaxListLength.Value && DescriptionOf(list.Field) is { } allowed)
            return $"field '{list.Field}': expected {allowed} (got {count}).";
        if (schema.Evaluate(document, Quick).IsValid) return null;
        var failed = (schema.Evaluate(document, Detailed).Details ?? [])
            .Where(d => !d.IsValid && !Segments(d.EvaluationPath.ToString()).Contains("if")) // an unmet "if" only picks its "then"
            .ToList();
        var leaf = failed.FirstOrDefault(d => d.Errors is { Count: > 0 });
        if (leaf == null) return "the file is not a lesson (expected an object with the fields of docs/lesson.schema.json).";
        var at = Segments(leaf.InstanceLocation.ToString());
        var keywordAt = SchemaNode(node, leaf.SchemaLocation);

        if (leaf.Errors!.ContainsKey("required") && keywordAt is JsonObject withRequired)
        {
            var present = Resolve(document, at);
            var missing = withRequired["required"]!.AsArray().Select(n => n!.GetValue<string>())
                .First(name => present.ValueKind != JsonValueKind.Object || !present.TryGetProperty(name, out _));
            var described = Description(node, withRequired["properties"]?[missing]);
            return $"field '{Field([.. at, missing])}' is missing{(described != null ? $" (expected {described})" : "")}.";
        }
        if (Segments(leaf.EvaluationPath.ToString()).LastOrDefault() == "additionalProperties" || leaf.Errors.ContainsKey("additionalProperties"))
            return $"field '{Field(at)}' is not a field of {(at.Length == 1 ? "a lesson" : "this entry")} (check its spelling).";
        if (leaf.Errors.ContainsKey("enum") && keywordAt?["enum"] is JsonArray names)
            return $"field '{Field(at)}': expected one of {string.Join(", ", names.Select(n => n!.GetValue<string>()))}.";

        // The nearest value round the fault that the schema describes: a point, not its second number.
        var explained = failed
            .Select(d => (Result: d, At: Segments(d.InstanceLocation.ToString()), Text: Description(node, SchemaNode(node, d.SchemaLocation))))
            .Where(d => d.Text != null && d.At.Length <= at.Length && d.At.SequenceEqual(at.Take(d.At.Length)))
            .OrderByDescending(d => d.At.Length).ThenByDescending(d => Segments(d.Result.EvaluationPath.ToString()).Length)
            .FirstOrDefault();
        if (explained.Text == null) return $"field '{Field(at)}': expected what docs/lesson.schema.json describes there.";
        return explained.At.Length == 0
            ? $"the file: expected {explained.Text}."
            : $"field '{Field(explained.At)}': expected {explained.Text}.";
    }

    // The longest list the schema allows anywhere.
    private static readonly Lazy<int> MaxListLength = new(() => MaxItems(Node));

    private static int MaxItems(JsonNode? at) => at switch
    {
        JsonObject o => Math.Max(o["maxItems"] is JsonValue v ? v.GetValue<int>() : 0, o.Max(p => MaxItems(p.Value))),
        JsonArray a => a.Count == 0 ? 0 : a.Max(MaxItems),
        _ => 0,
    };

    private static (string Field, int Count)? LongestList(JsonElement at, string field)
    {
        (string Field, int Count)? longest = null;
        void Consider((string Field, int Count)? found)
        {
            if (found is { } f && (longest == null || f.Count > longest.Value.Count)) longest = f;
        }
        switch (at.ValueKind)
        {
            case JsonValueKind.Array:
                Consider((field, at.GetArrayLength()));
                var i = 0;
                foreach (var item in at.EnumerateArray()) Consider(LongestList(item, $"{field}[{i++}]"));
                break;
            case JsonValueKind.Object:
                foreach (var p in at.EnumerateObject()) Consider(LongestList(p.Value, field.Length == 0 ? p.Name : $"{field}.{p.Name}"));
                break;
        }
        return longest;
    }

    /// <summary>What the schema says of a field written as lesson authors write it ("route[1].speedKmh"), or null.</summary>
    public static string? DescriptionOf(string field)
    {
        var schema = Node;
        JsonNode? at = schema;
        foreach (var part in field.Replace("[", ".[").Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            while (at?["$ref"] is JsonValue r) at = Pointer(schema, r.GetValue<string>());
            at = part.StartsWith('[') ? at?["items"] : at?["properties"]?[part];
        }
        return Description(schema, at);
    }

    private static string? Description(JsonNode schema, JsonNode? at)
    {
        if (at is not JsonObject o) return null;
        if (o["description"] is JsonValue d) return d.GetValue<string>();
        return o["$ref"] is JsonValue r ? Description(schema, Pointer(schema, r.GetValue<string>())) : null;
    }

    private static JsonNode? SchemaNode(JsonNode schema, Uri? location) =>
        location == null ? null : Pointer(schema, "#" + Uri.UnescapeDataString(location.Fragment.TrimStart('#')));

    // Keywords that hold one schema. The evaluator's locations name one more segment after them (".../items/signs"
    // for the items of "signs"), which is no part of the schema's JSON and is passed over.
    private static readonly HashSet<string> OneSchema = ["items", "then", "else", "not", "if", "contains", "additionalProperties", "propertyNames"];

    private static JsonNode? Pointer(JsonNode schema, string reference)
    {
        if (!reference.StartsWith('#')) return null;
        JsonNode? at = schema;
        var previous = "";
        foreach (var segment in Segments(reference[1..]))
        {
            if (at is JsonObject skip && !skip.ContainsKey(segment) && OneSchema.Contains(previous))
            {
                previous = "";
                continue;
            }
            at = at switch
            {
                JsonObject o => o[segment],
                JsonArray a when int.TryParse(segment, out var i) && i >= 0 && i < a.Count => a[i],
                _ => null,
            };
            previous = segment;
        }
        return at;
    }

    private static JsonElement Resolve(JsonElement document, string[] at)
    {
        var e = document;
        foreach (var segment in at)
            e = e.ValueKind switch
            {
                JsonValueKind.Object when e.TryGetProperty(segment, out var v) => v,
                JsonValueKind.Array when int.TryParse(segment, out var i) && i < e.GetArrayLength() => e[i],
                _ => default,
            };
        return e;
    }

    private static string[] Segments(string pointer) =>
        pointer.Split('/', StringSplitOptions.RemoveEmptyEntries).Select(s => s.Replace("~1", "/").Replace("~0", "~")).ToArray();

    /// <summary>A location as lesson authors write it: route[1].at.</summary>
    private static string Field(IEnumerable<string> at)
    {
        var field = new System.Text.StringBuilder();
        foreach (var s in at)
        {
            if (s.Length > 0 && s.All(char.IsAsciiDigit)) field.Append('[').Append(s).Append(']');
            else field.Append(field.Length == 0 ? "" : ".").Append(s);
        }
        return field.ToString();
    }
}
