using System.Runtime.InteropServices;

namespace DrivingSchool.Desktop.Window;

/// <summary>
/// Whether a window can be opened here, asked before raylib is touched. On Linux raylib's window layer
/// talks X11 (also under Wayland, through XWayland), and when it cannot reach the display it crashes inside
/// InitWindow itself rather than failing; so the display is opened once here first, through libX11.
/// </summary>
public static unsafe class DisplayCheck
{
    public const string Advice =
        "Run with --headless for no window, or under a virtual screen: xvfb-run -a DrivingSchool ...";

    /// <summary>What stands in the way of opening a window, or null when it looks possible.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? $"there is no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set). {Advice}"
                : $"the window needs an X display (XWayland), but only WAYLAND_DISPLAY is set. {Advice}";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return $"DISPLAY is {display}, but libX11 is not installed, so no window can open. {Advice}";
        try
        {
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var handle = open(null);
            if (handle == 0) return $"cannot open the display {display}. {Advice}";
            close(handle);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    /// <summary>The message when the window failed to open although the display answered.</summary>
    public static string WindowFailed() => $"the window could not be opened (no usable display). {Advice}";
}
