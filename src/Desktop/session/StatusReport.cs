using System.Text.Json;
using System.Text.Json.Serialization;

namespace DrivingSchool.Desktop.Session;

/// <summary>Formats the game's status fields as one line of JSON for scripts to read.</summary>
public static class StatusReport
{
    // A speed that went NaN in a physics blow-up must still give a readable line rather than no line at all.
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static string ToJson(IReadOnlyDictionary<string, object?> fields) => JsonSerializer.Serialize(fields, Json);
}
