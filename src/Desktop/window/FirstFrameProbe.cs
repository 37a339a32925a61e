using System.Diagnostics;

namespace DrivingSchool.Desktop.Window;

/// <summary>
/// For the start-up benchmark: with DRIVINGSCHOOL_REPORT_FIRST_FRAME=1 the host prints, once, when its first
/// frame has been presented, as "first-frame utc-ticks=T since-start-ms=M" on stderr, and once more as
/// "first-game-frame ..." for the first frame the booted game drew (the studio card on its cover). T is
/// DateTime.UtcNow ticks (the spawning process compares it with its own clock); M is measured from the OS's
/// process start time.
/// </summary>
public static class FirstFrameProbe
{
    public const string EnvironmentVariable = "DRIVINGSCHOOL_REPORT_FIRST_FRAME";

    private static bool _done, _gameDone;

    public static bool Enabled { get; } = Environment.GetEnvironmentVariable(EnvironmentVariable) == "1";

    public static void FramePresented()
    {
        if (_done || !Enabled) return;
        _done = true;
        Report("first-frame");
    }

    public static void GameFramePresented()
    {
        FramePresented();
        if (_gameDone || !Enabled) return;
        _gameDone = true;
        Report("first-game-frame");
    }

    private static void Report(string what)
    {
#pragma warning disable RS0030 // The launch benchmark compares this wall-clock moment with the one it started the process at.
        var now = DateTime.UtcNow;
#pragma warning restore RS0030
        var sinceStart = (now - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
        Console.Error.WriteLine($"{what} utc-ticks={now.Ticks} since-start-ms={sinceStart:F1}");
    }
}
