using System.Numerics;
using DrivingSchool.Game.Core;

namespace DrivingSchool.Game.Rules;

/// <summary>
/// Where the player's car stands against each signal head of the lesson, step by step: how far its front bumper is
/// short of the head's stop line (negative past it), for the heads whose way the car is going, and the step it
/// crossed a line. Each rule of the lights keeps one, as a rule keeps what it saw.
/// </summary>
internal sealed class LineWatch
{
    private float?[] _before = [];
    private float?[] _now = [];

    /// <summary>How far ahead of the car's centre its front bumper is, metres.</summary>
    public const float FrontReach = RouteDriver.FrontReach;

    public int Count => _now.Length;

    /// <summary>Reads the step: the front's distance to every line the car is coming up to (null for the others).</summary>
    public void Step(DriveSnapshot drive)
    {
        var lights = drive.Lights;
        if (_now.Length != lights.Count)
        {
            _before = new float?[lights.Count];
            _now = new float?[lights.Count];
        }
        (_before, _now) = (_now, _before);
        if (drive.Car is not { } car)
        {
            Array.Clear(_now);
            return;
        }
        var forward = car.Transform.Forward;
        var front = drive.Position + new Vector3(forward.X, 0, forward.Z) * FrontReach;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            _now[i] = light.Facing(forward) ? light.Ahead(front) : null;
        }
    }

    /// <summary>The front's distance short of light <paramref name="i"/>'s line, or null when the car is not on its approach.</summary>
    public float? Ahead(int i) => _now[i];

    /// <summary>Whether the front crossed light <paramref name="i"/>'s line in this step.</summary>
    public bool Crossed(int i) => _before[i] is > 0f && _now[i] is <= 0f;

    /// <summary>A distance as the evidence lines write it: "12.5 m".</summary>
    public static string Metres(float m) => m.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " m";

    /// <summary>Where a light's event is pinned: the middle of its stop line.</summary>
    public static Vector2 Place(TrafficLight light) => new(light.Line.X, light.Line.Z);

    /// <summary>Raises <paramref name="info"/> at <paramref name="light"/>'s line, its strip drawn on the report's map.</summary>
    public static LedgerEntry Raise(XP_Handler ledger, RuleInfo info, TrafficLight light, string text, float? measured, float? threshold, string? icon = null) =>
        ledger.Raise(info, new Evidence(text, measured, threshold, light.Outline) { Icon = icon }, Place(light));
}

/// <summary>
/// Running a red light: the car's front crosses the stop line while its head shows red. The evidence is how long the
/// light had been red. The careful driver stands short of a line at red, at red and amber, and at amber when it
/// can still stop there; it goes on green.
/// </summary>
public sealed class RanRedLightRule : RoadRule
{
    public static readonly RuleInfo RanRed = new("ranRedLight", "ranRedLight", "Ran a red light", "sign:lights:red", "red for", "s",
        "crossed the stop line at red");

    private readonly LineWatch _watch = new();
    private SignalPhase[] _was = [];
    private bool[] _goOnAmber = [];
    private StepList<TrafficLight> _lights = new([]);

    public override IReadOnlyList<RuleInfo> Raises => [RanRed];

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        _watch.Step(drive);
        _lights = drive.Lights;
        for (var i = 0; i < _watch.Count; i++)
        {
            if (!_watch.Crossed(i)) continue;
            var light = drive.Lights[i];
            if (light.Phase != SignalPhase.Red) continue;
            var red = light.SecondsOfRed;
            LineWatch.Raise(ledger, RanRed, light, $"crossed the stop line {Evidence.Seconds(red)} after the light turned red", red, 0f);
        }
    }

    /// <summary>
    /// Holds the careful driver short of a line whose head is not green. At amber it holds only where it could stop:
    /// decided once, as the amber comes on, from the distance its front has to the line and its speed.
    /// </summary>
    public override float? CarefulHold(CarefulView view)
    {
        var lights = _lights;
        if (_was.Length != lights.Count)
        {
            _was = new SignalPhase[lights.Count];
            _goOnAmber = new bool[lights.Count];
        }
        float? nearest = null;
        var forward = view.Car.Transform.Forward;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            var phase = light.Phase;
            var was = _was[i];
            _was[i] = phase;
            if (phase == SignalPhase.Green || !light.Facing(forward) || view.Along(light.Line) is not { } along) continue;
            var front = along - LineWatch.FrontReach;
            if (phase == SignalPhase.Amber && was != SignalPhase.Amber)
                _goOnAmber[i] = front < light.Signal.Stopping.At(view.Speed);
            if (front < 0 || (phase == SignalPhase.Amber && _goOnAmber[i])) continue;
            if (nearest is not { } n || along < n) nearest = along;
        }
        return nearest;
    }
}

/// <summary>Waiting at a red light: the car comes to rest short of the stop line while its head shows red (or red and amber). Paid once per head.</summary>
public sealed class StoppedAtRedRule : RoadRule
{
    public static readonly RuleInfo StoppedAtRed = new("stoppedAtRed", "stoppedAtRed", "Stopped at the red light", "sign:lights:red", "short of the line", "m",
        "stopped at the red light");

    /// <summary>How far short of its line a car standing at red counts as waiting at it, metres; and the speed that counts as standing, km/h.</summary>
    public const float Near = 12f, Standing = 1.5f;

    public const string HintLine = "Red light ahead: stop before the white line and wait for green";

    private readonly LineWatch _watch = new();
    private bool[] _paid = [];
    private bool _stood;
    private StepList<TrafficLight> _lights = new([]);

