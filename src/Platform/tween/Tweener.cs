using System.Numerics;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;

namespace DrivingSchool.Platform.Tween;

/// <summary>Easing curves of the tweens.</summary>
public static class Ease
{
    /// <summary>Quartic ease-out: fast start, gentle landing. Progress 1 − (1 − t)⁴.</summary>
    public static float OutQuart(float t)
    {
        var u = 1f - Math.Clamp(t, 0f, 1f);
        return 1f - u * u * u * u;
    }
}

/// <summary>
/// Scale and rotation animations on game time. A scale-to on an object replaces one still running on it;
/// so does a shake. Tweens advance once per frame after the routines, and stop when their object is destroyed.
/// </summary>
public sealed class Tweener
{
    private readonly FrameClock _clock;
    private readonly Simulation _simulation;
    // Made with room for every tween a screen runs at once, so the first tween of a lesson grows no table mid-drive.
    private const int Room = 32;
    private readonly Dictionary<Transform, ScaleTween> _scales = new(Room);
    private readonly Dictionary<Transform, ShakeTween> _shakes = new(Room);
    private readonly List<Transform> _done = new(Room);

    internal Tweener(FrameClock clock, Simulation simulation)
    {
        _clock = clock;
        _simulation = simulation;
    }

    /// <summary>Tweens of the simulated world run on its clock, so they hold still through a pause.</summary>
    private FrameClock ClockOf(Transform t) => t.Object.InSimulation ? _simulation.Clock : _clock;

    public int Running => _scales.Count + _shakes.Count;

    /// <summary>Animates the local scale from its current value to <paramref name="target"/> with a quartic ease-out.</summary>
    public void ScaleTo(Transform target, Vector3 scale, float seconds)
    {
        if (seconds <= 0f)
        {
            _scales.Remove(target);
            target.LocalScale = scale;
            return;
        }
        _scales[target] = new ScaleTween(target.LocalScale, scale, ClockOf(target).Time, seconds);
    }

    /// <summary>
    /// Wobbles the local rotation about its current value by up to <paramref name="degrees"/> per axis, dying
    /// away over <paramref name="seconds"/>, then restores the rotation exactly.
    /// </summary>
    public void ShakeRotation(Transform target, Vector3 degrees, float seconds, int vibrato = 10)
    {
        var rest = _shakes.TryGetValue(target, out var running) ? running.Rest : target.LocalRotation;
        _shakes[target] = new ShakeTween(rest, degrees, ClockOf(target).Time, Math.Max(seconds, 1e-3f), vibrato);
    }

    /// <summary>Whether <paramref name="t"/> or an object above it is being scaled (a panel growing in or shrinking away).</summary>
    public bool IsScaling(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (_scales.ContainsKey(p)) return true;
        return false;
    }

    internal void StopAllOn(Transform t)
    {
        _scales.Remove(t);
        _shakes.Remove(t);
    }

    internal void Advance()
    {
        foreach (var (t, tw) in _scales)
        {
            if (!t.Object.IsAlive) { _done.Add(t); continue; }
            var now = ClockOf(t).Time;
            var p = (float)((now - tw.Start) / tw.Seconds);
            if (p >= 1f - 1e-6f)
            {
                t.LocalScale = tw.To;
                _done.Add(t);
            }
            else t.LocalScale = Vector3.Lerp(tw.From, tw.To, Ease.OutQuart(p));
        }
        foreach (var t in _done) _scales.Remove(t);
        _done.Clear();

        foreach (var (t, sh) in _shakes)
        {
            if (!t.Object.IsAlive) { _done.Add(t); continue; }
            var now = ClockOf(t).Time;
            var p = (float)((now - sh.Start) / sh.Seconds);
            if (p >= 1f)
            {
                t.LocalRotation = sh.Rest;
                _done.Add(t);
                continue;
            }
            // A damped oscillation: a few swings either way, fading out, never random so runs repeat.
            var swing = MathF.Sin(p * sh.Vibrato * MathF.PI) * (1f - p);
            var d = sh.Degrees * swing * (MathF.PI / 180f);
            t.LocalRotation = Quaternion.Normalize(sh.Rest * Quaternion.CreateFromYawPitchRoll(d.Y, d.X, d.Z));
        }
        foreach (var t in _done) _shakes.Remove(t);
        _done.Clear();
    }

    private readonly record struct ScaleTween(Vector3 From, Vector3 To, double Start, float Seconds);
    private readonly record struct ShakeTween(Quaternion Rest, Vector3 Degrees, double Start, float Seconds, int Vibrato);
}
