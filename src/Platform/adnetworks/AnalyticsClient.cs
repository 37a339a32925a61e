using System.Text;
using System.Text.Json;
using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Prefs;
using Microsoft.Win32.SafeHandles;

namespace DrivingSchool.Platform.AdNetworks;

/// <summary>
/// The analytics client: custom events by name, with or without parameters. Events are appended as JSON
/// lines to a local file (when one is given) and kept in memory for the session. The file keeps the last
/// <see cref="KeptEvents"/> events or so: once it holds a quarter more than that, the oldest are dropped.
/// </summary>
/// <remarks>
/// The file has the preference file's guards: only a regular file (or a link to one) is written, never a FIFO or a
/// device, and a path that holds one is left alone for the rest of the run; no more than a bounded tail of it is
/// ever read; a trim replaces it through a temporary file that is created new. Each event is one whole line or
/// nothing: a write that fails half-way (a full disk) is cut back off, and a line left cut short by a crash is
/// ended before the next event, which never runs on from it.
/// </remarks>
public sealed class AnalyticsClient
{
    /// <summary>How many of the latest events the file keeps after a trim.</summary>
    public const int KeptEvents = 4000;

    private const int TrimAt = KeptEvents + KeptEvents / 4;

    /// <summary>A trim reads at most this much of the file's end: plenty for the kept events of any sane size.</summary>
    public const int TailBytes = KeptEvents * 1024;

    private readonly string? _path;
    private readonly Func<bool> _saving;
    private readonly Log? _log;
    private readonly Action<SafeFileHandle, ReadOnlyMemory<byte>, long> _write;
    private readonly List<AnalyticsEvent> _sent = new();
    private readonly object _gate = new();

    // Events in the file as far as this client knows; counted on the first append.
    private int? _lines;

    // Set for the rest of the run once the path turned out not to be a regular file.
    private bool _leftAlone;

    /// <param name="path">The file events are appended to; none when null.</param>
    /// <param name="saving">Asked before each write: false while the run saves nothing (the preference file is the
    /// null device or in use by another copy of the game), and then the file is not touched.</param>
    /// <param name="log">Told once when the path is not a regular file.</param>
    public AnalyticsClient(string? path, Func<bool>? saving = null, Log? log = null)
        : this(path, saving, log, (handle, bytes, offset) => RandomAccess.Write(handle, bytes.Span, offset))
    {
    }

    /// <param name="write">Writes the bytes at the offset (a test's stand-in for a disk that fills up).</param>
    internal AnalyticsClient(string? path, Func<bool>? saving, Log? log, Action<SafeFileHandle, ReadOnlyMemory<byte>, long> write)
    {
        _path = path == null ? null : Path.GetFullPath(path);
        _saving = saving ?? (() => true);
        _log = log;
        _write = write;
    }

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
            if (_path == null || _leftAlone || !_saving()) return;
            try
            {
                Append(_path, Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new { name, parameters = ev.Parameters }) + "\n"));
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private void Append(string path, byte[] line)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (StoredFile.Resolve(path, out var target) is { } unresolved)
        {
            LeaveAlone(unresolved);
            return;
        }
        using var handle = Open(target);
        if (handle == null) return;

        var size = RandomAccess.GetLength(handle);
        _lines ??= CountLines(handle, size);
        // A line an earlier run left cut short gets its end first, so that this event is a line of its own.
        var bytes = size > 0 && LastByte(handle, size) != (byte)'\n' ? [(byte)'\n', .. line] : line;
        try
        {
            _write(handle, bytes, size);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Half an event would glue the next one to it: cut the file back to where this write began.
            try
            {
                RandomAccess.SetLength(handle, size);
            }
            catch (IOException)
            {
                // The next append ends the cut line first.
            }
            throw;
        }
        _lines++;
        if (_lines > TrimAt) _lines = Trim(handle, target, size + bytes.Length);
    }

    /// <summary>The file opened for appending, or null (and left alone) when it is not a regular file.</summary>
    private SafeFileHandle? Open(string target)
    {
        SafeFileHandle handle;
        if (PosixFiles.Available)
        {
            if (PosixFiles.OpenForAppending(target, out var errno) is not { } opened)
            {
                if (PosixFiles.NotAFile(errno))
                {
                    LeaveAlone($"is not a regular file ({PosixFiles.Describe(errno)})");
                    return null;
                }
                throw new IOException($"{target}: {PosixFiles.Describe(errno)}");
            }
            handle = opened;
            if (PosixFiles.Describe(handle) is { Kind: not FileKind.Regular })
            {
                handle.Dispose();
                LeaveAlone("is not a regular file (a device, a FIFO, a socket or a folder)");
                return null;
            }
            return handle;
        }
        if (Directory.Exists(target))
        {
            LeaveAlone("is a folder, not a file");
            return null;
        }
        return File.OpenHandle(target, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
    }

    private void LeaveAlone(string why)
    {
        _leftAlone = true;
        _log?.Warning($"Analytics: {_path} {why}; no events are written to it this run.");
    }

    private static byte LastByte(SafeFileHandle handle, long size)
    {
        Span<byte> last = stackalloc byte[1];
        return RandomAccess.Read(handle, last, size - 1) == 1 ? last[0] : (byte)'\n';
    }

    /// <summary>Lines in the file; a file too long to count cheaply counts as due for a trim.</summary>
    private static int CountLines(SafeFileHandle handle, long size)
    {
        if (size > TailBytes) return TrimAt + 1;
        var bytes = new byte[size];
        var read = RandomAccess.Read(handle, bytes, 0);
        return bytes.AsSpan(0, read).Count((byte)'\n');
    }

    /// <summary>Rewrites the file with its last <see cref="KeptEvents"/> lines; returns how many it kept.</summary>
    private static int Trim(SafeFileHandle handle, string target, long size)
    {
        var cut = size > TailBytes;
        var start = cut ? size - TailBytes : 0;
        var tail = new byte[size - start];
        var read = RandomAccess.Read(handle, tail, start);
        var lines = Encoding.UTF8.GetString(tail, 0, read).Split('\n');
        // The first piece of a tail read from the middle of the file is the end of a line cut in two.
        var whole = lines.Skip(cut ? 1 : 0).Where(l => l.Length > 0).ToArray();
        var kept = whole.Skip(Math.Max(0, whole.Length - KeptEvents)).ToArray();
        AtomicFile.Write(target, Encoding.UTF8.GetBytes(string.Concat(kept.Select(l => l + "\n"))));
        return kept.Length;
    }
}

public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, object> Parameters);
