using System.ComponentModel;
using System.Diagnostics;

namespace DrivingSchool.Platform.App;

/// <summary>
/// Opens addresses in the user's browser through the desktop's own opener: xdg-open on Linux and other
/// Unix systems, open on macOS, the shell on Windows. The address is always passed as one argument, never
/// through a command line that a shell would parse.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    internal enum Desktop { Unix, MacOS, Windows }

    private readonly Log _log;
    private readonly Func<ProcessStartInfo, bool> _start;
    private readonly Desktop _desktop;

    /// <param name="log">Receives a warning for each refused address and each opener that fails to start.</param>
    /// <param name="startProcess">Starts a process and says whether one started; tests pass a fake so that
    /// no browser opens. Exceptions it throws are caught and logged.</param>
    public SystemUrlOpener(Log log, Func<ProcessStartInfo, bool>? startProcess = null)
        : this(log, startProcess ?? StartAndRelease, CurrentDesktop())
    {
    }

    internal SystemUrlOpener(Log log, Func<ProcessStartInfo, bool> startProcess, Desktop desktop)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(startProcess);
        _log = log;
        _start = startProcess;
        _desktop = desktop;
    }

    /// <inheritdoc />
    public bool Open(string url)
    {
        if (!UrlValidator.TryValidate(url, out var uri, out var reason))
        {
            _log.Warning($"Not opening '{Printable(url)}': {reason}.");
            return false;
        }

        var startInfo = StartInfoFor(uri.AbsoluteUri, _desktop);
        try
        {
            if (_start(startInfo)) return true;
            _log.Warning($"Could not open {uri.AbsoluteUri}: {startInfo.FileName} did not start.");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException
                                      or IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Could not open {uri.AbsoluteUri}: {startInfo.FileName} failed to start ({e.Message}).");
        }
        return false;
    }

    internal static ProcessStartInfo StartInfoFor(string url, Desktop desktop)
    {
        if (desktop == Desktop.Windows)
        {
            // The shell resolves the default browser for an http(s) address; safe here because the address
            // has been validated and is the whole file name, with no arguments beside it.
            return new ProcessStartInfo(url) { UseShellExecute = true };
        }
        var startInfo = new ProcessStartInfo(desktop == Desktop.MacOS ? "open" : "xdg-open")
        {
            UseShellExecute = false,
        };
        startInfo.ArgumentList.Add(url);
        return startInfo;
    }

    private static Desktop CurrentDesktop() =>
        OperatingSystem.IsWindows() ? Desktop.Windows :
        OperatingSystem.IsMacOS() ? Desktop.MacOS : Desktop.Unix;

    private static bool StartAndRelease(ProcessStartInfo startInfo)
    {
        // The opener hands the address to the browser and exits on its own; the game does not wait for it.
        using var process = Process.Start(startInfo);
        return process is not null;
    }

    // Keeps a hostile address from writing control characters into the log.
    private static string Printable(string? url)
    {
        if (url is null) return "";
        var shown = string.Concat(url.Select(c => char.IsControl(c) ? '?' : c));
        return shown.Length <= 200 ? shown : shown[..200] + "...";
    }
}
