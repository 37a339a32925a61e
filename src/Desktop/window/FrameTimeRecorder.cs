using System.Diagnostics;
using System.Globalization;
using DrivingSchool.Game;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Desktop.Window;

/// <summary>
/// For the frame-time benchmarks: with DRIVINGSCHOOL_FRAME_TIMES set to a path, every presented frame is written
/// there at exit, one line each: its wall time, the game phase it showed ("Driving" while a lesson has a ledger, "Replay" while a replay shows, "Loading" behind a loading screen), where the time went (logic, world, UI,
/// end of frame), the bytes the window's thread allocated in it, the Gen2 collections so far, and its physics
/// steps and their time. DRIVINGSCHOOL_UNCAPPED=1 lifts the 60 fps cap so the frames show what they cost.
/// Recording fills a buffer made up front and allocates nothing per frame, so it does not disturb what it counts.
/// </summary>
internal sealed class FrameTimeRecorder
{
    public const string PathVariable = "DRIVINGSCHOOL_FRAME_TIMES";
    public const string UncappedVariable = "DRIVINGSCHOOL_UNCAPPED";

    /// <summary>The first line of the file: the columns, in order.</summary>
    public const string Header = "frame_ms phase logic_ms world_ms ui_ms end_ms alloc_bytes gen2 physics_ms steps alloc_logic alloc_world alloc_ui";

    /// <summary>About 20 minutes at 100 frames a second; later frames are not recorded.</summary>
    private const int Capacity = 1 << 17;

    private static readonly string[] StateNames = Enum.GetNames<GameState>();

    private readonly string? _path = Environment.GetEnvironmentVariable(PathVariable);
    private readonly Sample[] _samples;
    private int _count;
    private long _last, _frameStart, _logicEnd, _worldEnd, _uiEnd, _allocated;
    private long _allocStart, _allocLogic, _allocWorld, _allocUi;
    private long _stepsBefore;

    public FrameTimeRecorder() => _samples = _path == null ? [] : new Sample[Capacity];

    public static bool Uncapped => Environment.GetEnvironmentVariable(UncappedVariable) == "1";

    public bool Enabled => _path != null;

    private struct Sample
    {
        public float FrameMs, LogicMs, WorldMs, UiMs, EndMs, PhysicsMs;
        public long Allocated, AllocLogic, AllocWorld, AllocUi;
        public int Gen2, Steps;
        public string Phase;
    }

    public void FrameStarted(Runtime runtime)
    {
        if (_path == null) return;
        _frameStart = Stopwatch.GetTimestamp();
        _stepsBefore = runtime.Clock.FixedStepCount;
        if (_allocated == 0) _allocated = GC.GetAllocatedBytesForCurrentThread();
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void LogicDone()
    {
        if (_path == null) return;
        _logicEnd = Stopwatch.GetTimestamp();
        _allocLogic = GC.GetAllocatedBytesForCurrentThread();
    }

    public void WorldDrawn()
    {
        if (_path == null) return;
        _worldEnd = Stopwatch.GetTimestamp();
        _allocWorld = GC.GetAllocatedBytesForCurrentThread();
    }

    public void UiDrawn()
    {
        if (_path == null) return;
        _uiEnd = Stopwatch.GetTimestamp();
        _allocUi = GC.GetAllocatedBytesForCurrentThread();
    }

    public void FramePresented(Runtime runtime)
    {
        if (_path == null) return;
        var now = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        if (_last != 0 && _count < _samples.Length)
        {
            ref var s = ref _samples[_count++];
            s.FrameMs = Ms(_last, now);
            s.LogicMs = Ms(_frameStart, _logicEnd);
            s.WorldMs = Ms(_logicEnd, _worldEnd);
            s.UiMs = Ms(_worldEnd, _uiEnd);
            s.EndMs = Ms(_uiEnd, now);
            s.Allocated = allocated - _allocated;
            s.AllocLogic = _allocLogic - _allocStart;
            s.AllocWorld = _allocWorld - _allocLogic;
            s.AllocUi = _allocUi - _allocWorld;
            s.Gen2 = GC.CollectionCount(2);
            s.Steps = (int)(runtime.Clock.FixedStepCount - _stepsBefore);
            s.PhysicsMs = (float)runtime.LastPhysicsTime.TotalMilliseconds;
            s.Phase = Phase(runtime);
        }
        _allocated = allocated;
        _last = now;
    }

    private static float Ms(long from, long to) => (float)((to - from) * 1000.0 / Stopwatch.Frequency);

    private static string Phase(Runtime runtime)
    {
        if (runtime.Scenes.ActiveIndex == 2) return "FreeDrive";
        if (runtime.FindFirst<Game.Report.ReplayHandler>() is { IsActiveAndEnabled: true }) return "Replay";
        var game = runtime.ServicesOrNull;
        if (game?.GameManager is { isLoading: true }) return "Loading";
        if (game?.Ledger is { } ledger && ledger.Object.IsAlive) return "Driving";
        var gm = game?.GameManager;
        if (gm == null || !gm.Object.IsAlive) return "StartUp";
        var state = (int)gm.CurrentState;
        return state >= 0 && state < StateNames.Length ? StateNames[state] : "Unknown";
    }

    public void Write()
    {
        if (_path == null) return;
        BenchFile.Write(PathVariable, _path, stream =>
        {
            using var w = new StreamWriter(stream, leaveOpen: true);
            w.WriteLine(Header);
            var c = CultureInfo.InvariantCulture;
            for (var i = 0; i < _count; i++)
            {
                ref var s = ref _samples[i];
                w.WriteLine(string.Create(c,
                    $"{s.FrameMs:F3} {s.Phase} {s.LogicMs:F3} {s.WorldMs:F3} {s.UiMs:F3} {s.EndMs:F3} {s.Allocated} {s.Gen2} {s.PhysicsMs:F3} {s.Steps} {s.AllocLogic} {s.AllocWorld} {s.AllocUi}"));
            }
        });
    }
}
