using DrivingSchool.Platform.Input;

namespace DrivingSchool.Desktop.Cli;

/// <summary>One line of a script; <see cref="Line"/> is its 1-based line number, for messages.</summary>
public abstract record ScriptStep(int Line);

/// <summary>Lets the game run for this many seconds of game time.</summary>
public sealed record WaitStep(int Line, double Seconds) : ScriptStep(Line);

/// <summary>Lets the game run this many frames.</summary>
public sealed record FramesStep(int Line, int Count) : ScriptStep(Line);

/// <summary>Clicks the active button of this name, with a pointer press in one frame and the release in the next.</summary>
public sealed record ClickStep(int Line, string ButtonName) : ScriptStep(Line);

/// <summary>Waits until a player could click the button of this name (shown, at rest, not covered), for at most <see cref="MaxSeconds"/> of game time.</summary>
public sealed record WaitForStep(int Line, string ButtonName) : ScriptStep(Line)
{
    public const double MaxSeconds = 180;
}

/// <summary>A quick tap of a key: down and up between two frames.</summary>
public sealed record KeyStep(int Line, Key Key) : ScriptStep(Line);

/// <summary>Holds a key down for this many seconds of game time, then lets go.</summary>
public sealed record HoldStep(int Line, Key Key, double Seconds) : ScriptStep(Line);

/// <summary>Writes the next frame drawn to a PNG.</summary>
public sealed record ScreenshotStep(int Line, string Path) : ScriptStep(Line);

/// <summary>Ends the run after the current frame.</summary>
public sealed record QuitStep(int Line) : ScriptStep(Line);
