using System.Text.Json;

namespace DrivingSchool.Desktop.Session;

/// <summary>Formats the game's status fields as one line of JSON for scripts to read.</summary>
public static class StatusReport
{
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    public static string ToJson(IReadOnlyDictionary<string, object?> fields) => JsonSerializer.Serialize(fields, Json);
}
