using System.Runtime.InteropServices;

namespace DrivingSchool.Desktop.Window;

/// <summary>
/// Whether a window can be opened here, asked before raylib is touched. On Linux raylib's window layer
/// talks X11 (also under Wayland, through XWayland), and when it cannot reach the display it crashes inside
/// InitWindow itself rather than failing; so the display is opened once here first, through libX11.
/// </summary>
public static unsafe class DisplayCheck
{
    /// <summary>The virtual screen the window check and the screenshots use; xvfb-run's own default is 8-bit.</summary>
    public const string VirtualScreen = "xvfb-run -a -s \"-screen 0 1280x720x24\"";

    /// <summary>What to do instead: --headless, or this very command again under a virtual screen.</summary>
    public static string Advice =>
        $"Run with --headless for no window, or under a virtual screen: {UnderVirtualScreen(Environment.ProcessPath, Environment.GetCommandLineArgs())}";

    /// <summary>
    /// The line that starts the game as it was started now, under xvfb-run: the executable (or the dotnet host and
    /// the game's assembly) and the same options, quoted for a shell, so it can be pasted as it is.
    /// </summary>
    /// <param name="processPath">The running executable: the game's own, or the dotnet host.</param>
    /// <param name="commandLine">The assembly's path, then the options (as <see cref="Environment.GetCommandLineArgs"/> gives them).</param>
    public static string UnderVirtualScreen(string? processPath, IReadOnlyList<string> commandLine)
    {
        var words = new List<string>();
        var host = processPath ?? "dotnet";
        var name = Path.GetFileNameWithoutExtension(host);
        words.Add(host);
        // Through the dotnet host the assembly is part of the command; the game's own executable is the command.
        if (name.Equals("dotnet", StringComparison.OrdinalIgnoreCase) && commandLine.Count > 0) words.Add(commandLine[0]);
        for (var i = 1; i < commandLine.Count; i++) words.Add(commandLine[i]);
        return VirtualScreen + " " + string.Join(' ', words.Select(Quote));
    }

    private static string Quote(string word) =>
        word.Length > 0 && word.All(c => char.IsAsciiLetterOrDigit(c) || "-_./=:,+@%".Contains(c))
            ? word
            : "'" + word.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    /// <summary>The one line that installs what the window needs on Debian and Ubuntu (the README says the same).</summary>
    public const string AptLine =
        "sudo apt-get install libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libgl1 libglx-mesa0 libgl1-mesa-dri fonts-dejavu-core";

    /// <summary>
    /// The system libraries the window cannot open without, each with the names it may go by and the Debian and
    /// Ubuntu package that has it. raylib loads them only when the window opens, so without this check a missing
    /// one would show as a window that does not open, or a crash, instead of its name.
    /// </summary>
    public static readonly IReadOnlyList<(string What, string[] Files, string Package)> Required =
    [
        ("the X11 client library", ["libX11.so.6"], "libx11-6"),
        ("OpenGL (GLX)", ["libGLX.so.0", "libGL.so.1"], "libgl1 libglx-mesa0"),
    ];

    /// <summary>The first library of <paramref name="required"/> that cannot be loaded, as a message naming it; null when all load.</summary>
    public static string? MissingLibrary(IReadOnlyList<(string What, string[] Files, string Package)> required)
    {
        foreach (var (what, files, package) in required)
        {
            var found = false;
            foreach (var file in files)
            {
                if (!NativeLibrary.TryLoad(file, out var handle)) continue;
                NativeLibrary.Free(handle);
                found = true;
                break;
            }
            if (!found)
                return $"{what} ({string.Join(" or ", files)}) is not installed, so no window can open. " +
                       $"On Debian or Ubuntu: sudo apt-get install {package} (or everything the game needs: {AptLine})";
        }
        return null;
    }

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
        if (MissingLibrary(Required) is { } missing) return missing;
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

    /// <summary>
    /// The size of the X screen the window will open on (every monitor of the display together), asked before raylib
    /// opens the window so that the window can be fitted to it; null where there is no X display to ask.
    /// </summary>
    public static (int W, int H)? ScreenSize()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        try
        {
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var screen = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
            var width = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(x11, "XDisplayWidth");
            var height = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(x11, "XDisplayHeight");
            var handle = open(null);
            if (handle == 0) return null;
            try
            {
                var number = screen(handle);
                return (width(handle, number), height(handle, number));
            }
            finally
            {
                close(handle);
            }
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    /// <summary>The message when the window failed to open although the display answered.</summary>
    public static string WindowFailed() =>
        $"the window could not be opened (no usable display, or no OpenGL driver: on Debian or Ubuntu, sudo apt-get install libgl1-mesa-dri). {Advice}";

    /// <summary>The message when raylib's own library is not next to the game.</summary>
    public static string RaylibMissing(Exception e) =>
        $"the graphics library raylib could not be loaded ({e.Message.Split('\n')[0].Trim()}). It comes with the game in " +
        "runtimes/<platform>/native; rebuild or republish the game, and check that the system libraries are installed: " + AptLine;
}
