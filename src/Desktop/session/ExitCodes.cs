namespace DrivingSchool.Desktop.Session;

/// <summary>The process exit codes, so scripts and CI can tell failures apart.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The game failed to start, or something escaped the frame loop.</summary>
    public const int Crash = 1;

    /// <summary>A bad option, a missing or invalid value, or a script that does not parse.</summary>
    public const int Usage = 2;

    /// <summary>A window was asked for and there is no display to open it on.</summary>
    public const int NoDisplay = 3;

    /// <summary>A script step could not be carried out (a click on a button that is not there).</summary>
    public const int ScriptFailed = 4;

    /// <summary>--report was given but no report could be written (no attempt was judged, or the file could not be written).</summary>
    public const int ReportNotWritten = 5;
}