    public override IReadOnlyList<RuleInfo> Raises => [StoppedAtRed];

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        _watch.Step(drive);
        _lights = drive.Lights;
        if (_paid.Length != _watch.Count) _paid = new bool[_watch.Count];
        if (drive.SpeedKmh is not { } speed || MathF.Abs(speed) > Standing) return;
        for (var i = 0; i < _watch.Count; i++)
        {
            if (_paid[i] || _watch.Ahead(i) is not { } ahead || ahead < 0 || ahead > Near) continue;
            var light = drive.Lights[i];
            if (light.Phase is not (SignalPhase.Red or SignalPhase.RedAmber)) continue;
            _paid[i] = _stood = true;
            LineWatch.Raise(ledger, StoppedAtRed, light, $"stopped {LineWatch.Metres(ahead)} short of the stop line at red", ahead, Near);
        }
    }

    /// <summary>Waiting at a red light once teaches it.</summary>
    public override Learned Done => _stood ? Learned.RedLight : Learned.None;

    /// <summary>Until the player has waited at a red light once: a head ahead that is not green.</summary>
    public override RuleHint? Hint(HintContext context)
    {
        if (_stood || context.HasLearned(Learned.RedLight) || context.Car is not { } car) return null;
        var forward = car.Transform.Forward;
        for (var i = 0; i < _lights.Count; i++)
        {
            var light = _lights[i];
            if (light.Phase != SignalPhase.Green && light.Facing(forward) && context.IsAhead(light.Line)) return new RuleHint(Learned.RedLight, HintLine);
        }
        return null;
    }
}

/// <summary>
/// Going on at amber when the car could have stopped: it crosses the line at amber, and when the amber came on its
/// front was further from the line than it takes to stop from its speed then (a reaction time's travel, then
/// braking at the configured rate). The evidence is that distance against the stopping distance, and the speed.
/// </summary>
public sealed class WentOnAmberRule : RoadRule
{
    public static readonly RuleInfo WentOnAmber = new("wentOnAmber", "wentOnAmber", "Went on at amber", "sign:lights:amber", "distance to the line", "m",
        "went on at amber when it could have stopped");

    private readonly LineWatch _watch = new();
    private SignalPhase[] _was = [];
    // The front's distance to the line and the speed as each head turned amber (null: not coming up to it then).
    private float?[] _amberAt = [];
    private float[] _amberSpeed = [];

    public override IReadOnlyList<RuleInfo> Raises => [WentOnAmber];

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        _watch.Step(drive);
        if (_was.Length != _watch.Count)
        {
            _was = new SignalPhase[_watch.Count];
            _amberAt = new float?[_watch.Count];
            _amberSpeed = new float[_watch.Count];
        }
        var speed = MathF.Abs(drive.SpeedKmh ?? 0f);
        for (var i = 0; i < _watch.Count; i++)
        {
            var light = drive.Lights[i];
            var phase = light.Phase;
            if (phase == SignalPhase.Amber && _was[i] != SignalPhase.Amber)
            {
                // A car standing at the line as the amber comes has stopped; moving off then is moving off early.
                _amberAt[i] = _watch.Ahead(i) is { } a && a >= 0 && speed > StoppedAtRedRule.Standing ? a : null;
                _amberSpeed[i] = speed;
            }
            _was[i] = phase;
            if (phase != SignalPhase.Amber || !_watch.Crossed(i) || _amberAt[i] is not { } distance) continue;
            var stopping = light.Signal.Stopping.At(_amberSpeed[i] / 3.6f);
            if (distance <= stopping) continue;
            LineWatch.Raise(ledger, WentOnAmber, light,
                $"went on at amber: {LineWatch.Metres(distance)} from the line at {Evidence.Kmh(_amberSpeed[i])} when it turned amber, " +
                $"and stopping from that speed takes {LineWatch.Metres(stopping)}", distance, stopping);
        }
    }
}

/// <summary>
/// Moving off before green: the car's front crosses the stop line while its head shows red and amber, or shows
/// amber after the car had stood waiting at the line. (Crossing at red is running the red light.)
/// </summary>
public sealed class MovedOffEarlyRule : RoadRule
{
    public static readonly RuleInfo MovedOffEarly = new("movedOffEarly", "movedOffEarly", "Moved off before green", "sign:lights:redamber", null, null,
        "moved off before the light turned green");

    private readonly LineWatch _watch = new();
    private bool[] _stood = [];

    public override IReadOnlyList<RuleInfo> Raises => [MovedOffEarly];

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        _watch.Step(drive);
        if (_stood.Length != _watch.Count) _stood = new bool[_watch.Count];
        var standing = drive.SpeedKmh is { } s && MathF.Abs(s) <= StoppedAtRedRule.Standing;
        for (var i = 0; i < _watch.Count; i++)
        {
            if (_watch.Ahead(i) is not { } ahead || ahead > StoppedAtRedRule.Near)
            {
                _stood[i] = false;
                continue;
            }
            if (standing && ahead >= 0) _stood[i] = true;
            if (!_watch.Crossed(i)) continue;
            var light = drive.Lights[i];
            var early = light.Phase == SignalPhase.RedAmber || (light.Phase == SignalPhase.Amber && _stood[i]);
            if (!early) continue;
            LineWatch.Raise(ledger, MovedOffEarly, light,
                light.Phase == SignalPhase.RedAmber ? "crossed the stop line at red and amber, before the green" : "moved off from the stop line at amber, before the green",
                null, null);
        }
    }
}
