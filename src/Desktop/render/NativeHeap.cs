using System.Diagnostics;
using System.Runtime.InteropServices;

namespace DrivingSchool.Desktop.Render;

/// <summary>
/// Hands the native heap's free pages back to the system. The GL driver and raylib allocate a level's buffers from
/// the C heap on several threads; freed, they leave holes that glibc keeps for later, so without a trim the
/// window's resident memory grew from lesson to lesson although what was allocated stayed the same. Called when the
/// renderer has freed meshes that went unused (about once a lesson, a left level's; 1 to 2 ms under llvmpipe); does
/// nothing off glibc.
/// </summary>
internal static unsafe class NativeHeap
{
    private static readonly delegate* unmanaged<nuint, int> MallocTrim = Find();

    /// <summary>Trims done, and the time they took in all (the memory benchmark reports both).</summary>
    public static int Trims { get; private set; }
    public static TimeSpan TrimTime { get; private set; }

    public static void Trim()
    {
        if (MallocTrim == null) return;
        var start = Stopwatch.GetTimestamp();
        MallocTrim(0);
        TrimTime += Stopwatch.GetElapsedTime(start);
        Trims++;
    }

    private static delegate* unmanaged<nuint, int> Find()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return null;
        return NativeLibrary.TryGetExport(libc, "malloc_trim", out var export) ? (delegate* unmanaged<nuint, int>)export : null;
    }
}
