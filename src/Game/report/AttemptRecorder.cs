using DrivingSchool.Game.Content.World;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Platform.Vehicle.Traffic;

namespace DrivingSchool.Game.Report;

/// <summary>
/// Records the attempt as it is driven, on the ledger's object (it starts and ends with the attempt and stands still
/// with the lesson): every physics step, the player's car, its wheels and lamps as drawn, every traffic car and
/// its lamps, and each traffic signal's time in its cycle. Recording stops a few seconds after the verdict, so a replay of the whole attempt ends in the bay.
/// </summary>
public sealed class AttemptRecorder : Behaviour
{
    /// <summary>How long recording goes on after the finish bay's verdict.</summary>
    public const double AfterVerdictSeconds = 3.0;

    /// <summary>Recording room made when the attempt starts: a careful drive of the longest lesson takes about half of it.</summary>
    public const double ReserveSeconds = 150.0;

    private VehicleController? _car;
    private VehicleVisuals? _visuals;
    private TrafficCar[] _traffic = Array.Empty<TrafficCar>();
    private TrafficLamps?[] _trafficLamps = Array.Empty<TrafficLamps?>();
    private TrafficFrame[] _trafficScratch = Array.Empty<TrafficFrame>();
    private Rules.TrafficSignal[] _signals = Array.Empty<Rules.TrafficSignal>();
    private float[] _signalScratch = Array.Empty<float>();
    private long _stopAtFrame = long.MaxValue;

    public AttemptRecording Recording { get; private set; } = new(0);

    /// <summary>Wall time spent recording so far, for profiling only.</summary>
    public TimeSpan RecordingTime { get; private set; }

    /// <summary>The cars recorded, in the recording's order: the player's car, then the traffic.</summary>
    public VehicleController? Car => _car;

    public IReadOnlyList<TrafficCar> TrafficCars => _traffic;

    /// <summary>The traffic signals recorded, in the recording's order.</summary>
    public IReadOnlyList<Rules.TrafficSignal> Signals => _signals;
    /// <summary>The people of the lesson's crossings, frame by frame with the cars.</summary>
    public WalkerTrack Walkers { get; private set; } = WalkerTrack.None;

    /// <summary>True once the recording has ended after the verdict.</summary>
    public bool IsFinished => Recording.FrameCount >= _stopAtFrame;

    protected override void Start()
    {
        var session = Runtime.Services.MenuHandler?.gameplayHandler;
        if (session?.SpawnedLevel is not { IsAlive: true } level) return;
        _car = level.GetComponent<LevelManager>()?.MyCar;
        _visuals = _car?.Object.GetComponentInChildren<VehicleVisuals>();
        _traffic = level.GetComponentsInChildren<TrafficCar>().ToArray();
        _trafficLamps = _traffic.Select(t => t.Object.GetComponent<TrafficLamps>()).ToArray();
        _trafficScratch = new TrafficFrame[_traffic.Length];
        _signals = level.GetComponentsInChildren<Rules.TrafficSignal>().ToArray();
        _signalScratch = new float[_signals.Length];
        Recording = new AttemptRecording(_traffic.Length, ReserveSeconds, _signals.Length) { Rain = level.GetComponent<LevelManager>()?.Rain ?? false };
        Walkers = WalkerTrack.Of(level, ReserveSeconds);
    }

    protected override void FixedUpdate()
    {
        if (_car == null || !_car.Object.IsAlive || IsFinished) return;
        var session = Runtime.Services.MenuHandler?.gameplayHandler;
        if (_stopAtFrame == long.MaxValue && session != null && session.Attempt.Stage != AttemptStage.Driving)
            _stopAtFrame = Recording.FrameCount + (long)Math.Round(AfterVerdictSeconds / AttemptRecording.StepSeconds);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Recording.Add(PlayerNow(), TrafficNow());
        for (var i = 0; i < _signals.Length; i++) _signalScratch[i] = _signals[i].Time;
        Recording.AddSignals(_signalScratch);
        Walkers.Add();
        RecordingTime += System.Diagnostics.Stopwatch.GetElapsedTime(started);
    }

    private PlayerFrame PlayerNow()
    {
        var car = _car!;
        var frame = new PlayerFrame
        {
            Position = car.Transform.Position,
            Rotation = car.Transform.Rotation,
            SpeedKmh = car.SpeedKmh,
        };
        if (_visuals != null)
        {
            for (var i = 0; i < AttemptRecording.Wheels && i < _visuals.Wheels.Length; i++)
            {
                var t = _visuals.Wheels[i].Transform;
                frame.Wheels[i] = new LocalPose(t.LocalPosition, t.LocalRotation);
            }
            frame.Lamps = LampsOf(_visuals.LeftLamps, _visuals.RightLamps, _visuals.BrakeLamps);
        }
        if (car.Wipers) frame.Lamps |= Lamps.Wipers;
        if (car.InDark) frame.Lamps |= Beams(car.Beams);
        return frame;
    }

    private ReadOnlySpan<TrafficFrame> TrafficNow()
    {
        for (var i = 0; i < _traffic.Length; i++)
        {
            var t = _traffic[i].Transform;
            var lamps = _trafficLamps[i] is { } l ? LampsOf(l.Left, l.Right, l.Brake) : Lamps.None;
            // Traffic drives on dipped beams at night.
            if (_car!.InDark) lamps |= Lamps.Dipped;
            _trafficScratch[i] = new TrafficFrame { Position = t.Position, Rotation = t.Rotation, Lamps = lamps };
        }
        return _trafficScratch;
    }

    private static Lamps Beams(HeadlampBeam beams) => beams switch
    {
        HeadlampBeam.Dipped => Lamps.Dipped,
        HeadlampBeam.Main => Lamps.Main,
        _ => Lamps.None,
    };

    /// <summary>The lamps as they are drawn: lit where their first lamp object shows.</summary>
    private static Lamps LampsOf(SceneObject[] left, SceneObject[] right, SceneObject[] brake)
    {
        var lamps = Lamps.None;
        if (left.Length > 0 && left[0].ActiveSelf) lamps |= Lamps.Left;
        if (right.Length > 0 && right[0].ActiveSelf) lamps |= Lamps.Right;
        if (brake.Length > 0 && brake[0].ActiveSelf) lamps |= Lamps.Brake;
        return lamps;
    }
}
