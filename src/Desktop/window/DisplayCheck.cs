namespace DrivingSchool.Desktop.Window;

/// <summary>Whether a window can be opened here, asked before the native library is touched.</summary>
public static class DisplayCheck
{
    public const string Advice =
        "Run with --headless for no window, or under a virtual screen: xvfb-run -a DrivingSchool ...";

    /// <summary>What stands in the way of opening a window, or null when it looks possible.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return $"there is no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set). {Advice}";
    }

    /// <summary>The message when the window failed to open although a display seemed to be there.</summary>
    public static string WindowFailed() => $"the window could not be opened (no usable display). {Advice}";
}
