using System.Globalization;
using System.Runtime.InteropServices;
using DrivingSchool.Game;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Desktop.Window;

/// <summary>
/// For the memory benchmark: with DRIVINGSCHOOL_MEMORY set to a path, a line is added there each time a lesson's
/// driving begins (a new XP ledger is alive): how many lessons have begun, the seconds since the window opened, the
/// process's resident memory (all, anonymous, and mapped from files), and the managed heap after a full collection with what the collector has committed.
/// Resident memory less the managed heap is what the native side holds (raylib's textures and meshes, the GL
/// driver's buffers, fonts). Where the C library is glibc, the native heap is split too: what is allocated, and what
/// is free but still held by the allocator (a native heap that grows only in its free part is fragmentation, not a
/// leak). Last come the meshes the renderer holds uploaded, how many it has uploaded in all, and the native heap's
/// trims so far with the time they took. Each line is flushed at once, so a run that is stopped keeps what it measured.
/// </summary>
internal sealed unsafe class MemoryRecorder : IDisposable
{
    public const string PathVariable = "DRIVINGSCHOOL_MEMORY";

    /// <summary>The first line of the file: the columns, in order.</summary>
    public const string Header = "lesson seconds rss_mb rss_anon_mb rss_file_mb gc_heap_mb gc_committed_mb native_used_mb native_free_mb meshes uploads trims trim_ms";

    private readonly StreamWriter? _writer;
    private readonly long _start = System.Diagnostics.Stopwatch.GetTimestamp();
    private object? _ledger;
    private int _lessons;

    public MemoryRecorder()
    {
        var path = Environment.GetEnvironmentVariable(PathVariable);
        if (string.IsNullOrEmpty(path)) return;
        // The file has the guards of every file the game writes: only a regular file or a new one in a folder that
        // exists (never a FIFO or a device), and a path that cannot be written drops the recording, not the window.
        if (Platform.App.SafeFile.WhyNotWritable(path) is { } why)
        {
            Console.Error.WriteLine($"{PathVariable}: not recording memory: {why}.");
            return;
        }
        try
        {
            _writer = new StreamWriter(path) { AutoFlush = true };
            _writer.WriteLine(Header);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{PathVariable}: not recording memory: {e.Message}");
            _writer?.Dispose();
            _writer = null;
        }
    }

    public void FramePresented(Runtime runtime, Render.WorldRenderer world)
    {
        if (_writer == null) return;
        var ledger = runtime.ServicesOrNull?.Ledger;
        if (ledger == null || !ledger.Object.IsAlive || ReferenceEquals(ledger, _ledger)) return;
        _ledger = ledger;
        _lessons++;
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        var committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
        var (used, free) = Render.NativeHeap.Usage();
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{_lessons} {System.Diagnostics.Stopwatch.GetElapsedTime(_start).TotalSeconds:F1} {Rss() / Mb:F2} {Status("RssAnon:") / 1024:F2} {Status("RssFile:") / 1024:F2} {heap / Mb:F2} {committed / Mb:F2} {used / Mb:F2} {free / Mb:F2} {world.LastFrame.MeshesUploaded} {world.LastFrame.TotalUploads} {Render.NativeHeap.Trims} {Render.NativeHeap.TrimTime.TotalMilliseconds:F1}"));
    }

    private const double Mb = 1024.0 * 1024.0;

    /// <summary>Resident memory now (not the peak, as Process.WorkingSet64 reads on some systems).</summary>
    private static long Rss()
    {
        try
        {
            var fields = File.ReadAllText("/proc/self/statm").Split(' ');
            return long.Parse(fields[1], CultureInfo.InvariantCulture) * Environment.SystemPageSize;
        }
        catch (IOException)
        {
            return Environment.WorkingSet;
        }
    }

    /// <summary>A field of /proc/self/status in kB (the resident memory that is anonymous, or mapped from files such as the
    /// driver's and the runtime's libraries); -1 where there is none.</summary>
    private static double Status(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return double.Parse(line[field.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
        }
        return -1;
    }

    public void Dispose() => _writer?.Dispose();
}
