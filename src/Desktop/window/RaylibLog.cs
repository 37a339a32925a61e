using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DrivingSchool.Desktop.Window;

/// <summary>
/// Sends raylib's own messages (warnings and errors only) to stderr. raylib prints to stdout by default,
/// which would mix its chatter into the status line that scripts read from stdout.
/// </summary>
public static unsafe class RaylibLog
{
    public static void Install()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            Console.Error.WriteLine($"[raylib {(TraceLogLevel)level}] {message}");
        }
        catch
        {
            // A log line must never take the native caller down with it.
        }
    }
}
