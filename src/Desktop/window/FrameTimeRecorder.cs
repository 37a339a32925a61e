using System.Diagnostics;
using System.Globalization;
using DrivingSchool.Game;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Desktop.Window;

/// <summary>
/// For the frame-time benchmarks: with DRIVINGSCHOOL_FRAME_TIMES set to a path, every presented frame's wall
/// time is written there at exit, one line each, with the game state it showed ("Driving" while a lesson has a
/// ledger, "Replay" while a replay shows). DRIVINGSCHOOL_UNCAPPED=1
/// lifts the 60 fps cap so the frames show what they cost.
/// </summary>
internal sealed class FrameTimeRecorder
{
    private readonly string? _path = Environment.GetEnvironmentVariable("DRIVINGSCHOOL_FRAME_TIMES");
    private readonly List<(double Ms, string State)> _frames = new();
    private long _last;

    public static bool Uncapped => Environment.GetEnvironmentVariable("DRIVINGSCHOOL_UNCAPPED") == "1";

    public void FramePresented(Runtime runtime)
    {
        if (_path == null) return;
        var now = Stopwatch.GetTimestamp();
        if (_last != 0) _frames.Add((Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds, Phase(runtime)));
        _last = now;
    }

    private static string Phase(Runtime runtime)
    {
        if (runtime.Scenes.ActiveIndex == 2) return "FreeDrive";
        if (runtime.FindFirst<Game.Report.ReplayHandler>() is { IsActiveAndEnabled: true }) return "Replay";
        if (Game.Core.GameManager.gameManager is { isLoading: true }) return "Loading";
        var status = GameBoot.Status(runtime);
        return (status["xp"] != null ? "Driving" : status["state"] as string) ?? "StartUp";
    }

    public void Write()
    {
        if (_path == null) return;
        File.WriteAllLines(_path, _frames.Select(f => f.Ms.ToString("F3", CultureInfo.InvariantCulture) + " " + f.State));
    }
}
