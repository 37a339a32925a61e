using System.Numerics;
using System.Runtime.CompilerServices;
using DrivingSchool.Platform.Time;

namespace DrivingSchool.Game.Report;

/// <summary>A pose relative to a parent (a wheel on its car).</summary>
public readonly record struct LocalPose(Vector3 Position, Quaternion Rotation);

/// <summary>The four wheels of a car in one step.</summary>
[InlineArray(AttemptRecording.Wheels)]
public struct WheelPoses
{
    private LocalPose _first;
}

/// <summary>Which of a car's lamps were lit.</summary>
[Flags]
public enum Lamps : byte
{
    None = 0,
    Left = 1,
    Right = 2,
    Brake = 4,

    /// <summary>The wipers sweeping (the player's car).</summary>
    Wipers = 8,
    /// <summary>The headlamps on, dipped (at night).</summary>
    Dipped = 16,
    /// <summary>The headlamps on main beam (at night).</summary>
    Main = 32,
}

/// <summary>The player's car in one physics step: where it was, its wheels, the speed on the dashboard and its lamps.</summary>
public struct PlayerFrame
{
    public Vector3 Position;
    public Quaternion Rotation;
    public WheelPoses Wheels;
    public float SpeedKmh;
    public Lamps Lamps;
}

/// <summary>A traffic car in one physics step.</summary>
public struct TrafficFrame
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Lamps Lamps;
}

/// <summary>
/// What an attempt looked like, one frame per physics step (50 a second) from the moment the objectives were
/// confirmed: the player's car with its wheels, speed and lamps, every traffic car with its lamps, and where each traffic
/// signal was in its cycle (so its lights show as they were). Frame i is
/// the world after i steps of the attempt. A replay draws these, so it shows exactly what was driven.
/// </summary>
public sealed class AttemptRecording
{
    public const int Wheels = 4;
    public const float StepSeconds = FrameClock.FixedDeltaTime;

    private readonly List<PlayerFrame> _player = new();
    private readonly List<TrafficFrame> _traffic = new();
    private readonly List<float> _signals = new();

    /// <summary>Whether the attempt was driven in rain.</summary>
    public bool Rain { get; init; }

    /// <param name="trafficCount">Traffic cars recorded in every frame.</param>
    /// <param name="reserveSeconds">Room made up front, so that recording that long allocates nothing while driving.</param>
    /// <param name="signalCount">Traffic signals recorded in every frame: the time of each one's cycle, which gives its lights' phases.</param>
    public AttemptRecording(int trafficCount, double reserveSeconds = 0, int signalCount = 0)
    {
        TrafficCount = trafficCount;
        SignalCount = signalCount;
        var frames = (int)Math.Ceiling(reserveSeconds / StepSeconds);
        _player.Capacity = frames;
        _traffic.Capacity = frames * trafficCount;
        _signals.Capacity = frames * signalCount;
    }

    public int TrafficCount { get; }

    public int SignalCount { get; }

    /// <summary>Signal <paramref name="signal"/>'s time in its cycle at <paramref name="frame"/>, seconds.</summary>
    public float Signal(int frame, int signal) => _signals[frame * SignalCount + signal];

    /// <summary>Adds one step's signal times, in the signals' order, after its <see cref="Add"/>.</summary>
    public void AddSignals(ReadOnlySpan<float> signals)
    {
        if (signals.Length != SignalCount) throw new ArgumentException($"expected {SignalCount} signal times, got {signals.Length}");
        foreach (var s in signals) _signals.Add(s);
    }

    public int FrameCount => _player.Count;

    /// <summary>Seconds from the first frame to the last.</summary>
    public double Duration => Math.Max(0, FrameCount - 1) * (double)StepSeconds;

    /// <summary>Bytes the frames take, as stored.</summary>
    public long Bytes => (long)_player.Count * Unsafe.SizeOf<PlayerFrame>() + (long)_traffic.Count * Unsafe.SizeOf<TrafficFrame>() + _signals.Count * 4L;

    /// <summary>Bytes held for the frames, room to grow included.</summary>
    public long ReservedBytes => (long)_player.Capacity * Unsafe.SizeOf<PlayerFrame>() + (long)_traffic.Capacity * Unsafe.SizeOf<TrafficFrame>() + _signals.Capacity * 4L;

    public PlayerFrame Player(int frame) => _player[frame];

    public TrafficFrame Traffic(int frame, int car) => _traffic[frame * TrafficCount + car];

    /// <summary>Adds one step: the player's frame and one frame per traffic car, in the cars' order.</summary>
    public void Add(in PlayerFrame player, ReadOnlySpan<TrafficFrame> traffic)
    {
        if (traffic.Length != TrafficCount) throw new ArgumentException($"expected {TrafficCount} traffic frames, got {traffic.Length}");
        _player.Add(player);
        foreach (var t in traffic) _traffic.Add(t);
    }

    /// <summary>The frame index just before <paramref name="seconds"/> into the attempt, and how far towards the next one it is.</summary>
    public (int Frame, float Blend) At(double seconds)
    {
        if (FrameCount == 0) return (0, 0);
        var f = Math.Clamp(seconds / StepSeconds, 0, FrameCount - 1);
        var i = (int)Math.Floor(f + 1e-6);
        if (i >= FrameCount - 1) return (FrameCount - 1, 0);
        return (i, (float)Math.Clamp(f - i, 0, 1));
    }

    /// <summary>The ground track of the player's car, (x, z), one point every <paramref name="every"/> frames and the last.</summary>
    public IReadOnlyList<Vector2> Path(int every = 5)
    {
        var points = new List<Vector2>();
        for (var i = 0; i < FrameCount; i += Math.Max(1, every)) points.Add(Flat(_player[i].Position));
        if (FrameCount > 0 && (FrameCount - 1) % Math.Max(1, every) != 0) points.Add(Flat(_player[^1].Position));
        return points;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
