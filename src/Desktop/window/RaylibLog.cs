using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DrivingSchool.Desktop.Window;

/// <summary>
/// Sends raylib's own messages (warnings and errors only) to stderr. raylib prints to stdout by default,
/// which would mix its chatter into the status line that scripts read from stdout. While the window opens it
/// also listens to raylib's information lines, for the one that names the GL renderer (see <see cref="GraphicsDevice"/>).
/// </summary>
public static unsafe class RaylibLog
{
    private const string RendererLine = "> Renderer:";

    public static void Install()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetTraceLogCallback(&Write);
    }

    /// <summary>Lets information lines through to the callback until <see cref="EndWindowOpening"/>.</summary>
    public static void BeginWindowOpening() => SetTraceLogLevel(TraceLogLevel.Info);

    public static void EndWindowOpening() => SetTraceLogLevel(TraceLogLevel.Warning);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            if (level < (int)TraceLogLevel.Warning)
            {
                var at = message.IndexOf(RendererLine, StringComparison.Ordinal);
                if (at >= 0) GraphicsDevice.Renderer = message[(at + RendererLine.Length)..].Trim();
                return;
            }
            Console.Error.WriteLine($"[raylib {(TraceLogLevel)level}] {message}");
        }
        catch
        {
            // A log line must never take the native caller down with it.
        }
    }
}
