namespace DrivingSchool.Platform.App;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Message);

/// <summary>
/// The levelled log. Lines go to every attached sink (the desktop writes them to stderr) and the last
/// few hundred are kept so that tests and the status report can read them back.
/// </summary>
public sealed class Log
{
    private const int Kept = 512;
    private readonly Queue<LogLine> _recent = new();
    private readonly object _gate = new();

    /// <summary>Lowest level passed to the sinks; kept lines are not filtered.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public event Action<LogLine>? Written;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message);
        lock (_gate)
        {
            _recent.Enqueue(line);
            if (_recent.Count > Kept) _recent.Dequeue();
        }
        if (level >= MinimumLevel) Written?.Invoke(line);
    }

    public IReadOnlyList<LogLine> Recent()
    {
        lock (_gate) return _recent.ToArray();
    }
}
