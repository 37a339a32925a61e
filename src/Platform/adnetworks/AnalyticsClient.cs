using System.Text;
using System.Text.Json;
using DrivingSchool.Platform.Prefs;

namespace DrivingSchool.Platform.AdNetworks;

/// <summary>
/// The analytics client: custom events by name, with or without parameters. Events are appended as JSON
/// lines to a local file (when one is given) and kept in memory for the session. The file keeps the last
/// <see cref="KeptEvents"/> events or so: once it holds a quarter more than that, the oldest are dropped.
/// </summary>
public sealed class AnalyticsClient
{
    /// <summary>How many of the latest events the file keeps after a trim.</summary>
    public const int KeptEvents = 4000;

    private const int TrimAt = KeptEvents + KeptEvents / 4;

    /// <summary>A trim reads at most this much of the file's end: plenty for the kept events of any sane size.</summary>
    private const int TailBytes = KeptEvents * 1024;

    private readonly string? _path;
    private readonly List<AnalyticsEvent> _sent = new();
    private readonly object _gate = new();

    // Events in the file as far as this client knows; counted on the first append.
    private int? _lines;

    public AnalyticsClient(string? path) => _path = path;

    public IReadOnlyList<AnalyticsEvent> Sent
    {
        get { lock (_gate) return _sent.ToArray(); }
    }

    public void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        var ev = new AnalyticsEvent(name, parameters ?? new Dictionary<string, object>());
        lock (_gate)
        {
            _sent.Add(ev);
            if (_path == null) return;
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(_path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                _lines ??= CountLines(_path);
                File.AppendAllText(_path, JsonSerializer.Serialize(new { name, parameters = ev.Parameters }) + "\n");
                _lines++;
                if (_lines > TrimAt) _lines = Trim(_path);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Lines in the file; a file too long to count cheaply counts as due for a trim.</summary>
    private static int CountLines(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return 0;
        if (info.Length > TailBytes) return TrimAt + 1;
        var count = 0;
        foreach (var b in File.ReadAllBytes(path))
            if (b == (byte)'\n') count++;
        return count;
    }

    /// <summary>Rewrites the file with its last <see cref="KeptEvents"/> lines; returns how many it kept.</summary>
    private static int Trim(string path)
    {
        byte[] tail;
        bool cut;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            cut = stream.Length > TailBytes;
            if (cut) stream.Seek(-TailBytes, SeekOrigin.End);
            tail = new byte[stream.Length - stream.Position];
            stream.ReadExactly(tail);
        }
        var lines = Encoding.UTF8.GetString(tail).Split('\n');
        // The first piece of a tail read from the middle of the file is the end of a line cut in two.
        var whole = lines.Skip(cut ? 1 : 0).Where(l => l.Length > 0).ToArray();
        var kept = whole.Skip(Math.Max(0, whole.Length - KeptEvents)).ToArray();
        AtomicFile.Write(path, Encoding.UTF8.GetBytes(string.Concat(kept.Select(l => l + "\n"))));
        return kept.Length;
    }
}

public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, object> Parameters);
