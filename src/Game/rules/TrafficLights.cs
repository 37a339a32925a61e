using System.Numerics;
using DrivingSchool.Game.Content;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;
using DrivingSchool.Platform.UI;
using DrivingSchool.Platform.Vehicle.Traffic;

namespace DrivingSchool.Game.Rules;

/// <summary>What a signal head shows: red, red and amber together (green is coming), green, amber (red is coming).</summary>
public enum SignalPhase : byte { Red, RedAmber, Green, Amber }

/// <summary>
/// The signal of one junction or light-controlled crossing: one clock for all its heads, so the two roads are in
/// step (while one has green or amber the other has red), and the lamps of its heads lit for the phase. The road
/// along the signal's heading goes first; at a crossing the crossing "road" is the walkers'. It runs on the
/// lesson's clock, standing still while the lesson does; a replay shows it at a recorded time instead.
/// </summary>
public sealed class TrafficSignal : Behaviour
{
    /// <summary>The dark glass of an unlit lamp: its colour, much dimmed, and not glowing.</summary>
    public static readonly Rgba Unlit = Rgba.Hex(0x2A2A2A);

    private Signal _timing = new();
    private float _time;
    private float? _replayAt;

    /// <summary>Its timings (from the lesson file).</summary>
    public Signal Timing
    {
        get => _timing;
        set
        {
            _timing = value;
            _time = value.Start % Cycle;
        }
    }

    /// <summary>
    /// The lamps of the heads, each a mesh of every lamp of that colour on that road's heads: [road * 3 + lamp],
    /// road 0 the one along the heading, 1 the crossing one; lamp 0 red, 1 amber, 2 green. Null where none stand.
    /// </summary>
    public MeshRenderer?[] Lamps { get; } = new MeshRenderer?[6];

    /// <summary>Seconds of one whole cycle of both roads.</summary>
    public float Cycle => 2 * (_timing.Amber + _timing.AllRed + _timing.RedAmber) + _timing.Green + _timing.CrossGreen;

    /// <summary>What "could have stopped" means at amber (the configuration's reaction time and braking rate).</summary>
    public StoppingDistance Stopping { get; set; } = new();

    /// <summary>Seconds into the cycle shown now (the replay's when one shows the signal).</summary>
    public float Time => _replayAt ?? _time;

    /// <summary>Shows the signal at a recorded time of its cycle (a replay), or live again with null.</summary>
    public void Replay(float? time)
    {
        _replayAt = time;
        Light();
    }

    /// <summary>The phase of <paramref name="cross"/> (the crossing road, or the walkers) or of the first road.</summary>
    public SignalPhase PhaseOf(bool cross) => Phase(cross, Time, out _);

    /// <summary>Seconds the road has shown red for (0 while it shows anything else).</summary>
    public float SecondsOfRed(bool cross)
    {
        var phase = Phase(cross, Time, out var since);
        return phase == SignalPhase.Red ? since : 0f;
    }

    /// <summary>
    /// The phase of a road at a time of the cycle, and the seconds since that phase began. The first road: green,
    /// amber, then red until its red and amber; the crossing road the same, half a cycle on from the first road's
    /// amber and the red all round after it.
    /// </summary>
    public SignalPhase Phase(bool cross, float time, out float since)
    {
        var t = _timing;
        var cycle = Cycle;
        // The crossing road's green starts where the first road's amber and the red all round have gone, and its red and amber before it.
        var greenAt = cross ? t.Green + t.Amber + t.AllRed + t.RedAmber : 0f;
        var green = cross ? t.CrossGreen : t.Green;
        var u = ((time - greenAt) % cycle + cycle) % cycle;
        if (u < green) { since = u; return SignalPhase.Green; }
        if (u < green + t.Amber) { since = u - green; return SignalPhase.Amber; }
        if (u < cycle - t.RedAmber) { since = u - green - t.Amber; return SignalPhase.Red; }
        since = u - (cycle - t.RedAmber);
        return SignalPhase.RedAmber;
    }

    protected override void Start() => Light();

    protected override void FixedUpdate()
    {
        _time = (_time + FrameClock.FixedDeltaTime) % Cycle;
        if (_replayAt == null) Light();
    }

    /// <summary>Lights the lamps of each road for its phase: red, red and amber, green or amber; the others dark.</summary>
    private void Light()
    {
        for (var road = 0; road < 2; road++)
        {
            var phase = PhaseOf(road == 1);
            Lamp(road * 3, phase is SignalPhase.Red or SignalPhase.RedAmber);
            Lamp(road * 3 + 1, phase is SignalPhase.RedAmber or SignalPhase.Amber);
            Lamp(road * 3 + 2, phase == SignalPhase.Green);
        }
    }

    private void Lamp(int i, bool lit)
    {
        if (Lamps[i] is not { } r) return;
        r.Emissive = lit;
        r.Tint = lit ? Rgba.White : Unlit;
    }
}

