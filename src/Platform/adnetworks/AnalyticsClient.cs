using System.Text.Json;

namespace DrivingSchool.Platform.AdNetworks;

/// <summary>
/// The analytics client: custom events by name, with or without parameters. Events are appended as JSON
/// lines to a local file (when one is given) and kept in memory for the session.
/// </summary>
public sealed class AnalyticsClient
{
    private readonly string? _path;
    private readonly List<AnalyticsEvent> _sent = new();
    private readonly object _gate = new();

    public AnalyticsClient(string? path) => _path = path;

    public IReadOnlyList<AnalyticsEvent> Sent
    {
        get { lock (_gate) return _sent.ToArray(); }
    }

    public void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        var ev = new AnalyticsEvent(name, parameters ?? new Dictionary<string, object>());
        lock (_gate) _sent.Add(ev);
        if (_path == null) return;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(_path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.AppendAllText(_path, JsonSerializer.Serialize(new { name, parameters = ev.Parameters }) + "\n");
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, object> Parameters);
