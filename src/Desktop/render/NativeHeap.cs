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
    private static readonly nint Libc = OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc) ? libc : 0;
    private static readonly delegate* unmanaged<nuint, int> MallocTrim = (delegate* unmanaged<nuint, int>)Find("malloc_trim");
    private static readonly delegate* unmanaged<MallInfo2> MallInfo = (delegate* unmanaged<MallInfo2>)Find("mallinfo2");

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

    /// <summary>glibc's count of the heap, every arena together: bytes allocated (mapped blocks included) and bytes free in it; -1 elsewhere.</summary>
    public static (double Used, double Free) Usage()
    {
        if (MallInfo == null) return (-1, -1);
        var info = MallInfo();
        return ((double)(info.Uordblks + info.Hblkhd), info.Fordblks);
    }

    private static nint Find(string name) => Libc != 0 && NativeLibrary.TryGetExport(Libc, name, out var export) ? export : 0;

    /// <summary>glibc's struct mallinfo2, every field a size_t.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }
}
