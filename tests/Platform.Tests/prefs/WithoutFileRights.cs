using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace DrivingSchool.Tests.Prefs;

/// <summary>
/// Runs code as the file system would treat an ordinary user, so a file without read permission really refuses to
/// open, also when the tests run as root: on a thread of its own that gives up the two capabilities that let root
/// read and search anything (CAP_DAC_OVERRIDE, CAP_DAC_READ_SEARCH). Linux keeps capabilities per thread, so the
/// rest of the test process keeps them; the thread ends with the code, and the capabilities with it.
/// </summary>
[SupportedOSPlatform("linux")]
internal static class WithoutFileRights
{
    private const uint CapabilityVersion3 = 0x20080522;
    private const uint DacOverride = 1u << 1, DacReadSearch = 1u << 2;

    [StructLayout(LayoutKind.Sequential)]
    private struct Header
    {
        public uint Version;
        public int Pid;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Data
    {
        public uint Effective, Permitted, Inheritable;
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "capget")]
    private static extern int CapGet(ref Header header, [Out] Data[] data);

    [DllImport("libc", SetLastError = true, EntryPoint = "capset")]
    private static extern int CapSet(ref Header header, Data[] data);

    public static void Run(Action action)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                DropFileRights();
                action();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }

    /// <summary>A file nobody may read or write by its permissions.</summary>
    public static void TakeAllPermissions(string path) => File.SetUnixFileMode(path, UnixFileMode.None);

    // Pid 0 is the calling thread; an ordinary user has neither capability, and dropping them is then a no-op.
    private static void DropFileRights()
    {
        var header = new Header { Version = CapabilityVersion3 };
        var data = new Data[2];
        if (CapGet(ref header, data) != 0) throw new InvalidOperationException($"capget failed: {Marshal.GetLastPInvokeError()}");
        data[0].Effective &= ~(DacOverride | DacReadSearch);
        header = new Header { Version = CapabilityVersion3 };
        if (CapSet(ref header, data) != 0) throw new InvalidOperationException($"capset failed: {Marshal.GetLastPInvokeError()}");
    }
}