/// <summary>
/// One signal head and its stop line, for the traffic of one approach: where the line is, which way that traffic
/// comes, and the phase its signal shows it. The rules of the lights read it from the drive's snapshot; a
/// traffic car on its approach is held at the line while it shows red (or amber, with room to stop).
/// </summary>
public sealed class TrafficLight : Behaviour, Content.World.IWalkSignal
{
    public TrafficSignal Signal = null!;

    /// <summary>True for the crossing road's heads (the second to get green).</summary>
    public bool Cross;

    /// <summary>The middle of the stop line, on the ground.</summary>
    public Vector3 Line;

    /// <summary>The way the traffic it stops comes, a unit vector on the ground.</summary>
    public Vector3 Direction = Vector3.UnitZ;

    /// <summary>The stop line's length across the lane, metres.</summary>
    public float Width = 3.5f;

    /// <summary>How far short of the line a traffic car held here stands, metres.</summary>
    public const float StandShort = 0.5f;

    /// <summary>How far back from the line an approaching car counts as coming to this head, metres.</summary>
    public const float Approach = 60f;

    public SignalPhase Phase => Signal.PhaseOf(Cross);

    /// <summary>Seconds since this head turned red (0 while it shows anything else).</summary>
    public float SecondsOfRed => Signal.SecondsOfRed(Cross);

    /// <summary>
    /// Whether the people crossing in front of this head have their green: while the traffic it stops stands at red
    /// and the other way (the crossing road, or the walkers at a crossing) has its green.
    /// </summary>
    public bool PedestrianGreen => Signal.PhaseOf(!Cross) == SignalPhase.Green;

    /// <summary>People at a crossing this head works cross on its walkers' green (the signal keeps its own clock).</summary>
    public bool WalkersMayCross(double time) => PedestrianGreen;

    /// <summary>
    /// Metres from <paramref name="point"/> to the line along the approach (negative past it), or null when the
    /// point is not on this approach: beside the lane, or more than <see cref="Approach"/> back.
    /// </summary>
    public float? Ahead(Vector3 point, float beside = 0.5f)
    {
        var to = new Vector3(Line.X - point.X, 0, Line.Z - point.Z);
        var along = Vector3.Dot(to, Direction);
        var across = MathF.Abs(to.X * Direction.Z - to.Z * Direction.X);
        if (across > Width / 2 + beside || along > Approach || along < -Approach) return null;
        return along;
    }

    /// <summary>Whether a car heading along <paramref name="forward"/> comes this head's way.</summary>
    public bool Facing(Vector3 forward) => forward.X * Direction.X + forward.Z * Direction.Z > 0.7f;

    /// <summary>A strip across the lane at the line, for the report's map.</summary>
    public ZoneOutline Outline => new(new Vector2(Line.X, Line.Z), new Vector2(Width, 1f), MathF.Atan2(Direction.X, Direction.Z));

    /// <summary>Holds back each traffic car whose lane runs through the line the way this head faces.</summary>
    protected override void Start()
    {
        foreach (var car in Object.Root.GetComponentsInChildren<TrafficCar>())
            if (car.Path is { } path && LineOn(path) is { } at) car.Holds.Add(new Hold(this, at));
    }

    private float? LineOn(RoutePath path)
    {
        var s = path.Project(Line);
        var p = path.PointAt(s);
        var d = path.DirectionAt(s);
        return Vector3.Distance(p with { Y = 0 }, Line with { Y = 0 }) < Width / 2 + 0.5f && Facing(d) ? s : null;
    }

    /// <summary>
    /// A traffic car's wait at this head: held at the line at red and at red and amber, and at amber when it can
    /// still stop at its own planned braking; a car whose front is past the line goes on.
    /// </summary>
    private sealed class Hold(TrafficLight light, float lineAt) : ITrafficHold
    {
        private bool _goingOnAmber;
        private SignalPhase _was = SignalPhase.Green;

        public float? HoldAhead(TrafficCar car, float front)
        {
            if (car.Path is not { } path) return null;
            var ahead = path.Ahead(front, lineAt);
            if (path.IsLoop && ahead > path.Length / 2) ahead -= path.Length;
            var phase = light.Phase;
            // Decided once, as the amber comes: too near to stop at its own braking means going on.
            if (phase == SignalPhase.Amber && _was != SignalPhase.Amber)
                _goingOnAmber = ahead < car.Speed * car.Speed / (2 * car.Deceleration) + 1f;
            _was = phase;
            if (phase == SignalPhase.Green || ahead < -0.2f || ahead > Approach) return null;
            if (phase == SignalPhase.Amber && _goingOnAmber) return null;
            // It stands with its bumper a little short of the line, not on the paint.
            return MathF.Max(ahead - StandShort, 0);
        }
    }
}
